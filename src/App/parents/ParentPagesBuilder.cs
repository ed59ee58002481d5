using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.SO.Variables;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Parents;

/// <summary>
/// Builds the pages of the parents' side that live in this folder: the parent home, the foldable
/// information page on sleep apnoea, its article page and the prevention page. The pages are calm:
/// the pale parents' background, cream cards and ink text, with one accent colour per page.
/// </summary>
internal static class ParentPagesBuilder
{

    /// <summary>Name of the shared variable that carries the article to show.</summary>
    public const string DisplayedArticleAsset = "DisplayedSAOSContent";

    /// <summary>A page node filling the pages area, hidden until shown.</summary>
    public static Node PageNode(Node pages, string name)
    {
        var node = UiBuild.Fill(name, pages);
        node.SetActive(false);
        return node;
    }

    // ---- Parent home ----

    // A follow-up entry opens its page through the parent home (which asks for a profile first); the others open their page directly.
    private sealed record HomeEntry(string Name, string Page, string Icon, string TitleId, string SubtitleId, Func<Page_ParentHome, string> Sound,
        Action<Page_ParentHome>? Open = null);

    private static readonly HomeEntry[] HomeEntries =
    [
        new("Profiles", "ProfilesManagement", "parents/profiles", "PARENTS_Home_Profiles", "PARENTS_Home_ProfilesSub", p => p.m_ProfilesManagementButtonSoundId),
        new("Symptoms", "MonitorSymptoms", "parents/symptoms", "PARENTS_Home_Symptoms", "PARENTS_Home_SymptomsSub", p => p.m_MonitorActivityButtonSoundId, p => p.OpenMonitorSymptoms()),
        new("Activity", "MonitorActivity", "parents/activity", "PARENTS_Home_Activity", "PARENTS_Home_ActivitySub", p => p.m_MonitorActivityButtonSoundId, p => p.OpenMonitorActivity()),
        new("SleepApnea", "SAOS", "parents/sleep_apnea", "PARENTS_Home_SAOS", "PARENTS_Home_SAOSSub", p => p.m_SAOSButtonSoundId),
        new("Prevent", "PreventSAOS", "parents/prevent", "PARENTS_Home_Prevent", "PARENTS_Home_PreventSub", p => p.m_SAOSButtonSoundId),
        new("Instructions", "Instructions", "parents/instructions", "PARENTS_Home_Instructions", "PARENTS_Home_InstructionsSub", p => p.m_InstructionsButtonSoundId),
        new("Booklet", "Book", "parents/booklet", "PARENTS_Home_Book", "PARENTS_Home_BookSub", p => p.m_BookButtonSoundId),
        new("Credits", "InfosCredits", "parents/credits", "PARENTS_Home_Credits", "PARENTS_Home_CreditsSub", p => p.m_InfosCreditsButtonSoundId),
    ];

    /// <summary>Every localization id of the parent home's buttons.</summary>
    public static IEnumerable<string> HomeIds() => HomeEntries.SelectMany(e => new[] { e.TitleId, e.SubtitleId });

    /// <summary>
    /// The parent home: a welcome line, then a grid of big buttons with an icon, a title and a
    /// subtitle, and the version in the corner. The follow-up buttons ask for a profile first.
    /// </summary>
    public static Page_ParentHome BuildParentHome(Node pages, Dictionary<string, PageValue> values)
    {
        var node = PageNode(pages, "ParentHome");
        var page = node.Add(new Page_ParentHome
        {
            m_PageValue = values["ParentHome"],
            m_MonitorActivity = values.GetValueOrDefault("MonitorActivity"),
            m_MonitorSymptom = values.GetValueOrDefault("MonitorSymptoms"),
        });
        var intro = UiBuild.Place("Intro", node, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(1640, 120));
        UiBuild.Text(intro, "PARENTS_Home_Intro", 40, Palette.Ink);

        var grid = UiBuild.Place("Buttons", node, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1800, 570));
        grid.Add(new UiGridLayout
        {
            CellSize = HomeCell, Spacing = new Vector2(40, 30),
            Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4, ChildAlignment = UiAlign.MiddleCenter,
        });
        foreach (var entry in HomeEntries) HomeButton(grid, page, entry, values[entry.Page]);
        // The language can be changed here too, and is remembered.
        LanguageControls.BuildMenu(node, Vector2.Zero, new Vector2(30, 4));

        var restore = UiBuild.Place("Restore", node, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(1000, 110));
        page.m_RestoreButton = UiBuild.Button(restore, "shell/button_white", "PARENTS_Home_Restore", "BUTTON_Click", 40, Palette.Purple);
        page.m_RestoreButton.OnClick.AddListener(page.AskRestore);
        restore.SetActive(false);

