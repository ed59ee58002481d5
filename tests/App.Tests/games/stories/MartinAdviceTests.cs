/*
 * Visits the advice game as a child does: Open launches it with a known ambience volume,
 * WaitForMenu sits through the introduction, and ListenToAdvice plays one story until the menu is
 * back. An advice can be tapped only once the menu's buttons are enabled, so WaitForMenu comes
 * before each one. The tests follow what a visit changes: stored points and plays, the
 * introduction used next, the header's title, and the ambience volume, which is put back on
 * leaving.
 */
using Kovra.Games.Stories;
using Kovra.Shell;
using TestKit;

namespace App.Tests.Games.Stories;

public sealed class MartinAdviceTests
{
    /// <summary>
    /// Differs from the 0.5 used inside the game, so a volume that was not restored would be
    /// noticed.
    /// </summary>
    private const float AmbienceBefore = 0.8f;

    /// <summary>
    /// Searched for at each use, as a new visit creates another game object; a test keeps its own
    /// reference for the length of one visit.
    /// </summary>
    private static LesConseilsDeMartin Game => Engine.Core.World.FindAll<LesConseilsDeMartin>(includeInactive: true).Single();

    private static StoriesFixture Open()
    {
        var f = new StoriesFixture(StoriesFixture.PlayedFirstGame);
        f.OpenSelectionForStoredChild();
        // Set before the launch, because the game notes this volume as its starting level when it
        // opens.
        f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient.Volume = AmbienceBefore;
        f.Launch("GAME_MartinAdvice");
        return f;
    }

    /// <summary>
    /// Reads the introduction as it stands now; the game changes its lines once an advice has been
    /// heard.
    /// </summary>
    private static string[] IntroLines() => [.. Game.m_StoryIntro.m_Sequences[0].m_Comments.Select(c => c.Id)];

    // The menu waits while Martin introduces it, and opens when he has spoken.
    private static void WaitForMenu(StoriesFixture f)
    {
        var game = Game;
        f.Host.RunUntil(() => f.Footer.m_CurrentStory == game.m_StoryIntro, 2);
        f.Host.Frame();
        Assert.True(game.m_ClipMenu!.ActiveSelf);
        // The menu is already visible during the introduction, but its buttons must not react
        // until it has been told.
        Assert.All(game.MenuButtons, b => Assert.False(b.Interactable));
        f.Host.RunUntil(() => game.MenuButtons.All(b => b.Interactable), 30);
    }

    // Taps an advice picture and listens to the story to its end, the way a child does.
    private static void ListenToAdvice(StoriesFixture f, int index)
    {
        var game = Game;
        var advice = game.AdviceStories[index];
        f.Host.Tap(advice.m_ButtonLauncher!.Node);
        Assert.Contains(MartinAdviceScene.Advices[index].Sound, f.Shell.Audio.PlayedNames);
        Assert.False(game.m_ClipMenu!.ActiveSelf);
        Assert.Equal(advice.m_AdviceTitle!.m_Id, Header.instance!.m_TitlePage!.m_Id);
        f.Host.RunUntil(() => f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient.IsPlaying, 1);
        Assert.Equal(MartinAdviceScene.Advices[index].Ambiance, f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient.Clip?.Name);
        var sequences = advice.Sequences;
        Assert.Same(sequences[0], f.Footer.m_CurrentStory!.m_Sequences[0]);
        // The first sequence starts by itself, so the loop begins at 1: three sequences need two
        // taps. The last one runs out and brings the menu back.
        for (var i = 1; i < sequences.Count; i++) f.TapNext();
        f.Host.RunUntil(() => game.m_ClipMenu.ActiveSelf, 40);
    }

