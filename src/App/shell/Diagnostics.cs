using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Kovra.Widgets;

namespace Kovra.Shell;

/// <summary>Shows the application's version string in its text as soon as it is created.</summary>
public sealed class VersionApp : SceneComponent
{
    /// <summary>The text that shows the version.</summary>
    public UiText? m_VersionAppTmp;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        m_VersionAppTmp ??= Get<UiText>();
        if (m_VersionAppTmp != null) m_VersionAppTmp.Text = Device.Version;
    }
}

/// <summary>
/// A spinner drawn frame by frame: each frame it shows the picture of index
/// (whole part of scaled time x frames per second) modulo the number of pictures.
/// </summary>
public sealed class LoadingSpinner : SceneComponent
{
    /// <summary>The image that shows the frames.</summary>
    public UiImage? m_Image;
    /// <summary>Pictures shown per second.</summary>
    public float m_FramePerSecond = 60;
    /// <summary>The frames, in order.</summary>
    public Picture[] m_AnimationSprites = [];

    /// <summary>The index of the picture shown at a time (seconds of scaled time since start).</summary>
    public int FrameAt(float time)
    {
        if (m_AnimationSprites.Length == 0) return -1;
        var step = (long)MathF.Floor(time * m_FramePerSecond);
        var index = (int)(step % m_AnimationSprites.Length);
        return index < 0 ? index + m_AnimationSprites.Length : index;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (m_Image == null) return;
        var index = FrameAt(Clock.Time);
        if (index >= 0) m_Image.Picture = m_AnimationSprites[index];
    }

    /// <summary>The twelve spinner pictures of content/images/spinner, in order.</summary>
    public static Picture[] LoadFrames()
    {
        var frames = new List<Picture>();
        for (var i = 0; i < 12; i++)
        {
            var frame = Resources.Load<Picture>("spinner/spinner_" + i.ToString("00", CultureInfo.InvariantCulture));
            if (frame != null) frames.Add(frame);
            else Log.Error($"Spinner frame {i} is missing.");
        }
        return [.. frames];
    }

    /// <summary>Builds a spinner of a size at an anchor of a parent (for loading screens).</summary>
    public static LoadingSpinner Build(Node parent, Vector2 anchor, Vector2 position, float size)
    {
        var node = UiBuild.Place("Spinner", parent, anchor, position, new Vector2(size, size));
        var image = UiBuild.Image(node, null);
        image.TouchTarget = false;
        var frames = LoadFrames();
        image.Picture = frames.Length > 0 ? frames[0] : null;
        return node.Add(new LoadingSpinner { m_Image = image, m_AnimationSprites = frames });
    }
}

/// <summary>
/// A developer box with the application's version and a frame-rate counter averaged over half a
/// second. Outside development builds it hides itself when it starts.
/// </summary>
public sealed class DebugInfos : SceneComponent
{
    /// <summary>The version text.</summary>
    public UiText? m_AppVersionText;
    /// <summary>The frame-rate text.</summary>
    public UiText? m_FpsCounterText;
    /// <summary>Seconds between two readings.</summary>
    public float updateInterval = 0.5f;
    /// <summary>Sum of the frame rates of the frames since the last reading.</summary>
    public float accum;
    /// <summary>Frames since the last reading.</summary>
    public int frames;
    /// <summary>Seconds left before the next reading.</summary>
    public float timeleft;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (m_AppVersionText != null) m_AppVersionText.Text = Device.Version;
        timeleft = updateInterval;
        if (!Device.IsDevelopmentBuild) Node.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var frameTime = Clock.Delta;
        // A paused frame (time scale 0) has no length: it tells nothing about the rate.
        if (frameTime <= 0) return;
        timeleft -= frameTime;
        accum += Clock.TimeScale / frameTime;
        frames++;
        if (timeleft > 0) return;
        if (m_FpsCounterText != null)
            m_FpsCounterText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F0} FPS", accum / frames);
        timeleft = updateInterval;
        accum = 0;
        frames = 0;
    }

    /// <summary>Shows or hides the box.</summary>
    public void Toggle() => Node.SetActive(!Node.ActiveSelf);
}

/// <summary>
/// An on-screen log: while enabled it receives every line the application logs. When its text
/// already holds more than <see cref="m_LogsLength"/> characters it starts again from the new line.
/// </summary>
public sealed class DebugWindow : SceneComponent
{
    /// <summary>The text that shows the lines.</summary>
    public UiText? m_Text;
    /// <summary>Length beyond which the text starts again.</summary>
    public int m_LogsLength = 300;

    /// <inheritdoc />
    protected override void OnEnabled() => Log.MessageLogged += OnLogged;

    /// <inheritdoc />
    protected override void OnDisabled() => Log.MessageLogged -= OnLogged;

    private void OnLogged(LogLine line) => LogMessage(line.Message, line.StackTrace, line.Kind);

    /// <summary>Adds one logged message and a line break.</summary>
    public void LogMessage(string message, string stackTrace, LogKind kind)
    {
        if (m_Text == null) return;
        var current = m_Text.Text;
        m_Text.Text = current.Length > m_LogsLength
            ? message + "\n"
            : new StringBuilder(current.Length + message.Length + 1).Append(current).Append(message).Append('\n').ToString();
    }
}

/// <summary>
/// Developer keys of a development build: F3 shows or hides the frame-rate box, F4 the log window.
/// In an installed build the keys do nothing.
/// </summary>
public sealed class DeveloperTools : SceneComponent
{
    /// <summary>The frame-rate and version box.</summary>
    public DebugInfos? m_DebugInfos;
    /// <summary>The log window.</summary>
    public DebugWindow? m_DebugWindow;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (DeveloperKeys.Pressed(Key.F3)) m_DebugInfos?.Toggle();
        if (DeveloperKeys.Pressed(Key.F4) && m_DebugWindow != null) m_DebugWindow.Node.SetActive(!m_DebugWindow.Node.ActiveSelf);
    }

    /// <summary>
    /// Builds the developer layer: its own canvas above every other one, with the frame-rate box
    /// at the top left and the log window at the bottom left, both hidden until their key is pressed.
    /// </summary>
    public static DeveloperTools Build(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var canvas = UiBuild.Canvas("DeveloperCanvas", sortOrder: 1000);
        root.AddChild(canvas);
        var tools = canvas.Add(new DeveloperTools());

        var box = UiBuild.Place("DebugInfos", canvas, new Vector2(0, 1), new Vector2(16, -16), new Vector2(300, 110));
        UiBuild.Image(box, null, Palette.Ink.WithAlpha(0.8f));
        var version = UiBuild.PlainText(UiBuild.Fill("Version", box, 16, 56, 16, 8), "", 30, ColorF.White, UiAlign.MiddleLeft);
        var fps = UiBuild.PlainText(UiBuild.Fill("Fps", box, 16, 8, 16, 56), "", 30, ColorF.White, UiAlign.MiddleLeft, bold: true);
        tools.m_DebugInfos = box.Add(new DebugInfos { m_AppVersionText = version, m_FpsCounterText = fps });
        box.SetActive(false);

        var window = UiBuild.Place("DebugWindow", canvas, new Vector2(0, 0), new Vector2(16, 16), new Vector2(900, 420));
        UiBuild.Image(window, null, Palette.Ink.WithAlpha(0.8f));
        var text = UiBuild.PlainText(UiBuild.Fill("Text", window, 16, 16, 16, 16), "", 24, ColorF.White, UiAlign.LowerLeft);
        tools.m_DebugWindow = window.Add(new DebugWindow { m_Text = text, m_LogsLength = 1500 });
        window.SetActive(false);
        return tools;
    }
}
