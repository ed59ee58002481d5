using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Engine.World3D;
using Kovra.Widgets;

namespace Kovra.Showcase;

/// <summary>
/// A developer screen showing the 3D world at work, laid out the way the runner lays out its
/// level: a textured, fogged tunnel scrolling towards the camera along +z, a character standing at
/// the origin who changes lane, a follow camera behind it looking towards -z, and coloured boxes on
/// the lanes whose entries are counted on screen. Started with <c>--scene world-demo</c>.
/// </summary>
public static class WorldDemoScene
{
    /// <summary>The scene's path.</summary>
    public const string Path = "Scenes/WorldDemo";

    /// <summary>Distance between lanes (the left lane at +x, the right lane at -x).</summary>
    public const float LaneDistance = 1.5f;

    /// <summary>Length of one tunnel piece; the level wraps after one piece.</summary>
    public const float PieceLength = 20;

    // The tunnel fades into the palette's ink, the darkest colour of the art direction.
    private static readonly ColorF Night = Palette.Ink;

    /// <summary>Builds the screen.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        WorldLighting.Direction = new Vector3(-0.4f, -1, -0.6f);
        WorldLighting.LightColor = new ColorF(0.75f, 0.72f, 0.7f);
        WorldLighting.Ambient = new ColorF(0.45f, 0.42f, 0.48f);
        WorldLighting.FogEnabled = true;
        WorldLighting.FogColor = Night;
        WorldLighting.FogStart = 12;
        WorldLighting.FogEnd = 42;

        var world = scene.Add(new Node("World"));
        var level = world.AddChild("Level");
        var wall = new MeshMaterial { Texture = Resources.Load<Picture>("world/tunnel_wall"), TextureSize = new Vector2(256, 256) };
        var tube = MeshBuilder.Tube(3.2f, PieceLength, 32, 8, ColorF.White, textureRepeat: 4);
        for (var i = 0; i < 3; i++)
        {
            // Pieces laid out towards -z, the way the level's steps come to the character.
            var piece = level.AddChild("Tunnel" + i.ToString(CultureInfo.InvariantCulture));
            piece.Transform.LocalPosition = new Vector3(0, 1.4f, -PieceLength * (i + 1) + PieceLength);
            piece.Add(new MeshView { Mesh = tube, Material = wall });
        }
        var floor = level.AddChild("Floor");
        floor.Transform.LocalPosition = new Vector3(0, -0.05f, -PieceLength);
        floor.Add(new MeshView { Mesh = MeshBuilder.Box(new Vector3(5.4f, 0.1f, PieceLength * 3), Palette.PinkShade) });

        // The near yellow box is listed before the big blue one behind it: only depth testing keeps
        // the blue one from covering it.
        Obstacle(level, "Yellow box", new Vector3(0, 0.6f, -6), new Vector3(1.2f, 1.2f, 1.2f), Palette.Sun);
        Obstacle(level, "Blue box", new Vector3(0, 1.2f, -16), new Vector3(3, 2.4f, 1.5f), Palette.Sky);
        Obstacle(level, "Green box", new Vector3(LaneDistance, 0.6f, -11), new Vector3(1, 1.2f, 1), Palette.Grass);
        Obstacle(level, "Pink box", new Vector3(-LaneDistance, 0.6f, -13), new Vector3(1, 1.2f, 1), Palette.Pink);

        var robot = world.AddChild("Robot");
        var body = MeshBuilder.Combine("Robot",
            MeshBuilder.Transformed(MeshBuilder.Box(new Vector3(0.7f, 0.8f, 0.5f), Palette.Silver), Matrix4x4.CreateTranslation(0, 0.6f, 0)),
            MeshBuilder.Transformed(MeshBuilder.Sphere(0.3f, 16, 8, Palette.Orange), Matrix4x4.CreateTranslation(0, 1.25f, 0)));
        robot.Add(new MeshView { Mesh = body });
        var box = robot.Add<BoxVolume>();
        box.Center = new Vector3(0, 0.7f, 0);
        box.Size = new Vector3(0.7f, 1.4f, 0.5f);
        box.IsTrigger = false;
        box.DetectsEntries = true;

        var cameraNode = world.AddChild("Camera");
        cameraNode.Transform.LocalPosition = new Vector3(0, 2.2f, 4.5f);
        cameraNode.Transform.LocalEulerAngles = new Vector3(14, 180, 0);
        var camera = cameraNode.Add<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 62;
        camera.ClearColor = Night;

        var canvas = UiNode.Create("WorldDemoCanvas");
        canvas.Add<UiCanvas>();
        scene.Add(canvas);
        var title = UiFactory.Text(canvas, "Title", "<b>3D world</b>  a tunnel, a follow camera and entry events", 40, ColorF.White, UiAlign.UpperLeft);
        Place(title.Node, 40, 30, 1400, 60);
        var entries = UiFactory.Text(canvas, "Entries", "Entries: 0", 34, Palette.SunLight, UiAlign.UpperLeft);
        Place(entries.Node, 40, 90, 1400, 50);

        robot.Add(new WorldDemoDriver { Level = level, Camera = cameraNode, EntriesText = entries });
    }

    private static void Obstacle(Node level, string name, Vector3 at, Vector3 size, ColorF color)
    {
        var node = level.AddChild(name);
        node.Transform.LocalPosition = at;
        node.Add(new MeshView { Mesh = MeshBuilder.Box(size, color).Flattened() });
        var volume = node.Add<BoxVolume>();
        volume.Size = size;
    }

    private static void Place(Node node, float x, float y, float width, float height)
    {
        var r = node.Rect();
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(width, height);
    }
}

/// <summary>
/// Runs the demonstration: scrolls the level towards the camera (wrapping after one tunnel piece,
/// so boxes are entered again), moves the character between lanes, lets the camera follow with a
/// little sway, and counts entries on screen.
/// </summary>
internal sealed class WorldDemoDriver : SceneComponent, ITriggerEnterHandler
{
    private const float Speed = 4;
    private const float LaneSeconds = 2.5f;
    private static readonly float[] s_lanes = [0, WorldDemoScene.LaneDistance, 0, -WorldDemoScene.LaneDistance];

    private float m_time;
    private int m_entries;

    public required Node Level { get; init; }
    public required Node Camera { get; init; }
    public required UiText EntriesText { get; init; }

    /// <summary>Entries counted so far.</summary>
    public int Entries => m_entries;

    protected override void OnUpdate()
    {
        m_time += Clock.Delta;
        var z = m_time * Speed % WorldDemoScene.PieceLength;
        Level.Transform.LocalPosition = new Vector3(0, 0, z);
        var lane = s_lanes[(int)(m_time / LaneSeconds) % s_lanes.Length];
        Transform.LocalPosition = new Vector3(lane, 0, 0);
        var cam = Camera.Transform.LocalPosition;
        var x = cam.X + (lane - cam.X) * Math.Min(1, Clock.Delta * 4);
        Camera.Transform.LocalPosition = new Vector3(x, 2.2f + 0.08f * MathF.Sin(m_time * 2.2f), cam.Z);
    }

    public void OnTriggerEnter(BoxVolume other)
    {
        m_entries++;
        EntriesText.Text = string.Create(CultureInfo.InvariantCulture, $"Entries: {m_entries}   last: {other.Name}");
    }
}
