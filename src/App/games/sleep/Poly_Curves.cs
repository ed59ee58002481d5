using Engine.Core;
using Engine.UI;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Sleep;

/// <summary>
/// Reading the night, the second play of the sleep study: after an introduction one recorded night
/// is drawn at random; the child taps the zones where breathing stops or oxygen falls and validates;
/// the right zones are shown, a success or a failure synthesis is told (20 or 5 points, the play
/// counted), then the explanations of each trace, then the end page.
/// </summary>
public sealed class Poly_Curves : SceneComponent
{
    /// <summary>Introduction of the phase.</summary>
    public LevelStory? m_IntroPanel;
    /// <summary>The synthesis panels.</summary>
    public LevelStory? m_PlacementSynthesis_Success, m_PlacementSynthesis_Failure;
    /// <summary>The graph and its buttons.</summary>
    public Node? m_GamePanel;
    /// <summary>The end page of the game.</summary>
    public LevelStory? m_EndPanel;
    /// <summary>The explanations of the traces.</summary>
    public CurveInfoPanel? m_CurvesInfosPanel;
    /// <summary>The guide's lines at the start of the selection.</summary>
    public List<Sequence> m_Sequences = [];
    /// <summary>The graphs and the selection.</summary>
    public CurveZoneManager? m_CurveZoneManager;
    /// <summary>Set up once.</summary>
    public bool m_Initialized;

    /// <summary>Hides every panel and starts from the introduction.</summary>
    public void Initialize()
    {
        m_CurvesInfosPanel?.SetVisibility(false);
        HideSynthesisPanel();
        m_EndPanel?.SetVisibility(false);
        m_GamePanel?.SetActive(false);
        Node.SetActive(true);
        m_IntroPanel?.SetVisibility(false);
        m_Initialized = true;
        StartGameIntro();
    }

    /// <summary>Shows the introduction panel, which tells its story.</summary>
    public void StartGameIntro()
    {
        SetEndGamePanelVisibility(false);
        if (!m_Initialized) Initialize();
        Node.SetActive(true);
        m_IntroPanel?.SetVisibility(true);
    }

    /// <summary>The introduction ended: the graph shows and the guide tells how to choose.</summary>
    public void StartGame()
    {
        m_EndPanel?.SetVisibility(false);
        m_IntroPanel?.SetVisibility(false);
        HideSynthesisPanel();
        m_GamePanel?.SetActive(true);
        Node.SetActive(true);
        if (m_Sequences.Count >= 2) JoueAvecMaitreHibou.instance?.StartStory([m_Sequences[0], m_Sequences[1]], playAtOnce: true);
    }

    /// <summary>Shows or hides the phase and its graph; the explanations always hide.</summary>
    public void SetVisibility(bool isOn)
    {
        if (isOn && !m_Initialized) Initialize();
        Node.SetActive(isOn);
        m_GamePanel?.SetActive(isOn);
        m_CurvesInfosPanel?.SetVisibility(false);
    }

    /// <summary>The success or the failure synthesis, and the play counted.</summary>
    public void ShowSynthesis(bool isSuccessful)
    {
        m_EndPanel?.SetVisibility(false);
        Node.SetActive(true);
        m_GamePanel?.SetActive(true);
        m_IntroPanel?.SetVisibility(false);
        m_PlacementSynthesis_Failure?.SetVisibility(!isSuccessful);
        m_PlacementSynthesis_Success?.SetVisibility(isSuccessful);
        Log.Info("Increment Data Activity for Hibou", this);
        GameManager.instance?.m_CurrentProfile?.IncrementCurrentActivityData();
    }

    /// <summary>Hides both syntheses.</summary>
    public void HideSynthesisPanel()
    {
        m_PlacementSynthesis_Success?.SetVisibility(false);
        m_PlacementSynthesis_Failure?.SetVisibility(false);
    }

    /// <summary>Shows or hides the end page (with the phase); the syntheses and the introduction hide.</summary>
    public void SetEndGamePanelVisibility(bool isOn)
    {
        HideSynthesisPanel();
        m_IntroPanel?.SetVisibility(false);
        if (isOn) Node.SetActive(true);
        m_EndPanel?.SetVisibility(isOn);
    }

    /// <summary>The curve sound.</summary>
    public void PlayCurveSound() => SoundSystem.instance?.PlayInterfaceSound("POLY_COURBE");
}

