using App.Tests.Games.Stories;
using System.Numerics;
using Kovra.Games.Sleep;
using Kovra.Profiles;
using Kovra.Story;
using TestKit;

namespace App.Tests.Games.Sleep;

/// <summary>
/// The real application with a child who has played the opening story, brought to the sleep study
/// from the game selection's launcher and its popup's play button, and played as a child plays:
/// taps on buttons, sensors dragged by their rectangles onto the spots of the child.
/// </summary>
internal sealed class SleepFixture : IDisposable
{
    public const string GameId = "GAME_SleepStudy";

    public SleepFixture()
    {
        Stories = new StoriesFixture(StoriesFixture.PlayedFirstGame);
        Stories.OpenSelectionForStoredChild();
        MessageFooter.OnNewCommentAvailable += () => Told.Add(Footer.CurrentTextID);
    }

    public StoriesFixture Stories { get; }

    public HeadlessHost Host => Stories.Host;

    public MessageFooter Footer => MessageFooter.instance!;

    /// <summary>Every line the footer started, by its text id, in order.</summary>
    public List<string> Told { get; } = [];

    public JoueAvecMaitreHibou Game => JoueAvecMaitreHibou.instance!;

    public Poly_Placement Placement => Game.m_PolyPlacement!;

    public Poly_Curves Curves => Game.m_PolyCurves!;

    public CurveZoneManager Zones => Curves.m_CurveZoneManager!;

    public static Profile Stored => StoriesFixture.Stored;

    public void Dispose() => Stories.Dispose();

    /// <summary>Opens the game from its launcher's popup.</summary>
    public void Launch()
    {
        // The launcher sits further along the landscape: the child swipes it into view first.
        var plate = Stories.Selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == GameId).Node.Find("Plate")!;
        for (var i = 0; i < 12 && Host.Context.ScreenPointOf(plate) is not { X: > 200 and < 1720 }; i++)
        {
            Host.Swipe(new Vector2(1500, 600), new Vector2(700, 600));
            Host.RunSeconds(0.5f);
        }
        Stories.Launch(GameId);
        Host.RunUntil(() => JoueAvecMaitreHibou.instance != null, 5);
        Host.Frame();
    }

    /// <summary>Listens to the guide (tapping the footer's next arrow when it waits) until a condition holds.</summary>
    public void ListenUntil(Func<bool> done, float seconds = 60) =>
        Host.RunUntil(() =>
        {
            if (done()) return true;
            if (Footer.m_RightButton.IsInteractable() && Footer.m_RightButton.Node.ActiveInHierarchy) Host.Tap(Footer.m_RightButton.Node);
            return done();
        }, seconds);

    /// <summary>Listens to the introduction, presses its start button and chooses a recording.</summary>
    public void StartRecording(bool laboratory)
    {
        var start = ((IntroStory_Poly)Game.m_PhaseManager!.m_IntroStory!).m_StartGameButtons[0];
        ListenUntil(() => start.Interactable && start.Node.ActiveInHierarchy);
        Host.Tap(start.Node);
        var choice = Game.m_PhaseManager.m_GameSelectionStory!.Node.Find(laboratory ? "Laboratory" : "Home")!;
        Host.RunUntil(() => choice.ActiveInHierarchy, 5);
        Host.Tap(choice);
        Host.RunUntil(() => Placement.Node.ActiveInHierarchy, 5);
        WaitForTouches();
    }

    /// <summary>Waits until the guide's line has let the touches through.</summary>
    public void WaitForTouches() => ListenUntil(() => !Placement.m_Blocker!.Enabled, 60);

    public DragDrop_PolySensor Sensor(string name) => Placement.CurrentGrid!.m_DragDrops.Single(s => s.m_SensorData!.m_Name == name);

    public DragDropSlot_PolySensor Spot(string name) => Placement.CurrentSpots.Single(s => s.m_SensorDataReference!.m_Name == name);

    public Vector2 At(Engine.Core.SceneComponent c) => Host.ScreenPointOf(c.Node);

    /// <summary>Drags a sensor (from its cell or its spot) onto a spot.</summary>
    public void DragTo(DragDrop_PolySensor sensor, DragDropSlot_PolySensor spot) => Host.Drag(At(sensor), At(spot));

    /// <summary>Puts every sensor of the grid on its own spot.</summary>
    public void PlaceAllRight()
    {
        foreach (var sensor in Placement.CurrentGrid!.m_DragDrops.Where(s => s.CurrentDragDropSlot == null))
            DragTo(sensor, Spot(sensor.m_SensorData!.m_Name));
    }

    /// <summary>Validates, then waits for the lamp, switches it off and waits for the curves' graph.</summary>
    public void ValidateAndSleep()
    {
        Host.Tap(Placement.m_ValidationButton!.Node);
        var lamp = Placement.m_IsPolysomnograph ? Placement.m_NightTimeGUI_Elements_Poly! : Placement.m_NightTimeGUI_Elements_NotPoly!;
        ListenUntil(() => lamp.ActiveInHierarchy, 30);
        Host.Tap(lamp);
        ListenUntil(() => Zones.m_Currentgraphic != null && Zones.m_Currentgraphic.Node.ActiveInHierarchy && Curves.m_GamePanel!.ActiveInHierarchy, 60);
    }

    /// <summary>Taps zones of the drawn night: every correct one, and the wrong ones asked for.</summary>
    public void SelectZones(bool correct, int wrong)
    {
        var zones = Zones.m_Currentgraphic!.m_CurveZoneSelectionButtons;
        if (correct) foreach (var zone in zones.Where(z => z.m_IsCorrectZone)) Host.Tap(zone.Node);
        foreach (var zone in zones.Where(z => !z.m_IsCorrectZone).Take(wrong)) Host.Tap(zone.Node);
    }

    /// <summary>Validates the selection, then hears every trace's explanation until the end page's buttons can be pressed.</summary>
    public Phase_GameOver ValidateAndHearExplanations()
    {
        Host.Tap(Zones.m_ValidationButton!.Node);
        var panel = Curves.m_CurvesInfosPanel!;
        ListenUntil(() => panel.Node.ActiveInHierarchy, 30);
        foreach (var button in panel.m_CurveInfoButtons)
        {
            Host.Tap(button.m_Button!.Node);
            Host.RunUntil(() => !button.m_Zone!.ActiveInHierarchy || Curves.m_EndPanel!.Node.ActiveInHierarchy, 30);
        }
        var end = (Phase_GameOver)Curves.m_EndPanel!;
        ListenUntil(() => end.m_HomeButton!.Interactable && end.m_HomeButton.Image!.Alpha > 0.9f, 30);
        return end;
    }
}
