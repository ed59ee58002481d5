using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// Opens a 1280x800 window, clears it, saves the first frame to the PNG file given and exits: the
// shortest start-up a program of this stack can have, to compare the application's start-up with.
var output = args.Length > 0 ? args[0] : "floor.png";
using var game = new FloorGame(output);
game.Run();

internal sealed class FloorGame : Game
{
    private readonly string m_output;

    public FloorGame(string output)
    {
        m_output = output;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 800 };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        var pp = GraphicsDevice.PresentationParameters;
        var pixels = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(pixels);
        using (var texture = new Texture2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight))
        using (var file = File.Create(m_output))
        {
            texture.SetData(pixels);
            texture.SaveAsPng(file, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        Exit();
    }
}
