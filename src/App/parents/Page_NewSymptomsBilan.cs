using Engine.Core;
using Engine.Persistence;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Widgets;

namespace Kovra.Parents;

/// <summary>
/// The check-up of the current child, over up to three screens: the strength of each day symptom,
/// of each night symptom, then the treatments taken with the height and the weight. It edits the
/// record's last entry; validating the last screen stores the profile. A check-up made again
/// after a complete one starts from a copy of it, dated today.
/// </summary>
public sealed class Page_NewSymptomsBilan : Page
{
    private static readonly SingleInstance<Page_NewSymptomsBilan> s_Instance = new();

    /// <summary>The page.</summary>
    public static Page_NewSymptomsBilan? instance { get => s_Instance.Current; private set => s_Instance.Current = value; }

    /// <summary>Header title on the strength screens.</summary>
    public string m_NewBilanHeaderTitle = "PAGE_NewSymptomsBilan";
    /// <summary>Header title on the last screen.</summary>
    public string m_TreatmentsHeaderTitle = "BILAN_TreatmentsTitle";
    /// <summary>The strength screen.</summary>
    public BilanScreen_Sliders m_BilanScreenSliders = null!;
    /// <summary>The last screen.</summary>
    public BilanScreen_Toggles m_BilanScreenToggles = null!;

    private int m_IndexScreen;
    // The complete entry of today that the check-up replaced with its copy, put back if it is left.
    private ChildSymptomData? m_ReplacedEntry;

    /// <summary>The screen shown: 0 day strengths, 1 night strengths, 2 treatments and measures.</summary>
    public int IndexScreen => m_IndexScreen;

    /// <inheritdoc />
    protected override void OnCreated() => s_Instance.Claim(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => s_Instance.Release(this);

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        Header.instance?.m_ButtonReturn?.OnClick.AddListener(OnButtonReturn);
        m_ReplacedEntry = null;
        var record = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms;
        var last = record?.m_LastChildSymptomData;
        if (record == null || last is not { m_BilanIsComplete: true }) return;
        // A new check-up after a complete one edits a copy of it, dated today: the older one stays
        // as it was, and a day keeps one check-up (the copy replaces today's, which comes back if
        // the parent leaves without validating).
        var copy = RecordJson.Read<ChildSymptomData>(RecordJson.Write(last), SymptomDefinitions.Current);
        copy.m_DateTime = DateText.Format(Device.Now);
        if (last.m_DateTime == copy.m_DateTime)
        {
            m_ReplacedEntry = last;
            record.UpdateLastChildSymptomData(copy);
        }
        else record.AddNewChildSymptomData(copy);
    }

    /// <inheritdoc />
    public override void Show()
    {
        base.Show();
        m_IndexScreen = 0;
        UpdateScreen(back: false);
    }

    /// <inheritdoc />
    public override void Hide()
    {
        Header.instance?.m_ButtonReturn?.OnClick.RemoveListener(OnButtonReturn);
        base.Hide();
    }

    /// <summary>Shows the screen of the current index, skipping a period that has no symptom.</summary>
    public void UpdateScreen(bool back)
    {
        var last = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData;
        var day = last?.GetSymptomCount(SymptomData.Period.Day) ?? 0;
        var night = last?.GetSymptomCount(SymptomData.Period.Night) ?? 0;
        var total = night > 0 ? 3 : 2;
        while (true)
        {
            if (m_IndexScreen <= 0)
            {
                m_IndexScreen = 0;
                if (day == 0) { m_IndexScreen = 1; back = false; continue; }
                m_BilanScreenToggles.Hide();
                m_BilanScreenSliders.Show(SymptomData.Period.Day, total);
                break;
            }
            if (m_IndexScreen == 1)
            {
                if (night == 0) { m_IndexScreen = back ? 0 : 2; back = false; continue; }
                m_BilanScreenToggles.Hide();
                m_BilanScreenSliders.Show(SymptomData.Period.Night, total);
                break;
            }
            m_IndexScreen = 2;
            m_BilanScreenSliders.Hide();
            m_BilanScreenToggles.Show(m_BilanScreenToggles.m_PageValueOnValidate, total);
            break;
        }
        Header.instance?.EditTitle(m_IndexScreen < 2 ? m_NewBilanHeaderTitle : m_TreatmentsHeaderTitle);
    }

