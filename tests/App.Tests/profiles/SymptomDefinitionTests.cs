/*
 * Checks the symptom and treatment definitions, and how a stored profile refers to them by number.
 * Each test first starts a shell fixture on a fixed clock, then reads the catalogue through
 * SymptomDefinitions.Current or parses a small one of its own. The storage tests go both ways: one
 * saves a profile and compares the exact text before reading it back, the other writes a text by
 * hand and has the game load it. Identity checks matter there, because a reading must end at the
 * shared definition object and not at a copy.
 */
using App.Tests.Shell;
using Engine.Persistence;
using Kovra.Localization;
using Kovra.Profiles;

namespace App.Tests.Profiles;

public sealed class SymptomDefinitionTests
{
    /// <summary>
    /// The expected JSON below contains this day as "15/03/2026", so changing the date breaks the
    /// exact comparison.
    /// </summary>
    private static readonly DateTime Today = new(2026, 3, 15, 9, 0, 0);

    private static ShellFixture Start() => new(more: ctx => ctx.Now = () => Today);

    /// <summary>
    /// A property and not a field, so the catalogue is looked up at each use, after the test has
    /// started its fixture.
    /// </summary>
    private static SymptomDefinitions Definitions => SymptomDefinitions.Current;

    /// <summary>
    /// Single throws when the number is absent or used twice, so a bad catalogue fails here and not
    /// in a later assertion.
    /// </summary>
    private static SymptomData Symptom(int id) => Definitions.Symptoms.Single(s => s.m_Id == id);

