/*
 * Follows a parent through the symptom and activity pages of the real shell and checks what is
 * shown and what is stored. Helpers go from the monitoring hub to a child's symptoms, a check-up
 * or the graph, and the tests chain them, moving the application's clock between check-ups.
 * Symptoms must be chosen before a check-up, and a completed check-up must exist before the graph
 * opens. A second class generates random histories to test the stored format and the drawing of
 * lines without going through the forms.
 */
using System.Numerics;
using App.Tests.Profiles;
using CsCheck;
using App.Tests.Shell;
using Engine.Core;
using Engine.Input;
using Engine.Persistence;
using Engine.UI;
using Kovra.Parents;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra;
using KovraAsset;
using TestKit;

namespace App.Tests.Parents;

/// <summary>A parent following a child's symptoms and play, driven through the pages as a parent would.</summary>
public sealed class FollowUpTests
{
    private const string Pages = "Shell/Canvas/Pages/";

    /// <summary>
    /// Stores one profile per name while the shell is being set up, so the children are there when
    /// the application loads its profiles. With no names the storage is left as it is, which is how
    /// a restart is tested. Pictures repeat after five children: index 5 gets Profile_01 again.
    /// </summary>
    private static ShellFixture Start(IPreferenceStorage? storage = null, params string[] children) => new(
        storage == null ? null : new HeadlessOptions { Storage = storage },
        more: _ =>
        {
            for (var i = 0; i < children.Length; i++)
                new StoredProfile(i, children[i]) { Picture = $"Profile_0{i % 5 + 1}", Color = i + 1 }.Store();
        });

    /// <summary>
    /// Replaces the application's clock with a fixed ten in the morning of that day. Time then
    /// stands still until the next call, so the steps in between share one date.
    /// </summary>
    private static void On(ShellFixture f, DateTime day) => f.Host.Context.Now = () => day.AddHours(10);

    /// <summary>
    /// Requires the exact page type, so each call also checks that the last tap led to the expected
    /// page.
    /// </summary>
    private static T Page<T>(ShellFixture f) where T : Page => Assert.IsType<T>(f.Ui.m_CurrentPage);

    // The hub with one child selected (the first visit's explanation closed).
    private static Page_MonitorSymptoms Hub(ShellFixture f, int child)
    {
        // The page is shown only when it is not current already, so helpers can follow one another
        // without opening it afresh.
        if (f.Ui.m_CurrentPage is not Page_MonitorSymptoms)
        {
            f.Ui.ShowPage(f.Value("MonitorSymptoms"));
            f.Host.Frame();
        }
        var hub = Page<Page_MonitorSymptoms>(f);
        // The explanation is up only on the first visit, and it must be closed before a child can
        // be tapped.
        if (hub.m_FirstTimePopup.ActiveSelf) f.Host.Tap(hub.m_FirstTimePopupButton.Node);
        f.Host.Tap(hub.m_ProfileMonitorActivities[child].Node);
        return hub;
    }

    /// <summary>
    /// Makes the child's selection equal to the given names: a box is tapped only when its state
    /// differs, so symptoms ticked earlier but not named are unticked.
    /// </summary>
    private static void ChooseSymptoms(ShellFixture f, int child, params string[] symptoms)
    {
        var hub = Hub(f, child);
        f.Host.Tap(hub.m_ButtonNewSymptoms.Node);
        var page = Page<Page_NewChildSymptoms>(f);
        foreach (var toggle in page.Toggles)
            if (toggle.m_Toggle.IsOn != symptoms.Contains(toggle.m_SymptomData.Name))
            {
                // Back to the top before each search, because ScrollInto moves in one direction
                // only and would miss a box above the current position.
                page.m_ContentRect!.AnchoredPosition = page.m_ContentRect.AnchoredPosition with { Y = 0 };
                ScrollInto(f, toggle.Node, page);
                f.Host.Tap(toggle.Node);
                // Proves that the tap reached this box and not a neighbour or the edge of the
                // scrolled view.
                Assert.Equal(symptoms.Contains(toggle.m_SymptomData.Name), toggle.m_Toggle.IsOn);
            }
        f.Host.Tap(page.m_ValidateButton.Node);
        // Validation asks for confirmation first; only the popup's button brings the hub back.
        Assert.Equal("SYMPTOMS_ConfirmSelection", ShellFixture.PopupText());
        f.Host.Tap(GenericPopup.instance!.m_Button01!.Node);
        Page<Page_MonitorSymptoms>(f);
    }

