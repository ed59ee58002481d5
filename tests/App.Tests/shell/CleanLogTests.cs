using System.Text.RegularExpressions;
using App.Tests.Games.Memory;
using Kovra.Profiles;
using Kovra.Shell;
using TestKit;

namespace App.Tests.Shell;

/// <summary>The installed build's log is for reading by a person helping a family: plain lines, nothing of the child.</summary>
public sealed partial class CleanLogTests
{
    [GeneratedRegex(@"</?(b|i|u|s|color|size|mark|sup|sub)(=[^<>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex Markup();

    [Fact]
    public void A_whole_session_of_the_installed_build_logs_no_profile_contents_no_markup_and_no_line_every_frame()
    {
        using var f = new MemoryFixture(new HeadlessOptions { DevelopmentBuild = false });
        f.PassIntroduction();
        f.ClearAllBoards();
        f.ListenToSynthesis();
        f.Host.Tap(Header.instance!.m_ButtonReturn!.Node);
        f.Host.RunUntil(() => f.Shell.Ui.m_CurrentPage is Page_GameSelection, 5);

        // A parent creates a second child, with a name easy to find.
        var page = (Page_ProfileCreationEdition)f.Shell.Ui.GetPageByIsPageValue(f.Shell.Value("Parent_ProfileCreationEdition"))!;
        page.Show(null);
        f.Host.Frame();
        f.Host.Tap(page.m_InputFieldName.Node);
        f.Host.Type("Zelphine");
        f.Host.Tap(page.m_Validate.Node);
        f.Host.RunSeconds(2);
        foreach (var name in new[] { "ProfilesManagement", "SAOS", "InfosCredits", "ParentHome", "Home" })
        {
            f.Shell.Ui.ShowPage(f.Shell.Value(name));
            f.Host.RunSeconds(1);
        }

        var lines = f.Host.Logged.Select(l => l.Message).ToList();
        Assert.Contains(f.Shell.Game.m_Profiles, p => p.m_Name == "Zelphine");
        var stored = f.Shell.Game.m_Profiles.Select(p => p.Serialize()).ToList();
        Assert.All(lines, l =>
        {
            Assert.DoesNotMatch(@"\bAna\b", l);   // the stored child's name
            Assert.DoesNotContain("Zelphine", l, StringComparison.Ordinal);
            Assert.DoesNotMatch(Markup(), l);
            Assert.All(stored, s => Assert.DoesNotContain(s, l, StringComparison.Ordinal));
        });
        // No line comes back frame after frame: the most any message appears is a handful of times.
        var most = lines.GroupBy(l => l).Select(g => (g.Key, Count: g.Count())).OrderByDescending(g => g.Count).FirstOrDefault();
        Assert.True(most.Count <= 10, $"'{most.Key}' logged {most.Count} times");
    }
}
