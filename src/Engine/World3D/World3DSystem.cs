using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Engine.World3D;

/// <summary>
/// Fills the frame's <see cref="WorldFrame"/>: a pass for every live camera in ascending depth (ties
/// in order of enabling) and every live mesh view with its world placement, plus the world's light.
/// Nothing is drawn without a live camera.
/// </summary>
public sealed class World3DSystem : EngineSystem
{
    private Camera[] m_cameras = new Camera[4];

    /// <inheritdoc />
    public override void Draw(DrawList list)
    {
        var cameras = LiveSet<Camera>.Of(Context);
        var views = LiveSet<MeshView>.Of(Context);
        if (cameras.Count == 0 || views.Count == 0) return;

        var frame = list.World;
        var count = SortedCameras(cameras);
        var aspect = Context.ScreenSize.Y > 0 ? Context.ScreenSize.X / Context.ScreenSize.Y : 1;
        for (var i = 0; i < count; i++)
        {
            var cam = m_cameras[i];
            frame.AddPass(new WorldFrame.Pass
            {
                View = cam.ViewMatrix,
                Projection = cam.ProjectionMatrix(aspect),
                Eye = cam.Transform.Position,
                Clear = cam.ClearColor,
            });
        }
        Array.Clear(m_cameras, 0, count);

        var live = views.Snapshot();
        foreach (var v in live)
            if (v.IsLive && v.Mesh is { TriangleCount: > 0 } mesh && v.Material.Color.A > 0)
                frame.AddItem(mesh, v.Transform.WorldMatrix, v.Material);
        views.ReleaseSnapshot(live.Length);

        var light = WorldLighting.Of(Context);
        frame.LightDirection = light.Direction;
        frame.LightColor = light.LightColor;
        frame.Ambient = light.Ambient;
        frame.FogEnabled = light.FogEnabled;
        frame.FogColor = light.FogColor;
        frame.FogStart = light.FogStart;
        frame.FogEnd = light.FogEnd;
    }

    // Live cameras into the reused buffer, ordered by depth with ties kept in enabling order.
    private int SortedCameras(LiveSet<Camera> cameras)
    {
        var live = cameras.Snapshot();
        if (m_cameras.Length < live.Length) m_cameras = new Camera[live.Length * 2];
        var count = 0;
        foreach (var c in live)
        {
            if (!c.IsLive) continue;
            var j = count++;
            while (j > 0 && m_cameras[j - 1].Depth > c.Depth)
            {
                m_cameras[j] = m_cameras[j - 1];
                j--;
            }
            m_cameras[j] = c;
        }
        cameras.ReleaseSnapshot(live.Length);
        return count;
    }
}