    /// <summary>The screen before.</summary>
    public void PreviousScreen()
    {
        m_IndexScreen--;
        UpdateScreen(back: true);
    }

    /// <summary>The screen after.</summary>
    public void NextScreen()
    {
        m_IndexScreen++;
        UpdateScreen(back: false);
    }

    /// <summary>Leaving by the header's return button drops the check-up in progress; nothing is saved.</summary>
    public void OnButtonReturn()
    {
        var record = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms;
        if (record?.m_ChildSymptomDatas is not { Count: > 0 } entries) return;
        if (m_ReplacedEntry != null) entries[^1] = m_ReplacedEntry;
        else entries.RemoveAt(entries.Count - 1);
        m_ReplacedEntry = null;
    }

    /// <summary>Forgets the entry to put back once the check-up is validated.</summary>
    internal void Validated() => m_ReplacedEntry = null;
}

/// <summary>The child's name, picture and frame, and today's date, at the top of each check-up screen.</summary>
public abstract class BilanScreen : SceneComponent
{
    /// <summary>Today's date.</summary>
    public UiText m_Date = null!;
    /// <summary>Page counter such as "1/3".</summary>
    public UiText m_TextPageIndex = null!;
    /// <summary>The child's name.</summary>
    public UiText m_ProfileName = null!;
    /// <summary>The child's picture.</summary>
    public UiImage m_ImageProfilPic = null!;
    /// <summary>Its frame, in the child's colour.</summary>
    public UiImage m_ImageFrame = null!;

    /// <summary>Writes the date and the child's name, picture and colour.</summary>
    protected void ShowChild()
    {
        m_Date.Text = DateText.Format(Device.Now);
        FollowUpUi.ShowChild(GameManager.instance?.m_CurrentProfile, m_ProfileName, m_ImageProfilPic, m_ImageFrame);
    }

    /// <summary>Hides the screen.</summary>
    public void Hide() => Node.SetActive(false);
}

/// <summary>A strength screen: one slider per symptom of the period in the last entry.</summary>
public sealed class BilanScreen_Sliders : BilanScreen
{
    /// <summary>The sun or the moon.</summary>
    public UiImage m_ImageNightDay = null!;
    /// <summary>"Day" or "Night".</summary>
    public LocalizedText m_NightDayText = null!;
    /// <summary>Back to the day screen (shown on the night screen only).</summary>
    public UiButton m_PreviousButton = null!;
    /// <summary>To the next screen.</summary>
    public UiButton m_NextButton = null!;
    /// <summary>Picture of the day.</summary>
    public Picture? m_DaySprite;
    /// <summary>Text of the day.</summary>
    public string m_LocalizedIdDay = "BILAN_Day";
    /// <summary>Picture of the night.</summary>
    public Picture? m_NightSprite;
    /// <summary>Text of the night.</summary>
    public string m_LocalizedIdNight = "BILAN_Night";
    /// <summary>Where the sliders go.</summary>
    public Node m_SymptomSlidersParent = null!;

    /// <summary>The sliders built.</summary>
    public List<SymptomSlider> Sliders { get; } = [];

    /// <summary>Builds and shows the screen.</summary>
    public void Show(SymptomData.Period period, int pageTotalCount)
    {
        Node.SetActive(true);
        Initialize(period, pageTotalCount);
    }

