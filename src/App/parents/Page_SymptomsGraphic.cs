using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Widgets;

namespace Kovra.Parents;

/// <summary>
/// The evolution of the current child's symptoms: up to four check-ups side by side as columns,
/// oldest on the left, with a dot per followed symptom at its strength, the treatments ticked and
/// the height and weight; each symptom's dots are joined by a line of its colour. The day and the
/// night are shown apart; arrows page through older check-ups. Only the symptoms of the last
/// check-up are drawn.
/// </summary>
public sealed class Page_SymptomsGraphic : Page
{
    /// <summary>The child's picture.</summary>
    public UiImage m_ProfilImage = null!;
    /// <summary>Its frame, in the child's colour.</summary>
    public UiImage m_ProfilFrameImage = null!;
    /// <summary>The child's name.</summary>
    public UiText m_ProfilName = null!;
    /// <summary>Shows the day symptoms.</summary>
    public UiButton m_ButtonDay = null!;
    /// <summary>Shows the night symptoms.</summary>
    public UiButton m_ButtonNight = null!;
    /// <summary>Where the legends go.</summary>
    public Node m_SymptomsLegendParent = null!;
    /// <summary>Older check-ups.</summary>
    public UiButton m_ButtonPreviousGraphArrow = null!;
    /// <summary>Newer check-ups.</summary>
    public UiButton m_ButtonNextGraphArrow = null!;
    /// <summary>Where the columns go.</summary>
    public Node m_ColumnsParent = null!;
    /// <summary>Layer of the lines.</summary>
    public Node m_LineRenderersRoot = null!;
    /// <summary>Thickness of the lines.</summary>
    public float m_LineThickeness = 8;
    /// <summary>Picture of the lines (none: plain colour).</summary>
    public Picture? m_LineRendererMaterial;
    /// <summary>Colours for the day symptoms.</summary>
    public List<ColorF> m_DaySymptomsColors = [.. SymptomGraphColors.Day];
    /// <summary>Colours for the night symptoms.</summary>
    public List<ColorF> m_NightSymptomsColors = [.. SymptomGraphColors.Night];
    /// <summary>Said when only one check-up can be shown (no line yet).</summary>
    public Node? m_OneColumnHint;

    private int m_ChildSymptomDatasCount;
    private int m_LastIndexData;
    private SymptomData.Period m_CurrentPeriod;
    private List<ChildSymptomData> m_ChildSymptomDatasToDisplayOnGraph = [];
    private readonly List<SymptomLegend> m_SymptomLegendsDay = [];
    private readonly List<SymptomLegend> m_SymptomLegendsNight = [];
    private readonly List<ColorF> m_DaySymptomsColorsInOrder = [];
    private readonly List<ColorF> m_NightSymptomsColorsInOrder = [];
    private List<ValueColumn> m_CurrentValueColumn = [];
    private SymptomsOnGraph m_SymptomOnGraph = new();
    private RoutineHandle? m_LinesRoutine;

    /// <summary>The period shown.</summary>
    public SymptomData.Period CurrentPeriod => m_CurrentPeriod;

    /// <summary>The columns shown, newest first.</summary>
    public IReadOnlyList<ValueColumn> Columns => m_CurrentValueColumn;

    /// <summary>The check-ups that can be shown, oldest first.</summary>
    public IReadOnlyList<ChildSymptomData> Entries => m_ChildSymptomDatasToDisplayOnGraph;

