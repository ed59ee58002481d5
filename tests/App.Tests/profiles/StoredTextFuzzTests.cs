using System.Globalization;
using CsCheck;
using Engine.Persistence;
using Kovra.Profiles;

namespace App.Tests.Profiles;

/// <summary>
/// The profile text reader and the symptom JSON reader inside it, fed with damaged and generated
/// texts in one of three stored slots. Whatever the text, listing the profiles never throws, the two
/// other profiles are always listed, an unreadable text is kept aside exactly as it was, and what
/// was read is written back in a form that reads again. FALBRIN_FUZZ_INPUTS sets the number of
/// inputs of each fuzzer (a fixed sample in CI; a million for the long run).
/// </summary>
public sealed class StoredTextFuzzTests
{
    private static readonly int Inputs = int.TryParse(Environment.GetEnvironmentVariable("FALBRIN_FUZZ_INPUTS"), CultureInfo.InvariantCulture, out var n) ? n : 4_000;

    // Pieces a damaged or hand-edited text may hold: the delimiters, JSON punctuation and words, odd numbers and dates, other scripts.
    private static readonly string[] s_pieces =
    [
        "#", "[", "]", "(", ")", "&", "|", "{", "}", "\"", ":", ",", "/", "\\", "0", "1", "-1", "99999999999", "2147483648", "1e309", "NaN",
        "null", "true", "[]", "{}", "31/02/2026", "00/00/0000", "01/01/0001", "1/1/2026", "\"m_ChildSymptomDatas\":", "\"instanceID\":",
        "\"m_BonusItems\":null", "\"m_SymptomValueDatas\":null", "[null]", "\u0000", "\uD83D\uDE00", "é", " ", "\n",
    ];

    private static readonly Gen<string> Piece = Gen.OneOf(Gen.Int[0, s_pieces.Length - 1].Select(i => s_pieces[i]), Gen.String[Gen.Char, 0, 4]);

