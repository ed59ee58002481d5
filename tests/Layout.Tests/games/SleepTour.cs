/*
 * Plays the sleep study from its introduction through a full night at home, the curves and the end
 * page, then replays it as far as the laboratory's sensor details. Visit runs the phases in order
 * and hands both placements to the Placement iterator, which yields its screens lazily while it
 * drives the same app. ListenUntil joins the phases by pressing the footer's arrow until the
 * wanted state is reached, so each wait also moves the story forward.
 */
using Kovra.Games.Sleep;
using Kovra.Shell;
using Kovra.Story;
using TestKit;

namespace Layout.Tests.Games;

/// <summary>
/// The sleep study as a child plays it: the introduction, the choice of recording, the placement at
/// home (empty, with a sensor's details, filled, the lamp, the morning), the curves (introduction,
/// a selection, the synthesis, the explanations, the end page), then the laboratory's nine sensors.
/// </summary>
public sealed class SleepTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "sleep study";

    /// <inheritdoc />
    public IEnumerable<string> Games => ["GAME_SleepStudy"];

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        // As this is an iterator, the check runs when the first screen is asked for, not when
        // Visit is called.
        ArgumentNullException.ThrowIfNull(app);
        var host = app.Host;
        app.ChooseChild(0);
        var selection = app.Show<Page_GameSelection>("GameSelection");
        var launcher = selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_SleepStudy");
        // Emptied before the launcher runs, so that the wait below sees only a popup set
        // afterwards.
        selection.m_GamePopup = null;
        launcher.ShowGamePopup();
        host.RunUntil(() => selection.m_GamePopup != null, 3);
        host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        host.RunUntil(() => JoueAvecMaitreHibou.instance != null && app.Ui.m_CurrentPage is Page_Game, 5);
        host.RunSeconds(1);
        var game = JoueAvecMaitreHibou.instance!;
        var footer = MessageFooter.instance!;
        yield return new("sleep study introduction, told", Audience.Child);
        foreach (var line in app.EveryStoryLine("sleep study")) yield return line;

        var start = game.m_PhaseManager!.m_IntroStory!.m_StartGameButtons[0];
        ListenUntil(app, footer, () => start.Interactable && start.Node.ActiveInHierarchy);
        yield return new("sleep study introduction, start button", Audience.Child);
        host.Tap(start.Node);
        host.RunSeconds(0.5f);
        yield return new("sleep study choice of recording", Audience.Child);

        // Running this to its end matters: the last step of Placement, after its final screen,
        // waits for the curves that the code below uses.
        foreach (var screen in Placement(app, game, footer, laboratory: false)) yield return screen;

        var curves = game.m_PolyCurves!;
        var zones = curves.m_CurveZoneManager!;
        host.RunSeconds(0.5f);
        yield return new("sleep study curves introduction", Audience.Child);
        // The graphic must be set and the panel shown before the zones can be read and tapped
        // below.
        ListenUntil(app, footer, () => zones.m_Currentgraphic != null && curves.m_GamePanel!.ActiveInHierarchy);
        yield return new("sleep study night's curves", Audience.Child);
        // Leaves out the first correct zone so that the selection is incomplete and validating it
        // leads to the failure synthesis. With four correct zones, three are tapped.
        foreach (var zone in zones.m_Currentgraphic!.m_CurveZoneSelectionButtons.Where(z => z.m_IsCorrectZone).Skip(1)) host.Tap(zone.Node);
        yield return new("sleep study curves, zones selected", Audience.Child);
        host.Tap(zones.m_ValidationButton!.Node);
        host.RunSeconds(0.5f);
        yield return new("sleep study curves, failure synthesis", Audience.Child);
        var panel = curves.m_CurvesInfosPanel!;
        ListenUntil(app, footer, () => panel.Node.ActiveInHierarchy);
        yield return new("sleep study explanations", Audience.Child);
        foreach (var button in panel.m_CurveInfoButtons)
        {
            host.Tap(button.m_Button!.Node);
            host.RunSeconds(0.3f);
            if (button == panel.m_CurveInfoButtons[0]) yield return new("sleep study explanation of a trace", Audience.Child);
            // Waits for this explanation to close before tapping the next button. The end panel
            // also ends the wait, because it can appear while the last zone is still active.
            host.RunUntil(() => !button.m_Zone!.ActiveInHierarchy || curves.m_EndPanel!.Node.ActiveInHierarchy, 30);
        }
        var end = (Phase_GameOver)curves.m_EndPanel!;
        // Being interactable is not enough for a picture, so the button must also have nearly
        // faded in.
        ListenUntil(app, footer, () => end.m_ReplayButton!.Interactable && end.m_ReplayButton.Image!.Alpha > 0.9f);
        yield return new("sleep study end page", Audience.Child);

        host.Tap(end.m_ReplayButton!.Node);
        host.RunSeconds(0.5f);
        // Take(2) stops the iterator at the sensor's details, so the panel is not closed and no
        // sensor is dragged in the laboratory. A larger count would carry on into those steps.
        foreach (var screen in Placement(app, game, footer, laboratory: true).Take(2)) yield return screen;
    }

    private static IEnumerable<Screen> Placement(LayoutApp app, JoueAvecMaitreHibou game, MessageFooter footer, bool laboratory)
    {
        var host = app.Host;
        var where = laboratory ? "laboratory" : "home";
        host.Tap(game.m_PhaseManager!.m_GameSelectionStory!.Node.Find(laboratory ? "Laboratory" : "Home")!);
        var placement = game.m_PolyPlacement!;
        // The blocker has to be off before the sensors are used, and the guide's lines must be
        // passed to get there.
        ListenUntil(app, footer, () => !placement.m_Blocker!.Enabled);
        yield return new($"sleep study placement at {where}, evening", Audience.Child);
        var grid = placement.CurrentGrid!;
        host.Tap(grid.m_SensorButtons[0].m_DetailsButton!.Node);
        host.RunSeconds(0.5f);
        yield return new($"sleep study placement at {where}, a sensor's details", Audience.Child);
        // The details panel is closed before the drags start, so that it is not open over them.
        host.Tap(placement.m_SensorInfoPanel!.m_CloseButton!.Node);
        foreach (var sensor in grid.m_DragDrops)
        {
            // Matches each sensor to its spot by their shared data, not by position in the lists.
            // Single throws if a sensor has no spot or more than one.
            var spot = placement.CurrentSpots.Single(s => s.m_SensorDataReference == sensor.m_SensorData);
            host.Drag(host.ScreenPointOf(sensor.Node), host.ScreenPointOf(spot.Node));
        }
        host.RunSeconds(0.5f);
        yield return new($"sleep study placement at {where}, every sensor placed", Audience.Child);
        host.Tap(placement.m_ValidationButton!.Node);
        // Home and laboratory have separate night elements, and only the one for the chosen place
        // is waited for and tapped.
        var lamp = laboratory ? placement.m_NightTimeGUI_Elements_Poly! : placement.m_NightTimeGUI_Elements_NotPoly!;
        ListenUntil(app, footer, () => lamp.ActiveInHierarchy);
        yield return new($"sleep study placement at {where}, the lamp", Audience.Child);
        host.Tap(lamp);
        host.RunSeconds(2.5f);
        yield return new($"sleep study at {where}, night", Audience.Child);
        // Waits for the morning's line itself instead of a fixed time, so the screen does not
        // depend on how long the night lasts.
        host.RunUntil(() => footer.CurrentTextID == "POLY_Place_Morning", 30);
        host.RunSeconds(0.3f);
        yield return new($"sleep study at {where}, morning", Audience.Child);
        ListenUntil(app, footer, () => game.m_PolyCurves!.Node.ActiveInHierarchy);
    }

    // Listens to the guide as a child does, pressing the footer's next arrow between sequences.
    private static void ListenUntil(LayoutApp app, MessageFooter footer, Func<bool> done) =>
        app.Host.RunUntil(() =>
        {
            // The arrow is pressed before done is tested, so done judges the state after the tap.
            // An arrow that is ready gets pressed even when the condition already held.
            if (footer.m_RightButton.IsInteractable()) app.Host.Tap(footer.m_RightButton.Node);
            return done();
        }, 60);
}
