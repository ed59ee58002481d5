using Engine.Core;
using Engine.Persistence;
using Engine.Platform;

namespace Kovra.Localization;

/// <summary>
/// A row of language buttons, the current one highlighted. A tap changes the interface language,
/// greets the child in English or French, and remembers the choice in the preference store.
/// When it starts, a remembered choice (any of the four languages) is applied; when nothing was
/// ever chosen, the language picked from the device stays in force and nothing is written, so a
/// later start on a device set to another language follows the device.
/// </summary>
public sealed class LanguageSelector : SceneComponent, ILocalizedText
{
    /// <summary>Preference key of the chosen language (an integer, the <see cref="LanguageType"/> value).</summary>
    public static readonly string _LanguageSelected_PlayerPref_Ref = "LanguageSelected";

    /// <summary>Interface sound played when English is chosen.</summary>
    public string m_EnglishSoundId = "ACCUEIL_EN";

    /// <summary>Interface sound played when French is chosen.</summary>
    public string m_FrenchSoundId = "ACCUEIL_FR";

    /// <summary>The buttons under the selector (collected when it starts).</summary>
    public LanguageButton[] m_LanguageButtons = [];

    /// <inheritdoc />
    protected override void OnStarted()
    {
        m_LanguageButtons = [.. GetAllInChildren<LanguageButton>()];
        foreach (var button in m_LanguageButtons) button.Initialize(this);

        // The highlight follows every change of language, including the developer keys and the flag menu.
        LocalizationManager.instance?.RegisterLocalizedText(this);

        // A remembered choice wins over the device's language; without one, the device's stays.
        // Either way the child is greeted (in English or French) and nothing is written.
        var language = TryGetStoredLanguage(out var stored) ? stored : LocalizationManager.GetCurrentLanguage();
        SetLanguage(language);
        HighlightButton(language);
    }

    /// <summary>
    /// The language remembered by a selector, if there is one: false when the key was never
    /// written, or holds a value that is not a language (a damaged or foreign store), and when the
    /// language was given for this run on the command line (it wins for the run).
    /// </summary>
    public static bool TryGetStoredLanguage(out LanguageType language)
    {
        language = LanguageType.French;
        if (Device.LanguageGiven || !PreferenceStore.HasKey(_LanguageSelected_PlayerPref_Ref)) return false;
        var value = PreferenceStore.GetInt(_LanguageSelected_PlayerPref_Ref, -1);
        if (!Enum.IsDefined((LanguageType)value))
        {
            Log.Warning($"The stored language {value} is not one of the four; the device's language is kept.");
            return false;
        }
        language = (LanguageType)value;
        return true;
    }

    /// <summary>Applies a language chosen by the user, highlights its button, and stores and saves the choice.</summary>
    public void SelectNewLanguage(LanguageType languageType)
    {
        SetLanguage(languageType);
        HighlightButton(languageType);
        Remember(languageType);
    }

    /// <summary>Stores a language the user chose, for the next starts.</summary>
    public static void Remember(LanguageType languageType) => PreferenceStore.SetInt(_LanguageSelected_PlayerPref_Ref, (int)languageType);

    /// <summary>Changes the language (every text on screen is refreshed) and plays the welcome sound of English or French.</summary>
    public void SetLanguage(LanguageType languageType) => LanguageSwitch.Apply(languageType, m_EnglishSoundId, m_FrenchSoundId, this);

    /// <summary>Shows the highlight of exactly the button of that language.</summary>
    public void HighlightButton(LanguageType languageType)
    {
        foreach (var button in m_LanguageButtons)
            button.SetHighlightImageVisibility(button.m_LanguageType == languageType);
    }

    /// <summary>Called by the localization manager on every language change.</summary>
    void ILocalizedText.RefreshLocale() => HighlightButton(LocalizationManager.GetCurrentLanguage());

    /// <inheritdoc />
    protected override void OnDestroyed() => LocalizationManager.instance?.RemoveLocalizedTextFromList(this);
}