/// <summary>The recorded nights (one drawn at random), the selection of zones, its clear and validation buttons.</summary>
public sealed class CurveZoneManager : SceneComponent
{
    /// <summary>The recorded nights.</summary>
    public List<Poly_CurvesGraphic> m_Curves = [];
    /// <summary>Validates the selection; clears it.</summary>
    public UiButton? m_ValidationButton, m_DeselectButton;
    /// <summary>Sound of the clear button.</summary>
    public string m_ButtonSoundId = "POLY_CLIC_COURBE";
    /// <summary>The night being read.</summary>
    public Poly_CurvesGraphic? m_Currentgraphic;
    /// <summary>Run after a night has been drawn.</summary>
    public readonly ActionList m_OnSetupSetupGraphic = new();
    /// <summary>Points of an exactly right selection, and of any other.</summary>
    public int m_PointsRight = 20, m_PointsWrong = 5;
    /// <summary>The phase.</summary>
    public Poly_Curves? m_PolyCurves;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        m_ValidationButton?.OnClick.AddListener(OnClickValidationButton);
        m_DeselectButton?.OnClick.AddListener(DeselectZones);
        SetValidationButtonVisibility(false);
    }

    /// <summary>Every night hidden.</summary>
    public void Initialize() => HideAllCurves();

    /// <summary>Hides every night.</summary>
    public void HideAllCurves()
    {
        foreach (var graph in m_Curves) graph.Node.SetActive(false);
    }

    /// <summary>Draws one night at random, shows it alone and sets it up.</summary>
    public void SetupGraphic()
    {
        if (m_Curves.Count == 0) return;
        var index = Rng.IntIn(0, m_Curves.Count);
        m_Currentgraphic = m_Curves[index];
        Log.Info($"Sleep study night drawn: {m_Currentgraphic.Node.Name}", this);
        foreach (var graph in m_Curves) graph.Node.SetActive(graph == m_Currentgraphic);
        m_Currentgraphic.Initialize(this);
        m_DeselectButton?.Node.SetActive(true);
        CheckDisplayValidationButton();
        m_OnSetupSetupGraphic.Invoke();
    }

    /// <summary>The validation button shows while a zone is selected.</summary>
    public void CheckDisplayValidationButton() => SetValidationButtonVisibility(m_Currentgraphic?.GetSelectedButtonsCount() > 0);

    /// <summary>Shows or hides the validation button.</summary>
    public void SetValidationButtonVisibility(bool isOn) => m_ValidationButton?.Node.SetActive(isOn);

    /// <summary>Shows the right zones, keeps only them after a wrong selection, tells the synthesis and gives the points.</summary>
    public void OnClickValidationButton()
    {
        if (m_Currentgraphic == null) return;
        var right = m_Currentgraphic.CheckSelectedButtons();
        m_Currentgraphic.SetRightZonesVisibility(true);
        m_Currentgraphic.ShowRightButton();
        m_Currentgraphic.SetZonesInteractable(false);
        SetValidationButtonVisibility(false);
        m_DeselectButton?.Node.SetActive(false);
        (m_PolyCurves ?? GetInParents<Poly_Curves>(includeInactive: true))?.ShowSynthesis(right);
        ScoreManager.instance?.ChangeScore(false, right ? m_PointsRight : m_PointsWrong, 1);
    }

    /// <summary>Clears the selection (with its sound when something was selected).</summary>
    public void DeselectZones()
    {
        if (m_Currentgraphic == null || m_Currentgraphic.GetSelectedButtonsCount() == 0) return;
        SoundSystem.instance?.PlayInterfaceSound(m_ButtonSoundId);
        m_Currentgraphic.ResetButtons();
    }
}

/// <summary>One recorded night: its traces, its zones (some mark real events) and the overlay of the right zones.</summary>
public sealed class Poly_CurvesGraphic : SceneComponent
{
    /// <summary>The manager.</summary>
    public CurveZoneManager? m_CurveZoneManager;
    /// <summary>Its zones.</summary>
    public List<CurveZoneSelectionButton> m_CurveZoneSelectionButtons = [];
    /// <summary>Marks the right zones.</summary>
    public Node? m_RightZonesContainer;