    // Scrolls the selection list until the box is inside its view.
    private static void ScrollInto(ShellFixture f, Node node, Page_NewChildSymptoms page)
    {
        // The host gives no screen point while the box is out of view. The search moves 150 units
        // a turn and ends after 20 turns, 3000 units in all; the caller's check after its tap then
        // shows whether the box was reached.
        for (var i = 0; i < 20 && f.Host.Context.ScreenPointOf(node) is not { } p; i++)
        {
            page.m_ContentRect!.AnchoredPosition += new Vector2(0, 150);
            f.Host.Frame();
        }
    }

    // A check-up: strengths set by tapping along each slider, ticked treatments, height and weight typed.
    private static void CheckUp(ShellFixture f, int child, Dictionary<string, float> strengths, string[] treatments, string height, string weight)
    {
        // The child must already have chosen symptoms, since the button for a new check-up is
        // disabled until then.
        var hub = Hub(f, child);
        f.Host.Tap(hub.m_ButtonNewBilan.Node);
        var bilan = Page<Page_NewSymptomsBilan>(f);
        // Goes through the slider screens until the one with treatments and measures is reached.
        // Sliders are read again on each screen.
        while (bilan.IndexScreen < 2)
        {
            // A symptom missing from the dictionary keeps the strength the form opened with, which
            // a test below relies on.
            foreach (var slider in bilan.m_BilanScreenSliders.Sliders)
                if (strengths.TryGetValue(slider.Value!.g_SymptomData!.Name, out var strength)) SetSlider(f, slider.m_Slider, strength);
            f.Host.Tap(bilan.m_BilanScreenSliders.m_NextButton.Node);
        }
        var last = bilan.m_BilanScreenToggles;
        // A form may open with the treatments of an earlier check-up, so each box is compared with
        // the wanted state and not simply tapped.
        foreach (var toggle in last.Toggles)
            if (toggle.m_Toggle.IsOn != treatments.Contains(toggle.m_SymptomTreatmentData.Name)) f.Host.Tap(toggle.Node);
        Type(f, last.m_InputfieldHeight, height);
        Type(f, last.m_InputfieldWeight, weight);
        f.Host.Tap(last.m_ValidateButton.Node);
        // Reaching the hub again proves that the check-up was accepted; with refused measures the
        // page would stay.
        Page<Page_MonitorSymptoms>(f);
    }

    /// <summary>
    /// Taps at the matching fraction of the track and checks the result to one decimal. On a track
    /// starting at 100 and 500 wide, 0.8 is tapped at 500.
    /// </summary>
    private static void SetSlider(ShellFixture f, UiSlider slider, float value)
    {
        var track = slider.Node.Rect().WorldBounds;
        // The clamp keeps taps for 0 and 1 just inside the track, at 0.001 and 0.999, which still
        // round to the wanted value.
        f.Host.Tap(new Vector2(track.X + Math.Clamp(value, 0.001f, 0.999f) * track.Width, track.Center.Y));
        Assert.Equal(value, slider.Value, 1);
    }

    private static void Type(ShellFixture f, UiInputField field, string text)
    {
        f.Host.Tap(field.Node);
        // Four deletions empty the fields used here, which hold at most three digits. An empty
        // text therefore leaves the field cleared.
        for (var i = 0; i < 4; i++) f.Host.Key(Key.Backspace);
        if (text.Length > 0) f.Host.Type(text);
    }

    /// <summary>
    /// Opens through the hub so that the right child is selected, then runs two frames before dots
    /// and lines are read.
    /// </summary>
    private static Page_SymptomsGraphic Graph(ShellFixture f, int child)
    {
        var hub = Hub(f, child);
        f.Host.Tap(hub.m_ButtonSymptomsEvolution.Node);
        var graph = Page<Page_SymptomsGraphic>(f);
        f.Host.RunFrames(2);
        return graph;
    }

    // Each column (oldest first) as its date and the strengths of its dots.
    private static (string Date, float[] Values)[] Shown(Page_SymptomsGraphic graph) =>
        [.. graph.m_ColumnsParent.Children.Select(c => c.Get<ValueColumn>()!)
            .Select(c => (c.m_TextDateTime.Text, c.m_SlidersParent.GetAllInChildren<SliderSymptom>().Select(d => MathF.Round(d.m_Slider.Value, 1)).ToArray()))];

