using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Core;
using Engine.Persistence;

namespace Engine.Tests.Core;

/// <summary>
/// The preferences file reader fed with damaged and generated files: starting never throws, a clean
/// file loads exactly, a damaged file is either kept aside byte for byte or read without losing any
/// value whose line it still holds. FALBRIN_FUZZ_INPUTS
/// sets the number of inputs (a fixed sample in CI; a million for the long run).
/// </summary>
public sealed class PreferenceFileFuzzTests
{
    private static readonly int Inputs = int.TryParse(Environment.GetEnvironmentVariable("FALBRIN_FUZZ_INPUTS"), CultureInfo.InvariantCulture, out var n) ? n : 4_000;

    // A file as the store writes it: five profile slots, the language and the reminder keys.
    private static readonly byte[] s_valid = Encoding.UTF8.GetBytes("""
        {
          "texts": {
            "PLAYERPREF_FIRST_LAUNCH_DATETIME": "01/01/2026",
            "profile_0": "0#Zoé#Profile_01#0#1#0#0#01/01/2026#40#40#01/01/0001[0#GAME_MartinStory#1#01/01/2026](01/01/2026)&&",
            "profile_1": "1#Léo \"le grand\"#Profile_02#1#0#1#0#02/01/2026#0#0#01/01/0001[0#GAME_Memory#0#01/01/0001](02/11/2025)&&",
            "profile_2": "",
            "profile_3": "",
            "profile_4": ""
          },
          "integers": {
            "LanguageSelected": 2,
            "PLAYERPREF_NO_BILAN_NOTIF_ALERT_RAISED": 1
          }
        }
        """);

    // Each value line of the valid file (with its end of line), its key and its value.
    private static readonly (string Line, string Key, object Value)[] s_lines =
        [.. Encoding.UTF8.GetString(s_valid).Split('\n').Select(l => l.TrimEnd('\r'))
            .Select(l => (Line: l, Match: System.Text.RegularExpressions.Regex.Match(l, "^\\s*\"([^\"]+)\": (\".*\"|\\d+),?$")))
            .Where(x => x.Match.Success)
            .Select(x => (x.Line + "\n", x.Match.Groups[1].Value,
                x.Match.Groups[2].Value.StartsWith('"') ? (object)JsonSerializer.Deserialize<string>(x.Match.Groups[2].Value)! : int.Parse(x.Match.Groups[2].Value, CultureInfo.InvariantCulture)))];

    private static readonly string[] s_pieces = ["{", "}", "[", "]", "\"", ":", ",", "\\", "\\u", "\\uD800", "null", "true", "-", "1e400", "99999999999", "\"x\"", "\u00EF\u00BB\u00BF", "\n", " "];

    private static readonly Gen<byte[]> Piece = Gen.OneOf(
        Gen.Int[0, s_pieces.Length - 1].Select(i => Encoding.UTF8.GetBytes(s_pieces[i])),
        Gen.Byte.Array[1, 4]);

