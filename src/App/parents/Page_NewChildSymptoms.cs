using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.Timing;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using KovraAsset;

namespace Kovra.Parents;

/// <summary>
/// The symptoms a parent chooses to follow for the current child: every known symptom as a tick
/// box, by day and by night, at most <see cref="m_MaxSymptomSelectedForEachPeriod"/> of each (one
/// colour each on the graph). Confirming makes today's entry of the child's record with every
/// chosen symptom at half strength, ready for the check-up.
/// </summary>
public sealed class Page_NewChildSymptoms : Page
{
    /// <summary>Most symptoms that may be ticked for the day, and separately for the night.</summary>
    public int m_MaxSymptomSelectedForEachPeriod = SymptomGraphColors.PerPeriod;
    /// <summary>The scrolled content.</summary>
    public RectLayout? m_ContentRect;
    /// <summary>Its scroll bar.</summary>
    public UiScrollbar? m_Scrollbar;
    /// <summary>Shown only while at least one box is ticked.</summary>
    public UiButton m_ValidateButton = null!;
    /// <summary>Where the day boxes go.</summary>
    public Node m_ParentSymptomsDay = null!;
    /// <summary>Where the night boxes go.</summary>
    public Node m_ParentSymptomsNight = null!;
    /// <summary>Section title of the day boxes.</summary>
    public Node? m_DaySymptomsTitle;
    /// <summary>Section title of the night boxes.</summary>
    public Node? m_NighSymptomsTitle;
    /// <summary>Every symptom offered, in display order.</summary>
    public List<SymptomData> m_ChildSymptoms = [];
    /// <summary>The confirmation question.</summary>
    public string m_LocalizedIdPopupSelectionOK = "SYMPTOMS_ConfirmSelection";
    /// <summary>The message when too many boxes are ticked.</summary>
    public string m_LocalizedIdPopupSelectionNOK = "SYMPTOMS_TooMany";

    private List<SymptomToggle> m_SymptomToggles = [];

    /// <summary>The boxes built.</summary>
    public IReadOnlyList<SymptomToggle> Toggles => m_SymptomToggles;

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        if (m_ContentRect != null) m_ContentRect.AnchoredPosition = m_ContentRect.AnchoredPosition with { Y = 0 };
        if (m_Scrollbar != null) m_Scrollbar.Value = 0;
        foreach (var child in m_ParentSymptomsDay.Children.ToArray()) World.Destroy(child);
        foreach (var child in m_ParentSymptomsNight.Children.ToArray()) World.Destroy(child);
        m_SymptomToggles = [];
        var last = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData;
        foreach (var symptom in m_ChildSymptoms)
        {
            var node = SymptomToggle.Template.Build();
            node.Name = symptom.Name;
            (symptom.m_Period == SymptomData.Period.Night ? m_ParentSymptomsNight : m_ParentSymptomsDay).AddChild(node);
            var toggle = node.Get<SymptomToggle>()!;
            toggle.Initialize(symptom, LocalizationManager.instance?.GetLocalizedString(symptom.m_NameLocalizationId) ?? symptom.Name, CheckToggleValues);
            if (last != null && last.ContainsSymptomData(symptom)) toggle.m_Toggle.SetIsOnWithoutNotify(true);
            m_SymptomToggles.Add(toggle);
        }
        m_ValidateButton.OnClick.ReplaceListeners(OnValidateSymptoms);
    }

    /// <inheritdoc />
    public override void Show()
    {
        base.Show();
        CheckToggleValues(true);
        StartRoutine(UpdateSymptomTogglesScale());
    }

    /// <summary>Shows the validate button exactly when at least one box is ticked.</summary>
    public void CheckToggleValues(bool isOn) => m_ValidateButton.Node.SetActive(IsOnCounterContiditionIsOk(m_SymptomToggles));

    /// <summary>True when at least one box is ticked.</summary>
    public static bool IsOnCounterContiditionIsOk(List<SymptomToggle> symptomToggles) => symptomToggles.Any(t => t.m_Toggle.IsOn);

    /// <summary>True when neither the day nor the night has more ticked boxes than allowed.</summary>
    public bool TotalIsOnToggleNumberIsValid()
    {
        var day = m_SymptomToggles.Count(t => t.m_Toggle.IsOn && t.m_SymptomData.m_Period == SymptomData.Period.Day);
        var night = m_SymptomToggles.Count(t => t.m_Toggle.IsOn && t.m_SymptomData.m_Period == SymptomData.Period.Night);
        return day <= m_MaxSymptomSelectedForEachPeriod && night <= m_MaxSymptomSelectedForEachPeriod;
    }

    /// <summary>Asks to confirm a valid selection, or says that too many boxes are ticked.</summary>
    public void OnValidateSymptoms()
    {
        var popup = GenericPopup.instance;
        if (popup == null) return;
        if (TotalIsOnToggleNumberIsValid())
            popup.Show(PopupConfig.Confirmation(string.Empty, m_LocalizedIdPopupSelectionOK,
                new PopupButtonConfig("POPUP_Yes", SaveAndGoToPreviousPage), new PopupButtonConfig("POPUP_No")));
        else
            popup.Show(PopupConfig.Notice(m_LocalizedIdPopupSelectionNOK));
    }

    /// <summary>Makes today's entry from the ticked symptoms (each at half strength) and goes back to the hub.</summary>
    public void SaveAndGoToPreviousPage()
    {
        var profile = GameManager.instance?.m_CurrentProfile;
        var values = new List<SymptomValueData>();
        foreach (var toggle in m_SymptomToggles)
        {
            if (!toggle.m_Toggle.IsOn) continue;
            if (toggle.m_SymptomData.m_AnalyticsCustomEventName.Length > 0)
            {
                Device.Analytics.CustomEvent(toggle.m_SymptomData.m_AnalyticsCustomEventName);
                Device.Analytics.Flush();
            }
            values.Add(new SymptomValueData(toggle.m_SymptomData, 0.5f));
        }
        profile?.UpdateSymptom(new ChildSymptomData(values) { g_SymptomTreatmentDatas = [] });
        UIManager.instance?.ShowPage(m_PageValue?.m_PreviousPage);
    }

    /// <summary>Sets every box back to its full size at the end of the frame (after the page's layout).</summary>
    public IEnumerator UpdateSymptomTogglesScale()
    {
        yield return Wait.EndOfFrame;
        foreach (var toggle in m_SymptomToggles) toggle.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}

/// <summary>One symptom's tick box with its name.</summary>
public sealed class SymptomToggle : SceneComponent
{
    /// <summary>The symptom.</summary>
    public SymptomData m_SymptomData = null!;
    /// <summary>The box.</summary>
    public UiToggle m_Toggle = null!;
    /// <summary>Its label.</summary>
    public UiText m_TextLabel = null!;

    /// <summary>Shows the symptom's name; the box starts unticked and calls <paramref name="onChanged"/> on every change.</summary>
    public void Initialize(SymptomData symptomData, string labelName, Action<bool> onChanged)
    {
        m_SymptomData = symptomData;
        m_TextLabel.Text = labelName;
        m_Toggle.SetIsOnWithoutNotify(false);
        m_Toggle.OnValueChanged.ReplaceListeners(onChanged);
    }

    /// <summary>A box with its label, 760 x 96.</summary>
    public static readonly NodeTemplate Template = new("SymptomToggle", () =>
    {
        var (node, toggle, label) = FollowUpUi.TickBox("SymptomToggle", 760, 96, 38);
        node.Add(new SymptomToggle { m_Toggle = toggle, m_TextLabel = label });
        return node;
    });
}
