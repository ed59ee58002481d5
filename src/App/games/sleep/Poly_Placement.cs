using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Engine.UI;
using Kovra.Profiles;
using Kovra.Sound;
using Kovra.Story;
using Kovra.Widgets;

namespace Kovra.Games.Sleep;

/// <summary>
/// Sensor placement, the first play of the sleep study: in the evening the child drags each sensor
/// of the chosen recording (five at home, nine in the sleep laboratory) onto its spot on the child in
/// bed; the guide reminds every 10 s without a touch; once every spot holds a sensor the validation
/// button shows. Validating sends wrong sensors back (a try again line), a right placement gives 20
/// points on a first try, 5 after; then the child switches the lamp off, the night passes in a fade,
/// and in the morning the sensors come off before the curves are read.
/// </summary>
public sealed class Poly_Placement : SceneComponent
{
    /// <summary>Time of day of the bedroom.</summary>
    public enum DayTime
    {
        /// <summary>Before bed.</summary>
        Evening = 0,
        /// <summary>Asleep.</summary>
        Night = 1,
        /// <summary>Waking up.</summary>
        Morning = 2,
    }

    private static readonly SingleInstance<Poly_Placement> s_Instance = new("Multiple Poly_Placement instances found. Destroying...", LogKind.Error);

    /// <summary>The placement of the loaded game.</summary>
    public static Poly_Placement? instance => s_Instance.Current;

    /// <summary>The details panel.</summary>
    public SensorInfoPanel? m_SensorInfoPanel;
    /// <summary>Sound when the details panel opens.</summary>
    public string m_InfoPanelOpeningSoundId = "POLY_INFO";
    /// <summary>The grids of the light and of the full recording.</summary>
    public SensorGrid? m_SensorsPanel_FiveItems, m_SensorsPanel_NineItems;
    /// <summary>The body spots of the full and of the light recording.</summary>
    public Node? m_DragDropSlots_Poly, m_DragDropSlots_NotPoly;
    /// <summary>Parent of the body spots.</summary>
    public Node? m_DragDropSlotsContent;
    /// <summary>The bedroom picture.</summary>
    public UiImage? m_Background;
    /// <summary>The bedroom by time of day, in the laboratory (Poly) and at home (NotPoly).</summary>
    public Picture? m_EveningPolyBackground, m_EveningNotPolyBackground, m_NightTimePolyBackground, m_NightTimeNotPolyBackground, m_MorningPolyBackground, m_MorningNotPolyBackground;
    /// <summary>The child in bed.</summary>
    public UiImage? m_CharacterImage;
    /// <summary>Without sensors, wearing the five, wearing the nine.</summary>
    public Picture? m_CharacterInitialVisual, m_CharacterEndVisual, m_CharacterEndVisual_Poly;
    /// <summary>Checks the placement.</summary>
    public UiButton? m_ValidationButton;
    /// <summary>The bedtime controls of each recording.</summary>
    public Node? m_NightTimeGUI_Elements_NotPoly, m_NightTimeGUI_Elements_Poly;
    /// <summary>The buttons that start the night (the lamp switches).</summary>
    public List<UiButton> m_NightTimeButtons = [];
    /// <summary>The guide's lines: set-up, idle reminder, all spots filled, wrong, right, morning.</summary>
    public List<Sequence> m_Sequences = [];
    /// <summary>Seconds without a touch before the reminder.</summary>
    public float m_IdleStoryTimer = 10;
    /// <summary>The idle watch is on.</summary>
    public bool m_Idle;
    /// <summary>Takes every touch while enabled; also the night's fade.</summary>
    public UiImage? m_Blocker;
    /// <summary>The recording being played is the full one.</summary>
    public bool m_IsPolysomnograph;
    /// <summary>Set up once.</summary>
    public bool m_Initialized;
    /// <summary>No wrong validation yet; the validation button not shown yet.</summary>
    public bool m_SuccessFirstTry = true, m_IsFirstValidation = true;
    /// <summary>Points of a right placement on the first try, and after a wrong one.</summary>
    public int m_PointsFirstTry = 20, m_PointsLater = 5;

