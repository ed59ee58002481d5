using System.Text.Json;
using Engine.Audio;
using Kovra.Localization;
using Kovra.Tools.Voices;

namespace App.Tests.Content;

/// <summary>
/// Checks a content folder the way the application relies on it: the localization table reads, its
/// ids are unique and every text is filled in four languages; every id, spoken line, sound and
/// picture that the data names exists; every clip decodes and is not silent; every spoken line has a
/// speaker with a voice in the cast, and its clips sit in the loudness, peak and pace bands of the
/// voice tool. Returns the problems.
/// </summary>
internal sealed partial class ContentChecker(string root)
{
    public static readonly string[] Languages = ["FR", "EN", "SP", "GER"];

    private readonly List<string> m_problems = [];
    private LocalizationData? m_table;

    public string Root { get; } = root;

    public IReadOnlyList<string> Problems => m_problems;

    /// <summary>Ids that code asks for, with where they come from (added by the caller).</summary>
    public Dictionary<string, string> RequiredIds { get; } = new(StringComparer.Ordinal);

    /// <summary>Sound clip names that code plays (added by the caller).</summary>
    public Dictionary<string, string> RequiredSounds { get; } = new(StringComparer.Ordinal);

    /// <summary>Folders of code (C# files) searched for the table's ids, besides the data files (added by the caller).</summary>
    public List<string> SourceFolders { get; } = [];