    /// <summary>Fills the screen for a period.</summary>
    public void Initialize(SymptomData.Period period, int pageTotalCount)
    {
        ShowChild();
        var night = period == SymptomData.Period.Night;
        m_ImageNightDay.Picture = night ? m_NightSprite : m_DaySprite;
        m_NightDayText.SetID(night ? m_LocalizedIdNight : m_LocalizedIdDay, true);
        m_PreviousButton.Node.SetActive(night);
        m_PreviousButton.OnClick.ReplaceListeners(() => Page_NewSymptomsBilan.instance?.PreviousScreen());
        m_NextButton.Node.SetActive(true);
        m_NextButton.OnClick.ReplaceListeners(() => Page_NewSymptomsBilan.instance?.NextScreen());
        InitializeSliders(period);
        m_TextPageIndex.Text = (night ? "2/" : "1/") + pageTotalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>One slider per value of the last entry whose symptom has the period, in entry order.</summary>
    public void InitializeSliders(SymptomData.Period period)
    {
        foreach (var child in m_SymptomSlidersParent.Children.ToArray())
            if (child.Get<UiButton>() == null) World.Destroy(child);
        Sliders.Clear();
        var last = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData;
        if (last == null) return;
        var colors = period == SymptomData.Period.Night ? SymptomGraphColors.Night : SymptomGraphColors.Day;
        foreach (var value in last.m_SymptomValueDatas)
        {
            if (value.g_SymptomData?.m_Period != period) continue;
            var node = SymptomSlider.Template.Build();
            node.Name = value.g_SymptomData.Name;
            m_SymptomSlidersParent.AddChild(node);
            var slider = node.Get<SymptomSlider>()!;
            slider.Initialize(value, colors[Sliders.Count % colors.Length]);
            Sliders.Add(slider);
        }
    }
}

/// <summary>One symptom's strength slider; the value reaches the entry when the finger leaves it.</summary>
public sealed class SymptomSlider : SceneComponent
{
    /// <summary>The slider.</summary>
    public UiSlider m_Slider = null!;
    /// <summary>The symptom's name.</summary>
    public UiText m_Text = null!;

    private SymptomValueData? m_SymptomValueData;

    /// <summary>The value it edits.</summary>
    public SymptomValueData? Value => m_SymptomValueData;

    /// <summary>Shows a value's symptom and strength.</summary>
    public void Initialize(SymptomValueData symptomValueData, ColorF color)
    {
        m_SymptomValueData = symptomValueData;
        var id = symptomValueData.g_SymptomData?.m_NameLocalizationId ?? string.Empty;
        m_Text.Text = LocalizationManager.instance?.GetLocalizedString(id) ?? id;
        foreach (var image in m_Slider.Node.GetAllInChildren<UiImage>())
            if (image.Node.Name is "Dot" || image.Node.Parent?.Name == "Fill") image.Color = color;
        SetSlider(symptomValueData.m_Value);
        m_Slider.OnReleased.ReplaceListeners(_ => OnSliderEndDrag());
    }

    /// <summary>Writes the slider's value into the entry.</summary>
    public void OnSliderEndDrag()
    {
        Log.Info("<color=cyan>OnPointerUp</color>");
        if (m_SymptomValueData == null) return;
        GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData?.UpdateSymptomValue(m_SymptomValueData, m_Slider.Value);
    }

    /// <summary>Moves the slider only.</summary>
    public void SetSlider(float symptomValue) => m_Slider.SetValueWithoutNotify(symptomValue);

