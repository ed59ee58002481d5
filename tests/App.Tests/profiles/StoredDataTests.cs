/*
 * Checks that stored profiles survive damaged files, failed saves, restoring from a copy kept
 * aside and scores at the limits of int. Small helpers build the preferences JSON, with its
 * "texts" and "integers" sections, around profile texts written by hand. The storage is filled
 * before a ShellFixture starts on it, because the shell loads it at start; the tests then look at
 * the listed profiles, the popup and what was saved. The damaged-file test uses real files and
 * reads them back only after the fixture is disposed, since that is when the last change is
 * written.
 */
using System.Text;
using System.Text.Json;
using App.Tests.Shell;
using Engine.Persistence;
using Engine.Platform;
using Kovra.Parents;
using Kovra.Profiles;
using Kovra.Shell;
using KovraAsset;
using TestKit;

namespace App.Tests.Profiles;

public sealed class StoredDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets its own folder and Dispose removes
    /// it. Copies left by one case can't be counted in another.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("kovra-stored-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private string FilePath => Path.Combine(m_dir, "preferences.json");

    /// <summary>
    /// COST is a marker to replace before use. It stands without quotes, so the replacement becomes
    /// a JSON number, even one too large for an int.
    /// </summary>
    private const string Skit = "{\"m_Id\":\"SKIT_Old\",\"m_AmbientSoundId\":\"\",\"m_Sprite\":{\"instanceID\":0},\"m_Cost\":COST,\"m_Unlocked\":false,\"m_V2Locked\":false,\"m_BonusItems\":[]}";

    /// <summary>
    /// The height is text pasted in as it is, so a case can write 1e20, which an int parameter
    /// could not hold.
    /// </summary>
    private static string Symptoms(string height) =>
        "{\"m_ChildSymptomDatas\":[{\"m_DateTime\":\"01/06/2026\",\"m_SymptomValueDatas\":[],\"g_SymptomTreatmentDatas\":[],\"m_ChildValueData\":{\"m_Height\":" + height + ",\"m_Weight\":25}}]}";

    /// <summary>
    /// The score is the ninth '#' field, skits go between the two '&amp;' and symptoms after the
    /// last. They are strings so that cases can pass values the program's own types could not
    /// produce.
    /// </summary>
    private static string Child(int slot, string name, string score = "40", string skits = "", string symptoms = "") =>
        $"{slot}#{name}#Profile_01#0#0#1#0#01/01/2026#{score}#0#01/01/0001[0#GAME_MartinStory#0#01/01/0001](01/01/2026)&{skits}&{symptoms}";

    /// <summary>
    /// This name hides System.IO.File inside the class, hence the full names below. The integers
    /// section is written even when empty, because Before looks for it and would return the text
    /// unchanged without it.
    /// </summary>
    private static string File(IDictionary<string, object> texts, IDictionary<string, object>? integers = null) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["texts"] = texts, ["integers"] = integers ?? new Dictionary<string, object>() });

    private static string TwoChildren(string? first = null, string? second = null) =>
        File(new Dictionary<string, object> { ["profile_0"] = first ?? Child(0, "Ana"), ["profile_1"] = second ?? Child(1, "Ben") });

    // A member put in front of the file's section of that name.
    private static string Before(string section, string file, string member) =>
        file.Replace($"\"{section}\":", member + $",\"{section}\":", StringComparison.Ordinal);

    /// <summary>
    /// Deep(3) gives [[[]]].
    /// </summary>
    private static string Deep(int depth) => new string('[', depth) + new string(']', depth);

    // Each case: the stored file, the children the home page then lists, the message the parents get
    // (none when nothing was lost), and whether the file as found must be kept aside.
    public static TheoryData<string, string, string[], string?, bool> DamagedFiles => new()
    {
        { "a height of 1e20 in a check-up", TwoChildren(Child(0, "Ana", symptoms: Symptoms("1e20"))), ["Ana", "Ben"], null, false },
        { "a skit cost of 1e20", TwoChildren(second: Child(1, "Ben", skits: Skit.Replace("COST", "1e20", StringComparison.Ordinal))), ["Ana", "Ben"], null, false },
        { "a profile stored as a number", File(new Dictionary<string, object> { ["profile_0"] = 12, ["profile_1"] = Child(1, "Ben") }), ["Ben"], "POPUP_DataSetAside", true },
        { "an integer written as a text", File(new Dictionary<string, object> { ["profile_0"] = Child(0, "Ana") }, new Dictionary<string, object> { ["LanguageSelected"] = "1" }), ["Ana"], null, false },
        { "a byte-order mark and blank lines", "\uFEFF\n  " + TwoChildren() + "\n\n", ["Ana", "Ben"], null, false },
        { "an empty first slot", File(new Dictionary<string, object> { ["profile_0"] = "", ["profile_1"] = Child(1, "Ana"), ["profile_2"] = Child(2, "Ben") }), ["Ana", "Ben"], null, false },
        { "a score beyond the largest number", TwoChildren(Child(0, "Ana", score: "99999999999")), ["Ben"], "POPUP_ProfileUnreadable", false },
        { "a check-up nested too deep", TwoChildren(Child(0, "Ana", symptoms: "{\"m_ChildSymptomDatas\":" + Deep(500) + "}")), ["Ben"], "POPUP_ProfileUnreadable", false },
        { "a file cut short", TwoChildren()[..^40], ["Ana"], "POPUP_DataSetAside", true },
        { "a file nested too deep", Before("integers", TwoChildren(), "\"deep\":" + Deep(5000)), ["Ana", "Ben"], "POPUP_DataSetAside", true },
        { "binary content", "\u0000\u0001PK\u0003\u0004\u00ff\u00fe garbage", [], "POPUP_DataSetAside", true },
        { "a huge file", Before("integers", TwoChildren(), "\"junk\":\"" + new string('x', 300_000) + "\""), [], "POPUP_DataSetAside", true },
    };

    /// <summary>
    /// Damage is handled at three levels. A number out of range inside a profile is tolerated
    /// without a message. A profile text that can't be read costs only that child: with Ana's score
    /// at 99999999999, Ben alone is listed and her text goes under a backup key. Damage to the file
    /// itself keeps a copy of the whole file, and whatever profiles can still be read are listed.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void The_program_starts_over_a_damaged_file_keeps_every_readable_profile_and_sets_the_rest_aside(
        string damage, string file, string[] children, string? told, bool keptAside)
    {
        var bytes = Encoding.UTF8.GetBytes(file);
        System.IO.File.WriteAllBytes(FilePath, bytes);
        // The limit lies between the ordinary cases and the 300,000 characters of junk, so only
        // the huge file is refused for its size.
        using (var f = new ShellFixture(new HeadlessOptions { Storage = new FilePreferenceStorage(FilePath) { MaxBytes = 200_000 } }))
        {
            f.Ui.ShowPage(f.Value("Home"));
            f.Host.Frame();
            // SequenceEqual gives only true or false, so the case's name is passed as the message
            // to show which damage failed.
            Assert.True(children.SequenceEqual(f.Game.m_Profiles.Select(p => p.m_Name)), damage);
            Assert.Equal(told, ShellFixture.PopupText());
            // The backup must hold the profile text unchanged. Serializing it again gives the same
            // quotes and escapes the helper wrote, so it can be searched for in the file as a JSON
            // string.
            if (told == "POPUP_ProfileUnreadable")
                Assert.Contains(JsonSerializer.Serialize(PreferenceStore.GetString(Assert.Single(f.Game.m_UnreadableProfileBackupKeys))), file, StringComparison.Ordinal);
            // 1e20 doesn't fit an int and is read as the largest one, not wrapped or dropped.
            if (damage.StartsWith("a height", StringComparison.Ordinal))
                Assert.Equal(int.MaxValue, f.Game.m_Profiles[0].m_ChildSymptoms!.m_LastChildSymptomData!.m_ChildValueData.m_Height);
            PreferenceStore.SetInt("PageAlreadyUsed", 1);   // a change, so the store is written on the way out
        }

        // Nothing good was written over: the next start finds the same children, and the file as found is kept.
        var copies = Directory.GetFiles(m_dir, "preferences.json.damaged-*");
        Assert.Equal(keptAside ? 1 : 0, copies.Length);
        if (keptAside) Assert.Equal(bytes, System.IO.File.ReadAllBytes(copies[0]));
        // Read after the fixture has closed: the file must now be clean even where the one found
        // at the start was not.
        var saved = PreferenceFileReader.Read(System.IO.File.ReadAllBytes(FilePath));
        Assert.True(saved.IsClean, damage);
        // Listed children are saved in slots counted from 0 without gaps. With an empty first
        // slot, Ana moves from profile_1 to profile_0 and Ben from profile_2 to profile_1.
        Assert.Equal(children, Enumerable.Range(0, children.Length).Select(i => saved.Texts["profile_" + i].Split('#')[1]));
    }

    [Fact]
    public void A_failed_save_is_told_once_in_the_parents_language_and_the_next_change_saves_once_the_cause_is_gone()
    {
        // While FailWrites holds a text, writes fail with it; setting it to null lets them through
        // again.
        var storage = new MemoryPreferenceStorage { FailWrites = "No space left on device" };
        using var f = new ShellFixture(new HeadlessOptions { Storage = storage, Language = SystemLanguage.French });
        var popup = GenericPopup.instance!;
        PreferenceStore.SetString("profile_0", "first change");
        PreferenceStore.Save();
        f.Host.Frame();
        Assert.Equal("POPUP_SaveFailed", ShellFixture.PopupText());
        Assert.StartsWith("Le jeu n’a pas pu enregistrer", popup.m_PopupTextLocalizedText!.m_Text!.Text, StringComparison.Ordinal);
        // Closing the popup matters for the next step: a null popup text then proves that no
        // second message came.
        f.Host.Tap(popup.m_Button01!.Node);

        // Still failing: not told again.
        PreferenceStore.SetString("profile_0", "second change");
        PreferenceStore.Save();
        f.Host.RunFrames(3);
        Assert.Null(ShellFixture.PopupText());
        // Still null after two failed saves, so no partial content reached the storage.
        Assert.Null(storage.Content);

        storage.FailWrites = null;
        PreferenceStore.SetString("profile_1", "third change");
        Assert.True(PreferenceStore.Save());
        var content = PreferenceFileReader.Read(storage.Content);
        // The second change was made while saving failed, yet it arrives with the third: a failed
        // save keeps its changes in memory for the next one.
        Assert.Equal(("second change", "third change"), (content.Texts["profile_0"], content.Texts["profile_1"]));
        f.Host.Frame();

        // A new failure after a success is told again.
        storage.FailWrites = "Read-only file system";
        PreferenceStore.SetString("profile_1", "fourth change");
        PreferenceStore.Save();
        f.Host.Frame();
        Assert.Equal("POPUP_SaveFailed", ShellFixture.PopupText());
    }

    [Fact]
    public void The_parents_corner_adds_back_the_readable_profiles_of_a_copy_kept_aside_and_keeps_the_current_ones()
    {
        // A copy an earlier start kept aside whole because one value had the wrong type; since then a new child was made.
        var storage = new MemoryPreferenceStorage();
        // Of the three texts only Ana's and Ben's can be read, so restoring must add two children
        // and pass over "0#broken".
        storage.KeepAside(Encoding.UTF8.GetBytes(File(
            new Dictionary<string, object> { ["profile_0"] = Child(0, "Ana"), ["profile_1"] = Child(1, "Ben"), ["profile_2"] = "0#broken" },
            new Dictionary<string, object> { ["LanguageSelected"] = "x" })));
        // Cid holds slot 0, which is also Ana's slot in the copy, so the restored children can't
        // keep their old numbers.
        storage.Content = Encoding.UTF8.GetBytes(File(new Dictionary<string, object> { ["profile_0"] = Child(0, "Cid") }));
        using var f = new ShellFixture(new HeadlessOptions { Storage = storage });
        f.Ui.ShowPage(f.Value("ParentHome"));
        f.Host.Frame();
        var page = (Page_ParentHome)f.Ui.m_CurrentPage!;
        Assert.True(page.m_RestoreButton!.Node.ActiveInHierarchy);

        f.Host.Tap(page.m_RestoreButton.Node);
        Assert.Equal("POPUP_RestoreText", ShellFixture.PopupText());
        f.Host.Tap(GenericPopup.instance!.m_Button01!.Node);
        Assert.Equal(["Cid", "Ana", "Ben"], f.Game.m_Profiles.Select(p => p.m_Name));
        // Cid stays at 0, Ana moves from 0 to 1 and Ben from 1 to 2, which keeps ids equal to list
        // positions.
        Assert.Equal([0, 1, 2], f.Game.m_Profiles.Select(p => p.m_Id));
        // ActiveSelf reads the button's own switch, so this can't pass merely because a parent is
        // hidden.
        Assert.False(page.m_RestoreButton.Node.ActiveSelf);
        Assert.Single(storage.KeptAside);

        f.Ui.ShowPage(f.Value("Home"));
        f.Ui.ShowPage(f.Value("ParentHome"));
        f.Host.Frame();
        // The copy is still kept, but coming back to the page doesn't offer it again, so the same
        // children can't be added twice.
        Assert.False(page.m_RestoreButton.Node.ActiveSelf);
    }

    /// <summary>
    /// In the first case int.MaxValue - 5 + 10 would wrap to a negative number, so both totals stop
    /// at int.MaxValue. In the last, 5 - int.MaxValue is int.MinValue + 6, which still fits: what
    /// is left may go below zero, while the total stays at 5 because spending doesn't touch it.
    /// </summary>
    [Theory]
    [InlineData(false, int.MaxValue - 5, 10, int.MaxValue, int.MaxValue)]
    [InlineData(false, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(true, 5, int.MaxValue, 5, int.MinValue + 6)]
    public void Points_stop_at_the_largest_stored_number_instead_of_wrapping_round(bool remove, int before, int amount, int total, int remaining)
    {
        using var f = new ShellFixture();
        var profile = new Profile(0, "Lou", "Profile_01", 0, f.Game.m_BonusSkitsOriginals) { m_TotalScore = before, m_RemainingScore = before };
        f.Game.m_Profiles.Add(profile);
        f.Game.UpdateCurrentProfile(0);
        ScoreManager.instance!.ChangeScore(remove, amount, 0.2f);
        f.Host.RunUntil(() => !ScoreManager.instance.m_ScoreIsBeingUpdated, 5);
        Assert.Equal((total, remaining), (profile.m_TotalScore, profile.m_RemainingScore));
        Assert.Equal(remaining.ToString(System.Globalization.CultureInfo.InvariantCulture), Header.instance!.m_Score!.Text);
        // Reading the stored text back through the Profile constructor shows that the extreme
        // values, the negative one included, survive saving and loading.
        var read = new Profile(PreferenceStore.GetString("profile_0"));
        Assert.Equal((total, remaining), (read.m_TotalScore, read.m_RemainingScore));
    }
}