    /// <summary>The lines drawn.</summary>
    public IEnumerable<UiLine> Lines => m_LineRenderersRoot.GetAllInChildren<UiLine>();

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        var profile = GameManager.instance?.m_CurrentProfile;
        FollowUpUi.ShowChild(profile, m_ProfilName, m_ProfilImage, m_ProfilFrameImage);
        m_ButtonDay.OnClick.ReplaceListeners(OnDayButton);
        m_ButtonNight.OnClick.ReplaceListeners(OnNightButton);
        InitializeSymptomColors();
        InitializeSymptomsToDisplay();
        m_ChildSymptomDatasCount = m_ChildSymptomDatasToDisplayOnGraph.Count;
        m_LastIndexData = m_ChildSymptomDatasCount - 1;
        var last = profile?.m_ChildSymptoms?.m_LastChildSymptomData;
        SwitchPeriod(last != null && last.GetSymptomCount(SymptomData.Period.Day) == 0 ? SymptomData.Period.Night : SymptomData.Period.Day);
        InitializeGraphicArrows();
    }

    /// <inheritdoc />
    public override void Show()
    {
        base.Show();
        InitializeLineRenderers();
    }

    /// <summary>
    /// Gives each symptom of the last check-up a different colour of its period, drawn at random
    /// at every opening.
    /// </summary>
    public void InitializeSymptomColors()
    {
        var last = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData;
        Draw(m_DaySymptomsColors, m_DaySymptomsColorsInOrder, last?.GetSymptomCount(SymptomData.Period.Day) ?? 0);
        Draw(m_NightSymptomsColors, m_NightSymptomsColorsInOrder, last?.GetSymptomCount(SymptomData.Period.Night) ?? 0);

        static void Draw(List<ColorF> from, List<ColorF> into, int count)
        {
            into.Clear();
            var left = new List<ColorF>(from);
            for (var i = 0; i < count && left.Count > 0; i++)
            {
                var k = Rng.IntIn(0, left.Count);
                into.Add(left[k]);
                left.RemoveAt(k);
            }
        }
    }

    /// <summary>
    /// Marks hidden every older value whose symptom the last check-up no longer follows, then keeps
    /// the check-ups with something to show, in date order (a check-up stored out of order still
    /// takes its place on the time line).
    /// </summary>
    public void InitializeSymptomsToDisplay()
    {
        var entries = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_ChildSymptomDatas ?? [];
        var last = entries.Count > 0 ? entries[^1] : null;
        for (var i = 0; i < entries.Count - 1; i++)
            foreach (var value in entries[i].m_SymptomValueDatas)
                value.m_Hidden = value.g_SymptomData == null || last == null || !last.ContainsSymptomData(value.g_SymptomData);
        m_ChildSymptomDatasToDisplayOnGraph = [.. entries.Where(e => e.ASymptomIsAvailable()).OrderBy(e => DateText.TryParse(e.m_DateTime, out var d) ? d : DateTime.MinValue)];
    }

    /// <summary>Shows the day or the night: the buttons' colours, the legend and the columns.</summary>
    public void SwitchPeriod(SymptomData.Period newPeriod)
    {
        SetButtonState(m_ButtonDay, newPeriod == SymptomData.Period.Day);
        SetButtonState(m_ButtonNight, newPeriod == SymptomData.Period.Night);
        m_CurrentPeriod = newPeriod;
        InitializeSymptomLegend(newPeriod);
        InitializeColumn(newPeriod);
    }

    // The period shown stands out; the other is faded but still pressable.
    private static void SetButtonState(UiButton button, bool chosen) =>
        (button.Node.Get<UiGroup>() ?? button.Node.Add<UiGroup>()).Alpha = chosen ? 1 : 0.45f;

    /// <summary>The day symptoms.</summary>
    public void OnDayButton() => SwitchPeriod(SymptomData.Period.Day);

    /// <summary>The night symptoms.</summary>
    public void OnNightButton() => SwitchPeriod(SymptomData.Period.Night);

    /// <summary>One legend per symptom of the period in the last check-up, with its colour.</summary>
    public void InitializeSymptomLegend(SymptomData.Period period)
    {
        foreach (var child in m_SymptomsLegendParent.Children.ToArray()) World.Destroy(child);
        m_SymptomLegendsDay.Clear();
        m_SymptomLegendsNight.Clear();
        var last = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData;
        if (last == null) return;
        var list = period == SymptomData.Period.Night ? m_SymptomLegendsNight : m_SymptomLegendsDay;
        var colors = period == SymptomData.Period.Night ? m_NightSymptomsColorsInOrder : m_DaySymptomsColorsInOrder;
        foreach (var value in last.m_SymptomValueDatas)
        {
            if (value.g_SymptomData?.m_Period != period) continue;
            var node = SymptomLegend.Template.Build();
            m_SymptomsLegendParent.AddChild(node);
            var legend = node.Get<SymptomLegend>()!;
            legend.Initialize(value.g_SymptomData, list.Count < colors.Count ? colors[list.Count] : SymptomLegend.NoColor);
            list.Add(legend);
        }
    }

    /// <summary>Builds the columns of the window of at most four check-ups ending at the newest shown.</summary>
    public void InitializeColumn(SymptomData.Period period)
    {
        foreach (var child in m_ColumnsParent.Children.ToArray()) World.Destroy(child);
        m_CurrentValueColumn = [];
        m_SymptomOnGraph = new SymptomsOnGraph();
        if (m_ChildSymptomDatasToDisplayOnGraph.Count == 0)
        {
            InitializeLineRenderers();
            return;
        }
        var legends = period == SymptomData.Period.Night ? m_SymptomLegendsNight : m_SymptomLegendsDay;
        var start = Math.Max(0, m_LastIndexData - 3);
        for (var i = m_LastIndexData; i >= start; i--)
        {
            var entry = m_ChildSymptomDatasToDisplayOnGraph[i];
            var node = ValueColumn.Template.Build();
            node.Name = "Column" + i.ToString(CultureInfo.InvariantCulture);
            m_ColumnsParent.AddChild(node);
            var column = node.Get<ValueColumn>()!;
            column.Initialize(period, entry.m_DateTime, entry.m_SymptomValueDatas, entry.g_SymptomTreatmentDatas, entry.m_ChildValueData, legends);
            m_CurrentValueColumn.Add(column);
        }
        if (m_CurrentValueColumn.Count > 1)
            foreach (var column in m_CurrentValueColumn)
                foreach (var dot in column.m_DotSymptoms)
                    m_SymptomOnGraph.AddSymptomToDraw(dot.m_SymptomData, dot.m_DotImage);
        // Oldest on the left.
        for (var i = 0; i < m_CurrentValueColumn.Count; i++) m_CurrentValueColumn[i].Node.SiblingIndex = 0;
        m_OneColumnHint?.SetActive(m_CurrentValueColumn.Count == 1);
        InitializeLineRenderers();
    }

    /// <summary>Wires the paging arrows.</summary>
    public void InitializeGraphicArrows()
    {
        m_ButtonPreviousGraphArrow.OnClick.ReplaceListeners(() => OnNavButtonGraph(false));
        m_ButtonNextGraphArrow.OnClick.ReplaceListeners(() => OnNavButtonGraph(true));
        UpdateNavButtonDisplay();
    }

    /// <summary>One check-up newer (next) or older (previous).</summary>
    public void OnNavButtonGraph(bool next)
    {
        if (next && m_LastIndexData < m_ChildSymptomDatasCount - 1) m_LastIndexData++;
        else if (!next && m_LastIndexData > 3) m_LastIndexData--;
        InitializeColumn(m_CurrentPeriod);
        UpdateNavButtonDisplay();
    }

    /// <summary>Each arrow shows when there is something in its direction.</summary>
    public void UpdateNavButtonDisplay()
    {
        m_ButtonPreviousGraphArrow.Node.SetActive(m_LastIndexData > 3);
        m_ButtonNextGraphArrow.Node.SetActive(m_LastIndexData < m_ChildSymptomDatasCount - 1);
    }

    /// <summary>Removes the lines and draws them again once the layout has placed the dots.</summary>
    public void InitializeLineRenderers()
    {
        foreach (var child in m_LineRenderersRoot.Children.ToArray()) World.Destroy(child);
        if (m_LinesRoutine != null) StopRoutine(m_LinesRoutine);
        m_LinesRoutine = Node.ActiveInHierarchy ? StartRoutine(InitializeLineRenderersAfterDelay()) : null;
    }

    /// <summary>At the end of the frame, one line per symptom with two dots or more, through its dots in order.</summary>
    public IEnumerator InitializeLineRenderersAfterDelay()
    {
        yield return Wait.EndOfFrame;
        m_LinesRoutine = null;
        foreach (var group in m_SymptomOnGraph.m_SymptomOnGraphDatas)
        {
            if (group.m_DotImages.Count < 2) continue;
            var node = UiNode.Create("Line_" + group.g_SymptomDataOnGraph.Name, m_LineRenderersRoot);
            node.Rect().Stretch();
            var line = node.Add(new UiLine { Thickness = m_LineThickeness, Picture = m_LineRendererMaterial, Color = group.m_DotImages[0].Color });
            var points = new Vector2[group.m_DotImages.Count];
            for (var i = 0; i < points.Length; i++)
            {
                var center = group.m_DotImages[i].Node.Rect().WorldBounds.Center;
                var local = node.Transform.WorldToLocal(new Vector3(center, 0));
                points[i] = new Vector2(local.X, local.Y);
            }
            line.SetPoints(points);
        }
    }
}

