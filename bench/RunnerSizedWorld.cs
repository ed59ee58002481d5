using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Timing;
using Engine.World3D;

namespace Bench;

/// <summary>
/// A world the size of a runner level: 40 steps of 10 meshes each (walls, floor, obstacles,
/// stars), 200 box volumes (five per step), one character whose box detects entries, and a follow
/// camera; the level scrolls towards the character every frame and wraps, so entries keep coming.
/// </summary>
internal static class RunnerSizedWorld
{
    public const int Steps = 40, MeshesPerStep = 10, VolumesPerStep = 5;
    public const float StepLength = 6;

    /// <summary>Registers the systems and a scene named "runner-bench" holding the world.</summary>
    public static void Register(EngineContext context)
    {
        context.AddSystem(new Physics3DSystem());
        context.AddSystem(new World3DSystem());
        context.AddSystem(new AnimationSystem());
        Scenes.Register(0, "Scenes/RunnerBench", Build, "runner-bench");
    }

    private static void Build(Scene scene)
    {
        WorldLighting.FogEnabled = true;
        WorldLighting.FogColor = ColorF.Hex("#3D3360");
        WorldLighting.FogStart = 20;
        WorldLighting.FogEnd = 120;
        var wall = MeshBuilder.Tube(3, StepLength, 24, 2, ColorF.Hex("#FFB3C4"));
        var floor = MeshBuilder.Box(new Vector3(5, 0.1f, StepLength), ColorF.Hex("#E0557A"));
        var rock = MeshBuilder.Box(new Vector3(1, 1, 1), ColorF.Hex("#B8B2CC")).Flattened();
        var star = MeshBuilder.Extrude(StarOutline(), 0.2f, ColorF.Hex("#FFD447"));
        var ball = MeshBuilder.Sphere(0.4f, 12, 6, ColorF.Hex("#7ACB5A"));

        var level = scene.Add(new Node("Level"));
        for (var s = 0; s < Steps; s++)
        {
            var step = level.AddChild("Step" + s);
            step.Transform.LocalPosition = new Vector3(0, 0, -s * StepLength);
            var volume = step.Add<BoxVolume>();
            volume.Center = new Vector3(0, 1.5f, -StepLength / 2);
            volume.Size = new Vector3(5, 3, StepLength);
            View(step, "Wall", wall, new Vector3(0, 1.5f, -StepLength));
            View(step, "Floor", floor, new Vector3(0, 0, -StepLength / 2));
            for (var m = 0; m < MeshesPerStep - 2; m++)
            {
                var lane = (m % 3 - 1) * 1.5f;
                var node = View(step, "Item" + m, (m % 3) switch { 0 => rock, 1 => star, _ => ball }, new Vector3(lane, 0.5f + m % 2, -1 - m * 0.6f));
                if (m < VolumesPerStep - 1) node.Add<BoxVolume>().Size = new Vector3(0.8f, 0.8f, 0.4f);
            }
        }
        var robot = scene.Add(new Node("Robot"));
        var box = robot.Add<BoxVolume>();
        box.Center = new Vector3(0, 0.7f, 0);
        box.Size = new Vector3(0.7f, 1.4f, 0.5f);
        box.IsTrigger = false;
        box.DetectsEntries = true;
        View(robot, "Body", MeshBuilder.Box(new Vector3(0.7f, 1.4f, 0.5f), ColorF.Hex("#D8DDE8")), new Vector3(0, 0.7f, 0));
        robot.Add(new Scroller { Level = level });

        var camera = scene.Add(new Node("Camera"));
        camera.Transform.LocalPosition = new Vector3(0, 2.2f, 4.5f);
        camera.Transform.LocalEulerAngles = new Vector3(14, 180, 0);
        var cam = camera.Add<Camera>();
        cam.IsMain = true;
        cam.Far = 150;
        cam.ClearColor = ColorF.Hex("#3D3360");
    }

    private static Node View(Node parent, string name, Mesh mesh, Vector3 at)
    {
        var node = parent.AddChild(name);
        node.Transform.LocalPosition = at;
        node.Add(new MeshView { Mesh = mesh });
        return node;
    }

    private static Vector2[] StarOutline()
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 5 + MathF.PI / 2);
            points[i] = new Vector2(cos, sin) * (i % 2 == 0 ? 0.4f : 0.18f);
        }
        return points;
    }

    /// <summary>Scrolls the level towards +z, wrapping after its whole length; counts the character's entries.</summary>
    private sealed class Scroller : SceneComponent, ITriggerEnterHandler
    {
        private float m_z;

        public required Node Level { get; init; }

        public int Entries { get; private set; }

        protected override void OnUpdate()
        {
            m_z = (m_z + Clock.Delta * 8) % (Steps * StepLength);
            Level.Transform.LocalPosition = new Vector3(0, 0, m_z);
        }

        public void OnTriggerEnter(BoxVolume other) => Entries++;
    }

    /// <summary>Entries the character has had (zero would mean the world is not moving through it).</summary>
    public static int Entries => World.FindPath("Robot")?.Get<Scroller>()?.Entries ?? 0;
}
