using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kovra;
using Kovra.Bonus;
using Kovra.Parents;
using Kovra.Profiles;
using Kovra.Shell;
using KovraAsset;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of each page of the shell, headless, with the pointer moving
/// across the page so hovering changes every frame. Each page is reached as a family gets there
/// from the launch page: the start button, a child's picture on the home page, the grown-ups' door
/// and its question, the parents' corner's buttons. The setup refuses to run unless the page it
/// names is the one on screen. A page added to the shell adds its way here.
/// </summary>
[MemoryDiagnoser]
public class PageBenchmarks : ShellFrameBenchmark
{
    private const string Pages = "Shell/Canvas/Pages/";

    // Each page: the shell's page (or, for the bonus area, none), and the way to it from the launch page.
    private static readonly Dictionary<string, (string? Page, Action<PageBenchmarks> Walk)> s_ways = new()
    {
        ["launch"] = ("Launch", _ => { }),
        ["home"] = ("Home", b => b.Home()),
        ["game selection"] = ("GameSelection", b => b.GameSelection()),
        ["parents' home"] = ("ParentHome", b => b.ParentHome()),
        ["profiles"] = ("ProfilesManagement", b => b.ParentButton("Profiles")),
        ["profile creation"] = ("Parent_ProfileCreationEdition", b => b.ProfilePlace(1)),
        ["profile edition"] = ("Parent_ProfileCreationEdition", b => b.ProfilePlace(0)),
        ["symptoms follow-up"] = ("MonitorSymptoms", b => b.Symptoms()),
        ["symptom choice"] = ("NewChildSymptoms", b => b.Tap(b.Symptoms().m_ButtonNewSymptoms.Node)),
        ["check-up"] = ("NewSymptomsBilan", b => b.Tap(b.Symptoms().m_ButtonNewBilan.Node)),
        ["symptoms graph"] = ("SymptomsGraphic", b => b.Tap(b.Symptoms().m_ButtonSymptomsEvolution.Node)),
        ["activity follow-up"] = ("MonitorActivity", b => b.ParentButton("Activity")),
        ["activity details"] = ("DetailsActivity", b => b.Tap(((Page_MonitorActivity)b.ParentButton("Activity")).m_DetailsActivityButton.Node)),
        ["sleep apnoea"] = ("SAOS", b => b.ParentButton("SleepApnea")),
        ["sleep apnoea article"] = ("SAOSContent", b => b.Article()),
        ["preventing sleep apnoea"] = ("PreventSAOS", b => b.ParentButton("Prevent")),
        ["instructions"] = ("Instructions", b => b.ParentButton("Instructions")),
        ["booklet"] = ("Book", b => b.ParentButton("Booklet")),
        ["booklet goodies"] = ("BookletGoodies", b => b.Tap(b.ParentButton("Booklet").Node.Find("Goodies")!)),
        ["credits"] = ("InfosCredits", b => b.ParentButton("Credits")),
        ["bonus area, the skits"] = (null, b => b.BonusArea()),
    };

    /// <summary>The pages measured, one row each.</summary>
    public static IEnumerable<string> AllPages => s_ways.Keys;

    /// <summary>The page measured.</summary>
    [ParamsSource(nameof(AllPages))]
    public string Page { get; set; } = "home";

    /// <summary>Starts the application and walks to the page.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild(moreActivities: "|0#GAME_Memory#1#01/01/2026");
        Host.RunFrames(30);
        var (name, walk) = s_ways[Page];
        walk(this);
        Host.RunFrames(120);

