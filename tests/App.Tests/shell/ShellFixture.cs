using Engine.Core;
using Kovra;
using Kovra.Shell;
using TestKit;

namespace App.Tests.Shell;

/// <summary>The real application, started headless with the real content, a fake sound output and a few frames run.</summary>
internal sealed class ShellFixture : IDisposable
{
    public ShellFixture(HeadlessOptions? options = null, Action<EngineContext>? more = null)
    {
        Host = new HeadlessHost(ctx =>
        {
            KovraApplication.Register(ctx);
            Audio = FakeAudio.Install(ctx);
            Scenes.Register(98, "Scenes/Dev/NoRoot", s => s.Add(new Node("Nothing")), "noroot");
            more?.Invoke(ctx);
        }, options: options);
        Host.RunFrames(3);
    }

    public HeadlessHost Host { get; }

    public FakeAudio Audio { get; private set; } = null!;

    public GameManager Game => GameManager.instance!;

    public UIManager Ui => UIManager.instance!;

    public PageValue Value(string name) => DataAssets.Get<PageValue>(name)!;

    /// <summary>
    /// Opens a game from the game selection shown now as a child does: a launcher further along the
    /// landscape is brought in with the right arrow, then its plate is tapped and the popup's play
    /// button pressed; returns once the game is the current one on the game page.
    /// </summary>
    public void Launch(string gameId)
    {
        var selection = (Page_GameSelection)Ui.m_CurrentPage!;
        var plate = selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == gameId).Node.Find("Plate")!;
        for (var i = 0; i < 10 && Host.Context.ScreenPointOf(plate) == null; i++)
        {
            Host.Tap(selection.m_RightArrow!);
            Host.RunSeconds(selection.m_ArrowScrollSeconds + 0.1f);
        }
        Host.Tap(plate);
        Host.RunUntil(() => selection.m_GamePopup != null, 3);
        Host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        Host.RunUntil(() => Game.m_CurrentGame?.m_Id == gameId && Ui.m_CurrentPage is Page_Game, 5);
        Host.Frame();
    }

    /// <summary>The text id of the generic popup when it is on screen, else null.</summary>
    public static string? PopupText() =>
        KovraAsset.GenericPopup.instance is { } popup && popup.Node.ActiveInHierarchy ? popup.m_PopupTextLocalizedText?.m_Id : null;

    public void Dispose() => Host.Dispose();
}