    [Fact]
    public void Each_childs_check_ups_are_drawn_on_their_own_graph_day_and_night_apart_and_kept_after_a_restart()
    {
        // Shared by both starts, so the second one sees only what the first one saved.
        var storage = new MemoryPreferenceStorage();
        using (var f = Start(storage, "Alice", "Bruno"))
        {
            On(f, new DateTime(2026, 3, 1));
            ChooseSymptoms(f, 0, "Symptom_BlockedNose", "Symptom_Cough", "Symptom_Snoring");
            CheckUp(f, 0, new() { ["Symptom_BlockedNose"] = 0.8f, ["Symptom_Cough"] = 0.3f, ["Symptom_Snoring"] = 1f }, ["Treatment_NasalWash"], "118", "21");
            On(f, new DateTime(2026, 3, 8));
            // The cough is left out on purpose: its 0.3 from the week before must be carried over
            // into this check-up.
            CheckUp(f, 0, new() { ["Symptom_BlockedNose"] = 0.5f, ["Symptom_Snoring"] = 0.6f }, ["Treatment_NasalWash", "Treatment_NasalSpray"], "119", "21");
            ChooseSymptoms(f, 1, "Symptom_Sneezing");
            CheckUp(f, 1, new() { ["Symptom_Sneezing"] = 0.9f }, [], "131", "28");
            On(f, new DateTime(2026, 3, 15));
            CheckUp(f, 0, new() { ["Symptom_BlockedNose"] = 0.1f, ["Symptom_Cough"] = 0f, ["Symptom_Snoring"] = 0.2f }, [], "119", "22");
            // Bruno's dates differ from Alice's from here on, so a graph that mixed up the
            // children would show the wrong columns.
            On(f, new DateTime(2026, 3, 20));
            CheckUp(f, 1, new() { ["Symptom_Sneezing"] = 0.4f }, ["Treatment_Antihistamine"], "131", "29");

            var graph = Graph(f, 0);
            // Alice follows symptoms of both periods, and the graph then opens on the day.
            Assert.Equal(SymptomData.Period.Day, graph.CurrentPeriod);
            // Snoring is a night symptom and is missing here, while the second column shows the
            // carried-over cough of 0.3.
            Assert.Equal(
                [("01/03/2026", new[] { 0.8f, 0.3f }), ("08/03/2026", new[] { 0.5f, 0.3f }), ("15/03/2026", new[] { 0.1f, 0f })],
                Shown(graph));
            AssertLines(graph, 2, 3);
            var second = graph.m_ColumnsParent.Children[1].Get<ValueColumn>()!;
            // Sorted by name, because the order of the treatment boxes is not what is tested.
            Assert.Equal(["Treatment_NasalSpray", "Treatment_NasalWash"],
                second.m_ToggleTreatments.Where(t => t.m_Toggle.IsOn).Select(t => t.g_SymptomTreatmentData.Name).Order());
            Assert.Equal(("119 cm", "21 kg"), (second.m_TextHeight.Text, second.m_TextWeight.Text));
            f.Host.Tap(graph.m_ButtonNight.Node);
            f.Host.RunFrames(2);
            // The same three check-ups now give one dot each, for snoring alone.
            Assert.Equal([("01/03/2026", new[] { 1f }), ("08/03/2026", new[] { 0.6f }), ("15/03/2026", new[] { 0.2f })], Shown(graph));
            AssertLines(graph, 1, 3);

            f.Host.Tap(Header.instance!.m_ButtonReturn!.Node);
            graph = Graph(f, 1);
            Assert.Equal([("08/03/2026", new[] { 0.9f }), ("20/03/2026", new[] { 0.4f })], Shown(graph));
            AssertLines(graph, 1, 2);
            f.Host.RunFrames(2);
        }

        // No names are passed, so these children and their check-ups were read from the storage.
        using (var f = Start(storage))
        {
            var alice = f.Game.m_Profiles[0];
            Assert.Equal(["01/03/2026", "08/03/2026", "15/03/2026"], alice.m_ChildSymptoms!.m_ChildSymptomDatas!.Select(e => e.m_DateTime));
            Assert.Equal([118, 119, 119], alice.m_ChildSymptoms.m_ChildSymptomDatas!.Select(e => e.m_ChildValueData.m_Height));
            Assert.Equal(2, f.Game.m_Profiles[1].m_ChildSymptoms!.m_ChildSymptomDatas!.Count);
        }
    }

    // Lines: one per symptom with the given number of points, each point inside the graph's area.
    private static void AssertLines(Page_SymptomsGraphic graph, int lines, int points)
    {
        var drawn = graph.Lines.ToList();
        Assert.Equal(lines, drawn.Count);
        // The area is in the root's own coordinates, the same as those of the line points.
        var area = graph.m_LineRenderersRoot.Rect().Rect;
        foreach (var line in drawn)
        {
            Assert.Equal(points, line.Points.Count);
            Assert.All(line.Points, p => Assert.True(area.Contains(p), $"point {p} outside the graph area {area}"));
            // Distinct horizontal positions mean that each point belongs to a column of its own.
            Assert.Equal(points, line.Points.Select(p => p.X).Distinct().Count());
            Assert.True(line.Points.Zip(line.Points.Skip(1)).All(pair => pair.First.X > pair.Second.X), "a line joins its dots from the newest column to the oldest");
        }
    }