    private RoutineHandle? m_IdleCoroutine;
    private SensorGrid? m_CurrentSensorGrid;

    /// <summary>The grid of the recording being played.</summary>
    public SensorGrid? CurrentGrid => m_CurrentSensorGrid;

    /// <summary>The spots of the recording being played.</summary>
    public List<DragDropSlot_PolySensor> CurrentSpots => m_CurrentSensorGrid?.m_DragDropSlot ?? [];

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (!s_Instance.Claim(this)) return;
        m_ValidationButton?.OnClick.AddListener(OnValidateGame);
        foreach (var button in m_NightTimeButtons) button.OnClick.AddListener(SetNightTimeStory);
        m_Idle = false;
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => s_Instance.Release(this);

    /// <summary>Starts the evening of a recording: spots empty, touches held until the guide's first line ends.</summary>
    public void InitializeGame(bool isPolysomnograph)
    {
        StopAllRoutines();
        m_IdleCoroutine = null;
        m_Idle = false;
        SetBlocker(true);
        m_IsPolysomnograph = isPolysomnograph;
        m_DragDropSlotsContent?.SetActive(true);
        Node.SetActive(true);
        m_SensorInfoPanel?.SetVisibility(false);
        SetupGrid(isPolysomnograph);
        m_CurrentSensorGrid?.ResetDragDrops();
        SetCharacterImage(false);
        m_CharacterImage?.Node.SetActive(true);
        SetValidationButtonVisibility(false);
        SetNightTimeElementsVisibility(false);
        SetBackground(DayTime.Evening);
        Tell(0);
        m_Initialized = true;
        m_SuccessFirstTry = true;
        m_IsFirstValidation = true;
    }

    /// <summary>Hides the details panel, then shows or hides the phase.</summary>
    public void SetVisibility(bool isOn)
    {
        m_SensorInfoPanel?.Node.SetActive(false);
        if (!isOn)
        {
            StopAllRoutines();
            m_IdleCoroutine = null;
            m_Idle = false;
            // The blocker lies over the whole play area: the phase that follows gets the touches.
            SetBlocker(false);
        }
        Node.SetActive(isOn);
    }

    /// <summary>Shows the grid and spots of a recording and hides the other's.</summary>
    public void SetupGrid(bool isPolysomnograph)
    {
        m_SensorsPanel_NineItems?.Node.SetActive(isPolysomnograph);
        m_SensorsPanel_FiveItems?.Node.SetActive(!isPolysomnograph);
        m_CurrentSensorGrid = isPolysomnograph ? m_SensorsPanel_NineItems : m_SensorsPanel_FiveItems;
        SetCurrentDragDropSlotContainerVisibility(true);
    }

    /// <summary>Shows or hides the current recording's spots; the other's are always hidden.</summary>
    public void SetCurrentDragDropSlotContainerVisibility(bool isOn)
    {
        m_DragDropSlots_Poly?.SetActive(isOn && m_IsPolysomnograph);
        m_DragDropSlots_NotPoly?.SetActive(isOn && !m_IsPolysomnograph);
    }

    /// <summary>The sensors lying on spots take touches or let them through (to the spot under them).</summary>
    public void SetPlacedSensorsTouchable(bool isOn)
    {
        foreach (var spot in CurrentSpots)
            if (spot.Sensor?.m_SensorImage is { } icon) icon.TouchTarget = isOn;
    }