    /// <summary>A row 1620 x 120: the name on the left, the slider between "none" and "very strong".</summary>
    public static readonly NodeTemplate Template = new("SymptomSlider", () =>
    {
        var left = new System.Numerics.Vector2(0, 0.5f);
        var node = UiNode.Create("SymptomSlider");
        node.Rect().SizeDelta = new System.Numerics.Vector2(1620, 120);
        node.Add(new UiLayoutElement { PreferredHeight = 120, MinHeight = 120 });
        var name = FollowUpUi.Value(node, "Name", left, new System.Numerics.Vector2(20, 0), new System.Numerics.Vector2(600, 110), 42);
        name.Wrap = true;
        FollowUpUi.Label(node, "None", "BILAN_StrengthNone", left, new System.Numerics.Vector2(640, 0), new System.Numerics.Vector2(160, 80), 32,
            Palette.InkSoft, UiAlign.MiddleRight);
        var sliderNode = UiBuild.Place("Slider", node, left, new System.Numerics.Vector2(830, 0), new System.Numerics.Vector2(500, 100));
        var slider = FollowUpUi.Slider(sliderNode, Palette.Grass);
        FollowUpUi.Label(node, "Strong", "BILAN_StrengthStrong", left, new System.Numerics.Vector2(1360, 0), new System.Numerics.Vector2(240, 80), 32,
            Palette.InkSoft, UiAlign.MiddleLeft);
        node.Add(new SymptomSlider { m_Slider = slider, m_Text = name });
        return node;
    });
}

/// <summary>The last screen: the treatments taken, the height and the weight, and the validate button.</summary>
public sealed class BilanScreen_Toggles : BilanScreen
{
    /// <summary>Back to the last strength screen.</summary>
    public UiButton m_PreviousButton = null!;
    /// <summary>Stores the check-up.</summary>
    public UiButton m_ValidateButton = null!;
    /// <summary>The page shown after validation.</summary>
    public PageValue? m_PageValueOnValidate;
    /// <summary>Height in centimetres.</summary>
    public UiInputField m_InputfieldHeight = null!;
    /// <summary>Weight in kilograms.</summary>
    public UiInputField m_InputfieldWeight = null!;
    /// <summary>Where the treatment boxes go.</summary>
    public Node m_ToggleTreatmentsParent = null!;
    /// <summary>Every treatment offered.</summary>
    public List<SymptomTreatmentData> m_SymptomTreatmentDatas = [];
    /// <summary>True once the check-up has been validated.</summary>
    public bool m_NewBilanSaved;

    private readonly List<TreatmentToggle> m_TreatmentToggles = [];
    private UiGroup m_ValidateButtonCanvasGroup = null!;

    /// <summary>The treatment boxes built.</summary>
    public IReadOnlyList<TreatmentToggle> Toggles => m_TreatmentToggles;

    /// <summary>Builds and shows the screen.</summary>
    public void Show(PageValue? pageValue, int pageTotalCount)
    {
        m_PageValueOnValidate = pageValue ?? m_PageValueOnValidate;
        Node.SetActive(true);
        Initialize(pageTotalCount);
    }

    /// <summary>Fills the screen.</summary>
    public void Initialize(int pageTotalCount)
    {
        m_NewBilanSaved = false;
        ShowChild();
        m_PreviousButton.Node.SetActive(true);
        m_PreviousButton.OnClick.ReplaceListeners(() => Page_NewSymptomsBilan.instance?.PreviousScreen());
        m_ValidateButtonCanvasGroup = m_ValidateButton.Node.Get<UiGroup>() ?? m_ValidateButton.Node.Add<UiGroup>();
        m_ValidateButton.OnClick.ReplaceListeners(() => { if (m_ValidateButton.Interactable) OnValidateButton(); });
        m_ValidateButton.Interactable = false;
        m_ValidateButtonCanvasGroup.Alpha = 0.25f;
        InitializeChildValues();
        var last = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData;
        var hasNight = (last?.GetSymptomCount(SymptomData.Period.Night) ?? 0) > 0;
        m_TextPageIndex.Text = (hasNight ? "3/" : "2/") + pageTotalCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        InstantiateToggles();
    }

