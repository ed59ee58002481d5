using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using KovraAsset;

namespace Kovra.Shell;

/// <summary>
/// An outbound link (a web page or a mailbox) behind the parental gate: its button shows the
/// confirmation popup with a small subtraction, and the address opens only after the right answer.
/// </summary>
public sealed class Link : SceneComponent
{
    /// <summary>The address: a web address, or a mailbox when <see cref="m_mailto"/> is set.</summary>
    public string m_url = string.Empty;
    /// <summary>Opens the address in the mail client.</summary>
    public bool m_mailto;
    /// <summary>Usage event recorded when the link opens; empty for none.</summary>
    public string m_AnalyticsCustomEventNameOnOpen = string.Empty;
    /// <summary>The button (the one on the same object when not set).</summary>
    public UiButton? m_Button;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        m_Button ??= Get<UiButton>();
        if (m_Button == null) return;
        m_Button.OnClick.ReplaceListeners(ShowConfirmationPopup);
    }

    /// <summary>Draws a gate question and asks for its answer before leaving the application (a wrong answer asks again).</summary>
    public void ShowConfirmationPopup() =>
        GenericPopup.instance?.ShowParentalGate("POPUP_ConfirmationToExternLinkTitle", "POPUP_ConfirmationToExternLink", Open);

    /// <summary>Opens the address (the gate was answered); when the machine cannot open it, the address is shown instead.</summary>
    public void Open()
    {
        if (!LinkOpening.Open(Address)) return;
        if (m_AnalyticsCustomEventNameOnOpen.Length == 0) return;
        Device.Analytics.CustomEvent(m_AnalyticsCustomEventNameOnOpen);
        Device.Analytics.Flush();
    }

    /// <summary>The address as opened: prefixed with "mailto:" for a mailbox.</summary>
    public string Address
    {
        get
        {
            var url = m_url.Trim();
            return m_mailto && !url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? "mailto:" + url : url;
        }
    }
}

/// <summary>Opens its address at once, without the parental gate. Meant for grown-up screens only.</summary>
public sealed class URLOpener : SceneComponent
{
    /// <summary>The address.</summary>
    public string m_Url = string.Empty;
    /// <summary>The button (the one on the same object when not set).</summary>
    public UiButton? m_Button;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        m_Button ??= Get<UiButton>();
        if (m_Button == null) return;
        m_Button.OnClick.ReplaceListeners(() => GoTo(m_Url));
    }

    /// <summary>Opens an address (http, https and mailto only); when the machine cannot open it, the address is shown instead.</summary>
    public void GoTo(string url) => LinkOpening.Open(url);
}

/// <summary>Opens addresses, and tells the grown-up when the machine could not open one.</summary>
public static class LinkOpening
{
    /// <summary>Text of the notice shown, with the address under it, when an address could not be opened.</summary>
    public const string NotOpenedTextId = "POPUP_LinkNotOpened";

    /// <summary>
    /// Asks the machine to open an address; false when it is refused (not http, https or mailto).
    /// When nothing on the machine opens it (no browser or mail client), a notice shows the address.
    /// </summary>
    public static bool Open(string address)
    {
        var opening = Device.OpenUrl(address);
        if (opening == null) return false;
        var shown = address.Trim();
        // The shell's manager runs the wait: it stays active while the popup and the page come and go.
        UIManager.instance?.StartRoutine(TellWhenNotOpened(opening, shown));
        return true;
    }

    private static System.Collections.IEnumerator TellWhenNotOpened(Task<bool> opening, string address)
    {
        yield return Engine.Timing.Wait.Until(() => opening.IsCompleted);
        if (opening is { IsCompletedSuccessfully: true, Result: true }) yield break;
        Log.Warning("A link could not be opened: no browser or mail client answered; its address is shown to the user.");
        var notice = PopupConfig.Notice(NotOpenedTextId);
        notice.m_DetailText = address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? address["mailto:".Length..] : address;
        GenericPopup.instance?.Show(notice);
    }
}

/// <summary>One configurable outbound address.</summary>
public sealed record LinkEntry(string Id, string Url, bool Mailto, string Event)
{
    /// <summary>An entry with no address is not offered.</summary>
    public bool IsSet => Url.Trim().Length > 0;
}

/// <summary>
/// The application's outbound addresses, read from content/data/links.json, so that a deployment
/// sets its own website, contact mailbox and privacy page without touching the code.
/// </summary>
public static class LinkCatalogue
{
    /// <summary>Reads the entries from their JSON text.</summary>
    public static Dictionary<string, LinkEntry> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var links = new Dictionary<string, LinkEntry>(StringComparer.Ordinal);
        foreach (var l in doc.RootElement.GetProperty("links").EnumerateArray())
        {
            var id = l.GetProperty("id").GetString()!;
            links[id] = new LinkEntry(id,
                l.TryGetProperty("url", out var url) ? url.GetString() ?? string.Empty : string.Empty,
                l.TryGetProperty("mailto", out var mail) && mail.GetBoolean(),
                l.TryGetProperty("event", out var ev) ? ev.GetString() ?? string.Empty : string.Empty);
        }
        return links;
    }

    /// <summary>The application's links; none (and logged) when the file is missing or unreadable.</summary>
    public static Dictionary<string, LinkEntry> Load()
    {
        var root = EngineContext.Current.Resources.ContentRoot;
        var path = root == null ? null : Path.Combine(root, "data", "links.json");
        if (path == null || !File.Exists(path))
        {
            Log.Warning("No links file: outbound links are not offered.");
            return new Dictionary<string, LinkEntry>(StringComparer.Ordinal);
        }
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"The links file could not be read: {e.Message}");
            return new Dictionary<string, LinkEntry>(StringComparer.Ordinal);
        }
    }
}