    /// <summary>Hides the overlay, collects its zones and sets each up.</summary>
    public void Initialize(CurveZoneManager curveZoneManager)
    {
        SetRightZonesVisibility(false);
        m_CurveZoneManager = curveZoneManager;
        m_CurveZoneSelectionButtons = GetAllInChildren<CurveZoneSelectionButton>();
        foreach (var zone in m_CurveZoneSelectionButtons) zone.Initialize(this);
    }

    /// <summary>How many zones are selected.</summary>
    public int GetSelectedButtonsCount() => m_CurveZoneSelectionButtons.Count(z => z.m_IsSelected);

    /// <summary>True when every zone is selected exactly if it marks an event.</summary>
    public bool CheckSelectedButtons() => m_CurveZoneSelectionButtons.All(z => z.IsValid());

    /// <summary>Shows or hides the overlay of the right zones.</summary>
    public void SetRightZonesVisibility(bool isOn) => m_RightZonesContainer?.SetActive(isOn);

    /// <summary>Unless the selection is right, only the right zones stay visible.</summary>
    public void ShowRightButton()
    {
        if (CheckSelectedButtons()) return;
        foreach (var zone in m_CurveZoneSelectionButtons) zone.Node.SetActive(zone.m_IsCorrectZone);
    }

    /// <summary>Only the selected zones stay visible.</summary>
    public void ToggleNotSelectedButtons()
    {
        foreach (var zone in m_CurveZoneSelectionButtons) zone.Node.SetActive(zone.m_IsSelected);
    }

    /// <summary>The zones take taps or not.</summary>
    public void SetZonesInteractable(bool isOn)
    {
        foreach (var zone in m_CurveZoneSelectionButtons)
            if (zone.m_Button != null) zone.m_Button.Interactable = isOn;
    }

    /// <summary>Clears every zone.</summary>
    public void ResetButtons()
    {
        foreach (var zone in m_CurveZoneSelectionButtons) zone.ResetButton();
    }
}

/// <summary>A zone of a trace the child taps: tinted when selected; tapping a selected zone clears the whole selection.</summary>
public sealed class CurveZoneSelectionButton : SceneComponent
{
    /// <summary>The zone marks a real event of the night.</summary>
    public bool m_IsCorrectZone;
    /// <summary>Selected by the child.</summary>
    public bool m_IsSelected;
    /// <summary>Its button.</summary>
    public UiButton? m_Button;
    /// <summary>Its tap sound.</summary>
    public string m_ButtonSoundId = "POLY_CLIC_COURBE";
    /// <summary>Its night.</summary>
    public Poly_CurvesGraphic? m_Poly_CurvesGraphic;
    /// <summary>Opacity of a selected zone's tint.</summary>
    public float m_InitialAlpha = 0.4f;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        m_Button ??= Get<UiButton>();
        m_Button?.OnClick.AddListener(OnClickButton);
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => m_Button?.OnClick.RemoveListener(OnClickButton);

    private UiImage? Image => m_Button?.TargetGraphic as UiImage ?? Get<UiImage>();

    /// <summary>Not selected, see-through, usable.</summary>
    public void Initialize(Poly_CurvesGraphic poly_CurvesGraphic)
    {
        m_Poly_CurvesGraphic = poly_CurvesGraphic;
        m_IsSelected = false;
        if (Image is { } image) image.Alpha = 0;
        if (m_Button != null) m_Button.Interactable = true;
        Node.SetActive(true);
    }

    /// <summary>Selects the zone, or clears the whole selection when it was selected.</summary>
    public void OnClickButton()
    {
        m_IsSelected = !m_IsSelected;
        if (Image is { } image) image.Alpha = m_IsSelected ? m_InitialAlpha : 0;
        SoundSystem.instance?.PlayInterfaceSound(m_ButtonSoundId);
        m_Poly_CurvesGraphic?.m_CurveZoneManager?.CheckDisplayValidationButton();
        if (!m_IsSelected) m_Poly_CurvesGraphic?.ResetButtons();
    }

    /// <summary>Not selected, see-through, shown.</summary>
    public void ResetButton()
    {
        m_IsSelected = false;
        if (Image is { } image) image.Alpha = 0;
        m_Poly_CurvesGraphic?.m_CurveZoneManager?.CheckDisplayValidationButton();
        Node.SetActive(true);
    }

    /// <summary>Selected exactly if it marks an event.</summary>
    public bool IsValid() => m_IsSelected == m_IsCorrectZone;
}

