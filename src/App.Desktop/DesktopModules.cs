using Engine.Desktop.Host;
using Engine.Desktop.Scripting;

namespace Kovra.Desktop;

/// <summary>The backend modules plugged into the window for a run.</summary>
internal static class DesktopModules
{
    public static List<IDesktopModule> Create(CommandLineOptions options, InputScript? script, Engine.Desktop.Text.FontSet fonts)
    {
        var modules = new List<IDesktopModule>();
        // Backend services that every run needs (sound output, microphone) are added here.
        modules.Add(Engine.Desktop.Audio.DesktopAudioModule.Install(Engine.Core.EngineContext.Current));
        if (script != null) modules.Add(new ScriptRunner(script));
        if (options.Screenshot != null) modules.Add(new ScreenshotModule(options.Screenshot, options.Frames));
        if (options.MemoryLog != null) modules.Add(MemoryLog.Open(options.MemoryLog, fonts));
        return modules;
    }
}
