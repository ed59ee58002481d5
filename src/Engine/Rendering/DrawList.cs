using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>What a draw command does.</summary>
public enum DrawKind
{
    /// <summary>A filled or textured quad.</summary>
    Quad,
    /// <summary>A run of text.</summary>
    Text,
    /// <summary>Clips the following commands to a rectangle (intersected with the current clip).</summary>
    PushClip,
    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}

/// <summary>Glyph style of a text run.</summary>
[Flags]
public enum FontStyle
{
    /// <summary>Regular.</summary>
    Regular = 0,
    /// <summary>Bold.</summary>
    Bold = 1,
    /// <summary>Italic (drawn slanted).</summary>
    Italic = 2,
}

/// <summary>
/// One drawing command in window pixels, origin top-left, y down. Quads give their corners in the
/// order top-left, top-right, bottom-right, bottom-left with a texture coordinate for each.
/// </summary>
public struct DrawCommand
{
    /// <summary>What to do.</summary>
    public DrawKind Kind;
    /// <summary>Quad corners, or the text's origin in <see cref="P0"/>.</summary>
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates of the corners (0..1 over the picture).</summary>
    public Vector2 T0, T1, T2, T3;
    /// <summary>Tint (quads) or text colour.</summary>
    public ColorF Color;
    /// <summary>The picture of a textured quad, or null for a solid one.</summary>
    public Picture? Picture;
    /// <summary>Size in pixels the picture is shown at (decides the rasterisation size).</summary>
    public Vector2 PictureSize;
    /// <summary>The text of a text command.</summary>
    public string? Text;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    /// <summary>Glyph style.</summary>
    public FontStyle Style;
    /// <summary>Rotation of the text about its origin, radians, clockwise on screen.</summary>
    public float Rotation;
    /// <summary>Scale of the text.</summary>
    public Vector2 Scale;
    /// <summary>Clip rectangle (x, y, width, height) of a push.</summary>
    public Vector4 Clip;
}

/// <summary>The frame's drawing, built by the engine systems and consumed by the renderer.</summary>
public sealed class DrawList
{
    private DrawCommand[] m_commands = new DrawCommand[256];

    /// <summary>Number of commands.</summary>
    public int Count { get; private set; }

    /// <summary>The commands of this frame.</summary>
    public ReadOnlySpan<DrawCommand> Commands => m_commands.AsSpan(0, Count);

    /// <summary>Colour the frame is cleared to.</summary>
    public ColorF Background { get; set; } = new(0.55f, 0.78f, 0.93f);

    /// <summary>The 3D world seen by the cameras, drawn before the commands.</summary>
    public WorldFrame World { get; } = new();

    /// <summary>Starts a new frame.</summary>
    public void Clear()
    {
        Count = 0;
        World.Clear();
    }

    /// <summary>Adds a command.</summary>
    public void Add(in DrawCommand command)
    {
        if (Count == m_commands.Length) Array.Resize(ref m_commands, Count * 2);
        m_commands[Count++] = command;
    }

    /// <summary>Adds commands recorded before, in one block.</summary>
    public void AddRange(ReadOnlySpan<DrawCommand> commands)
    {
        if (Count + commands.Length > m_commands.Length) Array.Resize(ref m_commands, Math.Max(m_commands.Length * 2, Count + commands.Length));
        commands.CopyTo(m_commands.AsSpan(Count));
        Count += commands.Length;
    }

    /// <summary>Drops the commands after the first ones.</summary>
    internal void Truncate(int count) => Count = Math.Clamp(count, 0, Count);

    /// <summary>A solid axis-aligned rectangle.</summary>
    public void FillRect(float x, float y, float width, float height, ColorF color) =>
        Quad(new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height), new Vector2(x, y + height), color, null, default);

    /// <summary>A quad, solid (no picture) or showing a picture over its whole area.</summary>
    public void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, ColorF color, Picture? picture, Vector2 pictureSize) =>
        Quad(tl, tr, br, bl, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), color, picture, pictureSize);

    /// <summary>A quad showing part of a picture.</summary>
    public void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 ttl, Vector2 ttr, Vector2 tbr, Vector2 tbl,
        ColorF color, Picture? picture, Vector2 pictureSize)
    {
        if (color.A <= 0) return;
        Add(new DrawCommand
        {
            Kind = DrawKind.Quad, P0 = tl, P1 = tr, P2 = br, P3 = bl, T0 = ttl, T1 = ttr, T2 = tbr, T3 = tbl,
            Color = color, Picture = picture, PictureSize = pictureSize,
        });
    }

    /// <summary>A run of text with its top-left origin at a point.</summary>
    public void Text(string text, Vector2 origin, float fontSize, ColorF color, FontStyle style = FontStyle.Regular,
        float rotation = 0, Vector2? scale = null)
    {
        if (color.A <= 0 || string.IsNullOrEmpty(text)) return;
        Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = text, P0 = origin, FontSize = fontSize, Color = color, Style = style,
            Rotation = rotation, Scale = scale ?? Vector2.One,
        });
    }

    /// <summary>Clips what follows to a rectangle.</summary>
    public void PushClip(float x, float y, float width, float height) =>
        Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = new Vector4(x, y, width, height) });

    /// <summary>Ends the innermost clip.</summary>
    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });
}

/// <summary>Measures text for layout; the desktop measures with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a run of text at a size.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>Distance between two baselines at a size.</summary>
    float LineHeight(float fontSize, FontStyle style);

    /// <summary>Whether the fonts can draw every code point of a whole character (text input refuses the others).</summary>
    bool CanDraw(string character) => true;
}

/// <summary>A measurer with a fixed advance per character (runs without fonts).</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    /// <inheritdoc />
    public float Width(ReadOnlySpan<char> text, float fontSize, FontStyle style) =>
        text.Length * fontSize * ((style & FontStyle.Bold) != 0 ? 0.56f : 0.52f);

    /// <inheritdoc />
    public float LineHeight(float fontSize, FontStyle style) => fontSize * 1.25f;
}
