using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Persistence;
using Kovra;
using Kovra.Shell;
using TestKit;

namespace Bench;

/// <summary>
/// What the benchmarks of the real shell share: the application started headless with a silent
/// sound output and one child who has heard the opening story (so every game opens), the way to a
/// game through the game selection and its popup's play button, and the measured frames (the
/// pointer resting at a point, or moving across an area so hovering changes every frame).
/// </summary>
public abstract class ShellFrameBenchmark
{
    private int m_frame;

    /// <summary>The running application (read by the overdraw timing, which draws a benchmark's scene in a window).</summary>
    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>
    /// Starts the application with one child, Ana, who has played the opening story, with
    /// <paramref name="points"/> to spend and <paramref name="moreActivities"/> (stored activity
    /// entries such as "|0#GAME_Hunt#1#01/01/2026") after it, and makes her the current child.
    /// </summary>
    protected void StartWithChild(int points = 0, string moreActivities = "")
    {
        var p = points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Host = new HeadlessHost(ctx =>
        {
            KovraApplication.Register(ctx);
            FakeAudio.Install(ctx);
            PreferenceStore.SetString("profile_0",
                $"0#Ana#Profile_01#0#1#0#0#01/01/2026#{p}#{p}#01/01/0001[0#GAME_MartinStory#1#01/01/2026{moreActivities}](01/01/2026)&&");
        });
        Host.RunFrames(3);
        var gm = GameManager.instance!;
        gm.GetProfilsUpdated();
        gm.UpdateCurrentProfile(0);
    }

    /// <summary>Shows the game selection.</summary>
    protected Page_GameSelection ShowGameSelection()
    {
        var ui = UIManager.instance!;
        ui.ShowPage(ui.GetPageValueByIsName("GameSelection"));
        Host.Frame();
        return (Page_GameSelection)ui.m_CurrentPage!;
    }

    /// <summary>
    /// Opens a game's popup from the game selection (by a tap on its launcher's plate when it is on
    /// screen, as a child does; a launcher further along the landscape opens its popup directly) and
    /// presses its play button.
    /// </summary>
    protected void PlayFromGameSelection(string gameId)
    {
        var selection = ShowGameSelection();
        var launcher = selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == gameId);
        if (launcher.Node.Find("Plate") is { } plate && Host.Context.ScreenPointOf(plate) != null) Host.Tap(plate);
        else launcher.ShowGamePopup();
        Host.RunUntil(() => selection.m_GamePopup != null, 3);
        Host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
    }

    /// <summary>Ends the application.</summary>
    [GlobalCleanup]
    public void Cleanup() => Host.Dispose();

    /// <summary>One frame with the pointer resting at a point; the frame's draw commands.</summary>
    protected int RestingFrame(Vector2 pointer)
    {
        Host.Input.Pointer = pointer;
        Host.Frame();
        return Host.Context.DrawList.Count;
    }

    /// <summary>One frame with the pointer moved to the next point of a walk over an area (origin, size).</summary>
    protected int MovingFrame(Vector2 origin, Vector2 size)
    {
        m_frame++;
        Host.Input.Pointer = origin + new Vector2(m_frame * 37 % size.X, m_frame * 23 % size.Y);
        Host.Frame();
        return Host.Context.DrawList.Count;
    }
}
