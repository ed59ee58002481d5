using Engine.Rendering;

namespace Engine.Desktop.Host;

/// <summary>
/// Tells whether a frame's drawing is the same as the last one drawn, so that a page at rest is not
/// painted again 60 times a second (with a software OpenGL driver each full-window paint costs a good
/// part of a core). The window keeps showing the last frame presented. A frame is drawn anyway when
/// anything in its list differs (a position, a colour, a text, a picture or the size it is shown
/// at), when it shows a 3D world, when asked to (<see cref="Invalidate"/>: a resize, a picture that
/// finished loading) and at least every <see cref="MaxSkipped"/> frames, so the window is painted a
/// few times a second even at rest.
/// </summary>
internal sealed class UnchangedFrames
{
    /// <summary>Frames in a row that may go undrawn (at 60 frames a second, a quarter of a second).</summary>
    public const int MaxSkipped = 15;

    private DrawCommand[] m_last = new DrawCommand[256];
    private int m_lastCount = -1;
    private ColorF m_lastBackground;
    private int m_skipped;

    /// <summary>Makes the next frame be drawn.</summary>
    public void Invalidate() => m_lastCount = -1;

    /// <summary>
    /// True when the list must be drawn; it is then remembered as the last frame drawn. False when it
    /// draws exactly what the window shows.
    /// </summary>
    public bool MustDraw(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (m_lastCount >= 0 && m_skipped < MaxSkipped && list.World.PassCount == 0 && Same(list))
        {
            m_skipped++;
            return false;
        }
        var commands = list.Commands;
        if (m_last.Length < commands.Length) m_last = new DrawCommand[Math.Max(commands.Length, m_last.Length * 2)];
        commands.CopyTo(m_last);
        m_lastCount = commands.Length;
        m_lastBackground = list.Background;
        m_skipped = 0;
        return true;
    }

    private bool Same(DrawList list)
    {
        var commands = list.Commands;
        if (commands.Length != m_lastCount || !list.Background.Equals(m_lastBackground)) return false;
        for (var i = 0; i < commands.Length; i++)
            if (!Same(in commands[i], in m_last[i])) return false;
        return true;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3 &&
        a.T0 == b.T0 && a.T1 == b.T1 && a.T2 == b.T2 && a.T3 == b.T3 &&
        a.Color.Equals(b.Color) && ReferenceEquals(a.Picture, b.Picture) && a.PictureSize == b.PictureSize &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize.Equals(b.FontSize) && a.Style == b.Style &&
        a.Rotation.Equals(b.Rotation) && a.Scale == b.Scale && a.Clip == b.Clip;
}
