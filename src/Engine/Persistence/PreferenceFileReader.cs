using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Persistence;

/// <summary>A stored value that could not be read as what its section holds, kept as it was written.</summary>
/// <param name="Key">The key it was stored under (or the name of the section that could not be read).</param>
/// <param name="Raw">The value's JSON text as found in the file.</param>
/// <param name="Reason">Why it could not be read.</param>
public readonly record struct UnreadableValue(string Key, string Raw, string Reason);

/// <summary>What could be read from a store's file: the texts, the integers, what could not be read, and why.</summary>
public sealed class PreferenceFileContent
{
    /// <summary>The texts read, by key.</summary>
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    /// <summary>The integers read, by key.</summary>
    public Dictionary<string, int> Integers { get; } = new(StringComparer.Ordinal);

    /// <summary>Values found but not readable (a wrong type, a number out of range, an unknown section).</summary>
    public List<UnreadableValue> Unreadable { get; } = [];

    /// <summary>Why the file could not be read to its end (truncated, not JSON, too deep), or null.</summary>
    public string? Damage { get; internal set; }

    /// <summary>True when everything in the file was read.</summary>
    public bool IsClean => Damage == null && Unreadable.Count == 0;
}

/// <summary>
/// Reads a store's file key by key, so that one bad value never costs the others: a byte-order mark
/// and white space around the document are accepted; an integer written as a text is read as the
/// integer; a value of the wrong type, an integer out of range or an unknown section is reported as
/// unreadable with its text; a file that breaks off (truncated, binary, nested too deep) keeps every
/// value completed before the break. Never throws on any content.
/// </summary>
public static class PreferenceFileReader
{
    /// <summary>Deepest nesting read; deeper content is damage (it is never a value of this store).</summary>
    public const int MaxDepth = 64;

    /// <summary>Reads a file's bytes.</summary>
    public static PreferenceFileContent Read(ReadOnlySpan<byte> bytes)
    {
        var content = new PreferenceFileContent();
        byte[]? decoded = null;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            // A text editor may have saved the file as UTF-16.
            var encoding = bytes[0] == 0xFF ? Encoding.Unicode : Encoding.BigEndianUnicode;
            decoded = Encoding.UTF8.GetBytes(encoding.GetString(bytes[2..]));
            bytes = decoded;
        }
        if (IsBlank(bytes)) return content;

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                content.Damage = "the file does not hold a JSON object";
                return content;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = reader.GetString() ?? string.Empty;
                reader.Read();
                switch (section)
                {
                    case "texts" when reader.TokenType == JsonTokenType.StartObject:
                        ReadSection(ref reader, bytes, content, integers: false);
                        break;
                    case "integers" when reader.TokenType == JsonTokenType.StartObject:
                        ReadSection(ref reader, bytes, content, integers: true);
                        break;
                    default:
                        content.Unreadable.Add(new UnreadableValue(section, RawValue(ref reader, bytes), "not a section of the store"));
                        break;
                }
            }
            // Anything after the document's end is damage too (the values before it are kept).
            if (reader.Read()) content.Damage = "the file goes on after its end";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            content.Damage = $"the file breaks off at byte {reader.BytesConsumed}: {e.Message}";
        }
        return content;
    }

    private static void ReadSection(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes, PreferenceFileContent content, bool integers)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString() ?? string.Empty;
            reader.Read();
            var start = reader.TokenStartIndex;
            if (integers)
            {
                if (TryInteger(ref reader, out var value, out var reason)) content.Integers[key] = value;
                else content.Unreadable.Add(new UnreadableValue(key, RawValue(ref reader, bytes, start), reason));
            }
            else if (reader.TokenType == JsonTokenType.String && TryText(ref reader, out var text)) content.Texts[key] = text;
            else content.Unreadable.Add(new UnreadableValue(key, RawValue(ref reader, bytes, start), "not a text"));
        }
    }

    private static bool TryText(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString() ?? string.Empty;
            return true;
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair: the text cannot be held as it is.
            text = string.Empty;
            return false;
        }
    }

    private static bool TryInteger(ref Utf8JsonReader reader, out int value, out string reason)
    {
        value = 0;
        reason = string.Empty;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out value)) return true;
                reason = "not a whole number within the integer range";
                return false;
            case JsonTokenType.String:
                string? s;
                try { s = reader.GetString(); }
                catch (InvalidOperationException) { s = null; }
                if (int.TryParse(s?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
                reason = "not a whole number";
                return false;
            default:
                reason = "not a whole number";
                return false;
        }
    }

    // The value's JSON as written in the file; the reader is left on the value's last token.
    private static string RawValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes, long start = -1)
    {
        if (start < 0) start = reader.TokenStartIndex;
        reader.Skip();
        var end = reader.BytesConsumed;
        return Encoding.UTF8.GetString(bytes[(int)start..(int)end]);
    }

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }
}
