using System.Numerics;
using Engine.Core;
using Engine.Desktop.Text;
using Engine.Persistence;
using Kovra;
using Kovra.Localization;
using Kovra.Shell;
using TestKit;

namespace Layout.Tests;

/// <summary>Who a screen is for: children's controls must be big enough to hit, grown-ups' text big enough to read.</summary>
public enum Audience
{
    /// <summary>A child's screen.</summary>
    Child,
    /// <summary>A grown-up's screen.</summary>
    Parent,
}

/// <summary>A screen reached by a tour, checked at every window shape and in every language.</summary>
public sealed record Screen(string Name, Audience Audience);

/// <summary>
/// Drives the application from one screen to the next and yields each screen once it is on show.
/// Every class implementing it in this assembly is found and run by the layout check, so a game
/// joins the check by adding its tour (see <c>games/MemoryTour.cs</c>).
/// </summary>
public interface IScreenTour
{
    /// <summary>A short name for the messages.</summary>
    string Name { get; }

    /// <summary>The game ids (catalogue ids) this tour plays, so the check can tell a game without a tour.</summary>
    IEnumerable<string> Games => [];

    /// <summary>Starts the application this tour begins in: by default with the five children stored, the first game played.</summary>
    LayoutApp Start() => new();

    /// <summary>Brings each screen on and yields it; the application is at 1920x1080 in English between yields.</summary>
    IEnumerable<Screen> Visit(LayoutApp app);
}

/// <summary>
/// The real application, headless, with the real fonts measuring its texts and five stored children,
/// one of them with a long double name.
/// </summary>
public sealed class LayoutApp : IDisposable
{
    /// <summary>The children stored before the start, in slot order.</summary>
    public static readonly string[] ChildNames = ["Maximilian-Alexandre", "Léa", "Anne-Sophie Marie", "Tom", "Zoé"];

    /// <summary>The window shapes every screen is checked at: 4:3, 16:10, 16:9 and 21:9.</summary>
    public static readonly Vector2[] Shapes = [new(1024, 768), new(1280, 800), new(1920, 1080), new(2560, 1080)];

    /// <summary>The size the tours drive the application at.</summary>
    public static readonly Vector2 TourSize = new(1920, 1080);

    private static readonly Lazy<FontSet> s_fonts = new(() => FontSet.Load(Path.Combine(ContentPaths.Root, "fonts")));

    /// <summary>Starts the application; <paramref name="store"/> writes the stored data before the start.</summary>
    public LayoutApp(Action? store = null, Action<EngineContext>? more = null)
    {
        Host = new HeadlessHost(ctx =>
        {
            ctx.TextMeasurer = new FontTextMeasurer(s_fonts.Value);
            KovraApplication.Register(ctx);
            Audio = FakeAudio.Install(ctx);
            ctx.Now = () => new DateTime(2026, 6, 10, 15, 0, 0);
            if (store != null) store();
            else StoreChildren(playedFirstGame: true);
            more?.Invoke(ctx);
        }, options: new HeadlessOptions { ScreenSize = TourSize });
        Host.RunFrames(3);
    }

    /// <summary>The headless host.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The fake sound output.</summary>
    public FakeAudio Audio { get; private set; } = null!;

    /// <summary>The game manager.</summary>
    public GameManager Game => GameManager.instance!;

    /// <summary>The interface manager.</summary>
    public UIManager Ui => UIManager.instance!;

    /// <summary>A page value by name.</summary>
    public static PageValue Value(string name) => DataAssets.Get<PageValue>(name) ?? throw new InvalidOperationException($"No page value '{name}'.");

    /// <summary>Stores the five children (the first game played or not) and a first run long ago, so no reminder shows.</summary>
    public static void StoreChildren(bool playedFirstGame)
    {
        for (var i = 0; i < ChildNames.Length; i++)
            PreferenceStore.SetString("profile_" + i,
                $"{i}#{ChildNames[i]}#Profile_0{i % 5 + 1}#{i % 8}#{(playedFirstGame ? 1 : 0)}#0#0#01/01/2026#1250#1250#01/01/0001[0#GAME_MartinStory#{(playedFirstGame ? 1 : 0)}#01/01/2026](01/01/2026)&&");
        PreferenceStore.SetString(Page_Home.FirstLaunchKey, "10/06/2026");
    }

    /// <summary>Shows a page by name and lets it settle.</summary>
    public T Show<T>(string page, float seconds = 1) where T : Page
    {
        Ui.ShowPage(Value(page));
        Host.RunSeconds(seconds);
        return Ui.m_CurrentPage as T ?? throw new InvalidOperationException($"Page '{page}' is not a {typeof(T).Name}.");
    }

    /// <summary>Makes a child current, as the home page does.</summary>
    public void ChooseChild(int index)
    {
        Game.GetProfilsUpdated();
        Game.UpdateCurrentProfile(index);
    }

    /// <summary>
    /// Every line the loaded stories can tell, one after the other in the footer (which must be on
    /// show), so a long line in one language is seen whatever moment the tour stopped at. A game's
    /// tour yields these once its footer shows.
    /// </summary>
    public IEnumerable<Screen> EveryStoryLine(string what)
    {
        var footer = Kovra.Story.MessageFooter.instance ?? throw new InvalidOperationException("No storyteller footer.");
        var ids = World.FindAll<Kovra.Story.Sequence>(includeInactive: true)
            .SelectMany(s => s.m_Comments).Select(c => c.Id).Where(id => id.Length > 0).Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count == 0) throw new InvalidOperationException($"The {what} tells no line.");
        var shown = footer.CurrentTextID;
        foreach (var id in ids)
        {
            footer.SetMessageContent(id);
            yield return new($"{what}, footer line {id}", Audience.Child);
        }
        footer.SetMessageContent(shown);
    }

    /// <summary>Checks the screen on show at every shape and in every language, then puts the tour's size and English back.</summary>
    public List<(string Screen, string Where, LayoutIssue Issue)> CheckEveryShape(Screen screen, IReadOnlyList<Allowance> allowed)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var found = new List<(string, string, LayoutIssue)>();
        var localization = LocalizationManager.instance!;
        foreach (var language in Enum.GetValues<LanguageType>())
        {
            localization.SetCurrentLanguage(language);
            foreach (var shape in Shapes)
            {
                Host.Context.ScreenSize = shape;
                // One frame, so that what follows the window's size in its per-frame update has followed it.
                Host.Frame();
                var rules = new LayoutRules
                {
                    ChildFacing = screen.Audience == Audience.Child,
                    // Reading text is judged on the smallest window, where it is smallest.
                    MinReadingPixels = shape == Shapes[0] ? IntendedLayout.MinReadingPixels : 0,
                };
                foreach (var issue in LayoutCheck.Inspect(Host.Context, rules))
                    if (!allowed.Any(a => a.Matches(issue)))
                        found.Add((screen.Name, $"{shape.X}x{shape.Y} {LocalizationManager.AbbreviationOf(language)}", issue));
            }
        }
        localization.SetCurrentLanguage(LanguageType.English);
        Host.Context.ScreenSize = TourSize;
        Host.Frame();
        return found;
    }

    /// <inheritdoc />
    public void Dispose() => Host.Dispose();
}