        // Measuring another page would prove nothing: the page named must be the one on screen, with no popup over it.
        var ui = UIManager.instance!;
        var onScreen = name != null
            ? ui.m_CurrentPage is { } shown && shown.m_PageValue?.Name == name && shown.Node.ActiveInHierarchy
            : BonusPagesManager.instance?.m_SkitSelection is { m_SkitButtons.Count: > 0 } skits && skits.Node.ActiveInHierarchy;
        if (!onScreen || GenericPopup.instance!.Node.ActiveInHierarchy)
            throw new InvalidOperationException($"The {Page} page is not on screen (shown: {ui.m_CurrentPage?.m_PageValue?.Name}, popup {GenericPopup.instance!.Node.ActiveInHierarchy}).");
        Console.WriteLine($"// {Page} frame: {Host.Context.DrawList.Count} draw commands");
    }

    /// <summary>A frame with the pointer moving across the page.</summary>
    [Benchmark(Description = "shell page")]
    public int PageFrame() =>
        MovingFrame(new Vector2(100, 100), new Vector2(1700, 860));

    private void Tap(Engine.Core.Node node) => Host.Tap(node);

    // Five weekly check-ups of three symptoms, so that the follow-up's pages have a record to show and the graph lines to draw.
    private static void GiveCheckUps()
    {
        var symptoms = SymptomDefinitions.Current.Symptoms.Take(3).ToList();
        var profile = GameManager.instance!.m_CurrentProfile!;
        profile.m_ChildSymptoms = new ChildSymptoms();
        for (var week = 0; week < 5; week++)
            profile.m_ChildSymptoms.AddNewChildSymptomData(new ChildSymptomData([.. symptoms.Select((s, i) => new SymptomValueData(s, (week + i) % 5 / 4f))])
            {
                m_DateTime = DateText.Format(new DateTime(2026, 1, 1).AddDays(7 * week)),
                m_ChildValueData = new ChildValueData(120, 22),
            });
        profile.Save();
    }

    private void Home()
    {
        Host.Tap(Pages + "Launch/StartButton");
        Host.RunFrames(30);
    }

    private void GameSelection()
    {
        Home();
        Host.Tap(((Page_Home)UIManager.instance!.m_CurrentPage!).m_ProfileSelectorInitialized[0].Node);
        Host.RunFrames(30);
    }

    // The header's bonus button on the game selection: the skits to choose from.
    private void BonusArea()
    {
        GameSelection();
        Tap(Header.instance!.m_ButtonBonus!.Node);
        Host.RunFrames(30);
    }

    // The grown-ups' door on the home page, and the sum it asks, answered.
    private Page_ParentHome ParentHome()
    {
        Home();
        Host.Tap(Pages + "Home/Parents");
        var popup = GenericPopup.instance!;
        Host.Type(popup.m_ParentalGateConfig!.m_ExpectedAnswer.ToString(CultureInfo.InvariantCulture));
        Host.Tap(popup.m_Button02!.Node);
        Host.RunFrames(30);
        return (Page_ParentHome)UIManager.instance!.m_CurrentPage!;
    }

    private Kovra.Shell.Page ParentButton(string button)
    {
        ParentHome();
        Host.Tap(Pages + "ParentHome/Buttons/" + button);
        Host.RunFrames(30);
        return UIManager.instance!.m_CurrentPage!;
    }

    // A place of the profiles page: the child's edit button, or the offer to add one.
    private void ProfilePlace(int slot)
    {
        var place = ((Page_ProfilesManagement)ParentButton("Profiles")).m_ProfileAccesses[slot];
        Tap(place.Profile != null ? place.m_EditProfile.Node : place.m_Button.Node);
        Host.RunFrames(30);
    }

    // The first article of the sleep apnoea page's first section, the section opened first.
    private void Article()
    {
        var page = (Page_SAOS)ParentButton("SleepApnea");
        if (page.m_ToggleMenuTab[0].m_Toggle is { IsOn: false } toggle) Tap(toggle.Node);
        Host.RunFrames(30);
        Tap(page.GetAllInChildren<SAOSButton>().First().Node);
        Host.RunFrames(30);
    }

    // The symptoms' follow-up of a child with a few check-ups, its first-visit explanation read and closed.
    private Page_MonitorSymptoms Symptoms()
    {
        GiveCheckUps();
        var page = (Page_MonitorSymptoms)ParentButton("Symptoms");
        if (page.m_FirstTimePopup.ActiveInHierarchy) Tap(page.m_FirstTimePopupButton.Node);
        Host.RunFrames(30);
        return page;
    }
}