    [Fact]
    public void A_check_up_is_stored_in_the_record_format_at_once_and_the_first_visit_is_explained_once()
    {
        using var f = Start(null, "Alice");
        On(f, new DateTime(2026, 4, 2));
        f.Ui.ShowPage(f.Value("MonitorSymptoms"));
        f.Host.Frame();
        var hub = Page<Page_MonitorSymptoms>(f);
        Assert.True(hub.m_FirstTimePopup.ActiveInHierarchy);
        // The visit is recorded as soon as the page is shown, before the explanation has been
        // closed.
        Assert.Equal(1, PreferenceStore.GetInt(Page_MonitorSymptoms.m_PlayerPref_PageAlreadyUsed));
        // No child has been tapped yet, so neither follow-up action is offered and the hint asks
        // for a choice.
        Assert.False(hub.m_ButtonNewBilan.Interactable);
        Assert.False(hub.m_ButtonSymptomsEvolution.Interactable);
        Assert.Equal("MONITOR_HintChoose", hub.m_NextStepHint!.m_Id);

        ChooseSymptoms(f, 0, "Symptom_Earache", "Symptom_Snoring");
        // Choosing symptoms allows a check-up but not yet the graph, which needs a completed one.
        Assert.True(hub.m_ButtonNewBilan.Interactable);
        Assert.False(hub.m_ButtonSymptomsEvolution.Interactable);
        // No strength is given, so both sliders stay at 0.5, the value expected in the stored text
        // below.
        CheckUp(f, 0, [], ["Treatment_EarDrops"], "104", "17");
        f.Host.Frame();
        Assert.True(hub.m_ButtonSymptomsEvolution.Interactable);
        Assert.Equal("02/04/2026", hub.m_LastConsultationDate.Text);
        Assert.False(hub.m_FirstTimePopup.ActiveSelf);

        var stored = PreferenceStore.GetString("profile_0");
        // Only the end of the stored profile is compared, as the child's own fields come before
        // it. The two symptoms are written as instance ids 6 and 101 and the treatment as 5, with
        // the measures as plain numbers, so a change to these ids or names would break the stored
        // records.
        Assert.EndsWith(
            "&{\"m_ChildSymptomDatas\":[{\"m_DateTime\":\"02/04/2026\",\"m_SymptomValueDatas\":[" +
            "{\"g_SymptomData\":{\"instanceID\":6},\"m_Value\":0.5,\"m_Hidden\":false}," +
            "{\"g_SymptomData\":{\"instanceID\":101},\"m_Value\":0.5,\"m_Hidden\":false}]," +
            "\"g_SymptomTreatmentDatas\":[{\"instanceID\":5}],\"m_ChildValueData\":{\"m_Height\":104,\"m_Weight\":17}}]}",
            stored);

        // Leaving and coming back does not explain again.
        f.Ui.ShowPage(f.Value("ParentHome"));
        f.Host.Frame();
        f.Ui.ShowPage(f.Value("MonitorSymptoms"));
        f.Host.Frame();
        Assert.False(hub.m_FirstTimePopup.ActiveSelf);
    }

    /// <summary>
    /// Nine is refused and ten accepted, each height and weight being tried with a valid partner so
    /// that both are shown to be required.
    /// </summary>
    public static TheoryData<string, string, bool> Measures => new()
    {
        // height, weight typed, validate allowed?
        { "0", "0", false },
        { "", "", false },
        { "9", "30", false },
        { "120", "9", false },
        { "10", "10", true },
        { "999", "999", true },
        { "1a2", "2b5", true },   // letters are refused as typed: 12 and 25
    };

    [Theory]
    [MemberData(nameof(Measures))]
    public void The_check_up_is_validated_only_with_a_height_and_a_weight_above_nine(string height, string weight, bool allowed)
    {
        using var f = Start(null, "Alice");
        ChooseSymptoms(f, 0, "Symptom_Cough");
        var hub = Hub(f, 0);
        f.Host.Tap(hub.m_ButtonNewBilan.Node);
        var bilan = Page<Page_NewSymptomsBilan>(f);
        // The strengths do not matter here, so the slider screen is passed with its starting
        // values.
        f.Host.Tap(bilan.m_BilanScreenSliders.m_NextButton.Node);
        var last = bilan.m_BilanScreenToggles;
        Assert.Equal("2/2", last.m_TextPageIndex.Text);
        // A first check-up has no earlier measures to copy, so both fields start at 0.
        Assert.Equal(("0", "0"), (last.m_InputfieldHeight.Text, last.m_InputfieldWeight.Text));
        Type(f, last.m_InputfieldHeight, height);
        Type(f, last.m_InputfieldWeight, weight);
        Assert.Equal(allowed, last.m_ValidateButton.Interactable);
        // Tapped even when it is disabled: a refused check-up must leave the page where it is.
        f.Host.Tap(last.m_ValidateButton.Node);
        Assert.Equal(allowed, f.Ui.m_CurrentPage is Page_MonitorSymptoms);
        // The entry exists since the symptoms were chosen; only accepted measures make it
        // complete.
        Assert.Equal(allowed, f.Game.m_Profiles[0].m_ChildSymptoms!.m_LastChildSymptomData!.m_BilanIsComplete);
    }

