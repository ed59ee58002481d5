using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kovra.Tools.Voices;

/// <summary>A language of the table: its column, the suffix of its clips and the speech engine's language.</summary>
internal sealed record Language(string Column, string Suffix, string Engine)
{
    public static readonly IReadOnlyList<Language> All =
    [
        new("French", "FR", "fr"),
        new("English", "EN", "en"),
        new("Spanish", "SP", "es"),
        new("German", "GER", "de"),
    ];
}

/// <summary>How one character speaks one language: the engine's voice variant, its pitch (0 to 99) and speed (words per minute).</summary>
internal sealed record Voice(string Variant, int Pitch, int Speed);

/// <summary>A speaking character: what it is (for whoever picks its voice) and its voice per language suffix.</summary>
internal sealed record Character(string About, Dictionary<string, Voice> Voices);

/// <summary>A line of the spoken list: the id, who says it (null when no speaker was named before it), and where it stands.</summary>
internal sealed record SpokenLine(string Id, string? Speaker, int LineNumber);

/// <summary>
/// The characters who speak the lines (content/audio/voices/cast.json) and how the engine must say
/// the names it would otherwise read in each language's own way.
/// </summary>
internal sealed partial class Cast
{
    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web) { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public Dictionary<string, Character> Characters { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Word as written → language suffix → what the engine reads instead (respelled text or phonemes in [[ ]]).</summary>
    public Dictionary<string, Dictionary<string, string>> Pronunciations { get; init; } = new(StringComparer.Ordinal);

    [GeneratedRegex(@"^[A-Za-z0-9_-]+$")]
    private static partial Regex VariantName();

    [GeneratedRegex(@"^\[\s*([^\[\]]*?)\s*\]$")]
    private static partial Regex SpeakerLine();

    /// <summary>Reads the cast; throws <see cref="InvalidDataException"/> when it is not JSON of the expected shape.</summary>
    public static Cast Load(string path)
    {
        try
        {
            var cast = JsonSerializer.Deserialize<Cast>(File.ReadAllText(path), s_json) ?? throw new InvalidDataException($"{path}: empty");
            return new Cast
            {
                Characters = new Dictionary<string, Character>(cast.Characters ?? [], StringComparer.Ordinal),
                Pronunciations = new Dictionary<string, Dictionary<string, string>>(cast.Pronunciations ?? [], StringComparer.Ordinal),
            };
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} does not read: {e.Message}", e);
        }
    }

    /// <summary>What is wrong in the cast itself: a character without a voice in some language, or a voice out of range.</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var (name, character) in Characters.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            foreach (var language in Language.All)
            {
                if (character.Voices?.GetValueOrDefault(language.Suffix) is not { } voice)
                {
                    yield return $"character '{name}' has no {language.Suffix} voice";
                }
                else if (voice.Variant is null || !VariantName().IsMatch(voice.Variant) || voice.Pitch is < 0 or > 99 || voice.Speed is < 80 or > 450)
                {
                    yield return $"character '{name}' has an unusable {language.Suffix} voice (variant a plain name, pitch 0 to 99, speed 80 to 450)";
                }
            }
        }

        foreach (var (word, says) in Pronunciations.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (string.IsNullOrWhiteSpace(word) || says is null || says.Any(s => Language.All.All(l => l.Suffix != s.Key) || string.IsNullOrWhiteSpace(s.Value)))
            {
                yield return $"pronunciation of '{word}' must give a text per language suffix (FR, EN, SP, GER)";
            }
        }
    }

    /// <summary>The voice of a character in a language, or null when the cast has none.</summary>
    public Voice? VoiceOf(string? speaker, Language language) =>
        speaker is not null && Characters.TryGetValue(speaker, out var character) ? character.Voices?.GetValueOrDefault(language.Suffix) : null;

    /// <summary>A shown line with the names the engine would misread replaced by what it must read, for one language.</summary>
    public string Pronounce(string line, Language language)
    {
        // Longer words first, so "Martin's" is said as a whole before "Martin" alone is looked for.
        foreach (var (word, says) in Pronunciations.OrderByDescending(p => p.Key.Length).ThenBy(p => p.Key, StringComparer.Ordinal))
        {
            if (says?.GetValueOrDefault(language.Suffix) is { } say)
            {
                // Whole words only: a name inside a longer word is left alone.
                line = Regex.Replace(line, $@"(?<![\p{{L}}\p{{N}}]){Regex.Escape(word)}(?![\p{{L}}\p{{N}}])", say.Replace("$", "$$", StringComparison.Ordinal));
            }
        }

        return line;
    }

    /// <summary>
    /// The spoken list: one id per line, '#' starts a comment, blank lines and repeats are ignored;
    /// a line "[name]" makes the character of that name the speaker of the ids below it.
    /// </summary>
    public static List<SpokenLine> ReadSpokenLines(string path)
    {
        var lines = new List<SpokenLine>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? speaker = null;
        var number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var text = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (text.Length == 0)
            {
                continue;
            }

            var header = SpeakerLine().Match(text);
            if (header.Success)
            {
                speaker = header.Groups[1].Value;
            }
            else if (seen.Add(text))
            {
                lines.Add(new SpokenLine(text, speaker, number));
            }
        }

        return lines;
    }

    /// <summary>Why a spoken line cannot be voiced by the cast, or null when its speaker has a voice in every language.</summary>
    public string? SpeakerProblem(SpokenLine line)
    {
        if (line.Speaker is null)
        {
            return $"spoken id '{line.Id}' has no speaker (put it under a [character] line)";
        }

        if (!Characters.ContainsKey(line.Speaker))
        {
            return $"spoken id '{line.Id}' is said by '{line.Speaker}', who is not in the cast";
        }

        var missing = Language.All.Where(l => VoiceOf(line.Speaker, l) is null).Select(l => l.Suffix).ToList();
        return missing.Count == 0 ? null : $"spoken id '{line.Id}' is said by '{line.Speaker}', who has no {string.Join(", ", missing)} voice";
    }
}
