using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Engine.World3D;

/// <summary>How a mesh is coloured: a tint over its corners' colours, an optional picture, and light.</summary>
public sealed class MeshMaterial
{
    /// <summary>Multiplies the corners' colours (and the picture); alpha below 1 blends with what is behind.</summary>
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>A picture wrapped over the mesh by its texture coordinates, or null.</summary>
    public Picture? Texture { get; set; }

    /// <summary>Pixel size the picture is rasterised at (its native size when zero).</summary>
    public Vector2 TextureSize { get; set; }

    /// <summary>Whether the world's light shades the mesh (false: shown in its own colours, like a sign).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Whether the world's fog tints the mesh with distance.</summary>
    public bool Fogged { get; set; } = true;
}

/// <summary>Shows a mesh at its node's place in the world.</summary>
public sealed class MeshView : SceneComponent, IColorTarget
{
    /// <summary>The shape shown, or null for nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>How it is coloured.</summary>
    public MeshMaterial Material { get; set; } = new();

    /// <summary>The material's tint, so colour and fade animations reach meshes too.</summary>
    public ColorF Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => LiveSet<MeshView>.Current.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => LiveSet<MeshView>.Current.Remove(this);
}

/// <summary>
/// A point of view on the world: its node's position and turn, a vertical field of view and the
/// depth range it sees. Cameras draw in ascending <see cref="Depth"/>, before the interface. The
/// camera looks along its node's forward axis (+z) with +x on the screen's right, in the world's
/// left-handed space; so a camera turned to look towards -z shows world -x on the right.
/// </summary>
public sealed class Camera : SceneComponent
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60;

    /// <summary>Nearest distance drawn.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn.</summary>
    public float Far { get; set; } = 200;

    /// <summary>Drawing order among cameras: lower first; a later camera draws over an earlier one's picture.</summary>
    public int Depth { get; set; }

    /// <summary>Colour the camera clears the screen to before drawing, or null to draw over what is there.</summary>
    public ColorF? ClearColor { get; set; }

    /// <summary>Marks the scene's main camera (the one <see cref="Main"/> finds).</summary>
    public bool IsMain { get; set; }

    /// <summary>The live main camera with the lowest depth, or null when it is switched off or there is none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in LiveSet<Camera>.Current.Snapshot())
                if (c.IsMain && (best == null || c.Depth < best.Depth)) best = c;
            LiveSet<Camera>.Current.ReleaseSnapshot(LiveSet<Camera>.Current.Count);
            return best;
        }
    }

    /// <summary>From world space to the camera's own space (x right, y up, z forward; scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>From the camera's space to clip space for a surface of the given aspect (width over height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect > 0 ? aspect : 1,
            MathF.Max(Near, 1e-4f), MathF.Max(Far, MathF.Max(Near, 1e-4f) * 1.001f));

    /// <summary>
    /// Where a world point shows on a surface of the given size, in pixels from the top-left corner
    /// (y down), with its distance in front of the camera; null when it lies behind the camera.
    /// </summary>
    public Vector3? WorldToScreen(Vector3 world, Vector2 surface)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(surface.X / surface.Y));
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1) * 0.5f * surface.X, (1 - ndc.Y) * 0.5f * surface.Y, clip.W);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => LiveSet<Camera>.Current.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => LiveSet<Camera>.Current.Remove(this);
}

/// <summary>
/// The light and fog of the running application's world: one directional light plus ambient, and
/// a linear fog that tints far things towards its colour so a tunnel reads as deep.
/// </summary>
public static class WorldLighting
{
    internal sealed class Settings
    {
        public Vector3 Direction = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        public ColorF LightColor = new(0.85f, 0.85f, 0.8f);
        public ColorF Ambient = new(0.4f, 0.4f, 0.45f);
        public bool FogEnabled;
        public ColorF FogColor = new(0.1f, 0.05f, 0.1f);
        public float FogStart = 10, FogEnd = 60;
    }

    private static readonly ConditionalWeakTable<EngineContext, Settings> s_settings = new();

    internal static Settings Of(EngineContext context) => s_settings.GetValue(context, _ => new Settings());

    private static Settings Current => Of(EngineContext.Current);

    /// <summary>The direction the light travels in, in world space (normalised when set).</summary>
    public static Vector3 Direction
    {
        get => Current.Direction;
        set => Current.Direction = value.LengthSquared() > 0 ? Vector3.Normalize(value) : Current.Direction;
    }

    /// <summary>Colour of the directional light.</summary>
    public static ColorF LightColor { get => Current.LightColor; set => Current.LightColor = value; }

    /// <summary>Light that reaches every face whatever its turn.</summary>
    public static ColorF Ambient { get => Current.Ambient; set => Current.Ambient = value; }

    /// <summary>Whether far things fade into the fog colour.</summary>
    public static bool FogEnabled { get => Current.FogEnabled; set => Current.FogEnabled = value; }

    /// <summary>Colour far things fade into.</summary>
    public static ColorF FogColor { get => Current.FogColor; set => Current.FogColor = value; }

    /// <summary>Distance where the fog starts.</summary>
    public static float FogStart { get => Current.FogStart; set => Current.FogStart = value; }

    /// <summary>Distance where things are fully fog.</summary>
    public static float FogEnd { get => Current.FogEnd; set => Current.FogEnd = value; }
}
