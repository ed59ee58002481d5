/*
 * Follows a parent through the credits and the pages around them: the return button, version
 * labels, outside links, the extras and the booklet. Links are the main subject: a tap opens the
 * parental gate, a validated right answer hands the address to the platform, and the test platform
 * records it in OpenedUrls instead of needing a browser. Each test builds its own ShellFixture,
 * brings up a page with Show and then taps as a user would. AddLink puts a link with a chosen
 * address on the current page, and AnswerRight passes whichever gate is open.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Kovra.Localization;
using Kovra.Shell;
using KovraAsset;
using TestKit;

namespace App.Tests.Shell;

public sealed class CreditsTests
{
    private const string Pages = "Shell/Canvas/Pages/";

    /// <summary>
    /// Runs one frame after the change of page, so that the page is in place before a test taps or
    /// inspects it.
    /// </summary>
    private static void Show(ShellFixture f, string page)
    {
        f.Ui.ShowPage(f.Value(page));
        f.Host.Frame();
    }

    private static UiButton ReturnButton => Header.instance!.m_ButtonReturn!;

    // The links are at the end of the credits: the parent scrolls down to them.
    private static void ShowCreditsLinks(ShellFixture f)
    {
        Show(f, "InfosCredits");
        // 1 is the bottom of the scroll range. The frame after it applies the new position, so
        // that taps land on the links where they now are.
        f.Ui.m_CurrentPage!.Node.GetInChildren<UiScrollView>()!.VerticalPosition = 1;
        f.Host.Frame();
    }

    /// <summary>
    /// The expected return page is also the page the test starts from. The header shows the home
    /// picture in the first case and the return picture in the second.
    /// </summary>
    [Theory]
    [InlineData("Home/Credits", "Home", true)]
    [InlineData("ParentHome/Buttons/Credits", "ParentHome", false)]
    public void The_credits_return_home_only_when_opened_from_home(string creditsButton, string expectedReturn, bool homeFace)
    {
        using var f = new ShellFixture();
        Show(f, expectedReturn);
        f.Host.Tap(Pages + creditsButton);
        Assert.IsType<Page_InfosCredits>(f.Ui.m_CurrentPage);
        Assert.Same(homeFace ? f.Ui.m_home_bt : f.Ui.m_return_bt, ReturnButton.Image!.Picture);

        f.Host.Tap(ReturnButton.Node);
        Assert.Same(f.Value(expectedReturn), f.Ui.m_CurrentPage!.m_PageValue);
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>
    /// The first visit, from home, must not leave its return page behind: the second visit starts
    /// from the parent home and has to go back there.
    /// </summary>
    [Fact]
    public void The_credits_opened_from_home_a_second_time_after_another_page_keep_their_own_return_page()
    {
        using var f = new ShellFixture();
        Show(f, "Home");
        f.Host.Tap(Pages + "Home/Credits");
        f.Host.Tap(ReturnButton.Node);
        f.Host.Tap(Pages + "Home/Parents");
        // The Parents button on the home page is behind the gate too, so it must be answered
        // before the parent home can be used.
        AnswerRight(f);
        f.Host.Tap(Pages + "ParentHome/Buttons/Credits");
        f.Host.Tap(ReturnButton.Node);
        Assert.Same(f.Value("ParentHome"), f.Ui.m_CurrentPage!.m_PageValue);
    }

    [Fact]
    public void The_version_labels_show_the_application_version()
    {
        using var f = new ShellFixture();
        Show(f, "ParentHome");
        Show(f, "InfosCredits");
        // Inactive nodes are included because only one of the two pages is displayed at a time.
        var labels = World.FindAll<VersionApp>(includeInactive: true);
        Assert.Equal(2, labels.Count);   // the credits and the parent home
        Assert.All(labels, l => Assert.Equal(Device.Version, l.m_VersionAppTmp!.Text));
        // The pattern has no end anchor: 1.2.3 passes, and so does 1.2.3 followed by a suffix.
        Assert.Matches(@"^\d+\.\d+\.\d+", Device.Version);
    }

    [Fact]
    public void Only_links_with_an_address_get_a_button()
    {
        using var f = new ShellFixture();
        var configured = LinkCatalogue.Load();
        var shown = World.FindAll<Link>(includeInactive: true).Select(l => l.Node.Name).ToList();
        // A link's node carries the id of its entry, which makes the two lists comparable. Both
        // are sorted, so the order on the page is free.
        Assert.Equal(configured.Values.Where(l => l.IsSet).Select(l => l.Id).OrderBy(x => x), shown.OrderBy(x => x));
        // Without this, a file with no address set would pass, as two empty lists are equal.
        Assert.NotEmpty(shown);
        // Plain http is refused for the configured links, although the link itself would open such
        // an address.
        Assert.All(World.FindAll<Link>(includeInactive: true), l =>
            Assert.True(Uri.TryCreate(l.Address, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "mailto", l.Address));
    }

    [Fact]
    public void The_links_file_reads_its_entries_and_leaves_missing_members_empty()
    {
        var links = LinkCatalogue.Parse("""
            { "links": [ { "id": "a", "url": " https://x.test/ ", "mailto": false, "event": "link_a" }, { "id": "b", "mailto": true }, { "id": "c", "url": "  " } ] }
            """);
        // The spaces around the address are kept by the parser, and the entry still counts as set.
        Assert.Equal(new LinkEntry("a", " https://x.test/ ", false, "link_a"), links["a"]);
        Assert.True(links["a"].IsSet);
        Assert.Equal(new LinkEntry("b", "", true, ""), links["b"]);
        Assert.False(links["b"].IsSet);
        // An address of spaces only counts as not set, just like a missing one.
        Assert.False(links["c"].IsSet);
    }

    public static TheoryData<string, bool> Answers => new()
    {
        // what the grown-up types (RIGHT stands for the expected difference) -> opened
        { "RIGHT", true },
        { "WRONG", false },
        { "", false },
    };

    /// <summary>
    /// RIGHT and WRONG are placeholders because the question is known only once the gate is open.
    /// The empty case validates without typing anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void A_credits_link_opens_only_after_the_right_answer_and_records_its_event(string typed, bool opens)
    {
        using var f = new ShellFixture();
        ShowCreditsLinks(f);
        var link = World.FindAll<Link>().Single(l => l.Node.Name == "andika");
        f.Host.Tap(link.Node);

        var popup = GenericPopup.instance!;
        Assert.True(popup.Node.ActiveInHierarchy);
        // Kept from before the answer: a wrong one gives the popup a new config, and this old one
        // is needed to see that the question has changed.
        var gate = popup.m_ParentalGateConfig!;
        Assert.Equal(gate.m_Question, popup.m_ParentalGateQuestion!.Text);
        // If the expected answer is 12, RIGHT types 12 and WRONG types 13.
        var answer = typed switch
        {
            "RIGHT" => gate.m_ExpectedAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "WRONG" => (gate.m_ExpectedAnswer + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => typed,
        };
        if (answer.Length > 0) f.Host.Type(answer);
        Assert.Empty(f.Host.Platform.OpenedUrls);   // typing opens nothing
        f.Host.Tap(popup.m_Button02!.Node);         // validate

        // Fetched once but read again after the second answer, so this relies on the list being
        // the live one.
        var events = ((LocalAnalytics)f.Host.Platform.Analytics).Events;
        if (!opens)
        {
            // A wrong or empty answer: the popup stays, says so in words and voice, asks a new question; nothing opens.
            Assert.True(popup.Node.ActiveInHierarchy);
            Assert.Empty(f.Host.Platform.OpenedUrls);
            Assert.DoesNotContain("link_andika", events);
            Assert.Equal(LocalizationManager.instance!.GetLocalizedString("POPUP_GateWrongAnswer"), popup.m_PopupTextLocalizedText!.m_Text!.Text);
            // The voice clip's name ends in the language, so this holds while the fixture runs in
            // English.
            Assert.Contains(f.Audio.Sounding, v => v.Clip.Name == "POPUP_GateWrongAnswer_EN");
            // Asking the same question again would allow trying answers one after the other. The
            // next line checks that the text on screen belongs to the new config.
            Assert.NotEqual(gate.m_Question, popup.m_ParentalGateQuestion.Text);
            Assert.Equal(popup.m_ParentalGateConfig!.m_Question, popup.m_ParentalGateQuestion.Text);
            // The field must be emptied, otherwise the digits tapped next would be added to the
            // wrong answer.
            Assert.Equal(string.Empty, popup.m_ParentalGateInputField!.Text);

            // The new question answered on the popup's number pad, as on a touch screen.
            foreach (var digit in popup.m_ParentalGateConfig.m_ExpectedAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture))
                f.Host.Tap(popup.m_NumberPad!.Find("Key" + digit)!);
            f.Host.Tap(popup.m_Button02!.Node);
        }
        // All three cases end here, the failed ones after their second question. A single opened
        // address therefore also shows that the failed attempt opened nothing later.
        Assert.False(popup.Node.ActiveInHierarchy);
        Assert.Equal(new Uri("https://software.sil.org/andika/"), Assert.Single(f.Host.Platform.OpenedUrls));
        Assert.Contains("link_andika", events);
    }

    [Fact]
    public void A_link_the_machine_cannot_open_shows_its_address_to_the_parent()
    {
        using var f = new ShellFixture();
        // Makes the platform behave as a machine with nothing to open an address with.
        f.Host.Platform.NoOpener = true;
        ShowCreditsLinks(f);
        var link = World.FindAll<Link>().Single(l => l.Node.Name == "andika");
        f.Host.Tap(link.Node);
        AnswerRight(f);
        // The gate has to close and the notice take its place on the same popup object before it
        // can be checked.
        f.Host.RunFrames(2);

        var popup = GenericPopup.instance!;
        Assert.True(popup.Node.ActiveInHierarchy);
        // Compares the text's id and not its words, so the check does not depend on the language.
        // The address itself goes into the separate detail text.
        Assert.Equal(LinkOpening.NotOpenedTextId, popup.m_PopupTextLocalizedText!.m_Id);
        Assert.True(popup.m_DetailText!.Node.ActiveSelf);
        Assert.Equal("https://software.sil.org/andika/", popup.m_DetailText.Text);
        f.Host.Tap(popup.m_Button01!.Node);
        Assert.False(popup.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Cancelling_the_gate_opens_nothing_even_with_the_right_answer_typed()
    {
        using var f = new ShellFixture();
        ShowCreditsLinks(f);
        // Any link will do, since cancelling is the same for each of them.
        f.Host.Tap(World.FindAll<Link>().First().Node);
        var popup = GenericPopup.instance!;
        f.Host.Type(popup.m_ParentalGateConfig!.m_ExpectedAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.Host.Tap(popup.m_Button01!.Node);   // cancel
        Assert.Empty(f.Host.Platform.OpenedUrls);
    }

    /// <summary>
    /// Needs a page on display, as the link is placed on the current one. The button is added
    /// before the Link, and the frame makes the new node ready to be tapped.
    /// </summary>
    private static Link AddLink(ShellFixture f, string url, bool mailto)
    {
        var node = Kovra.Widgets.UiBuild.Place("TestLink", f.Ui.m_CurrentPage!.Node, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 150));
        Kovra.Widgets.UiBuild.Button(node, "shell/button_blue");
        var link = node.Add(new Link { m_url = url, m_mailto = mailto });
        f.Host.Frame();
        return link;
    }

    /// <summary>
    /// Requires an open gate. The config is read at the time of the call, so after a wrong answer
    /// this answers the new question and not the first one.
    /// </summary>
    private static void AnswerRight(ShellFixture f)
    {
        var popup = GenericPopup.instance!;
        f.Host.Type(popup.m_ParentalGateConfig!.m_ExpectedAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.Host.Tap(popup.m_Button02!.Node);
    }

    [Fact]
    public void A_mailbox_link_opens_the_mail_client_only_after_the_right_answer()
    {
        using var f = new ShellFixture();
        Show(f, "ParentHome");
        var link = AddLink(f, "parents@example.org", mailto: true);

        f.Host.Tap(link.Node);
        var popup = GenericPopup.instance!;
        // Ten too many, so validating must open nothing and leave the gate unanswered.
        f.Host.Type((popup.m_ParentalGateConfig!.m_ExpectedAnswer + 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.Host.Tap(popup.m_Button02!.Node);
        Assert.Empty(f.Host.Platform.OpenedUrls);

        f.Host.Tap(link.Node);
        AnswerRight(f);
        // The link was given the bare mailbox; the mailto flag is what adds the scheme. Single
        // also shows that the two taps opened it just once.
        Assert.Equal("mailto:parents@example.org", Assert.Single(f.Host.Platform.OpenedUrls).ToString());
    }

    /// <summary>
    /// The gate is answered rightly in each case, so only the address decides: other schemes and
    /// text that is no absolute address are refused, http is let through.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not an address", false)]
    [InlineData("http://example.org/page", true)]
    public void Only_web_and_mail_addresses_ever_open(string url, bool opens)
    {
        using var f = new ShellFixture();
        Show(f, "ParentHome");
        var link = AddLink(f, url, mailto: false);
        f.Host.Tap(link.Node);
        AnswerRight(f);
        Assert.Equal(opens ? 1 : 0, f.Host.Platform.OpenedUrls.Count);
    }

    [Fact]
    public void The_plain_opener_opens_at_once_without_a_gate()
    {
        using var f = new ShellFixture();
        Show(f, "ParentHome");
        var node = Kovra.Widgets.UiBuild.Place("Opener", f.Ui.m_CurrentPage!.Node, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 150));
        Kovra.Widgets.UiBuild.Button(node, "shell/button_blue");
        var opener = node.Add(new URLOpener { m_Url = "https://example.org/" });
        f.Host.Frame();
        f.Host.Tap(node);
        Assert.False(GenericPopup.instance!.Node.ActiveInHierarchy);
        // Called directly with a scheme that must be refused. The comparison with the whole list
        // then covers both the tap that opens and this call that does not.
        opener.GoTo("ftp://example.org/file");
        Assert.Equal([new Uri("https://example.org/")], f.Host.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData(LanguageType.French, false)]
    [InlineData(LanguageType.English, true)]
    [InlineData(LanguageType.Spanish, true)]
    [InlineData(LanguageType.German, true)]
    public void The_french_only_notice_of_the_extras_shows_in_every_other_language(LanguageType language, bool shown)
    {
        using var f = new ShellFixture();
        // Set before the page is shown, so the page comes up in the language under test.
        LocalizationManager.instance!.SetCurrentLanguage(language);
        Show(f, "BookletGoodies");
        var page = (Page_BookletGoodies)f.Ui.m_CurrentPage!;
        // ActiveInHierarchy also requires the page around the notice to be active, so a true
        // result means it is really on display.
        Assert.Equal(shown, page.m_OnlyFrenchText!.ActiveInHierarchy);
    }

    [Fact]
    public void The_booklet_turns_page_by_page_with_arrows_only_where_a_page_follows_and_opens_at_its_start()
    {
        using var f = new ShellFixture();
        Show(f, "Book");
        var pager = ((Page_Book)f.Ui.m_CurrentPage!).m_Pager!;
        var count = pager.m_Pages.Count;
        Assert.False(pager.m_Previous!.Node.ActiveSelf);
        // Starts at 1 because count pages need count - 1 taps: with 5 pages, 4 taps lead to index
        // 4, labelled "5 / 5".
        for (var i = 1; i < count; i++) f.Host.Tap(pager.m_Next!.Node);
        Assert.Equal(count - 1, pager.Current);
        // The arrow disappears on the last page, so one more tap in the loop would have nothing to
        // hit.
        Assert.False(pager.m_Next!.Node.ActiveSelf);
        Assert.True(pager.m_Previous.Node.ActiveSelf);
        Assert.Equal($"{count} / {count}", pager.m_PageNumber!.Text);
        Assert.Single(pager.m_Pages, p => p.ActiveSelf);
        Assert.Contains("BUTTON_NextPage", f.Audio.PlayedNames);

        // Leaves the booklet on its last page and comes back. The pager is the same object as
        // before, so its position has to be reset when the page is shown.
        Show(f, "ParentHome");
        Show(f, "Book");
        Assert.Equal(0, pager.Current);
        f.Host.Tap(Pages + "Book/Goodies");
        Assert.IsType<Page_BookletGoodies>(f.Ui.m_CurrentPage);
    }
}
