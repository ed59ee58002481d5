/*
 * Plays the opening story through the real shell with simulated taps, checking what the child
 * sees, what is rewarded and which launchers open afterwards. One test starts with no stored child
 * and goes from profile creation to the memory game; the other starts from a stored child with no
 * points and covers replay, going back and a second play. StoriesFixture supplies the launching
 * and the footer taps, and both tests read the saved profile back through its Stored property. The
 * steps build on each other: the story must reach the end of its last scene before the score, the
 * play count and the home button are checked.
 */
using App.Tests.Shell;
using Kovra.Games.Memory;
using Kovra.Games.Stories;
using Kovra.Profiles;
using Kovra.Shell;
using TestKit;

namespace App.Tests.Games.Stories;

public sealed class MartinStoryTests
{
    /// <summary>
    /// Looked up in the world at each use, so a second launch gives that launch's object. Inactive
    /// nodes are included, and Single fails the test if no story or more than one is loaded.
    /// </summary>
    private static HistoireDeMartin Story => Engine.Core.World.FindAll<HistoireDeMartin>(includeInactive: true).Single();

    // From the launch page: the add-a-child selector, the creation page, the new child's selector,
    // the landscape's first travelling and its tip.
    private static void CreateChildAndOpenSelection(StoriesFixture f)
    {
        var launch = (Page_Launch)f.Shell.Ui.m_CurrentPage!;
        f.Host.Tap(launch.m_StartButton!.Node);
        var home = (Page_Home)f.Shell.Ui.m_CurrentPage!;
        f.Host.Tap(Assert.Single(home.m_ProfilesContent.Children));
        var creation = (Page_ProfileCreationEdition)f.Shell.Ui.m_CurrentPage!;
        f.Host.Tap(creation.m_InputFieldName.Node);
        f.Host.Type("Lou");
        f.Host.Tap(creation.m_Validate.Node);
        // The page is read again after validation, because the new child's selector is taken from
        // the home page shown now.
        home = Assert.IsType<Page_Home>(f.Shell.Ui.m_CurrentPage);
        f.Host.Tap(home.m_ProfileSelectorInitialized[0].Node);
        Assert.IsType<Page_GameSelection>(f.Shell.Ui.m_CurrentPage);
        // The tip comes only after the landscape's travelling, hence the long limit. It has to be
        // closed here, or the popup would still be up when the tests go on to the launchers.
        f.Host.RunUntil(() => ShellFixture.PopupText() == "POPUP_TipPlayFirstGame", 12);
        f.Host.Tap(KovraAsset.GenericPopup.instance!.m_Button01!.Node);
        f.Host.Frame();
    }

