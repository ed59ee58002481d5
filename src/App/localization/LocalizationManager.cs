using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Kovra.Localization;

/// <summary>
/// Holds the localization table and the current language, chooses the language at start from the
/// device, and refreshes every registered text when the language changes.
/// </summary>
public sealed class LocalizationManager : SceneComponent
{
    /// <summary>The current language; French until the manager chooses.</summary>
    public static LanguageType m_CurrentLanguage = LanguageType.French;

    private static readonly SingleInstance<LocalizationManager> s_Instance = new(null);

    /// <summary>The single instance.</summary>
    public static LocalizationManager? instance => s_Instance.Current;

    static LocalizationManager() => EngineContext.OnNewApplication(() => m_CurrentLanguage = LanguageType.French);

    /// <summary>Language forced at start when the matching flag is set.</summary>
    public LanguageType m_DebugStartLanguage = LanguageType.French;

    /// <summary>Force the debug language in a development build.</summary>
    public bool m_UseDebugStartLanguageInEditor;

    /// <summary>Force the debug language in an installed build.</summary>
    public bool m_UseDebugStartLanguageInBuild;

    /// <summary>The table.</summary>
    public LocalizationData m_LocalizationData = new();

    /// <summary>"FR", "EN", "SP" or "GER": the suffix of voice clips.</summary>
    public string m_CurrentLanguageAbbreviation = "FR";

    /// <summary>The texts refreshed on a language change, in registration order.</summary>
    public List<ILocalizedText> m_RegisteredLocalizedTexts = [];

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (!s_Instance.Claim(this)) return;
        m_RegisteredLocalizedTexts = [];
        var forced = Device.IsDevelopmentBuild ? m_UseDebugStartLanguageInEditor : m_UseDebugStartLanguageInBuild;
        SetCurrentLanguage(forced ? m_DebugStartLanguage : FromSystem(Device.Language));
        SetCurrentLanguageAbbreviation();
    }

    /// <summary>The language the device's language gives: French, German and Spanish as themselves, anything else English.</summary>
    public static LanguageType FromSystem(SystemLanguage language) => language switch
    {
        SystemLanguage.French => LanguageType.French,
        SystemLanguage.German => LanguageType.German,
        SystemLanguage.Spanish => LanguageType.Spanish,
        _ => LanguageType.English,
    };

    /// <summary>The text of an id in the current language, or a fuchsia notice when the id is unknown.</summary>
    public string GetLocalizedString(string id)
    {
        var locale = m_LocalizationData.Find(id ?? string.Empty);
        return locale == null ? $"<color=fuchsia>LocalString not found for id : {id}</color>" : locale.GetLocale(m_CurrentLanguage);
    }

    /// <summary>Changes the language and refreshes every registered text, in registration order.</summary>
    public void SetCurrentLanguage(LanguageType language)
    {
        m_CurrentLanguage = language;
        SetCurrentLanguageAbbreviation();
        foreach (var text in m_RegisteredLocalizedTexts.ToArray()) text.RefreshLocale();
    }

    /// <summary>Sets the voice-clip suffix from the current language.</summary>
    public void SetCurrentLanguageAbbreviation() => m_CurrentLanguageAbbreviation = AbbreviationOf(m_CurrentLanguage);

    /// <summary>The voice-clip suffix of a language.</summary>
    public static string AbbreviationOf(LanguageType language) => language switch
    {
        LanguageType.English => "EN",
        LanguageType.Spanish => "SP",
        LanguageType.German => "GER",
        _ => "FR",
    };

    /// <summary>The current language.</summary>
    public static LanguageType GetCurrentLanguage() => m_CurrentLanguage;

    /// <summary>Registers a text for refreshes (once).</summary>
    public void RegisterLocalizedText(ILocalizedText text)
    {
        if (!m_RegisteredLocalizedTexts.Contains(text)) m_RegisteredLocalizedTexts.Add(text);
    }

    /// <summary>Forgets a text.</summary>
    public void RemoveLocalizedTextFromList(ILocalizedText text) => m_RegisteredLocalizedTexts.Remove(text);

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (DeveloperKeys.Pressed(Key.Digit1)) SetCurrentLanguage(LanguageType.English);
        else if (DeveloperKeys.Pressed(Key.Digit2)) SetCurrentLanguage(LanguageType.French);
        else if (DeveloperKeys.Pressed(Key.Digit3)) SetCurrentLanguage(LanguageType.Spanish);
        else if (DeveloperKeys.Pressed(Key.Digit4)) SetCurrentLanguage(LanguageType.German);
    }

    /// <summary>Reads the application's table from the content folder (empty, and logged, when it is missing).</summary>
    public static LocalizationData LoadTable()
    {
        var root = EngineContext.Current.Resources.ContentRoot;
        var path = root == null ? null : Path.Combine(root, LocalizationData.m_XmlPath);
        if (path == null || !File.Exists(path))
        {
            Log.Error($"The localization table was not found at '{path}'.");
            return new LocalizationData();
        }
        return LocalizationData.Load(path) ?? new LocalizationData();
    }
}

/// <summary>A text on screen that re-reads its localized content when asked.</summary>
public interface ILocalizedText
{
    /// <summary>Writes the looked-up text (or runs the refresh action).</summary>
    void RefreshLocale();
}
