using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Desktop.Host;
using Engine.Desktop.Platform;
using Engine.Desktop.Scripting;
using Engine.Desktop.Text;
using Engine.Host;
using Engine.Persistence;
using Engine.Platform;

namespace Kovra.Desktop;

/// <summary>
/// The desktop program: reads the options, prepares the data folder and the log, starts the
/// application with the desktop's platform services and real fonts, and runs it in a window.
/// </summary>
internal static class Program
{
    public const int Ok = 0, RunFailed = 1, BadOptions = 2, NoDisplay = 3, DataFolderInUse = 4;

    private static int Main(string[] args)
    {
        // Before any thread of the program starts allocating.
        NativeHeap.Configure();
        try { return Run(args, Console.Out, Console.Error); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{KovraApplication.Name}: unexpected error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return RunFailed;
        }
    }

    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        CommandLineOptions options;
        InputScript? script = null;
        string dataDir;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                output.Write(CommandLine.Usage);
                return Ok;
            }
            if (options.Script != null)
            {
                if (!File.Exists(options.Script)) throw new CommandLineException($"script file '{options.Script}' not found");
                script = InputScript.Load(options.Script);
            }
            foreach (var (option, file) in new[] { ("--screenshot", options.Screenshot), ("--frame-log", options.FrameLog), ("--memory-log", options.MemoryLog) })
            {
                var folder = file == null ? null : Path.GetDirectoryName(Path.GetFullPath(file));
                if (folder != null && !Directory.Exists(folder))
                    throw new CommandLineException($"{option}: folder '{folder}' does not exist");
            }
            var dataFolder = options.DataDir;
            if (dataFolder == null)
            {
                (dataFolder, var note) = DataFolder.AdoptFormerFolder(
                    DataFolder.Default(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
                if (note != null) errors.WriteLine($"{KovraApplication.Name}: {note}");
            }
            dataDir = DataFolder.Prepare(dataFolder);
        }
        catch (Exception e) when (e is CommandLineException or ScriptException or DataFolderException)
        {
            errors.WriteLine($"{KovraApplication.Name}: {e.Message}");
            return BadOptions;
        }

        var frameLog = options.FrameLog != null ? new FrameLog() : null;
        var content = ContentFolder.Find(AppContext.BaseDirectory);
        if (content == null)
        {
            errors.WriteLine($"{KovraApplication.Name}: the content folder was not found beside the program ({AppContext.BaseDirectory}) or above it");
            return RunFailed;
        }

        // One program at a time on a data folder: a second one says so and leaves before writing anything.
        using var storage = new FilePreferenceStorage(Path.Combine(dataDir, "preferences.json"));
        try { storage.Lock(); }
        catch (PreferenceStoreLockedException)
        {
            errors.WriteLine($"{KovraApplication.Name}: Falbrin is already running on the data folder '{dataDir}'; close it first (this copy stops without changing anything)");
            return DataFolderInUse;
        }

        using var log = OpenLog(Path.Combine(dataDir, KovraApplication.Name + ".log"), errors);
        log.Attach();
        frameLog?.Mark("start:log");
        using var fonts = FontSet.Load(Path.Combine(content, "fonts"));
        frameLog?.Mark("start:fonts");

        var platform = new DesktopPlatformServices(options.Language ?? Device.FromCurrentCulture(), Path.Combine(dataDir, "usage-events.log"))
        {
            LanguageGiven = options.Language != null,
        };
        EngineContext context;
        try
        {
            context = EngineContext.Start(new EngineOptions
            {
                PreferenceStorage = options.ReportSaves ? new ReportingStorage(storage, output) : storage,
                Platform = platform,
                ContentRoot = content,
                ScreenSize = new System.Numerics.Vector2(options.Width, options.Height),
                RandomSeed = options.Seed,
#if DEBUG
                IsDevelopmentBuild = true,
#endif
            });
        }
        catch (PreferenceStoreException e)
        {
            errors.WriteLine($"{KovraApplication.Name}: {e.Message}");
            return RunFailed;
        }
        log.Attach();
        frameLog?.Mark("start:context");
        context.TextMeasurer = new FontTextMeasurer(fonts);
        KovraApplication.Register(context);

        if (options.Scene != null && Scenes.Lookup(options.Scene) == null && !IsRegisteredIndex(options.Scene))
        {
            var known = string.Join(", ", Scenes.Registered.OrderBy(r => r.Index).Select(r => r.ShortName == r.Path ? r.Path : $"{r.ShortName} ({r.Path})"));
            errors.WriteLine($"{KovraApplication.Name}: unknown scene '{options.Scene}'; known scenes: {known}");
            return BadOptions;
        }

        frameLog?.Mark("start:registered");
        var loop = new EngineLoop(context);
        var hostOptions = new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FullScreen = options.FullScreen,
            Title = "Falbrin",
            FixedStep = script != null || options.Screenshot != null ? 1f / 60f : null,
            FrameLog = frameLog,
            PictureCacheFolder = DataFolder.CacheFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) is { } cache
                ? Path.Combine(cache, "pictures") : null,
        };

        DesktopHost host;
        try { host = DesktopHost.Open(loop, fonts, hostOptions, DesktopModules.Create(options, script, fonts)); }
        catch (NoDisplayException e)
        {
            errors.WriteLine($"{KovraApplication.Name}: {e.Message}");
            return NoDisplay;
        }

        frameLog?.Mark("start:window");
        using (host)
        {
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close(host));
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close(host));
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Close(host));
            if (options.Scene == null && !Scenes.Registered.Any(r => r.Index == 0))
            {
                errors.WriteLine($"{KovraApplication.Name}: no first scene is registered");
                return RunFailed;
            }
            // The first scene is built while the window's OpenGL starts.
            var boot = Task.Run(() =>
            {
                loop.Boot(options.Scene);
                frameLog?.Mark("start:booted");
            });
            try { host.RunWindow(boot); }
            catch (NoDisplayException e)
            {
                errors.WriteLine($"{KovraApplication.Name}: {e.Message}");
                return NoDisplay;
            }
            finally { SaveFrameLog(frameLog, options.FrameLog, errors); }
            if (host.Failure != null) errors.WriteLine($"{KovraApplication.Name}: {host.Failure}");
            return host.ExitCode;
        }
    }

    // A log file that cannot be written costs the file only: the log still goes to the terminal.
    private static LogFile OpenLog(string path, TextWriter errors)
    {
        try { return new LogFile(path, errors); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{KovraApplication.Name}: the log file '{path}' cannot be written ({e.Message}); the log goes to the terminal only");
            return new LogFile(null, errors);
        }
    }

    private static void SaveFrameLog(FrameLog? log, string? path, TextWriter errors)
    {
        if (log == null || path == null) return;
        try { log.Save(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{KovraApplication.Name}: the frame log '{path}' could not be written: {e.Message}");
        }
    }

    private static bool IsRegisteredIndex(string scene) =>
        int.TryParse(scene, out var index) && Scenes.Registered.Any(r => r.Index == index);

    // A signal closes the window the normal way, so the application still saves on the way out.
    private static Action<PosixSignalContext> Close(DesktopHost host) => signal =>
    {
        signal.Cancel = true;
        host.RequestClose();
    };
}