    [Fact]
    public void One_day_keeps_one_check_up_and_leaving_a_repeated_check_up_gives_back_the_days_one()
    {
        using var f = Start(null, "Alice");
        On(f, new DateTime(2026, 5, 1));
        ChooseSymptoms(f, 0, "Symptom_Cough");
        ChooseSymptoms(f, 0, "Symptom_Cough", "Symptom_Sneezing");   // chosen again the same day: replaces
        // The same record object is kept for the whole test, so later checks see the changes made
        // through the pages.
        var record = f.Game.m_Profiles[0].m_ChildSymptoms!;
        Assert.Single(record.m_ChildSymptomDatas!);
        CheckUp(f, 0, new() { ["Symptom_Cough"] = 0.9f }, [], "110", "20");

        // A second check-up the same day edits the day's one, it does not add a second entry.
        CheckUp(f, 0, new() { ["Symptom_Cough"] = 0.2f }, [], "111", "20");
        // Height 111 in the only entry shows that the second check-up changed the first one and
        // was not dropped.
        Assert.Single(record.m_ChildSymptomDatas!);
        Assert.Equal(111, record.m_LastChildSymptomData!.m_ChildValueData.m_Height);

        // Started again and left by the header's return button: the day's check-up is back as it was.
        var hub = Hub(f, 0);
        f.Host.Tap(hub.m_ButtonNewBilan.Node);
        var bilan = Page<Page_NewSymptomsBilan>(f);
        // Moves the strength to 1 without validating, so that leaving has a change to undo.
        SetSlider(f, bilan.m_BilanScreenSliders.Sliders[0].m_Slider, 1f);
        f.Host.Tap(Header.instance!.m_ButtonReturn!.Node);
        Assert.IsType<Page_MonitorSymptoms>(f.Ui.m_CurrentPage);
        var entry = Assert.Single(record.m_ChildSymptomDatas!);
        // Back at 0.2 and not at 1: the strength validated earlier that day was restored.
        Assert.Equal(0.2f, entry.m_SymptomValueDatas.Single(v => v.g_SymptomData!.Name == "Symptom_Cough").m_Value, 1);
        Assert.True(entry.m_BilanIsComplete);

        // A check-up on a later day starts from a copy dated that day, with the measures kept.
        On(f, new DateTime(2026, 5, 9));
        hub = Hub(f, 0);
        f.Host.Tap(hub.m_ButtonNewBilan.Node);
        // Opening the form is enough to add the entry for the new day, before anything is
        // validated.
        Assert.Equal(["01/05/2026", "09/05/2026"], record.m_ChildSymptomDatas!.Select(e => e.m_DateTime));
        var last = Page<Page_NewSymptomsBilan>(f).m_BilanScreenToggles;
        f.Host.Tap(Page<Page_NewSymptomsBilan>(f).m_BilanScreenSliders.m_NextButton.Node);
        // The fields repeat the last measures, so the parent only types what has changed.
        Assert.Equal(("111", "20"), (last.m_InputfieldHeight.Text, last.m_InputfieldWeight.Text));
    }