/// <summary>The explanations of the traces: one question-mark button per trace; the end page follows the last explanation.</summary>
public sealed class CurveInfoPanel : SceneComponent
{
    /// <summary>The panel's opening line.</summary>
    public Sequence? m_Sequence;
    /// <summary>The story being told.</summary>
    public Kovra.Story.Story m_Story = new();
    /// <summary>The buttons, one per trace.</summary>
    public List<CurveInfoButton> m_CurveInfoButtons = [];
    /// <summary>Set up once.</summary>
    public bool m_Initialized;

    /// <summary>Shows (and sets up, with its opening line) or hides the panel.</summary>
    public void SetVisibility(bool isOn)
    {
        Node.SetActive(isOn);
        if (isOn) Initialize();
    }

    /// <summary>Every button back to its question mark; the opening line told.</summary>
    public void Initialize()
    {
        foreach (var button in m_CurveInfoButtons) button.Initialize(this);
        m_Initialized = true;
        if (m_Sequence != null) InitializeStory([m_Sequence]);
        StartStory();
    }

    /// <summary>Tells a button's explanation.</summary>
    public void PlayStory(CurveInfoButton curveInfoButton)
    {
        ArgumentNullException.ThrowIfNull(curveInfoButton);
        if (curveInfoButton.m_Sequence == null) return;
        InitializeStory([curveInfoButton.m_Sequence]);
        StartStory();
    }

    /// <summary>Replaces the story's sequences.</summary>
    public void InitializeStory(List<Sequence> sequences) => m_Story = new Kovra.Story.Story(sequences);

    /// <summary>Tells the story.</summary>
    public void StartStory()
    {
        if (MessageFooter.instance == null) Log.Warning("MessageFooter is missing", this);
        else MessageFooter.instance.StartStory(m_Story);
    }

    /// <summary>True when every button's explanation has been asked for.</summary>
    public bool CheckInfosValidation()
    {
        var done = m_CurveInfoButtons.All(b => b.m_IsValidated);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CheckInfosValidation = {0}", done), this);
        return done;
    }
}

/// <summary>A trace's question mark: tapped, it highlights its trace and the guide explains it; the explanation's end turns it to a check mark.</summary>
public sealed class CurveInfoButton : SceneComponent
{
    /// <summary>Localization id of the explanation.</summary>
    public string TextId = string.Empty;
    /// <summary>The button's picture.</summary>
    public UiImage? m_Image;
    /// <summary>Question and check marks.</summary>
    public Node? m_QuestionMark, m_CheckMark;
    /// <summary>The button.</summary>
    public UiButton? m_Button;
    /// <summary>The highlight of its trace.</summary>
    public Node? m_Zone;
    /// <summary>Its explanation has been asked for.</summary>
    public bool m_IsValidated;
    /// <summary>Its explanation (its end calls <see cref="OnEndSequence"/>).</summary>
    public Sequence? m_Sequence;
    /// <summary>The panel.</summary>
    public CurveInfoPanel? m_CurveInfoPanel;

    /// <summary>Highlight off, question mark, not validated, listening to its button.</summary>
    public void Initialize(CurveInfoPanel curveInfoPanel)
    {
        m_Zone?.SetActive(false);
        m_CurveInfoPanel = curveInfoPanel;
        m_QuestionMark?.SetActive(true);
        m_CheckMark?.SetActive(false);
        m_IsValidated = false;
        m_Button?.OnClick.ReplaceListeners(OnClick);
    }

    /// <summary>Highlights its trace, tells its explanation, shows the check mark.</summary>
    public void OnClick()
    {
        foreach (var other in m_CurveInfoPanel?.m_CurveInfoButtons ?? []) other.m_Zone?.SetActive(false);
        m_Zone?.SetActive(true);
        m_CurveInfoPanel?.PlayStory(this);
        m_QuestionMark?.SetActive(false);
        m_CheckMark?.SetActive(true);
        m_IsValidated = true;
    }

    /// <summary>The explanation ended: highlight off, footer hidden, and after the last one the end page.</summary>
    public void OnEndSequence()
    {
        m_Zone?.SetActive(false);
        MessageFooter.instance?.Hide();
        if (m_CurveInfoPanel?.CheckInfosValidation() == true) JoueAvecMaitreHibou.instance?.ShowEndPage();
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => m_Button?.OnClick.RemoveAllListeners();
}