    [Fact]
    public void A_new_child_plays_the_story_from_its_launcher_and_then_the_memory_launcher_opens_the_memory_game()
    {
        // Passing null stores no profile, which is what makes the launch page lead to the creation
        // of a child.
        using var f = new StoriesFixture(null);
        CreateChildAndOpenSelection(f);
        var memory = f.Selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_Memory");
        // The same launcher object is kept and checked again after the story, so the test shows it
        // changing from closed to open.
        Assert.False(memory.m_activated);
        Assert.Equal(MartinStoryScene.Path, f.Selection.m_GameLaunchers[0].m_Game.m_ScenePath);

        f.Launch("GAME_MartinStory");
        var story = Story;
        var play = story.m_ButtonPlayStory!;
        var home = story.m_ButtonBackHome!;
        var scenes = story.CurrentStory.m_Sequences;
        Assert.Equal(MartinStoryScene.Scenes.Length, scenes.Count);
        Assert.Same(story.CurrentStory, f.Footer.m_CurrentStory);

        // The first scene: no play button while Martin speaks; it comes at the scene's end, with the footer's arrow.
        f.Host.RunUntil(() => f.Footer.m_CurrentIndexComment == 1, 20);
        // Comment index 1 is the second line of the first scene, so Martin is still speaking and
        // the button must not be there yet.
        Assert.False(play.Node.ActiveSelf);
        f.Host.RunUntil(() => play.Node.ActiveSelf, 30);
        Assert.True(f.Footer.m_RightButton.Interactable);
        // The node becomes active before the button is usable; the wait lets it reach full opacity
        // and start taking taps.
        f.Host.RunSeconds(1.1f);
        Assert.True(play.Interactable);
        Assert.Equal(1, play.Image!.Alpha, 2);
        Assert.False(home.Interactable);

        // The audio log keeps growing during the run, so the tap's sound is proved by a count one
        // higher than before, not by the name being present.
        int PlaySounds() => f.Shell.Audio.PlayedNames.Count(n => n == "BUTTON_Play");
        var playSounds = PlaySounds();
        f.Host.Tap(play.Node);
        Assert.False(play.Node.ActiveSelf);
        Assert.Equal(playSounds + 1, PlaySounds());
        f.Host.RunUntil(() => f.Footer.m_CurrentIndexSequence == 1, 2);
        // Starts at 1 because the play button has already left scene 0, and stops before the last
        // scene because each turn ends by moving on. With five scenes the turns run in scenes 1, 2
        // and 3, and the last tap lands on 4.
        for (var scene = 1; scene < scenes.Count - 1; scene++)
        {
            Assert.False(play.Node.ActiveSelf, $"no play button in scene {scene}");
            Assert.True(scenes[scene].Node.ActiveSelf, $"scene {scene}'s picture is shown");
            f.TapNext();
        }
        Assert.Equal(scenes.Count - 1, f.Footer.m_CurrentIndexSequence);
        Assert.False(home.Interactable);
        // Read on arrival in the last scene, before its end gives the reward, so the stored scores
        // can be compared with this value plus the story's points.
        var before = f.Shell.Game.m_CurrentProfile!.m_TotalScore;
        f.Host.RunUntil(() => home.Interactable, 40);
        f.Host.RunSeconds(1.2f);

        var stored = StoriesFixture.Stored;
        Assert.True(stored.m_PlayedFirstGame);
        Assert.Equal(before + story.m_ScoreEndStory, stored.m_TotalScore);
        Assert.Equal(before + story.m_ScoreEndStory, stored.m_RemainingScore);
        Assert.Equal(1, stored.GetActivityDataById("GAME_MartinStory")!.m_RepetitionNumber);
        Assert.Equal(1, home.Image!.Alpha, 2);

        // Home, as the header's return would: the selection, where the memory game is open now.
        f.Host.Tap(home.Node);
        Assert.IsType<Page_GameSelection>(f.Shell.Ui.m_CurrentPage);
        Assert.Null(f.Shell.Game.m_CurrentGame);
        // The launcher found before the story was played is now open, without the selection having
        // been looked up again.
        Assert.True(memory.m_activated);
        Assert.All(f.Selection.m_GameLaunchers, l => Assert.True(l.m_activated, l.m_Game.m_Id));
        Assert.DoesNotContain(f.Selection.m_GameLaunchers.Take(2).Append(memory), l => l.IsComingSoon);
        f.Launch("GAME_Memory");
        Assert.NotNull(JoueAvecMaitreQuenottes.instance);
        // The predicate accepts every entry, so this passes only when the host has logged no error
        // at all.
        Assert.DoesNotContain(f.Host.Errors, e => true);
    }