    /// <summary>Picture paths that code shows, under images/ without extension (added by the caller).</summary>
    public Dictionary<string, string> RequiredPictures { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> CheckAll()
    {
        CheckTable();
        CollectFromGameCatalogue();
        CollectFromBonusCatalogue();
        CheckRequiredIds();
        CheckEveryEntryIsUsed();
        CheckSpokenLines();
        CheckSounds();
        CheckPictures();
        return m_problems;
    }

    private void CheckTable()
    {
        var path = Path.Combine(Root, "Localization.xml");
        if (!File.Exists(path)) { m_problems.Add("Localization.xml is missing"); return; }
        try { m_table = LocalizationData.Load(path); }
        catch (Exception e) { m_problems.Add($"Localization.xml does not read: {e.Message}"); return; }
        if (m_table == null) { m_problems.Add("Localization.xml is not a localization table"); return; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in m_table.Locales)
        {
            if (string.IsNullOrWhiteSpace(l.Id)) m_problems.Add("an entry has no id");
            else if (!seen.Add(l.Id)) m_problems.Add($"id '{l.Id}' appears twice");
            foreach (var language in Enum.GetValues<LanguageType>())
                if (string.IsNullOrEmpty(l.TextIn(language))) m_problems.Add($"id '{l.Id}' has no {language} text");
        }
    }

    private void CollectFromGameCatalogue()
    {
        var path = Path.Combine(Root, "data", "games.json");
        if (!File.Exists(path)) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        void Game(JsonElement g)
        {
            RequiredIds.TryAdd(g.GetProperty("id").GetString()!, "data/games.json");
            RequiredPictures.TryAdd(g.GetProperty("picture").GetString()!, "data/games.json");
        }
        // Families wear the art direction's colours (face and shade), never a colour of their own.
        var palette = typeof(Kovra.Widgets.Palette).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Engine.Rendering.ColorF)).Select(f => (Engine.Rendering.ColorF)f.GetValue(null)!).ToHashSet();
        foreach (var f in doc.RootElement.GetProperty("families").EnumerateArray())
        {
            RequiredIds.TryAdd(f.GetProperty("id").GetString()!, "data/games.json");
            foreach (var key in new[] { "color", "gamesColor" })
            {
                var colour = f.TryGetProperty(key, out var c) ? c.GetString() : null;
                if (colour == null || !Engine.Rendering.ColorF.TryParseHex(colour, out var parsed) || !palette.Contains(parsed))
                    m_problems.Add($"data/games.json: {key} '{colour}' of family '{f.GetProperty("id").GetString()}' is not a palette colour");
            }
            foreach (var g in f.GetProperty("games").EnumerateArray()) Game(g);
        }
        if (doc.RootElement.TryGetProperty("bonus", out var bonus)) Game(bonus);
    }

    /// <summary>
    /// The bonus skits: each skit's name id, picture and ambience exist; every object has a picture;
    /// object names are unique across all skits (a stored object finds its picture by name, in the
    /// first skit that has it) and plain (letters, digits and underscores).
    /// </summary>
    private void CollectFromBonusCatalogue()
    {
        const string source = "data/bonus_skits.json";
        var path = Path.Combine(Root, "data", "bonus_skits.json");
        if (!File.Exists(path)) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var skit in doc.RootElement.GetProperty("skits").EnumerateArray())
        {
            RequiredIds.TryAdd(skit.GetProperty("id").GetString()!, source);
            RequiredPictures.TryAdd(skit.GetProperty("picture").GetString()!, source);
            RequiredSounds.TryAdd(skit.GetProperty("ambience").GetString()!, source);
            foreach (var item in skit.GetProperty("items").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString()!;
                if (!names.Add(name)) m_problems.Add($"{source}: object '{name}' appears in two skits");
                if (!System.Text.RegularExpressions.Regex.IsMatch(name, "^[A-Za-z0-9_]+$")) m_problems.Add($"{source}: object name '{name}' is not plain");
                RequiredPictures.TryAdd(item.GetProperty("picture").GetString()!, source);
            }
        }
    }

    private void CheckRequiredIds()
    {
        if (m_table == null) return;
        foreach (var (id, source) in RequiredIds)
            if (m_table.Find(id) == null) m_problems.Add($"id '{id}' used by {source} is not in the table");
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\$@?""([A-Za-z][A-Za-z0-9]*_[A-Za-z0-9_]*)\{|""([A-Za-z][A-Za-z0-9]*_[A-Za-z0-9_]*)""\s*\+")]
    private static partial System.Text.RegularExpressions.Regex ComputedIdPrefix();

    /// <summary>
    /// Every entry of the table is used: its id is written in quotes in the code or the data, or
    /// starts with the fixed part of an id the code puts together (<c>$"SAOS_S{n}_Title"</c>,
    /// <c>"LANGUAGE_" + language</c>). An entry nothing uses is text nobody reads, kept up to date by nobody.
    /// </summary>
    private void CheckEveryEntryIsUsed()
    {
        if (m_table == null) return;
        var files = SourceFolders.Where(Directory.Exists).SelectMany(f => Directory.EnumerateFiles(f, "*.cs", SearchOption.AllDirectories)).ToList();
        var data = Path.Combine(Root, "data");
        if (Directory.Exists(data)) files.AddRange(Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories));
        var text = string.Join("\n", files.Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)).Select(File.ReadAllText));
        var prefixes = ComputedIdPrefix().Matches(text).Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value).ToHashSet(StringComparer.Ordinal);
        foreach (var l in m_table.Locales)
        {
            if (string.IsNullOrEmpty(l.Id) || RequiredIds.ContainsKey(l.Id) || text.Contains($"\"{l.Id}\"", StringComparison.Ordinal)) continue;
            if (prefixes.Any(p => l.Id.StartsWith(p, StringComparison.Ordinal))) continue;
            m_problems.Add($"id '{l.Id}' is used by no code or data");
        }
    }

    private void CheckSpokenLines()
    {
        var folder = Path.Combine(Root, "audio", "voices");
        var list = Path.Combine(folder, "spoken-ids.txt");
        if (!File.Exists(list)) return;
        var lines = Cast.ReadSpokenLines(list);
        Cast? cast = null;
        var castPath = Path.Combine(folder, "cast.json");
        if (!File.Exists(castPath)) m_problems.Add("audio/voices/cast.json is missing");
        else
        {
            try { cast = Cast.Load(castPath); m_problems.AddRange(cast.Problems()); }
            catch (Exception e) when (e is InvalidDataException or IOException) { m_problems.Add($"audio/voices/{e.Message}"); }
        }

        // Per language: each clip's levels and pace, held to the bands around the language's median pace.
        var measured = Language.All.ToDictionary(l => l, _ => new List<SpeechLevels.Clip>());
        foreach (var line in lines)
        {
            var locale = m_table?.Find(line.Id);
            if (m_table != null && locale == null) m_problems.Add($"spoken id '{line.Id}' is not in the table");
            if (cast?.SpeakerProblem(line) is { } speaker) m_problems.Add(speaker);
            foreach (var language in Language.All)
            {
                var clip = Path.Combine(folder, $"{line.Id}_{language.Suffix}.ogg");
                if (!File.Exists(clip)) { m_problems.Add($"spoken id '{line.Id}' has no clip {line.Id}_{language.Suffix}"); continue; }
                if (CheckClip(clip) is not { } decoded) continue;
                if (decoded.Channels != 1) { m_problems.Add($"{Relative(clip)} is not mono"); continue; }
                var text = locale?.TextIn(Enum.Parse<LanguageType>(language.Column)) ?? "";
                measured[language].Add(SpeechLevels.Clip.Of(Relative(clip), decoded.Data(), decoded.Frequency, text));
            }
        }

        foreach (var clips in measured.Values) m_problems.AddRange(SpeechLevels.Problems(clips));
    }

    private void CheckSounds()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "sounds", "music" })
        {
            var dir = Path.Combine(Root, "audio", folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir).Where(f => f.EndsWith(".ogg", StringComparison.Ordinal) || f.EndsWith(".wav", StringComparison.Ordinal)))
            {
                names.Add(Path.GetFileNameWithoutExtension(file));
                CheckClip(file);
            }
        }
        if (!names.Contains("AppError")) m_problems.Add("the fallback sound 'AppError' is missing");
        foreach (var (sound, source) in RequiredSounds)
            if (!names.Contains(sound)) m_problems.Add($"sound '{sound}' used by {source} has no clip");
    }

    /// <summary>Decodes a clip and reports it when it does not decode, is silent or clips; the clip when it decodes.</summary>
    private AudioClip? CheckClip(string file)
    {
        try
        {
            var clip = AudioClip.FromFile(file);
            var data = clip.Data();
            if (data == null || data.Length == 0) { m_problems.Add($"{Relative(file)} does not decode"); return null; }
            var peak = 0f;
            foreach (var s in data) peak = Math.Max(peak, Math.Abs(s));
            if (peak < 0.01f) m_problems.Add($"{Relative(file)} is silent");
            if (peak > 1f) m_problems.Add($"{Relative(file)} clips");
            return clip;
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            m_problems.Add($"{Relative(file)} does not decode: {e.Message}");
            return null;
        }
    }

    private void CheckPictures()
    {
        foreach (var (picture, source) in RequiredPictures)
        {
            var basePath = Path.Combine(Root, "images", picture);
            if (!File.Exists(basePath + ".svg") && !File.Exists(basePath + ".png"))
                m_problems.Add($"picture '{picture}' used by {source} does not exist");
        }
    }

    private string Relative(string file) => Path.GetRelativePath(Root, file);
}