    [Fact]
    public void The_graph_puts_check_ups_in_date_order_pages_by_four_and_draws_only_the_symptoms_still_followed()
    {
        using var f = Start(null, "Alice");
        var cough = SymptomDefinitions.Current.Symptoms.Single(s => s.Name == "Symptom_Cough");
        var sneezing = SymptomDefinitions.Current.Symptoms.Single(s => s.Name == "Symptom_Sneezing");
        // Builds a complete entry without using the forms: all the symptoms get the same strength,
        // and the measures are fixed at 120 and 22.
        ChildSymptomData Entry(string date, float value, params SymptomData[] symptoms) =>
            new([.. symptoms.Select(s => new SymptomValueData(s, value))]) { m_DateTime = date, m_ChildValueData = new ChildValueData(120, 22) };
        var profile = f.Game.m_Profiles[0];
        profile.m_ChildSymptoms = new ChildSymptoms();
        // Six check-ups, one stored out of order (dated in the future by a wrong clock), one with a symptom no longer followed only.
        foreach (var e in new[]
        {
            Entry("01/01/2026", 0.1f, cough), Entry("01/01/2030", 0.9f, cough), Entry("08/01/2026", 0.2f, sneezing),
            Entry("15/01/2026", 0.3f, cough, sneezing), Entry("22/01/2026", 0.4f, cough), Entry("29/01/2026", 0.5f, cough),
            Entry("05/02/2026", 0.6f, cough),
        }) profile.m_ChildSymptoms.AddNewChildSymptomData(e);

        var graph = Graph(f, 0);
        // The sneezing-only check-up is left out, and its values are marked hidden.
        Assert.Equal(6, graph.Entries.Count);
        // Index 2 is the third entry added, so the stored list keeps the order of adding; only the
        // graph sorts by date.
        Assert.True(profile.m_ChildSymptoms.m_ChildSymptomDatas![2].m_SymptomValueDatas.Single().m_Hidden);
        // The graph opens on the newest four of six, and the entry of 2030, added second, comes
        // last.
        Assert.Equal(["22/01/2026", "29/01/2026", "05/02/2026", "01/01/2030"], Shown(graph).Select(c => c.Date));
        Assert.False(graph.m_ButtonNextGraphArrow.Node.ActiveSelf);
        Assert.True(graph.m_ButtonPreviousGraphArrow.Node.ActiveSelf);
        // The entry of 15 January also holds sneezing, yet only the cough has a legend.
        Assert.Single(graph.m_SymptomsLegendParent.Children);

        // Each tap moves the window by one check-up, not by four: entries 3 to 6 become 2 to 5,
        // then 1 to 4, where the arrow for going further back disappears.
        f.Host.Tap(graph.m_ButtonPreviousGraphArrow.Node);
        Assert.Equal(["15/01/2026", "22/01/2026", "29/01/2026", "05/02/2026"], Shown(graph).Select(c => c.Date));
        f.Host.Tap(graph.m_ButtonPreviousGraphArrow.Node);
        Assert.Equal(["01/01/2026", "15/01/2026", "22/01/2026", "29/01/2026"], Shown(graph).Select(c => c.Date));
        Assert.False(graph.m_ButtonPreviousGraphArrow.Node.ActiveSelf);
        Assert.True(graph.m_ButtonNextGraphArrow.Node.ActiveSelf);
        f.Host.RunFrames(2);
        AssertLines(graph, 1, 4);
        // Each dot stands at its strength: the stronger, the higher, in proportion.
        var dots = graph.Columns.SelectMany(c => c.m_SlidersParent.GetAllInChildren<SliderSymptom>())
            .Select(d => (d.m_Slider.Value, Y: d.m_DotImage.Node.Rect().WorldBounds.Center.Y)).OrderBy(d => d.Value).ToList();
        // Strictly rising heights also mean that no two dots share a strength, so sneezing adds no
        // dot to the column that has both symptoms.
        Assert.True(dots.Zip(dots.Skip(1)).All(p => p.Second.Y > p.First.Y), string.Join(", ", dots));
        // The height per unit of strength is taken from the lowest and highest dots, and the dots
        // between must lie on that straight line. With strengths from 0.1 to 0.5, the dot for 0.3
        // must stand halfway up.
        var perStrength = (dots[^1].Y - dots[0].Y) / (dots[^1].Value - dots[0].Value);
        Assert.All(dots, d => Assert.Equal(dots[0].Y + (d.Value - dots[0].Value) * perStrength, d.Y, 1));
    }

    [Fact]
    public void A_single_check_up_shows_one_column_without_lines_and_says_how_to_get_them()
    {
        using var f = Start(null, "Alice");
        ChooseSymptoms(f, 0, "Symptom_Snoring");
        CheckUp(f, 0, [], [], "100", "16");
        var graph = Graph(f, 0);
        Assert.Equal(SymptomData.Period.Night, graph.CurrentPeriod);   // only night symptoms: opens on the night
        Assert.Single(Shown(graph));
        // A line needs two check-ups, so the hint takes its place.
        Assert.Empty(graph.Lines);
        Assert.True(graph.m_OneColumnHint!.ActiveInHierarchy);
    }