    /// <summary>
    /// Fills the height and weight fields from the last entry, else from the one before it, else 0;
    /// both re-check the validate button on every change.
    /// </summary>
    public void InitializeChildValues()
    {
        var entries = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_ChildSymptomDatas ?? [];
        var last = entries.Count > 0 ? entries[^1] : null;
        var before = entries.Count > 1 ? entries[^2] : null;
        int Pick(Func<ChildValueData, int> of) =>
            last?.m_ChildValueData is { } l && of(l) != 0 ? of(l) : before?.m_ChildValueData is { } b ? of(b) : 0;
        m_InputfieldHeight.OnValueChanged.ReplaceListeners(OnInputfieldValueChanged);
        m_InputfieldWeight.OnValueChanged.ReplaceListeners(OnInputfieldValueChanged);
        m_InputfieldHeight.SetTextWithoutNotify(Pick(v => v.m_Height).ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_InputfieldWeight.SetTextWithoutNotify(Pick(v => v.m_Weight).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>One box per treatment, ticked when the last entry lists it.</summary>
    public void InstantiateToggles()
    {
        foreach (var child in m_ToggleTreatmentsParent.Children.ToArray()) World.Destroy(child);
        m_TreatmentToggles.Clear();
        var last = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData;
        foreach (var treatment in m_SymptomTreatmentDatas)
        {
            var node = TreatmentToggle.Template.Build();
            node.Name = treatment.Name;
            m_ToggleTreatmentsParent.AddChild(node);
            var toggle = node.Get<TreatmentToggle>()!;
            toggle.Initialize(treatment);
            toggle.m_Toggle.SetIsOnWithoutNotify(last != null && last.ContainsTreatmentData(treatment));
            m_TreatmentToggles.Add(toggle);
        }
        OnInputfieldValueChanged(string.Empty);
    }

    /// <summary>The validate button works once both the height and the weight are above 9.</summary>
    public void OnInputfieldValueChanged(string value)
    {
        var ok = Read(m_InputfieldHeight) > 9 && Read(m_InputfieldWeight) > 9;
        m_ValidateButton.Interactable = ok;
        m_ValidateButtonCanvasGroup.Alpha = ok ? 1 : 0.25f;
    }

    // A field read as a whole number; an empty field (or anything that is not one) counts as 0.
    private static int Read(UiInputField field) =>
        int.TryParse(field.Text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Stores the treatments and measures in the last entry, saves the profile and leaves.</summary>
    public void OnValidateButton()
    {
        var height = Read(m_InputfieldHeight);
        var weight = Read(m_InputfieldWeight);
        var profile = GameManager.instance?.m_CurrentProfile;
        var last = profile?.m_ChildSymptoms?.m_LastChildSymptomData;
        if (profile == null || last == null) return;
        var taken = new List<SymptomTreatmentData>();
        foreach (var toggle in m_TreatmentToggles)
        {
            if (!toggle.m_Toggle.IsOn) continue;
            if (toggle.m_SymptomTreatmentData.AnalyticsCustomEventName.Length > 0)
            {
                Device.Analytics.CustomEvent(toggle.m_SymptomTreatmentData.AnalyticsCustomEventName);
                Device.Analytics.Flush();
            }
            taken.Add(toggle.m_SymptomTreatmentData);
        }
        last.UpdateTreatmentDatasValue(taken);
        last.UpdateChildValue(height, weight);
        profile.Save();
        m_NewBilanSaved = true;
        Page_NewSymptomsBilan.instance?.Validated();
        UIManager.instance?.ShowPage(m_PageValueOnValidate);
    }
}

/// <summary>One treatment's tick box.</summary>
public sealed class TreatmentToggle : SceneComponent
{
    /// <summary>The box.</summary>
    public UiToggle m_Toggle = null!;
    /// <summary>The treatment.</summary>
    public SymptomTreatmentData m_SymptomTreatmentData = null!;

    private UiText m_Label = null!;

    /// <summary>Shows the treatment's name, unticked.</summary>
    public void Initialize(SymptomTreatmentData symptomTreatmentData)
    {
        m_SymptomTreatmentData = symptomTreatmentData;
        m_Label.Text = LocalizationManager.instance?.GetLocalizedString(symptomTreatmentData.m_NameLocalizedID) ?? symptomTreatmentData.Name;
        m_Toggle.SetIsOnWithoutNotify(false);
    }

    /// <summary>A box with its label, 700 x 88.</summary>
    public static readonly NodeTemplate Template = new("TreatmentToggle", () =>
    {
        var (node, toggle, label) = FollowUpUi.TickBox("TreatmentToggle", 700, 88, 36);
        node.Add(new TreatmentToggle { m_Toggle = toggle, m_Label = label });
        return node;
    });
}
