using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Engine.Platform;

/// <summary>The device's language, reduced to the ones the application speaks.</summary>
public enum SystemLanguage
{
    /// <summary>French.</summary>
    French,
    /// <summary>English.</summary>
    English,
    /// <summary>Spanish.</summary>
    Spanish,
    /// <summary>German.</summary>
    German,
    /// <summary>Any other language.</summary>
    Other,
}

/// <summary>Services of the machine the application runs on.</summary>
public interface IPlatformServices
{
    /// <summary>The device's language.</summary>
    SystemLanguage Language { get; }

    /// <summary>True when the user gave the language for this run (a command-line option): it wins over a remembered choice.</summary>
    bool LanguageGiven => false;

    /// <summary>
    /// Opens an address (already checked: http, https or mailto) in the system's browser or mail
    /// client; the task tells whether it could be opened (false when the machine has no opener for it).
    /// </summary>
    Task<bool> OpenUrl(Uri url);

    /// <summary>Keeps the screen from sleeping while the application runs.</summary>
    void KeepScreenOn(bool on);

    /// <summary>Named usage events, kept on the machine.</summary>
    IAnalytics Analytics { get; }
}

/// <summary>Usage events: an asynchronous start, a consent check, named events and a flush.</summary>
public interface IAnalytics
{
    /// <summary>Starts the service.</summary>
    Task InitializeAsync();

    /// <summary>Checks the consents the service needs.</summary>
    Task CheckConsentsAsync();

    /// <summary>Records a named event without parameters.</summary>
    void CustomEvent(string name);

    /// <summary>Writes queued events.</summary>
    void Flush();
}

/// <summary>
/// Usage events that never leave the machine: each goes to the log and, when a file is given, is
/// appended to it with its time.
/// </summary>
public sealed class LocalAnalytics(string? filePath = null) : IAnalytics
{
    private readonly List<string> m_queue = [];

    /// <summary>Events recorded so far in this run.</summary>
    public List<string> Events { get; } = [];

    /// <inheritdoc />
    public Task InitializeAsync() => Task.CompletedTask;

    /// <inheritdoc />
    public Task CheckConsentsAsync() => Task.CompletedTask;

    /// <inheritdoc />
    public void CustomEvent(string name)
    {
        Events.Add(name);
        m_queue.Add($"{DateTime.UtcNow:O}\t{name}");
        Log.Info($"Analytics event: {name}");
    }

    /// <inheritdoc />
    public void Flush()
    {
        if (filePath == null || m_queue.Count == 0) { m_queue.Clear(); return; }
        try { File.AppendAllLines(filePath, m_queue); }
        catch (IOException e) { Log.Warning($"Usage events could not be written: {e.Message}"); }
        m_queue.Clear();
    }
}

/// <summary>Platform services for runs without a device (tests): links and screen calls are recorded.</summary>
public sealed class NullPlatformServices : IPlatformServices
{
    /// <inheritdoc />
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <inheritdoc />
    public bool LanguageGiven { get; set; }

    /// <summary>Addresses opened.</summary>
    public List<Uri> OpenedUrls { get; } = [];

    /// <summary>True to act as a machine without a browser or mail client: addresses cannot be opened.</summary>
    public bool NoOpener { get; set; }

    /// <summary>Last screen-sleep setting.</summary>
    public bool ScreenKeptOn { get; private set; }

    /// <inheritdoc />
    public IAnalytics Analytics { get; } = new LocalAnalytics();

    /// <inheritdoc />
    public Task<bool> OpenUrl(Uri url)
    {
        if (NoOpener) return Task.FromResult(false);
        OpenedUrls.Add(url);
        return Task.FromResult(true);
    }

    /// <inheritdoc />
    public void KeepScreenOn(bool on) => ScreenKeptOn = on;
}

/// <summary>Device facts and services for the running application.</summary>
public static class Device
{
    /// <summary>The device's language.</summary>
    public static SystemLanguage Language => EngineContext.Current.Platform.Language;

    /// <summary>True when the language was given for this run and wins over a remembered choice.</summary>
    public static bool LanguageGiven => EngineContext.Current.Platform.LanguageGiven;

    /// <summary>The local date and time of the running application.</summary>
    public static DateTime Now => EngineContext.HasCurrent ? EngineContext.Current.Now() : DateTime.Now;

    /// <summary>The language of a culture name ("fr-FR", "de", ...); unknown ones are <see cref="SystemLanguage.Other"/>.</summary>
    public static SystemLanguage LanguageOf(string? cultureName)
    {
        var two = (cultureName ?? string.Empty).Split('-', '_')[0].ToLowerInvariant();
        return two switch
        {
            "fr" => SystemLanguage.French,
            "en" => SystemLanguage.English,
            "es" => SystemLanguage.Spanish,
            "de" => SystemLanguage.German,
            _ => SystemLanguage.Other,
        };
    }

    /// <summary>The language of the current user-interface culture.</summary>
    public static SystemLanguage FromCurrentCulture() => LanguageOf(CultureInfo.CurrentUICulture.Name);

    /// <summary>
    /// Opens an address in the system's browser or mail client. Only http, https and mailto addresses
    /// are opened; anything else is refused and logged (null). Otherwise the task tells whether the
    /// machine could open it.
    /// </summary>
    public static Task<bool>? OpenUrl(string address)
    {
        if (!Uri.TryCreate(address?.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning($"Refused to open '{address}': only http, https and mailto addresses are opened.");
            return null;
        }
        return EngineContext.Current.Platform.OpenUrl(uri);
    }

    /// <summary>Keeps the screen from sleeping.</summary>
    public static void KeepScreenOn(bool on) => EngineContext.Current.Platform.KeepScreenOn(on);

    /// <summary>Usage events.</summary>
    public static IAnalytics Analytics => EngineContext.Current.Platform.Analytics;

    /// <summary>True in a development build (developer windows may show).</summary>
    public static bool IsDevelopmentBuild => EngineContext.Current.IsDevelopmentBuild;

    /// <summary>The application's version string.</summary>
    public static string Version { get; } =
        (Assembly.GetEntryAssembly() ?? typeof(Device).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";
}