    [Fact]
    public void Two_advice_stories_in_a_row_give_points_and_plays_with_the_shorter_introduction_and_leaving_restores_the_ambience()
    {
        using var f = Open();
        var game = Game;
        Assert.Equal(5, game.AdviceStories.Count);
        Assert.Equal(MartinAdviceScene.FirstTimeLines, IntroLines());
        Assert.Equal(AmbienceBefore, game.StartingAmbientSoundLevel);
        Assert.Equal(0.5f, f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient.Volume);
        Assert.False(game.AlreadyPlayedTheGame());
        WaitForMenu(f);

        ListenToAdvice(f, 0);
        Assert.True(game.m_Consulted);
        Assert.Equal(MartinAdviceScene.OtherTimeLines, IntroLines());
        Assert.False(f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient.IsPlaying);
        Assert.Equal("GAME_MartinAdvice", Header.instance!.m_TitlePage!.m_Id);
        // Leaves time for the points to reach the stored profile before it is read.
        f.Host.RunSeconds(1.2f);
        var stored = StoriesFixture.Stored;
        Assert.Equal(40 + game.m_ScoreWinAtEndAdvice, stored.m_TotalScore);
        Assert.Equal(1, stored.GetActivityDataById("GAME_MartinAdvice")!.m_RepetitionNumber);
        Assert.True(game.AlreadyPlayedTheGame());

        WaitForMenu(f);
        Assert.Equal(MartinAdviceScene.OtherTimeLines, IntroLines());
        ListenToAdvice(f, 3);
        f.Host.RunSeconds(1.2f);
        stored = StoriesFixture.Stored;
        Assert.Equal(40 + 2 * game.m_ScoreWinAtEndAdvice, stored.m_TotalScore);
        // Nothing has been spent, so the remaining score equals the total.
        Assert.Equal(40 + 2 * game.m_ScoreWinAtEndAdvice, stored.m_RemainingScore);
        Assert.Equal(2, stored.GetActivityDataById("GAME_MartinAdvice")!.m_RepetitionNumber);

        // Leaving from the menu: the selection, and the ambience as it was before the game.
        f.Host.Tap(Header.instance.m_ButtonReturn!.Node);
        Assert.IsType<Page_GameSelection>(f.Shell.Ui.m_CurrentPage);
        Assert.Equal(AmbienceBefore, f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient.Volume);

        // A new visit starts with the first-time introduction.
        f.Launch("GAME_MartinAdvice");
        // The stored profile already has two plays, yet the first-time introduction is back: the
        // choice belongs to the visit, not to the profile.
        Assert.NotSame(game, Game);
        Assert.Equal(MartinAdviceScene.FirstTimeLines, IntroLines());
        Assert.False(Game.m_IntroAlreadySeen);
        // The predicate accepts anything, so this passes only if the host recorded no error at
        // all.
        Assert.DoesNotContain(f.Host.Errors, e => true);
    }

    [Fact]
    public void The_return_button_inside_an_advice_goes_back_to_the_menu_without_points_and_then_leaves_the_game()
    {
        using var f = Open();
        var game = Game;
        WaitForMenu(f);
        f.Host.Tap(game.AdviceStories[1].m_ButtonLauncher!.Node);
        // Long enough to be inside the story, but not at its end.
        f.Host.RunSeconds(2);
        var header = Header.instance!;
        f.Host.Tap(header.m_ButtonReturn!.Node);
        Assert.True(game.m_ClipMenu!.ActiveSelf);
        Assert.IsType<Page_Game>(f.Shell.Ui.m_CurrentPage);
        Assert.Equal("GAME_MartinAdvice", header.m_TitlePage!.m_Id);
        // An advice that was left early does not count as heard, so the introduction stays the
        // first-time one.
        Assert.Equal(MartinAdviceScene.FirstTimeLines, IntroLines());
        Assert.False(f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient.IsPlaying);
        // No sequence may stay active behind the menu; the two seconds that follow would let a
        // leftover story add points.
        Assert.All(game.AdviceStories.SelectMany(a => a.Sequences), s => Assert.False(s.Node.ActiveSelf));
        f.Host.RunSeconds(2);
        Assert.Equal(40, StoriesFixture.Stored.m_TotalScore);
        // With no play counted the activity may have no entry yet, which is read as zero.
        Assert.Equal(0, StoriesFixture.Stored.GetActivityDataById("GAME_MartinAdvice")?.m_RepetitionNumber ?? 0);

        // The same button now leaves the game, because the menu is showing and no longer an
        // advice.
        f.Host.Tap(header.m_ButtonReturn.Node);
        Assert.IsType<Page_GameSelection>(f.Shell.Ui.m_CurrentPage);
        Assert.Equal(AmbienceBefore, f.Shell.Game.m_SoundSystem.m_AudioSourceAmbient.Volume);
    }
}