/// <summary>The dots of the graph grouped by symptom, in the order they were added.</summary>
public sealed class SymptomsOnGraph
{
    /// <summary>One group per symptom.</summary>
    public List<SymptomOnGraphData> m_SymptomOnGraphDatas = [];

    /// <summary>Adds a dot to its symptom's group, starting the group when needed.</summary>
    public void AddSymptomToDraw(SymptomData symptomData, UiImage dotImage)
    {
        var group = m_SymptomOnGraphDatas.FirstOrDefault(g => g.g_SymptomDataOnGraph == symptomData);
        if (group == null)
        {
            group = new SymptomOnGraphData { g_SymptomDataOnGraph = symptomData };
            m_SymptomOnGraphDatas.Add(group);
        }
        group.m_DotImages.Add(dotImage);
    }
}

/// <summary>A symptom and its dots.</summary>
public sealed class SymptomOnGraphData
{
    /// <summary>The symptom.</summary>
    public SymptomData g_SymptomDataOnGraph = null!;
    /// <summary>Its dots, in order.</summary>
    public List<UiImage> m_DotImages = [];
}

/// <summary>A dot of a column: its symptom, its image and its colour.</summary>
public sealed class DotSymptom
{
    /// <summary>The symptom.</summary>
    public SymptomData m_SymptomData = null!;
    /// <summary>The dot.</summary>
    public UiImage m_DotImage = null!;
    /// <summary>Its colour.</summary>
    public ColorF m_Color;
}