    [Fact]
    public void Replay_tells_the_scene_again_going_back_over_the_end_rewards_once_and_a_new_load_is_a_new_play()
    {
        // Ana starts with no points and a play count of 0 for the story, so the totals expected
        // below come from this test's own plays.
        using var f = new StoriesFixture("0#Ana#Profile_01#0#0#0#0#01/01/2026#0#0#01/01/0001[0#GAME_MartinStory#0#01/01/0001](01/01/2026)&&");
        f.OpenSelectionForStoredChild();
        f.Launch("GAME_MartinStory");
        var story = Story;
        var play = story.m_ButtonPlayStory!;
        var header = Header.instance!;
        Assert.True(header.m_ButtonRefresh!.Node.ActiveSelf);
        Assert.True(header.m_OverrideRefresh);

        // The header's replay at the end of the first scene hides the play button and tells the scene from its first line.
        f.Host.RunUntil(() => play.Node.ActiveSelf, 30);
        f.Host.Tap(header.m_ButtonRefresh.Node);
        Assert.False(play.Node.ActiveSelf);
        // The text id shows that the telling restarted at the first line; the scene index alone
        // would not, since it was 0 before the replay too.
        f.Host.RunUntil(() => f.Footer.m_CurrentTextID == MartinStoryScene.Scenes[0].Lines[0].Id, 2);
        Assert.Equal(0, f.Footer.m_CurrentIndexSequence);
        f.Host.RunUntil(() => play.Node.ActiveSelf, 30);

        // The footer's own arrow goes on as well, and hides the play button.
        f.TapNext();
        Assert.False(play.Node.ActiveSelf);
        var count = story.CurrentStory.m_Sequences.Count;
        while (f.Footer.m_CurrentIndexSequence < count - 1) f.TapNext();
        f.Host.RunUntil(() => story.Rewarded, 40);
        f.Host.RunSeconds(1.2f);
        Assert.Equal(50, StoriesFixture.Stored.m_TotalScore);

        // Back one scene: the home button hides until the end comes again, which rewards nothing more.
        f.Host.Tap(f.Footer.m_LeftButton.Node);
        // Both conditions matter: the index shows that the step back happened, and the usable
        // arrow shows that this scene can be left again.
        f.Host.RunUntil(() => f.Footer.m_CurrentIndexSequence == count - 2 && f.Footer.m_RightButton.Interactable, 40);
        f.Host.RunFrames(2);
        Assert.False(story.m_ButtonBackHome!.Interactable);
        f.TapNext();
        f.Host.RunUntil(() => story.m_ButtonBackHome.Interactable, 40);
        f.Host.RunSeconds(1.2f);
        var stored = StoriesFixture.Stored;
        // The end has now been reached twice in one load, yet the score stays at 50 and the count
        // at 1.
        Assert.Equal(50, stored.m_TotalScore);
        Assert.Equal(1, stored.GetActivityDataById("GAME_MartinStory")!.m_RepetitionNumber);

        // Leaving gives the replay button back to the pages.
        f.Host.Tap(header.m_ButtonReturn!.Node);
        Assert.IsType<Page_GameSelection>(f.Shell.Ui.m_CurrentPage);
        Assert.False(header.m_OverrideRefresh);
        Assert.False(header.m_ButtonRefresh.Node.ActiveSelf);

        // Played again from its launcher, the story is a new play: its points and its count come again.
        f.Launch("GAME_MartinStory");
        // The earlier reference belongs to the play that was left, so the story is looked up
        // again.
        story = Story;
        f.Host.RunUntil(() => story.m_ButtonPlayStory!.Interactable, 40);
        f.Host.Tap(story.m_ButtonPlayStory!.Node);
        // The play button is tapped directly here, so the move to scene 1 must be awaited before
        // TapNext reads the index it starts from.
        f.Host.RunUntil(() => f.Footer.m_CurrentIndexSequence == 1, 2);
        while (f.Footer.m_CurrentIndexSequence < count - 1) f.TapNext();
        f.Host.RunUntil(() => story.m_ButtonBackHome!.Interactable, 40);
        f.Host.RunSeconds(1.2f);
        stored = StoriesFixture.Stored;
        // The second play adds its 50 points to the first 50, and the count goes from 1 to 2.
        Assert.Equal(100, stored.m_TotalScore);
        Assert.Equal(2, stored.GetActivityDataById("GAME_MartinStory")!.m_RepetitionNumber);
    }
}