    [Fact]
    public void The_activity_page_shows_each_childs_points_and_plays_and_keeps_the_child_after_the_details()
    {
        using var f = Start(null, "Alice", "Bruno");
        var (alice, bruno) = (f.Game.m_Profiles[0], f.Game.m_Profiles[1]);
        // Records a finished game without playing it. The clock and the current game must be set
        // first, because the activity entry takes its date and its game from them.
        void Play(Profile child, string gameId, DateTime day, int points)
        {
            On(f, day);
            f.Game.m_CurrentGame = f.Game.m_Games.Single(g => g.m_Id == gameId);
            child.m_TotalScore += points;
            child.m_RemainingScore += points;
            child.IncrementCurrentActivityData();
        }
        Play(alice, "GAME_Memory", new DateTime(2026, 6, 1), 40);
        Play(alice, "GAME_Memory", new DateTime(2026, 6, 3), 25);
        Play(alice, "GAME_MartinStory", new DateTime(2026, 6, 4), 30);
        // Spending lowers only the remaining points: 40, 25 and 30 make a total of 95, of which 45
        // are left.
        alice.m_RemainingScore -= 50;
        f.Game.UpdateCurrentProfile(0);

        f.Ui.ShowPage(f.Value("MonitorActivity"));
        f.Host.Frame();
        var page = Page<Page_MonitorActivity>(f);
        Assert.Same(alice, page.SelectedProfile);
        Assert.Equal(("95", "45", "04/06/2026"), (page.m_TotalScore.Text, page.m_RemainingScore.Text, page.m_LastConsultation.Text));

        f.Host.Tap(page.m_ProfileMonitorActivities[1].Node);
        Assert.Same(bruno, page.SelectedProfile);
        // A child who has played nothing gets a message in place of a date.
        Assert.Equal(("0", "0", "No game finished yet", "0"),
            (page.m_TotalScore.Text, page.m_RemainingScore.Text, page.m_LastConsultation.Text, page.m_NumberOfConsultationLastThirtyDays.Text));
        Assert.Same(alice, f.Game.m_CurrentProfile);   // reading only: the current child does not change

        f.Host.Tap(page.m_ProfileMonitorActivities[0].Node);
        f.Host.Tap(page.m_DetailsActivityButton.Node);
        var details = Page<Page_DetailsActivity>(f);
        // Keyed by the game's text id; a game listed twice would make this throw.
        var rows = details.m_Content.GetAllInChildren<ActivityGame>().ToDictionary(r => r.m_GameLocalizedText.m_Id);
        // Two plays of the same game share one row, which shows their count and the later date.
        Assert.Equal(("2", "03/06/2026"), (rows["GAME_Memory"].m_ConsultationsNumber.Text, rows["GAME_Memory"].m_DateText.Text));
        Assert.Equal(("1", "04/06/2026"), (rows["GAME_MartinStory"].m_ConsultationsNumber.Text, rows["GAME_MartinStory"].m_DateText.Text));
        Assert.All(rows.Values.Where(r => r.m_GameLocalizedText.m_Id is not ("GAME_Memory" or "GAME_MartinStory")),
            r => Assert.Equal(("0", ""), (r.m_ConsultationsNumber.Text, r.m_DateText.Text)));
        Assert.Equal(f.Game.m_GamesFamilies.Count, details.m_Content.GetAllInChildren<ActivityGameFamily>().Count);
        // Games marked as locked for V2 must have no row.
        Assert.DoesNotContain(rows.Keys, id => f.Game.m_Games.Single(g => g.m_Id == id).m_LockedForV2);

        f.Host.Tap(Header.instance!.m_ButtonReturn!.Node);
        page = Page<Page_MonitorActivity>(f);
        Assert.Same(alice, page.SelectedProfile);
        // The month's count is made when the profiles are read again from the store.
        Assert.Equal("0", page.m_NumberOfConsultationLastThirtyDays.Text);
        // Showing the page again is needed too, as its texts are filled from the profiles just
        // read. The count of 3 is made of two memory plays and one story.
        f.Game.GetProfilsUpdated();
        f.Ui.ShowPage(f.Value("MonitorActivity"));
        f.Host.Frame();
        Assert.Equal("3", Page<Page_MonitorActivity>(f).m_NumberOfConsultationLastThirtyDays.Text);
    }

    [Fact]
    public void The_parent_home_opens_both_follow_ups_with_their_sound_once_a_child_exists()
    {
        using var f = Start(null, "Alice");
        foreach (var (tile, page) in new[] { ("Symptoms", typeof(Page_MonitorSymptoms)), ("Activity", typeof(Page_MonitorActivity)) })
        {
            // The parent home is shown again on each turn, because the previous tap left it for a
            // follow-up page.
            f.Ui.ShowPage(f.Value("ParentHome"));
            f.Host.Frame();
            // Both tiles play the same sound, so only what was played after this count proves
            // anything about the second one.
            var before = f.Audio.Played.Count;
            f.Host.Tap(Pages + "ParentHome/Buttons/" + tile);
            Assert.IsType(page, f.Ui.m_CurrentPage);
            Assert.Contains("PARENTS_Suivi", f.Audio.PlayedNames.Skip(before));
        }
    }
}

/// <summary>Any check-up history: stored and read back unchanged, and drawn inside the graph.</summary>
public sealed class FollowUpPropertyTests
{
    /// <summary>
    /// Read straight from the content file, so histories can be generated without a running shell.
    /// </summary>
    private static readonly SymptomDefinitions Definitions =
        SymptomCatalogue.Parse(File.ReadAllText(Path.Combine(ContentPaths.Root, "data", SymptomCatalogue.FileName)));

