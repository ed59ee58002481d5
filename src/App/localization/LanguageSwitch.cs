using Engine.Core;
using Kovra.Sound;

namespace Kovra.Localization;

/// <summary>
/// How a language control changes the interface language: the localization manager switches (every
/// text on screen is refreshed), then the child is greeted in English or French; Spanish and German
/// have no greeting.
/// </summary>
internal static class LanguageSwitch
{
    /// <summary>Switches to <paramref name="language"/> and greets; false (and logged) without a localization manager.</summary>
    public static bool Apply(LanguageType language, string englishSoundId, string frenchSoundId, SceneComponent control)
    {
        var manager = LocalizationManager.instance;
        if (manager == null)
        {
            Log.Error("LocalizationManager is MISSING", control);
            return false;
        }
        manager.SetCurrentLanguage(language);
        var greeting = manager.m_CurrentLanguageAbbreviation switch
        {
            "EN" => englishSoundId,
            "FR" => frenchSoundId,
            _ => null,
        };
        if (greeting != null) SoundSystem.instance?.PlayInterfaceSound(greeting);
        return true;
    }
}