        var versionLabel = UiBuild.Place("VersionLabel", node, new Vector2(1, 0), new Vector2(-230, 16), new Vector2(300, 60));
        UiBuild.Text(versionLabel, "PARENTS_Version", 30, Palette.InkSoft, UiAlign.MiddleRight);
        var version = UiBuild.Place("Version", node, new Vector2(1, 0), new Vector2(-40, 16), new Vector2(180, 60));
        version.Add(new VersionApp { m_VersionAppTmp = UiBuild.PlainText(version, "", 30, Palette.InkSoft, UiAlign.MiddleLeft) });
        return page;
    }

    private static readonly Vector2 HomeCell = new(420, 270);

    // A tile: the icon on top, the title and a line under it.
    private static void HomeButton(Node grid, Page_ParentHome page, HomeEntry entry, PageValue target)
    {
        var node = UiNode.Create(entry.Name, grid);
        node.Rect().SizeDelta = HomeCell;
        var button = UiBuild.Button(node, "shell/button_white", soundId: entry.Open == null ? entry.Sound(page) : null);
        if (entry.Open is { } open) button.OnClick.AddAuthored(() => open(page));
        else node.Add(new ButtonPageLauncher { m_PageValueToOpen = target });
        var icon = UiBuild.Image(UiBuild.Place("Icon", node, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(120, 120)), entry.Icon);
        icon.TouchTarget = false;
        var title = UiBuild.Place("Title", node, new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(380, 60));
        UiBuild.Text(title, entry.TitleId, 42, Palette.Ink, UiAlign.MiddleCenter, bold: true);
        var titleText = title.Get<UiText>()!;
        titleText.TouchTarget = false;
        titleText.BestFit = true;
        titleText.MinSize = 28;
        titleText.MaxSize = 42;
        var subtitle = UiBuild.Place("Subtitle", node, new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(380, 64));
        UiBuild.Text(subtitle, entry.SubtitleId, 28, Palette.InkSoft, UiAlign.UpperCenter);
        var subtitleText = subtitle.Get<UiText>()!;
        subtitleText.TouchTarget = false;
        subtitleText.Wrap = true;
        subtitleText.BestFit = true;
        subtitleText.MinSize = 20;
        subtitleText.MaxSize = 28;
    }

    // ---- Foldable information page ----

    /// <summary>
    /// The information page: an introduction, the foldable sections (each opens its summary and a
    /// button to its article), the questions parents ask as a nested menu, and a reminder that the
    /// information does not replace a doctor.
    /// </summary>
    public static Page_SAOS BuildSaos(Node pages, Dictionary<string, PageValue> values, SO_Float displayed)
    {
        var node = PageNode(pages, "SAOS");
        var page = node.Add(new Page_SAOS
        {
            m_PageValue = values["SAOS"],
            m_FoldToggle = Resources.Load<Picture>("parents/section_open"),
            m_UnfoldToggle = Resources.Load<Picture>("parents/section_closed"),
        });
        var column = ParentUi.Scroll(UiBuild.Fill("Reading", node, 190, 0, 150, 0), "Scroll", 28, new Padding(0, 0, 40, 60));
        page.m_Content = column.Content.Rect();
        ParentUi.Paragraph(column.Content, "Intro", "SAOS_Intro", 40);
        var group = column.Content.Add(new UiToggleGroup { AllowSwitchOff = true });

        foreach (var section in SaosArticles.Sections)
        {
            var submenu = Section(column.Content, page, group, "Section" + section.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), section.TitleId);
            ParentUi.Paragraph(submenu, "Summary", section.SummaryId);
            var row = ParentUi.Row(submenu, "ReadMore", 124);
            var buttonNode = UiBuild.Place("Button", row, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(480, 124));
            UiBuild.Button(buttonNode, "shell/button_white", "SAOS_ReadMore", "BUTTON_Click", 40, Palette.Purple);
            buttonNode.Add(new SAOSButton { m_DisplayedSAOSContent = displayed, m_DisplayedSAOSContentNumber = section.Number, m_SAOSContentPage = values["SAOSContent"] });
        }

        var questions = Section(column.Content, page, group, "Questions", "SAOS_S7_Title");
        var list = QuestionsMenu(values);
        foreach (var data in list.m_DrowndownDatas)
        {
            var line = DropdownLineTemplate.Build();
            questions.AddChild(line);
            line.Get<DropdownLine>()!.Initialize(DropdownLineTemplate, data.m_TitleId, data, page);
        }
        ParentUi.Paragraph(column.Content, "Disclaimer", "SAOS_Disclaimer", 32, Palette.InkSoft);
        return page;
    }

    /// <summary>The questions parents ask, as a nested menu: each question unfolds its answers.</summary>
    public static DropdownList QuestionsMenu(Dictionary<string, PageValue> values)
    {
        var list = new DropdownList { Name = "SAOS_Questions" };
        foreach (var q in SaosArticles.Questions)
        {
            var data = new DropdownData { Name = q.Id, m_TitleId = q.Id };
            foreach (var (id, pageName) in q.Answers)
                data.m_DropdownList.Add(new DropdownData { Name = id, m_TitleId = id, m_isPageOpener = true, m_PageToOpen = pageName == null ? null : values.GetValueOrDefault(pageName) });
            list.m_DrowndownDatas.Add(data);
        }
        return list;
    }

    // A foldable section: a card whose head is a toggle with the title and the open or closed
    // picture; returns its sub-menu, a column shown while the section is open.
    private static Node Section(Node column, Page_SAOS page, UiToggleGroup group, string name, string titleId)
    {
        var card = ParentUi.Card(column, name, spacing: 20, padding: 36);
        var head = ParentUi.Row(card, "Head", 110);
        var hit = UiBuild.Image(head, null, ColorF.Clear, touchTarget: true);
        var toggle = head.Add(new UiToggle { TargetGraphic = hit, Group = group, UseColorStates = false });
        toggle.OnValueChanged.AddAuthored(on =>
        {
            if (on) SoundSystem.instance?.PlayInterfaceSound("BUTTON_Click");
            page.DisplaySubmenus();
        });
        var title = UiBuild.Fill("Title", head, 0, 0, 130, 0);
        UiBuild.Text(title, titleId, 46, Palette.PurpleShade, UiAlign.MiddleLeft, bold: true);
        title.Get<UiText>()!.TouchTarget = false;
        var picture = UiBuild.Image(UiBuild.Place("Fold", head, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(104, 104)), "parents/section_closed");
        picture.TouchTarget = false;

        var submenu = UiNode.Create("Submenu", card);
        submenu.Add(new UiVerticalLayout { Spacing = 24, ControlChildWidth = true, ControlChildHeight = true, ExpandChildWidth = true });
        submenu.SetActive(false);
        card.Add(new ToggleMenu { m_Submenu = submenu, m_ImageToSwitch = picture, m_Toggle = toggle });
        return submenu;
    }

    /// <summary>
    /// One line of the nested menu: a head with the arrow (or the dot) and the title, and under it
    /// the column where its child lines go, indented.
    /// </summary>
    public static readonly NodeTemplate DropdownLineTemplate = new("DropdownLine", () =>
    {
        var node = UiNode.Create("DropdownLine");
        node.Add(new UiVerticalLayout { Spacing = 8, ControlChildWidth = true, ControlChildHeight = true, ExpandChildWidth = true });
        var head = UiNode.Create("Head", node);
        head.Add(new UiVerticalLayout { Padding = new Padding(76, 0, 14, 14), ControlChildWidth = true, ControlChildHeight = true, ExpandChildWidth = true });
        head.Add(new UiLayoutElement { MinHeight = 84 });
        var hit = UiBuild.Image(head, null, ColorF.Clear, touchTarget: true);
        var button = head.Add(new UiButton { TargetGraphic = hit, UseColorStates = false, PressScale = 1 });
        button.OnClick.AddAuthored(() => SoundSystem.instance?.PlayInterfaceSound("BUTTON_Click"));
        var title = ParentUi.Paragraph(head, "Title", "EmptyText", 38, Palette.InkSoft, bold: true);
        var arrow = UiBuild.Place("Arrow", head, new Vector2(0, 1), new Vector2(36, -42), new Vector2(60, 60));
        // The arrow turns about its centre.
        arrow.Rect().Pivot = new Vector2(0.5f);
        arrow.Add(new UiLayoutElement { IgnoreLayout = true });
        var arrowImage = UiBuild.Image(arrow, "parents/chevron");
        arrowImage.TouchTarget = false;
        var dotNode = UiBuild.Place("Dot", head, new Vector2(0, 1), new Vector2(6, -12), new Vector2(60, 60));
        dotNode.Add(new UiLayoutElement { IgnoreLayout = true });
        var dot = UiBuild.Image(dotNode, "parents/dot");
        dot.TouchTarget = false;
        var children = UiNode.Create("Children", node);
        children.Add(new UiVerticalLayout { Spacing = 8, Padding = new Padding(60, 0, 0, 0), ControlChildWidth = true, ControlChildHeight = true, ExpandChildWidth = true });
        node.Add(new DropdownLine
        {
            m_ArrowImage = arrowImage, m_Title = title, m_ChildsContent = children, m_Arrow = arrow, m_Dot = dot, m_Button = button,
        });
        return node;
    });

    // ---- Article page ----

    // Height of the strip under an article's reading area that holds the scroll hint.
    private const float HintStrip = 130;

    /// <summary>
    /// The article page: one scrolled article per section, all hidden but the one asked for, each
    /// with a hint to scroll on that fades once the reader has moved down.
    /// </summary>
    public static Page_SAOSContent BuildSaosContent(Node pages, Dictionary<string, PageValue> values, SO_Float displayed)
    {
        var node = PageNode(pages, "SAOSContent");
        var articles = UiBuild.Fill("Articles", node);
        var page = node.Add(new Page_SAOSContent { m_PageValue = values["SAOSContent"], m_DisplayedSAOSContent = displayed, m_Content = articles });
        foreach (var section in SaosArticles.Sections)
        {
            var article = UiBuild.Fill("Article" + section.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), articles, 190, 0, 150, 0);
            article.Add(new SAOSContent { m_DisplayedSAOSContentNumber = section.Number });
            // The reading area ends above a strip of its own where the scroll hint shows, so the hint never lies on the text.
            var reading = UiBuild.Fill("Reading", article, 0, HintStrip, 0, 0);
            var column = ParentUi.Scroll(reading, "Scroll", 30, new Padding(0, 0, 40, 60));
            ParentUi.Heading(column.Content, "Title", section.TitleId, Palette.PurpleShade, 56);
            ParentUi.Picture(column.Content, "Picture", section.Picture, 260);
            var card = ParentUi.Card(column.Content, "Text", spacing: 30, padding: 48);
            for (var i = 0; i < section.ParagraphIds.Length; i++)
                ParentUi.Paragraph(card, "Paragraph" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), section.ParagraphIds[i], 40);
            ParentUi.Paragraph(column.Content, "Disclaimer", "SAOS_Disclaimer", 32, Palette.InkSoft);

            var hint = UiBuild.Place("ScrollHint", article, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(640, HintStrip - 32));
            var pill = UiBuild.Image(hint, "shell/button_white", Palette.PurpleLight, sliced: true);
            pill.TouchTarget = false;
            UiBuild.Image(UiBuild.Place("Arrow", hint, new Vector2(0, 0.5f), new Vector2(20, 4), new Vector2(84, 84)), "parents/scroll_hint").TouchTarget = false;
            var hintText = UiBuild.Fill("Text", hint, 120, 20, 24, 10);
            UiBuild.Text(hintText, "SAOS_ScrollHint", 36, Palette.PurpleShade, UiAlign.MiddleLeft, bold: true);
            hintText.Get<UiText>()!.TouchTarget = false;
            article.Add(new AutoHideObjectInScroll { m_Scrollbar = column.Bar, m_ScrollView = column.View, m_Image = pill, m_Text = hintText.Get<UiText>() });
            article.SetActive(false);
        }
        return page;
    }

    // ---- Prevention page ----

    /// <summary>The prevention page: an honest introduction, then one card per everyday tip with a picture.</summary>
    public static Page_PreventSAOS BuildPrevent(Node pages, Dictionary<string, PageValue> values)
    {
        var node = PageNode(pages, "PreventSAOS");
        var page = node.Add(new Page_PreventSAOS { m_PageValue = values["PreventSAOS"] });
        var column = ParentUi.Scroll(UiBuild.Fill("Reading", node, 190, 0, 150, 0), "Scroll", 28, new Padding(0, 0, 40, 60));
        ParentUi.Paragraph(column.Content, "Intro", "PREVENT_Intro", 40);
        var n = 0;
        foreach (var tip in SaosArticles.Tips)
        {
            n++;
            var card = UiNode.Create("Tip" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), column.Content);
            UiBuild.Image(card, "shell/panel", sliced: true).TouchTarget = false;
            card.Add(new UiHorizontalLayout { Spacing = 40, Padding = Padding.All(36), ControlChildWidth = true, ControlChildHeight = true });
            var pictureNode = UiNode.Create("Picture", card);
            pictureNode.Add(new UiLayoutElement { MinWidth = 170, PreferredWidth = 170, MinHeight = 170, PreferredHeight = 170 });
            var picture = UiBuild.Image(pictureNode, tip.Picture);
            picture.PreserveAspect = true;
            picture.TouchTarget = false;
            var texts = UiNode.Create("Texts", card);
            texts.Add(new UiVerticalLayout { Spacing = 12, ControlChildWidth = true, ControlChildHeight = true, ExpandChildWidth = true });
            texts.Add(new UiLayoutElement { FlexibleWidth = 1 });
            ParentUi.Heading(texts, "Title", tip.TitleId, Palette.PurpleShade, 44);
            ParentUi.Paragraph(texts, "Text", tip.TextId);
        }
        ParentUi.Paragraph(column.Content, "Disclaimer", "SAOS_Disclaimer", 32, Palette.InkSoft);
        return page;
    }
}