/// <summary>A treatment's tick mark in a column.</summary>
public sealed class ToggleTreatment
{
    /// <summary>The mark.</summary>
    public UiToggle m_Toggle = null!;
    /// <summary>The treatment it stands for.</summary>
    public SymptomTreatmentData g_SymptomTreatmentData = null!;
}

/// <summary>One check-up of the graph: its dots, date, treatments, height and weight.</summary>
public sealed class ValueColumn : SceneComponent
{
    /// <summary>Width of a column.</summary>
    public const float Width = 330;

    /// <summary>Height of the dots' area.</summary>
    public const float DotsHeight = 240;

    /// <summary>Height of a treatment row.</summary>
    public const float TreatmentRow = 40;

    /// <summary>Container of the dots.</summary>
    public Node m_SlidersParent = null!;
    /// <summary>The date.</summary>
    public UiText m_TextDateTime = null!;
    /// <summary>One mark per treatment offered.</summary>
    public List<ToggleTreatment> m_ToggleTreatments = [];
    /// <summary>The height.</summary>
    public UiText m_TextHeight = null!;
    /// <summary>The weight.</summary>
    public UiText m_TextWeight = null!;
    /// <summary>The dots made.</summary>
    public List<DotSymptom> m_DotSymptoms = [];

    /// <summary>Fills the column from a check-up.</summary>
    public void Initialize(SymptomData.Period period, string dateTime, List<SymptomValueData> symptomValueDatas, List<SymptomTreatmentData>? symptomTreatmentDatas,
        ChildValueData? childValueData, List<SymptomLegend> symptomLegends)
    {
        foreach (var child in m_SlidersParent.Children.ToArray()) World.Destroy(child);
        m_DotSymptoms = [];
        m_TextDateTime.Text = dateTime;
        foreach (var value in symptomValueDatas)
        {
            if (value.g_SymptomData?.m_Period != period || value.m_Hidden) continue;
            var color = GetLegendColor(value.g_SymptomData, symptomLegends);
            var node = SliderSymptom.Template.Build();
            node.Name = value.g_SymptomData.Name;
            m_SlidersParent.AddChild(node);
            var dot = node.Get<SliderSymptom>()!;
            dot.Initialize(value.m_Value, color);
            m_DotSymptoms.Add(new DotSymptom { m_SymptomData = value.g_SymptomData, m_DotImage = dot.m_DotImage, m_Color = color });
        }
        foreach (var mark in m_ToggleTreatments)
            mark.m_Toggle.SetIsOnWithoutNotify(symptomTreatmentDatas != null && symptomTreatmentDatas.Contains(mark.g_SymptomTreatmentData));
        m_TextHeight.Text = (childValueData?.m_Height ?? 0).ToString(CultureInfo.InvariantCulture) + " cm";
        m_TextWeight.Text = (childValueData?.m_Weight ?? 0).ToString(CultureInfo.InvariantCulture) + " kg";
    }