    // One edit of a text: a cut, an insertion, a replacement, a doubled stretch, or the end cut off.
    private static Gen<Func<string, string>> Edit =>
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 2_000], Gen.Int[1, 40], Piece, (kind, at, length, piece) => (Func<string, string>)(text =>
        {
            var start = Math.Min(at, text.Length);
            var cut = Math.Min(length, text.Length - start);
            return kind switch
            {
                0 => text.Remove(start, cut),
                1 => text.Insert(start, piece),
                2 => text[..start] + piece + text[(start + cut)..],
                3 => text.Insert(start, text.Substring(start, cut)),
                _ => text[..start],
            };
        }));

    // A text cut to nothing is an empty slot: no profile, and the others are still listed.
    private static Gen<string> Damaged(string original) => Edit.Array[1, 4].Select(edits => edits.Aggregate(original, (t, e) => e(t)));

    // Symptom records built member by member, with members missing, of the wrong kind, or null.
    private static readonly Gen<string> Value = Gen.OneOf(
        Gen.Const("0.5"), Gen.Const("null"), Gen.Const("\"x\""), Gen.Const("[]"), Gen.Const("{}"), Gen.Const("true"), Gen.Const("-3"), Gen.Const("1e40"),
        Gen.Int[0, 9].Select(i => "{\"instanceID\":" + i + "}"));

    private static readonly Gen<string> Entry =
        Gen.Select(Gen.Bool, Value, Value, Value, Value, Value, (dated, symptom, strength, hidden, treatment, size) =>
            "{" + (dated ? "\"m_DateTime\":\"05/03/2025\"," : "") +
            $"\"m_SymptomValueDatas\":[{{\"g_SymptomData\":{symptom},\"m_Value\":{strength},\"m_Hidden\":{hidden}}}]," +
            $"\"g_SymptomTreatmentDatas\":[{treatment}],\"m_ChildValueData\":{size}}}");

    private static readonly Gen<string> SymptomRecord = Gen.OneOf(
        Entry.Array[0, 3].Select(entries => "{\"m_ChildSymptomDatas\":[" + string.Join(",", entries) + "]}"),
        Gen.OneOf(Gen.Const("{\"m_ChildSymptomDatas\":null}"), Gen.Const("{\"m_ChildSymptomDatas\":[null]}"), Gen.Const("null"), Gen.Const("[]"), Gen.Const("{}")));

    [Fact]
    public void Damaged_profile_texts_never_escape_the_reader_never_cost_another_profile_and_are_kept_aside()
    {
        using var f = new Fixture();
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, 2]).SelectMany((slot, source) => Damaged(f.Texts[source]).Select(text => (slot, text)))
            .Sample(input => f.Check(input.slot, input.text), iter: Inputs, threads: 1);
        f.AssertBothKindsSeen();
    }

    [Fact]
    public void Damaged_and_generated_symptom_records_never_escape_the_reader_never_cost_another_profile_and_are_kept_aside()
    {
        using var f = new Fixture();
        var symptoms = Gen.OneOf(Damaged(Fixture.Symptoms), SymptomRecord, SymptomRecord.SelectMany(Damaged));
        Gen.Select(Gen.Int[0, 2], symptoms).Sample(input => f.Check(input.Item1, f.Texts[1] + input.Item2), iter: Inputs, threads: 1);
        f.AssertBothKindsSeen();
    }

    private sealed class Fixture : IDisposable
    {
        public const string Symptoms =
            "{\"m_ChildSymptomDatas\":[{\"m_DateTime\":\"05/03/2025\",\"m_SymptomValueDatas\":[{\"g_SymptomData\":{\"instanceID\":1},\"m_Value\":0.5,\"m_Hidden\":false}," +
            "{\"g_SymptomData\":{\"instanceID\":2},\"m_Value\":0.8,\"m_Hidden\":true}],\"g_SymptomTreatmentDatas\":[{\"instanceID\":1}],\"m_ChildValueData\":{\"m_Height\":120,\"m_Weight\":25}}," +
            "{\"m_DateTime\":\"06/03/2025\",\"m_SymptomValueDatas\":[],\"g_SymptomTreatmentDatas\":[],\"m_ChildValueData\":{\"m_Height\":0,\"m_Weight\":0}}]}";

        private readonly ProfileFixture m_profiles = new();
        private int m_unreadable, m_readable;

        public Fixture()
        {
            SymptomDefinitions.Current = new(
                [new SymptomData { m_Id = 1 }, new SymptomData { m_Id = 2, m_Period = SymptomData.Period.Night }],
                [new SymptomTreatmentData { m_ID = 1 }]);
            var played = m_profiles.NewProfile(1, "Zoé");
            played.m_TotalScore = 120;
            played.m_ConsultationDates.Add(ProfileFixture.Today);
            played.m_BonusSkitsUsed[0].m_Unlocked = true;
            Texts = [m_profiles.NewProfile(0, "Kid0").Serialize(), played.Serialize(), m_profiles.NewProfile(2, "Kid2").Serialize() + Symptoms];
        }

        // Valid texts for slots 0 to 2; the second has no symptom record, so a record can be added to it.
        public string[] Texts { get; }

        /// <summary>Stores the text in one slot, the valid ones in the two others, lists the profiles and checks what must hold.</summary>
        public void Check(int slot, string text)
        {
            var names = new[] { "Kid0", "Zoé", "Kid2" };
            for (var i = 0; i < Profile.SlotCount; i++)
                PreferenceStore.SetString(Profile.m_SaveName + i, i < 3 ? (i == slot ? WithId(text, slot) : WithId(Texts[i], i)) : "");
            var manager = m_profiles.Manager;
            // Each input starts with no text kept aside and an empty log, so nothing grows from one input to the next.
            m_profiles.Host.Logged.Clear();
            foreach (var key in manager.m_UnreadableProfileBackupKeys) PreferenceStore.DeleteKey(key);
            manager.m_UnreadableProfileBackupKeys.Clear();

            manager.GetProfilsUpdated();

            var listed = manager.m_Profiles.Select(p => p.m_Name).ToList();
            for (var i = 0; i < 3; i++)
                if (i != slot) Assert.Contains(names[i], listed);
            Assert.Equal(Enumerable.Range(0, listed.Count), manager.m_Profiles.Select(p => p.m_Id));
            if (listed.Count == 2 && text.Length > 0)
            {
                m_unreadable++;
                Assert.Contains(manager.m_UnreadableProfileBackupKeys, key => PreferenceStore.GetString(key) == WithId(text, slot));
            }
            else if (text.Length > 0)
            {
                m_readable++;
                Assert.Equal(3, listed.Count);
            }
            // What was read was written back in its normal form, which reads again without loss.
            var kept = manager.m_UnreadableProfileBackupKeys.Count;
            manager.GetProfilsUpdated();
            Assert.Equal(kept, manager.m_UnreadableProfileBackupKeys.Count);
            Assert.Equal(listed, manager.m_Profiles.Select(p => p.m_Name));
        }

        public void AssertBothKindsSeen() =>
            Assert.True(m_unreadable > Inputs / 50 && m_readable > Inputs / 50, $"{m_unreadable} unreadable, {m_readable} readable");

        // The slot number leads the text; a damaged text keeps whatever its first field became.
        private static string WithId(string text, int slot) => text.StartsWith("0#", StringComparison.Ordinal) || text.StartsWith("1#", StringComparison.Ordinal) || text.StartsWith("2#", StringComparison.Ordinal)
            ? slot.ToString(CultureInfo.InvariantCulture) + text[1..]
            : text;

        public void Dispose() => m_profiles.Dispose();
    }
}