    // One edit of the bytes: a cut, an insertion, a replacement, a doubled stretch, or the end cut off.
    private static readonly Gen<Func<byte[], byte[]>> Edit =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 700], Gen.Int[1, 60], Piece, (kind, at, length, piece) => (Func<byte[], byte[]>)(bytes =>
        {
            var start = Math.Min(at, bytes.Length);
            var cut = Math.Min(length, bytes.Length - start);
            return kind switch
            {
                0 => [.. bytes[..start], .. bytes[(start + cut)..]],
                1 => [.. bytes[..start], .. piece, .. bytes[start..]],
                2 => [.. bytes[..start], .. piece, .. bytes[(start + cut)..]],
                3 => [.. bytes[..(start + cut)], .. bytes[start..]],
                _ => bytes[..start],
            };
        }));

    private static readonly Gen<byte[]> Files = Gen.OneOf(
        Edit.Array[1, 4].Select(edits => edits.Aggregate(s_valid, (b, e) => e(b))),
        Gen.Byte.Array[0, 200],
        Gen.Dictionary(Gen.String[Gen.Char.AlphaNumeric, 1, 8], Gen.Int).Select(ints => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { texts = new { }, integers = ints }))));

    [Fact]
    public void Any_file_starts_the_store_without_an_escape_loads_exactly_when_clean_and_is_kept_aside_byte_for_byte_otherwise()
    {
        int clean = 0, damaged = 0, tolerated = 0;
        // The store reports every damaged file in the log; a million of them are not written to the console.
        var writer = Log.FallbackWriter;
        Log.FallbackWriter = null;
        try
        {
            Run();
        }
        finally { Log.FallbackWriter = writer; }
        Assert.True(clean > Inputs / 50 && damaged + tolerated > Inputs / 50, $"{clean} clean, {damaged} kept aside, {tolerated} read though damaged");

        void Run() => Files.Sample(bytes =>
        {
            var storage = new MemoryPreferenceStorage { Content = bytes };
            var ctx = EngineContext.Start(new EngineOptions { PreferenceStorage = storage });
            try
            {
                var expected = CleanContent(bytes);
                if (expected != null)
                {
                    clean++;
                    // A key written twice (a doubled stretch) may be read as its last value or the file kept aside.
                    if (!expected.Value.Twice || storage.KeptAside.Count == 0) Assert.Empty(storage.KeptAside);
                    if (storage.KeptAside.Count > 0) Assert.Equal(bytes, storage.KeptAside[0]);
                    else foreach (var (key, value) in expected.Value.Texts) Assert.Equal(value, PreferenceStore.GetString(key));
                    if (storage.KeptAside.Count == 0)
                        foreach (var (key, value) in expected.Value.Integers) Assert.Equal(value, PreferenceStore.GetInt(key));
                }
                else if (storage.KeptAside.Count == 0)
                {
                    // A file read as it is, though not exactly as the store writes it: every value whose
                    // line survived untouched was read, and nothing else came in.
                    tolerated++;
                    var text = Encoding.UTF8.GetString(bytes);
                    foreach (var (line, key, value) in s_lines)
                        if (text.Contains(line, StringComparison.Ordinal) && !SectionTwice(bytes))
                            Assert.True(value is string t ? PreferenceStore.GetString(key) == t : PreferenceStore.GetInt(key) == (int)value,
                                $"'{key}' was lost from a file that was not kept aside: {text}");
                }
                else
                {
                    damaged++;
                    Assert.Equal(bytes, storage.KeptAside[0]);
                }
            }
            finally { EngineContext.Stop(); }
            // Stopping saved the store; the copy kept aside is never overwritten by it.
            if (storage.KeptAside.Count > 0) Assert.Equal(bytes, storage.KeptAside[0]);
        }, iter: Inputs, threads: 1);
    }

    // A file with a section written twice (a doubled stretch) has two readings; only the start without an escape is checked.
    private static bool SectionTwice(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.EnumerateObject().GroupBy(m => m.Name, StringComparer.Ordinal).Any(g => g.Count() > 1);
        }
        catch (JsonException) { return false; }
    }

    // The file's values when it is what the store writes (an object of texts and an object of whole
    // numbers, nothing else; the last value of a key written twice), or null when it is not.
    private static (Dictionary<string, string> Texts, Dictionary<string, int> Integers, bool Twice)? CleanContent(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var twice = false;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Object) return null;
                foreach (var p in member.Value.EnumerateObject())
                {
                    if (member.Name == "texts" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        twice |= !texts.TryAdd(p.Name, p.Value.GetString()!);
                        texts[p.Name] = p.Value.GetString()!;
                    }
                    else if (member.Name == "integers" && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                    {
                        twice |= !ints.TryAdd(p.Name, i);
                        ints[p.Name] = i;
                    }
                    else return null;
                }
                if (member.Name is not ("texts" or "integers")) return null;
            }
            return (texts, ints, twice);
        }
        catch (JsonException) { return null; }
        catch (ArgumentException) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}