    /// <summary>The dot colour of the symptom's first legend, or magenta without one.</summary>
    public static ColorF GetLegendColor(SymptomData symptomData, List<SymptomLegend> symptomLegends) =>
        symptomLegends.FirstOrDefault(l => l.m_SymptomData == symptomData)?.DotColor ?? SymptomLegend.NoColor;

    /// <summary>A column: dots above the date, a mark per treatment, then the height and the weight.</summary>
    public static readonly NodeTemplate Template = new("ValueColumn", () =>
    {
        var node = UiNode.Create("ValueColumn");
        node.Rect().SizeDelta = new Vector2(Width, 0);
        node.Add(new UiLayoutElement { PreferredWidth = Width, MinWidth = Width, FlexibleHeight = 1 });
        var band = UiBuild.Place("Band", node, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width - 16, DotsHeight));
        UiBuild.Image(band, "shell/panel", Palette.Cream, sliced: true).TouchTarget = false;
        var dots = UiBuild.Place("Dots", node, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(Width - 40, DotsHeight - 40));
        dots.Add(new UiHorizontalLayout { Spacing = 6, ChildAlignment = UiAlign.MiddleCenter, ControlChildHeight = true, ExpandChildHeight = true });
        var date = FollowUpUi.Value(node, "Date", new Vector2(0.5f, 1), new Vector2(0, -DotsHeight - 4), new Vector2(Width, 52), 34, Palette.Ink, UiAlign.MiddleCenter, bold: true);
        var marks = new List<ToggleTreatment>();
        var treatments = SymptomDefinitions.Current.Treatments;
        for (var i = 0; i < treatments.Count; i++)
        {
            var row = UiBuild.Place("Treatment" + i.ToString(CultureInfo.InvariantCulture), node, new Vector2(0.5f, 1),
                new Vector2(0, -DotsHeight - 60 - i * TreatmentRow), new Vector2(Width, TreatmentRow));
            if (i % 2 == 0) UiBuild.Image(row, null, Palette.LilacGreyLight.WithAlpha(0.6f)).TouchTarget = false;
            var mark = UiBuild.Place("Mark", row, new Vector2(0.5f), Vector2.Zero, new Vector2(36, 36));
            var empty = UiBuild.Image(UiBuild.Place("Empty", mark, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10)), "parents/dot", Palette.LilacGrey);
            empty.TouchTarget = false;
            var check = UiBuild.Image(UiBuild.Fill("Check", mark), "icons/check", Palette.GrassShade);
            check.TouchTarget = false;
            var toggle = mark.Add(new UiToggle { TargetGraphic = empty, Checkmark = check, UseColorStates = false, Interactable = false });
            marks.Add(new ToggleTreatment { m_Toggle = toggle, g_SymptomTreatmentData = treatments[i] });
        }
        var top = DotsHeight + 60 + treatments.Count * TreatmentRow + 6;
        var height = FollowUpUi.Value(node, "Height", new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(Width, 44), 32, Palette.Ink, UiAlign.MiddleCenter);
        var weight = FollowUpUi.Value(node, "Weight", new Vector2(0.5f, 1), new Vector2(0, -top - 46), new Vector2(Width, 44), 32, Palette.Ink, UiAlign.MiddleCenter);
        node.Add(new ValueColumn { m_SlidersParent = dots, m_TextDateTime = date, m_ToggleTreatments = marks, m_TextHeight = height, m_TextWeight = weight });
        return node;
    });
}

