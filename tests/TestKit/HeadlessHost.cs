using System.Numerics;
using Engine.Core;
using Engine.Host;
using Engine.Input;
using Engine.Persistence;
using Engine.Platform;

namespace TestKit;

/// <summary>
/// Runs an application without a window: a manual clock, a memory store, no renderer. Offers the
/// frame, time and input helpers that tests drive the application with.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Frame length used by <see cref="RunFrames"/> and <see cref="RunSeconds"/>.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly InputSnapshot m_input = new();

    /// <summary>Starts a new application; <paramref name="register"/> registers its scenes and systems before booting.</summary>
    public HeadlessHost(Action<EngineContext>? register = null, string? bootScene = null, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Storage = options.Storage ?? new MemoryPreferenceStorage();
        Platform = new NullPlatformServices { Language = options.Language, LanguageGiven = options.LanguageGiven };
        Context = EngineContext.Start(new EngineOptions
        {
            PreferenceStorage = Storage,
            Platform = Platform,
            ContentRoot = options.ContentRoot ?? ContentPaths.Root,
            RandomSeed = options.Seed,
            ScreenSize = options.ScreenSize,
            IsDevelopmentBuild = options.DevelopmentBuild,
        });
        Log.MessageLogged += line => Logged.Add(line);
        Loop = new EngineLoop(Context);
        register?.Invoke(Context);
        if (bootScene != null || Context.Scenes.Lookup(0) != null)
            if (!Loop.Boot(bootScene)) throw new InvalidOperationException($"Scene '{bootScene}' is not registered.");
    }

    /// <summary>The application.</summary>
    public EngineContext Context { get; }

    /// <summary>The frame loop.</summary>
    public EngineLoop Loop { get; }

    /// <summary>The memory store behind the preference store.</summary>
    public IPreferenceStorage Storage { get; }

    /// <summary>The fake platform (links opened, screen sleep, usage events).</summary>
    public NullPlatformServices Platform { get; }

    /// <summary>Every log line of the run.</summary>
    public List<LogLine> Logged { get; } = [];

    /// <summary>The input of the next frames; helpers below change it.</summary>
    public InputSnapshot Input => m_input;

    /// <summary>Runs one frame.</summary>
    public void Frame(float seconds = FrameSeconds)
    {
        Loop.Tick(seconds, m_input);
        m_input.Typed.Clear();
        m_input.Wheel = 0;
        AfterFrame?.Invoke(seconds);
    }

    /// <summary>Called after every frame with its length (random-input runs check what must hold at every frame).</summary>
    public Action<float>? AfterFrame { get; set; }

    /// <summary>Runs a number of frames.</summary>
    public void RunFrames(int frames, float seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++) Frame(seconds);
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        RunFrames(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until a condition holds; fails naming the condition after the limit.</summary>
    public void RunUntil(Func<bool> condition, float limitSeconds = 30, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "")
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = (int)(limitSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"Still not true after {limitSeconds} s: {what}");
    }

    /// <summary>Holds or releases a key for the following frames.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held) m_input.Keys.Add(key); else m_input.Keys.Remove(key);
    }

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void Key(Key key, params Key[] held)
    {
        ArgumentNullException.ThrowIfNull(held);
        foreach (var h in held) m_input.Keys.Add(h);
        m_input.Keys.Add(key);
        Frame();
        m_input.Keys.Remove(key);
        foreach (var h in held) m_input.Keys.Remove(h);
        Frame();
    }

    /// <summary>Types text on the physical keyboard, one frame.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        m_input.Typed.AddRange(text);
        Frame();
    }

    /// <summary>Moves the pointer (pixels, y up).</summary>
    public void MovePointer(Vector2 position)
    {
        m_input.Pointer = position;
        Frame();
    }

    /// <summary>A press and release at a point in pixels (y up), one frame each.</summary>
    public void Tap(Vector2 position)
    {
        m_input.Pointer = position;
        m_input.Buttons.Add(MouseButton.Primary);
        Frame();
        m_input.Buttons.Remove(MouseButton.Primary);
        Frame();
    }

    /// <summary>Presses at one point, moves in steps to another and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        m_input.Pointer = from;
        m_input.Buttons.Add(MouseButton.Primary);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            m_input.Pointer = Vector2.Lerp(from, to, i / (float)steps);
            Frame();
        }
        m_input.Buttons.Remove(MouseButton.Primary);
        Frame();
    }

    /// <summary>A quick drag (a swipe) over a few frames.</summary>
    public void Swipe(Vector2 from, Vector2 to) => Drag(from, to, 4);

    /// <summary>The first component of a type anywhere, inactive objects included.</summary>
    public T Find<T>() where T : class =>
        World.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the loaded scenes.");

    /// <summary>A node by path ("Root/Child"), in any loaded scene.</summary>
    public Node Find(string path) =>
        World.FindPath(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    /// <summary>Error lines logged so far.</summary>
    public IEnumerable<LogLine> Errors => Logged.Where(l => l.Kind == LogKind.Error);

    /// <inheritdoc />
    public void Dispose() => EngineContext.Stop();
}

/// <summary>Options of a headless run.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Store storage; a fresh memory storage by default.</summary>
    public IPreferenceStorage? Storage { get; init; }

    /// <summary>The device's language.</summary>
    public SystemLanguage Language { get; init; } = SystemLanguage.English;

    /// <summary>True when the language is given for the run (as --lang does): it wins over a remembered choice.</summary>
    public bool LanguageGiven { get; init; }

    /// <summary>Content folder; the repository's content by default.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Random seed.</summary>
    public int? Seed { get; init; } = 1234;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize { get; init; } = new(1920, 1080);

    /// <summary>False runs the application as the installed (Release) build does: no developer aids.</summary>
    public bool DevelopmentBuild { get; init; } = true;
}

/// <summary>Locations in the repository.</summary>
public static class ContentPaths
{
    /// <summary>The repository's root folder (found from the test's folder upwards).</summary>
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>The content folder.</summary>
    public static string Root => Path.Combine(RepoRoot, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kovra.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with Kovra.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
