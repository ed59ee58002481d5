namespace Engine.Desktop.Host;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window width in pixels (windowed mode).</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height in pixels (windowed mode).</summary>
    public int Height { get; init; } = 800;

    /// <summary>Start full screen (F11 toggles at run time).</summary>
    public bool FullScreen { get; init; }

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Falbrin";

    /// <summary>
    /// When set, every frame advances by this many seconds whatever time really passed, and frames run
    /// as fast as they can be drawn (scripted and screenshot runs are then the same on every machine).
    /// </summary>
    public float? FixedStep { get; init; }

    /// <summary>
    /// Video driver to use whatever the environment says ("offscreen" draws without a screen); null
    /// leaves the choice to the environment and the session's display.
    /// </summary>
    public string? VideoDriver { get; init; }

    /// <summary>When set, every frame's timing is recorded there (see <see cref="Host.FrameLog"/>).</summary>
    public FrameLog? FrameLog { get; init; }

    /// <summary>Where rasterised pictures are kept between runs (see <see cref="Rendering.PictureDiskCache"/>), or null.</summary>
    public string? PictureCacheFolder { get; init; }
}