    /// <summary>Opens a sensor's details panel with its sound.</summary>
    public void OpenSensorInfoPanel(SensorData sensorData)
    {
        Log.Info("OpenSensorInfoPanel", this);
        SoundSystem.instance?.PlayInterfaceSound(m_InfoPanelOpeningSoundId);
        if (m_CurrentSensorGrid?.m_SensorInfoPanelParentRectTransform is { } place && m_SensorInfoPanel != null && m_SensorInfoPanel.Node.Parent != place)
            m_SensorInfoPanel.Node.SetParent(place, keepWorld: false);
        m_SensorInfoPanel?.Initialize(sensorData, m_IsPolysomnograph);
    }

    /// <summary>The child without sensors, or wearing those of the recording.</summary>
    public void SetCharacterImage(bool endVisual)
    {
        if (m_CharacterImage == null) return;
        m_CharacterImage.Picture = !endVisual ? m_CharacterInitialVisual : m_IsPolysomnograph ? m_CharacterEndVisual_Poly : m_CharacterEndVisual;
    }

    /// <summary>The bedroom at a time of day, for the recording being played.</summary>
    public void SetBackground(DayTime dayTime)
    {
        if (m_Background == null) return;
        m_Background.Picture = (dayTime, m_IsPolysomnograph) switch
        {
            (DayTime.Evening, true) => m_EveningPolyBackground,
            (DayTime.Evening, false) => m_EveningNotPolyBackground,
            (DayTime.Night, true) => m_NightTimePolyBackground,
            (DayTime.Night, false) => m_NightTimeNotPolyBackground,
            (_, true) => m_MorningPolyBackground,
            _ => m_MorningNotPolyBackground,
        };
    }

    /// <summary>Shows or hides the validation button.</summary>
    public void SetValidationButtonVisibility(bool isOn) => m_ValidationButton?.Node.SetActive(isOn);

    /// <summary>Shows the current recording's bedtime controls only, or none.</summary>
    public void SetNightTimeElementsVisibility(bool isOn)
    {
        m_NightTimeGUI_Elements_Poly?.SetActive(isOn && m_IsPolysomnograph);
        m_NightTimeGUI_Elements_NotPoly?.SetActive(isOn && !m_IsPolysomnograph);
    }

    /// <summary>The blocker takes every touch, or none; lifted, the idle watch counts from then.</summary>
    public void SetBlocker(bool isOn)
    {
        if (m_Blocker == null) return;
        m_Blocker.Enabled = isOn;
        m_Blocker.TouchTarget = isOn;
        if (!isOn && m_Idle && m_IdleCoroutine != null) SetIdleCoroutine(true);
    }

    private bool Blocked => m_Blocker is { Enabled: true };

    /// <summary>True when every spot of the current recording holds a sensor.</summary>
    public bool CheckSlotsState() => CurrentSpots.Count > 0 && CurrentSpots.All(s => s.Sensor != null);

    /// <summary>The validation button follows the spots; the first time it shows the guide says so; the idle watch runs while spots remain empty.</summary>
    public void SetValidationState(bool isOn)
    {
        SetValidationButtonVisibility(isOn);
        if (isOn && m_IsFirstValidation)
        {
            Tell(2);
            m_IsFirstValidation = false;
        }
        m_Idle = !isOn;
    }

    /// <summary>Checks the placement: wrong sensors go back to the grid, or the child now wears them all.</summary>
    public void OnValidateGame()
    {
        MessageFooter.instance?.Hide();
        SoundSystem.instance?.PlayInterfaceSound("POLY_LAMPE_CHEVET");
        SetValidationButtonVisibility(false);
        SetIdleCoroutine(false);
        var wrong = false;
        foreach (var spot in CurrentSpots)
        {
            if (spot.CheckDataMatch()) continue;
            wrong = true;
            if (spot.Sensor is { } sensor)
            {
                sensor.ResetPosition();
                sensor.Reset();
            }
        }
        if (!wrong)
        {
            StartRoutine(RightPlacement());
            return;
        }
        SetIdleCoroutine(true);
        Tell(3);
        m_SuccessFirstTry = false;
    }