    [Fact]
    public void The_definitions_are_loaded_at_start_with_unique_numbers_and_events_and_both_periods()
    {
        using var f = Start();
        Assert.InRange(Definitions.Symptoms.Count, 14, 20);
        Assert.InRange(Definitions.Treatments.Count, 6, 10);
        Assert.Equal(Definitions.Symptoms.Count, Definitions.Symptoms.Select(s => s.m_Id).Distinct().Count());
        Assert.Equal(Definitions.Treatments.Count, Definitions.Treatments.Select(t => t.m_ID).Distinct().Count());
        // Event names are pooled, so a symptom and a treatment may not share one. Numbers are
        // compared within each kind only: 1 is both a symptom and a treatment.
        string[] events = [.. Definitions.Symptoms.Select(s => s.m_AnalyticsCustomEventName), .. Definitions.Treatments.Select(t => t.AnalyticsCustomEventName)];
        Assert.All(events, e => Assert.NotEmpty(e));
        Assert.Equal(events.Length, events.Distinct().Count());
        Assert.True(Definitions.OfPeriod(SymptomData.Period.Day).Count() >= 7);
        Assert.True(Definitions.OfPeriod(SymptomData.Period.Night).Count() >= 7);
        Assert.Same(Symptom(101), Engine.Core.DataAssets.Get<SymptomData>("Symptom_Snoring"));
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void Every_name_exists_in_the_four_languages_and_follows_the_language()
    {
        using var f = Start();
        var localization = LocalizationManager.instance!;
        var names = new HashSet<string>();
        foreach (var language in Enum.GetValues<LanguageType>())
        {
            localization.SetCurrentLanguage(language);
            foreach (var name in Definitions.Symptoms.Select(s => s.GetLocalizedName()).Concat(Definitions.Treatments.Select(t => t.GetLocalizedName())))
            {
                Assert.DoesNotContain("not found", name, StringComparison.Ordinal);
                Assert.False(string.IsNullOrWhiteSpace(name));
                names.Add(name);
            }
        }
        // The same definition gives a new name after each switch, without the catalogue being
        // loaded again.
        localization.SetCurrentLanguage(LanguageType.French);
        Assert.Equal("Ronflements", Symptom(101).GetLocalizedName());
        localization.SetCurrentLanguage(LanguageType.German);
        Assert.Equal("Schnarchen", Symptom(101).GetLocalizedName());
    }

    [Fact]
    public void One_day_symptom_at_half_strength_with_height_and_weight_is_stored_exactly_and_read_back_to_the_same_definition()
    {
        using var f = Start();
        var profile = new Profile(0, "Lou", "Profile_01", 0, f.Game.m_BonusSkitsOriginals);
        var blockedNose = Symptom(1);
        Assert.Equal(SymptomData.Period.Day, blockedNose.m_Period);
        profile.UpdateSymptom(new ChildSymptomData([new SymptomValueData(blockedNose, 0.5f)]));
        // Height and weight go into the entry that UpdateSymptom has just made, and must be set
        // before Save to appear in the stored text.
        profile.m_ChildSymptoms!.m_LastChildSymptomData!.UpdateChildValue(120, 25);
        profile.Save();

        var stored = PreferenceStore.GetString("profile_0");
        // A symptom is stored as its number under instanceID, not by name. Member order and number
        // format count too, since the text is compared character by character.
        const string json = """{"m_ChildSymptomDatas":[{"m_DateTime":"15/03/2026","m_SymptomValueDatas":[{"g_SymptomData":{"instanceID":1},"m_Value":0.5,"m_Hidden":false}],"g_SymptomTreatmentDatas":[],"m_ChildValueData":{"m_Height":120,"m_Weight":25}}]}""";
        // Only the end is compared: what precedes the last separator belongs to the profile
        // itself.
        Assert.EndsWith("&" + json, stored, StringComparison.Ordinal);

        var read = new Profile(stored).m_ChildSymptoms!.m_LastChildSymptomData!;
        Assert.Same(blockedNose, read.m_SymptomValueDatas.Single().g_SymptomData);
        Assert.Empty(read.g_SymptomTreatmentDatas!);
        Assert.True(read.m_BilanIsComplete);
        Assert.Equal(1, read.GetSymptomCount(SymptomData.Period.Day));
    }

    [Fact]
    public void A_stored_number_no_definition_has_any_more_is_dropped_and_the_rest_of_the_profile_reads()
    {
        using var f = Start();
        var profile = new Profile(0, "Lou", "Profile_01", 0, f.Game.m_BonusSkitsOriginals);
        profile.Save();
        // With no symptoms recorded, the saved text stops where the JSON would begin, so a
        // handmade JSON can be appended to it.
        var head = PreferenceStore.GetString("profile_0");
        // Snoring and a symptom that was taken out; the nasal spray and a treatment that was taken out.
        const string json = """{"m_ChildSymptomDatas":[{"m_DateTime":"14/03/2026","m_SymptomValueDatas":[{"g_SymptomData":{"instanceID":101},"m_Value":0.7,"m_Hidden":false},{"g_SymptomData":{"instanceID":9999},"m_Value":0.3,"m_Hidden":false}],"g_SymptomTreatmentDatas":[{"instanceID":8888},{"instanceID":1}],"m_ChildValueData":{"m_Height":118,"m_Weight":24}}]}""";
        PreferenceStore.SetString("profile_0", head + json);

        // Makes the game read its profiles again from the store, which has just been changed
        // behind its back.
        f.Game.GetProfilsUpdated();

        var entry = Assert.Single(f.Game.m_Profiles).m_ChildSymptoms!.m_LastChildSymptomData!;
        // Of 101 and 9999 only 101 is left. Among the treatments the unknown 8888 comes first, so
        // dropping it must not end the reading before 1.
        var value = Assert.Single(entry.m_SymptomValueDatas);
        Assert.Same(Symptom(101), value.g_SymptomData);
        Assert.Equal(0.7f, value.m_Value);
        Assert.Same(Definitions.Treatments.Single(t => t.m_ID == 1), Assert.Single(entry.g_SymptomTreatmentDatas!));
        Assert.Equal((118, 24), (entry.m_ChildValueData.m_Height, entry.m_ChildValueData.m_Weight));
        // Dropping an unknown number is silent, whereas a number used twice in the catalogue is
        // logged as an error.
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void A_number_used_twice_in_the_file_keeps_the_first_definition()
    {
        using var f = Start();
        // Both symptoms have number 7 and differ in everything else, so the name tells which one
        // was kept: A, the first.
        var definitions = SymptomCatalogue.Parse("""
            {"symptoms":[{"name":"A","id":7,"period":"Day","nameId":"SYMPTOM_Cough","event":"a"},{"name":"B","id":7,"period":"Night","nameId":"SYMPTOM_Snoring","event":"b"}],
             "treatments":[{"name":"T","id":1,"nameId":"TREATMENT_Other","event":"t"}]}
            """);
        Assert.Equal("A", Assert.Single(definitions.Symptoms).Name);
        Assert.Contains(f.Host.Errors, l => l.Message.Contains("used twice", StringComparison.Ordinal));
    }
}