    // A history of 1 to 8 check-ups over the known symptoms and treatments, strengths anywhere in 0..1.
    private static readonly Gen<List<ChildSymptomData>> Histories =
        Gen.Select(
            Gen.Int[0, 3000],
            Gen.Int[0, (1 << 17) - 1],
            Gen.Float[0, 1].Array[17],
            Gen.Int[0, 255],
            Gen.Int[0, 999],
            Gen.Int[0, 999])
        .Select(e =>
        {
            // Each check-up draws its day on its own, so a history may hold the same date twice or
            // run backwards in time.
            var (day, symptomMask, strengths, treatmentMask, height, weight) = e;
            // Bit i of the mask selects symptom i, and a mask of 0 selects none. The strengths are
            // then taken by position among those selected: mask 5 picks symptoms 0 and 2, which
            // get strengths 0 and 1.
            var values = Definitions.Symptoms.Where((_, i) => (symptomMask >> i & 1) == 1)
                .Select((s, i) => new SymptomValueData(s, strengths[i])).ToList();
            return new ChildSymptomData(values)
            {
                m_DateTime = DateText.Format(new DateTime(2025, 1, 1).AddDays(day)),
                g_SymptomTreatmentDatas = [.. Definitions.Treatments.Where((_, i) => (treatmentMask >> i & 1) == 1)],
                m_ChildValueData = new ChildValueData(height, weight),
            };
        })
        .List[1, 8];

    /// <summary>
    /// Turns an entry into text for comparison. Strengths use the round-trip format, so the
    /// smallest loss in storing them shows, and a missing list of treatments counts as an empty
    /// one.
    /// </summary>
    private static string Describe(ChildSymptomData e) =>
        $"{e.m_DateTime}|{string.Join(",", e.m_SymptomValueDatas.Select(v => $"{v.g_SymptomData!.m_Id}={v.m_Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}:{v.m_Hidden}"))}" +
        $"|{string.Join(",", e.g_SymptomTreatmentDatas?.Select(t => t.m_ID) ?? [])}|{e.m_ChildValueData.m_Height}|{e.m_ChildValueData.m_Weight}";

    [Fact]
    public void Any_history_written_then_read_gives_back_the_same_check_ups()
    {
        // The current definitions are shared static state. They are set to those the histories are
        // built from, and the finally block puts the old ones back even when a sample fails.
        var before = SymptomDefinitions.Current;
        SymptomDefinitions.Current = Definitions;
        try
        {
            Histories.Sample(history =>
            {
                var record = new ChildSymptoms { m_ChildSymptomDatas = history };
                var back = ChildSymptoms.Deserialize(record.Serialize())!;
                // Compared as ordered lists, so a lost, added or moved check-up fails as well as a
                // changed value.
                Assert.Equal(history.Select(Describe), back.m_ChildSymptomDatas!.Select(Describe));
            });
        }
        finally { SymptomDefinitions.Current = before; }
    }

    [Fact]
    public void Any_history_is_drawn_with_every_line_point_inside_the_graph()
    {
        using var f = new ShellFixture(more: _ => new StoredProfile(0, "Alice").Store());
        var profile = f.Game.m_Profiles[0];
        // The graph page is opened directly below, without the hub selecting a child, so the
        // current one is set here.
        f.Game.UpdateCurrentProfile(0);
        // The graph needs a complete last check-up; the colours allow five symptoms per period.
        var complete = Histories.Where(h => h[^1].m_ChildValueData.m_Height > 0
            && h[^1].GetSymptomCount(SymptomData.Period.Day) is > 0 and <= 5 && h[^1].GetSymptomCount(SymptomData.Period.Night) <= 5);
        complete.Sample(history =>
        {
            // The shell's own definitions, so the graph matches values to its legends.
            foreach (var e in history)
                foreach (var v in e.m_SymptomValueDatas) v.g_SymptomData = SymptomDefinitions.Current.Symptoms.Single(s => s.m_Id == v.g_SymptomData!.m_Id);
            // Replaces the whole record for each sample, so nothing of the previous history is
            // left on the graph.
            profile.m_ChildSymptoms = new ChildSymptoms { m_ChildSymptomDatas = history };
            f.Ui.ShowPage(f.Value("SymptomsGraphic"));
            f.Host.RunFrames(2);
            var graph = Assert.IsType<Page_SymptomsGraphic>(f.Ui.m_CurrentPage);
            var area = graph.m_LineRenderersRoot.Rect().Rect;
            foreach (var line in graph.Lines)
                Assert.All(line.Points, p => Assert.True(area.Contains(p), $"point {p} outside {area}"));
            // At least one column, since the last check-up has a day symptom, and at most the four
            // that the graph shows at a time.
            Assert.InRange(graph.Columns.Count, 1, 4);
        }, iter: 40, threads: 1);   // one application, driven from one thread
    }
}