    private IEnumerator RightPlacement()
    {
        SetBlocker(true);
        m_CurrentSensorGrid?.Node.SetActive(false);
        SetCurrentDragDropSlotContainerVisibility(false);
        SetCharacterImage(true);
        SoundSystem.instance?.PlayInterfaceSound("POLY_EndGameSucces");
        yield return Wait.Seconds(SoundSystem.instance?.GetGenericSoundLength("POLY_EndGameSucces") ?? 0);
        ScoreManager.instance?.ChangeScore(false, m_SuccessFirstTry ? m_PointsFirstTry : m_PointsLater, 1);
        yield return Wait.Seconds(1);
        SetBlocker(false);
        Tell(4);
    }

    /// <summary>A lamp switch: the lamp goes off, the night passes in a fade, then the morning.</summary>
    public void SetNightTimeStory()
    {
        SetNightTimeElementsVisibility(false);
        StartRoutine(Night());
    }

    private IEnumerator Night()
    {
        SetBlocker(true);
        MessageFooter.instance?.Hide();
        SoundSystem.instance?.PlayInterfaceSound("POLY_LAMPE_CHEVET");
        yield return Wait.Seconds(SoundSystem.instance?.GetGenericSoundLength("POLY_LAMPE_CHEVET") ?? 0);
        m_CharacterImage?.Node.SetActive(false);
        SetBackground(DayTime.Night);
        m_CurrentSensorGrid?.Node.SetActive(false);
        SetCurrentDragDropSlotContainerVisibility(false);
        yield return Wait.Seconds(1);
        SoundSystem.instance?.PlayInterfaceSound("POLY_BONNE_NUIT");
        var length = Math.Max(1, SoundSystem.instance?.GetGenericSoundLength("POLY_BONNE_NUIT") ?? 0);
        for (var t = 0f; t < length; t += Clock.Delta)
        {
            if (m_Blocker != null) m_Blocker.Color = Palette.Ink.WithAlpha(t / length);
            yield return null;
        }
        if (m_Blocker != null) m_Blocker.Color = Palette.Ink.WithAlpha(0);
        SetMorningTimeStory();
    }

    /// <summary>
    /// Morning: the sensors are taken off (back in their box, which stays put away: nothing is to be
    /// touched until the curves), the child wakes without them, the guide says good morning; the
    /// end of that line opens the curves.
    /// </summary>
    public void SetMorningTimeStory()
    {
        m_CurrentSensorGrid?.ResetDragDrops();
        SetCurrentDragDropSlotContainerVisibility(false);
        m_CharacterImage?.Node.SetActive(true);
        SetCharacterImage(false);
        SetBackground(DayTime.Morning);
        SoundSystem.instance?.PlayInterfaceSound("POLY_MATIN");
        SetBlocker(false);
        Tell(5);
    }

    /// <summary>Starts or stops the idle reminder.</summary>
    public void SetIdleCoroutine(bool isActive)
    {
        StopRoutine(m_IdleCoroutine);
        m_IdleCoroutine = null;
        m_Idle = isActive;
        if (isActive && Node.ActiveInHierarchy) m_IdleCoroutine = StartRoutine(IdleSequence(m_IdleStoryTimer));
    }

    /// <summary>Sets the idle watch directly.</summary>
    public void SetIdleValue(bool isOn) => m_Idle = isOn;

    /// <summary>Every <paramref name="idleTime"/> seconds without a touch, the reminder.</summary>
    public IEnumerator IdleSequence(float idleTime)
    {
        while (true)
        {
            yield return Wait.Seconds(idleTime);
            // While touches are held (the guide's first line, whose end lets them through) there is nothing to remind of.
            if (m_Idle && !Blocked) Tell(1);
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (m_Idle && m_IdleCoroutine != null && Pointer.AnyHeld) SetIdleCoroutine(true);
    }

    private void Tell(int index)
    {
        if (index < m_Sequences.Count) JoueAvecMaitreHibou.instance?.StartStory([m_Sequences[index]]);
    }
}
