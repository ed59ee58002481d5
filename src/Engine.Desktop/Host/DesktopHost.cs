using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Desktop.Rendering;
using Engine.Desktop.Text;
using Engine.Host;
using Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Desktop.Host;

/// <summary>
/// The desktop window: runs the engine's frame loop once per drawn frame with the keyboard and mouse
/// read into a snapshot, keeps the engine's screen size equal to the drawing surface, draws the
/// frame's draw list, pauses the application while the window is in the background, toggles full
/// screen on F11 and saves the application when it closes. Modules (audio, scripted input,
/// screenshots) are plugged in by the executable.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly GraphicsDeviceManager m_graphics;
    private readonly DesktopHostOptions m_options;
    private readonly FontSet m_fonts;
    private readonly List<IDesktopModule> m_modules;
    private readonly InputReader m_reader = new();
    private readonly List<Action<FrameImage>> m_captures = [];
    private readonly List<Action<FrameImage>> m_capturing = [];
    private DrawListRenderer? m_renderer;
    private Task? m_alongside;
    private readonly bool m_warmPictures;
    private bool m_f11Held;
    private bool m_pausedSent;
    private bool m_resizing;
    private bool m_shutDown;
    private bool m_exitRequested;
    private volatile bool m_closeRequested;
    private Point m_windowedSize;
    private unsafe delegate* unmanaged<void> m_finishFrame;
    private readonly FrameLimiter m_limiter = new(FramesPerSecond);
    private readonly UnchangedFrames m_unchanged = new();

    /// <summary>The most frames a second a window run draws, whatever the display's vertical sync does.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>
    /// Opens the window (shown by <see cref="RunWindow"/>) for an application whose loop is ready to
    /// run. Throws <see cref="NoDisplayException"/> when no display can be opened.
    /// </summary>
    public static DesktopHost Open(EngineLoop loop, FontSet fonts, DesktopHostOptions? options = null, IEnumerable<IDesktopModule>? modules = null)
    {
        // The framework opens the windowing library in its constructor and does not report a missing display.
        var error = Sdl.OpenVideo(options?.VideoDriver);
        if (error != null)
            throw new NoDisplayException($"No display available: {error}; set DISPLAY or WAYLAND_DISPLAY, or SDL_VIDEODRIVER=offscreen to draw without a screen");
        return new DesktopHost(loop, fonts, options, modules);
    }

    private DesktopHost(EngineLoop loop, FontSet fonts, DesktopHostOptions? options, IEnumerable<IDesktopModule>? modules)
    {
        Loop = loop ?? throw new ArgumentNullException(nameof(loop));
        m_fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        m_options = options ?? new DesktopHostOptions();
        m_modules = modules?.ToList() ?? [];
        m_windowedSize = new Point(m_options.Width, m_options.Height);
        // With no pictures kept from an earlier run (a first start), every picture of the first page
        // is parsed: the SVG reader's one-time set-up is done meanwhile. Its parser's part goes on
        // beside the window's OpenGL and the first scene; its drawing's part loads a large native
        // library, which holds the system's library loader for tens of milliseconds (OpenGL loading
        // its driver then waits), so it starts once OpenGL has started (see Initialize). With the
        // pictures kept, none of it is needed and it would only take the processor from the start.
        m_warmPictures = m_options.PictureCacheFolder == null || new PictureDiskCache(m_options.PictureCacheFolder).IsEmpty;
        if (m_warmPictures) SvgWarmUp.StartParsing();

        m_graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = m_options.Width,
            PreferredBackBufferHeight = m_options.Height,
            HardwareModeSwitch = false,
            // The 3D world is drawn with depth testing before the interface.
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            IsFullScreen = m_options.FullScreen,
            SynchronizeWithVerticalRetrace = m_options.FixedStep == null,
        };
        if (m_options.FullScreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            m_graphics.PreferredBackBufferWidth = mode.Width;
            m_graphics.PreferredBackBufferHeight = mode.Height;
        }
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        if (m_options.FixedStep != null) InactiveSleepTime = TimeSpan.Zero;
        Window.Title = m_options.Title;
        Window.AllowUserResizing = true;
        Activated += (_, _) =>
        {
            m_unchanged.Invalidate();
            SetPaused(false);
        };
        Deactivated += (_, _) => SetPaused(true);
        Exiting += (_, _) => ShutDown();
    }

    /// <summary>The engine frame loop the window runs.</summary>
    public EngineLoop Loop { get; }

    /// <summary>The application.</summary>
    public EngineContext Context => Loop.Context;

    /// <summary>The input of the frame about to run; modules may change it in their update.</summary>
    public InputSnapshot Input { get; } = new();

    /// <summary>When false the keyboard and mouse are not read (scripted input drives the frames).</summary>
    public bool ReadDeviceInput { get; set; } = true;

    /// <summary>The renderer, once the graphics device exists.</summary>
    public DrawListRenderer Renderer => m_renderer ?? throw new InvalidOperationException("The window is not running yet.");

    /// <summary>The drawing surface's size in pixels.</summary>
    public Point SurfaceSize
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    /// <summary>Whether the window covers the screen.</summary>
    public bool IsFullScreen => m_graphics.IsFullScreen;

    /// <summary>
    /// When true a scripted or screenshot run goes at the pace of a window run for now: real time
    /// between frames, held to <see cref="FramesPerSecond"/> (to measure what an idle page costs).
    /// </summary>
    public bool RealTime { get; set; }

    /// <summary>Where the frames' timing is recorded, or null.</summary>
    public FrameLog? FrameLog => m_options.FrameLog;

    /// <summary>Frames not drawn because they would have painted what the window already showed.</summary>
    public int FramesSkipped { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>The process exit code the run asks for: 0 unless a module failed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Why the run failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Ends the run after this frame with an exit code.</summary>
    public void Finish(int exitCode = 0)
    {
        if (ExitCode == 0) ExitCode = exitCode;
        m_exitRequested = true;
        Exit();
    }

    /// <summary>Asks the window to close at the next frame; safe to call from any thread (signal handlers).</summary>
    public void RequestClose() => m_closeRequested = true;

    /// <summary>Ends the run with a failure message (exit code 1).</summary>
    public void Fail(string message)
    {
        Failure ??= message;
        Log.Error(message);
        Finish(1);
    }

    /// <summary>Asks for the pixels of the next frame drawn; the callback runs once it is drawn.</summary>
    public void CaptureNextFrame(Action<FrameImage> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        m_captures.Add(onCaptured);
    }

    /// <summary>
    /// Opens the window and runs frames until the window closes or a module ends the run. Work given
    /// as <paramref name="alongside"/> (the first scene's boot) goes on while OpenGL starts; the
    /// application is touched only once it is done, and its failure ends the run with its exception.
    /// </summary>
    public void RunWindow(Task? alongside = null)
    {
        m_alongside = alongside;
        try { Run(); }
        catch (NoSuitableGraphicsDeviceException e)
        {
            throw new NoDisplayException($"No display available: OpenGL could not start on the '{Sdl.VideoDriver() ?? "default"}' display ({e.InnerException?.Message ?? e.Message}).", e);
        }
        finally
        {
            // A window that failed before its first frame closes the application only once the work
            // beside it is done with it.
            try { m_alongside?.Wait(); }
            catch (AggregateException) { }
            ShutDown();
        }
    }

    /// <summary>Switches between a window and full screen.</summary>
    public void ToggleFullScreen()
    {
        if (!m_graphics.IsFullScreen)
        {
            m_windowedSize = SurfaceSize;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            m_graphics.PreferredBackBufferWidth = mode.Width;
            m_graphics.PreferredBackBufferHeight = mode.Height;
            m_graphics.IsFullScreen = true;
        }
        else
        {
            m_graphics.IsFullScreen = false;
            m_graphics.PreferredBackBufferWidth = m_windowedSize.X;
            m_graphics.PreferredBackBufferHeight = m_windowedSize.Y;
        }
        m_resizing = true;
        try { m_graphics.ApplyChanges(); }
        finally { m_resizing = false; }
        m_unchanged.Invalidate();
    }

    /// <inheritdoc />
    protected override void Initialize()
    {
        if (m_warmPictures) SvgWarmUp.StartDrawing();
        m_alongside?.GetAwaiter().GetResult();
        base.Initialize();
        m_renderer = new DrawListRenderer(GraphicsDevice, m_fonts);
        if (m_options.PictureCacheFolder != null)
        {
            var disk = new PictureDiskCache(m_options.PictureCacheFolder);
            m_renderer.Pictures.DiskCache = disk;
            Task.Run(disk.Trim);
        }
        Context.Resources.UnusedReleased += m_renderer.ReleaseUnused;
        Context.Resources.UnusedReleased += Platform.NativeHeap.Trim;
        Window.TextInput += (_, e) => m_reader.OnTextInput(e.Character);
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        Context.ScreenSize = ToVector(SurfaceSize);
        DisplayLoss.WhenLost(() => Context.Preferences.Save());
        // Without a screen nothing paces the frames: the software renderer would queue frame after
        // frame in memory (over a gigabyte within seconds). Each frame is finished before the next.
        unsafe { if (Sdl.VideoDriver() == "offscreen") m_finishFrame = Sdl.GlFinish(); }
        foreach (var module in m_modules) module.Initialize(this);
        m_options.FrameLog?.Mark("start:graphics");
    }

    /// <inheritdoc />
    protected override void Update(GameTime gameTime)
    {
        m_options.FrameLog?.FrameStarted();
        // Scripted and screenshot runs step a fixed time per frame and go as fast as they can draw.
        var fixedStep = RealTime ? null : m_options.FixedStep;
        if (fixedStep == null) m_limiter.Wait();
        m_options.FrameLog?.WorkStarted();
        if (m_closeRequested)
        {
            Finish(0);
            return;
        }
        var delta = fixedStep ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
        var surface = SurfaceSize;

        var f11 = Microsoft.Xna.Framework.Input.Keyboard.GetState().IsKeyDown(XnaKeys.F11);
        if (f11 && !m_f11Held) ToggleFullScreen();
        m_f11Held = f11;

        if (ReadDeviceInput) m_reader.Read(Input, surface.X, surface.Y);
        else m_reader.DiscardTyped();

        foreach (var module in m_modules)
        {
            module.Update(this, delta);
            if (m_exitRequested) return;
        }

        Context.ScreenSize = ToVector(SurfaceSize);
        Loop.Tick(delta, Input);
        Input.Typed.Clear();
        Input.Wheel = 0;
        base.Update(gameTime);

        // A frame that would paint what the window already shows is not drawn.
        if (m_renderer != null && m_renderer.Pictures.WantsFrame) m_unchanged.Invalidate();
        if (!m_unchanged.MustDraw(Context.DrawList) && m_captures.Count == 0)
        {
            FramesSkipped++;
            SuppressDraw();
            m_options.FrameLog?.WorkEnded(drawn: false);
        }
    }

    /// <inheritdoc />
    protected override void Draw(GameTime gameTime)
    {
        var renderer = Renderer;
        if (m_captures.Count > 0) Capture(renderer);
        renderer.Render(Context.DrawList);
        FramesDrawn++;
        base.Draw(gameTime);
    }

    /// <inheritdoc />
    protected override unsafe void EndDraw()
    {
        base.EndDraw();
        if (m_finishFrame != null) m_finishFrame();
        m_options.FrameLog?.WorkEnded(drawn: true);
    }

    private void Capture(DrawListRenderer renderer)
    {
        m_capturing.Clear();
        m_capturing.AddRange(m_captures);
        m_captures.Clear();
        var size = SurfaceSize;
        using var target = new RenderTarget2D(GraphicsDevice, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.DiscardContents);
        GraphicsDevice.SetRenderTarget(target);
        // A saved frame shows every picture, even those still being rasterised on a worker.
        m_options.FrameLog?.Mark("capture:begin");
        renderer.LoadPictures(Context.DrawList);
        m_options.FrameLog?.Mark("capture:pictures");
        renderer.Pictures.Synchronous = true;
        try { renderer.Render(Context.DrawList); }
        finally { renderer.Pictures.Synchronous = false; }
        var pixels = new Color[size.X * size.Y];
        target.GetData(pixels);
        GraphicsDevice.SetRenderTarget(null);
        var bytes = MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
        for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
        var image = new FrameImage(size.X, size.Y, bytes);
        m_options.FrameLog?.Mark("capture:read");
        foreach (var callback in m_capturing) callback(image);
        m_options.FrameLog?.Mark("capture:saved");
    }

    private void OnClientSizeChanged()
    {
        if (m_resizing || m_graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == m_graphics.PreferredBackBufferWidth && bounds.Height == m_graphics.PreferredBackBufferHeight) return;
        m_resizing = true;
        try
        {
            m_graphics.PreferredBackBufferWidth = bounds.Width;
            m_graphics.PreferredBackBufferHeight = bounds.Height;
            m_graphics.ApplyChanges();
        }
        finally { m_resizing = false; }
        m_unchanged.Invalidate();
    }

    // The application hears about the window going to the background and coming back, once each way.
    private void SetPaused(bool paused)
    {
        if (paused == m_pausedSent || m_shutDown) return;
        m_pausedSent = paused;
        Loop.SendAppPause(paused);
    }

    private void ShutDown()
    {
        if (m_shutDown) return;
        m_shutDown = true;
        foreach (var module in m_modules)
        {
            try { module.Dispose(); }
            catch (Exception e) { Log.Exception(e, $"Closing {module.GetType().Name} failed"); }
        }
        if (m_renderer != null) Context.Resources.UnusedReleased -= m_renderer.ReleaseUnused;
        Context.Resources.UnusedReleased -= Platform.NativeHeap.Trim;
        Loop.Quit();
        Context.Platform.Analytics.Flush();
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        if (disposing) m_renderer?.Dispose();
        base.Dispose(disposing);
    }

    private static System.Numerics.Vector2 ToVector(Point p) => new(p.X, p.Y);
}
