using App.Tests.Games.Memory;
using Engine.Input;
using Engine.Persistence;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using TestKit;

namespace App.Tests.Shell;

/// <summary>
/// The developer shortcuts act only in a development build and never while a text field takes the
/// keyboard: the installed build, or a parent typing a name, can press any of them harmlessly.
/// </summary>
public sealed class DeveloperKeysTests
{
    // Every developer key of the application, each pressed alone and with every modifier that arms one.
    private static readonly Key[] DeveloperKeyList =
    [
        Key.Space, Key.KeypadPlus, Key.KeypadMinus, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4,
        Key.W, Key.E, Key.Up, Key.Down, Key.M, Key.S, Key.O, Key.Keypad1, Key.Keypad3, Key.KeypadEnter,
        Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F12,
    ];

    private static readonly Key[][] Modifiers = [[], [Key.LeftControl], [Key.RightControl], [Key.Keypad0]];

    /// <summary>What a developer key could change: the stored data, the language, the game's level, cards and countdown, the footer, the developer windows.</summary>
    private static string State(MemoryFixture f) => string.Join("\n",
        f.Host.Context.Preferences.ToString(),
        LocalizationManager.GetCurrentLanguage(),
        f.Game.m_CurrentLevel, f.Game.m_GameWon, f.Game.IsPlaying,
        string.Concat(f.Board.m_Cards.Select(c => c.m_IsVisible ? 'x' : '.')),
        f.Flower.m_CountdownCoroutine != null, f.Footer.Node.ActiveSelf,
        f.Host.Find<DebugInfos>().Node.ActiveSelf, f.Host.Find<DebugWindow>().Node.ActiveSelf,
        Header.instance!.m_Score!.Text);

    private static readonly (Key, Key[])[] FooterKeys = [(Key.S, []), (Key.Keypad1, [Key.Keypad0]), (Key.Keypad3, [Key.Keypad0])];

    private static void StartVoice()
    {
        var voices = SoundSystem.instance!.m_AudioSourceVoices;
        voices.Clip = SoundSystem.instance.m_AudioResource!.m_GenericAudioClips[0];
        voices.Loop = true;
        voices.Play();
    }

    [Fact]
    public void The_installed_build_ignores_every_developer_key_with_and_without_modifiers()
    {
        using var f = new MemoryFixture(new HeadlessOptions { DevelopmentBuild = false });
        // The footer's keys while it tells the introduction.
        foreach (var (key, modifiers) in FooterKeys)
        {
            StartVoice();
            f.Host.Key(key, modifiers);
            Assert.True(f.Footer.Node.ActiveSelf, $"{key} hid the footer");
            Assert.True(SoundSystem.instance!.m_AudioSourceVoices.IsPlaying, $"{key} stopped the voice");
        }
        f.PassIntroduction();
        f.Host.RunSeconds(1);
        var before = State(f);

        foreach (var modifiers in Modifiers)
            foreach (var key in DeveloperKeyList)
            {
                StartVoice();
                f.Host.Key(key, modifiers);
                Assert.True(SoundSystem.instance!.m_AudioSourceVoices.IsPlaying, $"{key} with [{string.Join('+', modifiers)}] stopped the voice");
                Assert.True(before == State(f), $"{key} with [{string.Join('+', modifiers)}] changed the application");
            }
        // Points are written at the end of their count: give any count time to end.
        f.Host.RunSeconds(1.5f);
        Assert.Equal(before, State(f));
    }

    public static TheoryData<string, Key, Key[]> Shortcuts => new()
    {
        { "erase", Key.Space, [Key.LeftControl] },
        { "points", Key.KeypadPlus, [Key.LeftControl] },
        { "language", Key.Digit3, [] },
        { "level", Key.W, [] },
        { "end", Key.E, [] },
        { "reveal", Key.Up, [] },
        { "voice", Key.S, [] },
        { "countdown", Key.M, [Key.LeftControl] },
        { "footer", Key.Keypad1, [Key.Keypad0] },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void A_development_build_keeps_the_shortcuts(string effect, Key key, Key[] modifiers)
    {
        using var f = new MemoryFixture();
        // The footer's keys act while it tells the introduction; the game's during play.
        if (effect is not ("voice" or "footer")) f.PassIntroduction();
        f.Host.RunSeconds(1);
        Assert.True(f.Footer.Node.ActiveSelf || f.Game.IsPlaying);
        StartVoice();
        var level = f.Game.m_CurrentLevel;
        var points = f.Stored.m_TotalScore;
        f.Host.Key(key, modifiers);
        // Points are written at the end of their count; a level ends after its celebration.
        if (effect is "points" or "level" or "end") f.Host.RunSeconds(1.5f);

        switch (effect)
        {
            case "erase": Assert.Equal("", PreferenceStore.GetString(MemoryFixture.ProfileKey)); break;
            case "points": Assert.Equal(points + 100, f.Stored.m_TotalScore); break;
            case "language": Assert.Equal(LanguageType.Spanish, LocalizationManager.GetCurrentLanguage()); break;
            case "level": Assert.Equal(level + 1, f.Game.m_CurrentLevel); break;
            case "end": Assert.False(f.Game.IsPlaying); break;
            case "reveal": Assert.All(f.Board.m_Cards, c => Assert.True(c.m_IsVisible)); break;
            case "voice": Assert.Null(SoundSystem.instance!.m_AudioSourceVoices.Clip); break;
            case "countdown": Assert.NotNull(f.Flower.m_CountdownCoroutine); break;
            case "footer": Assert.False(f.Footer.Node.ActiveSelf); break;
            default: throw new ArgumentOutOfRangeException(nameof(effect));
        }
    }

    [Fact]
    public void While_a_name_is_typed_no_developer_key_acts_even_in_a_development_build()
    {
        using var f = new ShellFixture(more: _ => PreferenceStore.SetString("profile_0",
            "0#Ana#Profile_01#0#1#0#0#01/01/2026#40#40#01/01/0001[0#GAME_MartinStory#1#01/01/2026](01/01/2026)&&"));
        f.Game.GetProfilsUpdated();
        f.Game.UpdateCurrentProfile(0);
        var page = (Page_ProfileCreationEdition)f.Ui.GetPageByIsPageValue(f.Value("Parent_ProfileCreationEdition"))!;
        page.Show(null);
        f.Host.Frame();
        f.Host.Tap(page.m_InputFieldName.Node);
        Assert.True(page.m_InputFieldName.IsEditing);
        var stored = f.Host.Context.Preferences.ToString();
        var language = LocalizationManager.GetCurrentLanguage();

        foreach (var modifiers in Modifiers)
            foreach (var key in DeveloperKeyList)
            {
                f.Host.Key(key, modifiers);
                // Keypad Enter ends the typing, as Enter does (and in its own frame it is still the field's).
                if (key == Key.KeypadEnter) f.Host.Tap(page.m_InputFieldName.Node);
                Assert.True(page.m_InputFieldName.IsEditing, $"{key} ended the typing");
            }
        f.Host.RunSeconds(1.5f);

        Assert.Equal(stored, f.Host.Context.Preferences.ToString());
        Assert.Equal(language, LocalizationManager.GetCurrentLanguage());
        Assert.Same(page, f.Ui.m_CurrentPage);
        Assert.False(f.Host.Find<DebugInfos>().Node.ActiveSelf);

        // Once the typing ends, the same key acts again.
        f.Host.Key(Key.Enter);
        f.Host.Key(Key.Digit3);
        Assert.Equal(LanguageType.Spanish, LocalizationManager.GetCurrentLanguage());
    }
}
