using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Engine.World3D;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WorldRenderingTests(SharedWindow window)
{
    private const int W = SharedWindow.Width, H = SharedWindow.Height;

    private static MeshMaterial Plain(bool fogged = false) => new() { Lit = false, Fogged = fogged };

    // A camera five units behind the origin looking towards -z, as the runner's follow camera does.
    private static void Camera(WorldFrame world, ColorF clear) => world.AddPass(new WorldFrame.Pass
    {
        View = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY),
        Projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, (float)W / H, 0.1f, 100),
        Eye = new Vector3(0, 0, 5),
        Clear = clear,
    });

    [Fact]
    public void A_near_box_hides_a_far_one_drawn_after_it_and_world_minus_x_shows_on_the_right()
    {
        var image = window.Draw(list =>
        {
            var world = list.World;
            Camera(world, ColorF.Black);
            world.AddItem(MeshBuilder.Box(new Vector3(2, 2, 2), ColorF.Hex("#FF0000")), Matrix4x4.Identity, Plain());
            world.AddItem(MeshBuilder.Box(new Vector3(12, 12, 1), ColorF.Hex("#0000FF")), Matrix4x4.CreateTranslation(0, 0, -10), Plain());
            world.AddItem(MeshBuilder.Box(Vector3.One, ColorF.Hex("#00FF00")), Matrix4x4.CreateTranslation(-2.5f, 0, 0), Plain());
            // The interface still draws over the world.
            list.FillRect(0, 0, 40, 40, ColorF.White);
        });

        Pixels.AssertColor(image, W / 2, H / 2, "#FF0000");                 // the near box, not the far one listed after it
        Pixels.AssertColor(image, W / 2, H / 2 - 170, "#0000FF");           // the far box around it
        var green = Pixels.Find(image, "#00FF00", 0, 0, W, H, tolerance: 10);
        Assert.NotNull(green);
        Assert.True(green.Value.X0 > W / 2, $"world -x drawn at x {green.Value.X0}..{green.Value.X1}, expected the right half");
        Pixels.AssertColor(image, 10, 10, "#FFFFFF");
        Pixels.AssertColor(image, 10, H - 10, "#000000");                    // the camera's clear colour
    }

    [Fact]
    public void Light_shades_faces_by_their_turn_and_fog_swallows_what_is_far()
    {
        var image = window.Draw(list =>
        {
            var world = list.World;
            Camera(world, ColorF.Black);
            world.LightDirection = Vector3.Normalize(new Vector3(1, 0, 0));   // light travelling towards +x
            world.LightColor = new ColorF(1, 1, 1);
            world.Ambient = new ColorF(0.2f, 0.2f, 0.2f);
            world.FogEnabled = true;
            world.FogColor = new ColorF(1, 1, 1);
            world.FogStart = 10;
            world.FogEnd = 20;
            // A box turned 45 degrees about y shows two faces: the one facing -x (on the screen's right,
            // since the camera looks towards -z) meets the light; the other gets the ambient only.
            var turned = Matrix4x4.CreateRotationY(MathF.PI / 4);
            world.AddItem(MeshBuilder.Box(new Vector3(2, 2, 2), ColorF.White), turned, new MeshMaterial());
            world.AddItem(MeshBuilder.Box(new Vector3(40, 4, 1), ColorF.Hex("#0000FF")), Matrix4x4.CreateTranslation(0, 18, -40), Plain(fogged: true));
        });

        var litSide = image.At(W / 2 + 40, H / 2);
        var darkSide = image.At(W / 2 - 40, H / 2);
        Assert.True(litSide.R > 200 && darkSide.R < 90, $"lit {litSide}, shaded {darkSide}");
        var far = Pixels.Find(image, "#0000FF", 0, 0, W, H / 2, tolerance: 60);
        Assert.Null(far);                                // 45 units away: fully fog
        Pixels.AssertColor(image, W / 2, H / 2 - 200, "#FFFFFF", tolerance: 6);   // where the far bar is
        Pixels.AssertColor(image, W / 2, 20, "#000000");
    }
}

/// <summary>The 3D demonstration drawn by the program itself.</summary>
public sealed class WorldDemoRunTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("kovra-world-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    [Fact]
    public void The_demonstration_shows_the_near_yellow_box_in_front_of_the_blue_one_in_the_tunnel()
    {
        var file = Path.Combine(m_dir, "world.png");
        var run = ExecutableRun.Run(["--scene", "world-demo", "--screenshot", file, "--frames", "3", "--size", "1280x800",
            "--data-dir", Path.Combine(m_dir, "data")]);
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = FrameImage.Load(file);

        // Walking down the middle column: the blue box far away, then the yellow box standing in
        // front of it (it is listed first in the scene, so only depth testing puts it in front).
        int? blue = null, yellow = null;
        for (var y = 0; y < image.Height; y++)
        {
            var (r, g, b) = image.At(image.Width / 2, y);
            if (blue == null && b > 150 && r < 110) blue = y;
            if (yellow == null && r > 170 && g > 130 && b < 90) yellow = y;
        }
        Assert.True(blue != null && yellow != null, $"blue at {blue}, yellow at {yellow}");
        Assert.True(yellow > blue, $"the yellow box (row {yellow}) shows below the far blue one (row {blue})");
        // The yellow box's top face is not painted over by the blue box that is drawn after it.
        var (r2, g2, b2) = image.At(image.Width / 2, yellow.Value + 4);
        Assert.True(r2 > 170 && b2 < 90, $"({r2}, {g2}, {b2}) under the yellow box's top edge");
    }
}