/// <summary>One dot of a column: a vertical slider showing the strength, its handle the dot.</summary>
public sealed class SliderSymptom : SceneComponent
{
    /// <summary>The slider showing the strength.</summary>
    public UiSlider m_Slider = null!;
    /// <summary>Its handle.</summary>
    public UiImage m_DotImage = null!;

    /// <summary>Shows a strength with a dot of a colour.</summary>
    public void Initialize(float sliderValue, ColorF dotColor)
    {
        m_Slider.SetValueWithoutNotify(sliderValue);
        m_DotImage.Color = dotColor;
    }

    /// <summary>A thin vertical track 40 wide with the dot.</summary>
    public static readonly NodeTemplate Template = new("SliderSymptom", () =>
    {
        var node = UiNode.Create("SliderSymptom");
        node.Rect().SizeDelta = new Vector2(40, 0);
        node.Add(new UiLayoutElement { PreferredWidth = 40, MinWidth = 40 });
        var track = UiBuild.Image(UiBuild.Place("Track", node, new Vector2(0.5f), Vector2.Zero, new Vector2(6, 0)), null, Palette.LilacGreyLight);
        track.Node.Rect().Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        track.TouchTarget = false;
        var area = UiBuild.Fill("HandleArea", node, 0, 0, 0, 0);
        var handle = UiNode.Create("Handle", area);
        handle.Rect().SizeDelta = new Vector2(0, 40);
        var dot = UiBuild.Image(UiBuild.Place("Dot", handle, new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40)), "parents/dot");
        dot.TouchTarget = false;
        var slider = node.Add(new UiSlider { HandleRect = handle.Rect(), Direction = SlideDirection.BottomToTop, Min = 0, Max = 1, Interactable = false, UseColorStates = false });
        node.Add(new SliderSymptom { m_Slider = slider, m_DotImage = dot });
        return node;
    });
}

/// <summary>A legend: a symptom's dot colour and name.</summary>
public sealed class SymptomLegend : SceneComponent
{
    /// <summary>The colour of a dot whose symptom has no legend.</summary>
    public static readonly ColorF NoColor = new(1, 0, 1);

    /// <summary>The dot.</summary>
    public UiImage m_ImageDot = null!;
    /// <summary>The name.</summary>
    public LocalizedText m_LocalizedText = null!;
    /// <summary>The symptom.</summary>
    public SymptomData m_SymptomData = null!;

    /// <summary>The dot's colour.</summary>
    public ColorF DotColor => m_ImageDot.Color;

    /// <summary>Shows a symptom's name and colour.</summary>
    public void Initialize(SymptomData symptomData, ColorF dotColor)
    {
        m_SymptomData = symptomData;
        m_LocalizedText.SetID(symptomData.m_NameLocalizationId, true);
        m_ImageDot.Color = dotColor;
    }

    /// <summary>A legend 330 x 64.</summary>
    public static readonly NodeTemplate Template = new("SymptomLegend", () =>
    {
        var node = UiNode.Create("SymptomLegend");
        node.Rect().SizeDelta = new Vector2(330, 64);
        node.Add(new UiLayoutElement { PreferredWidth = 330, MinWidth = 330, PreferredHeight = 64 });
        var dot = UiBuild.Image(UiBuild.Place("Dot", node, new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(40, 40)), "parents/dot");
        dot.TouchTarget = false;
        var text = FollowUpUi.Label(node, "Name", string.Empty, new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(276, 64), 32);
        node.Add(new SymptomLegend { m_ImageDot = dot, m_LocalizedText = text });
        return node;
    });
}
