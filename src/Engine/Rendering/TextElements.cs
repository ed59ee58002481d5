using System.Globalization;

namespace Engine.Rendering;

/// <summary>
/// Text as the user sees it: whole characters (a letter with its combining marks, a surrogate pair, an
/// emoji sequence) rather than the UTF-16 units that hold them, and text made safe for the glyph layer.
/// </summary>
public static class TextElements
{
    /// <summary>The text with each half of a surrogate pair that stands alone replaced by U+FFFD; the same string when there is none.</summary>
    public static string WithoutLoneSurrogates(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bad = FirstLoneSurrogate(text);
        if (bad < 0) return text;
        var chars = text.ToCharArray();
        for (var i = bad; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    /// <summary>Index of the first half of a surrogate pair that stands alone, or -1.</summary>
    public static int FirstLoneSurrogate(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return i;
        }
        return -1;
    }

    /// <summary>Where the whole character that ends at <paramref name="index"/> starts (0 at the start).</summary>
    public static int PreviousBoundary(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        var previous = 0;
        for (var at = 0; at < text.Length && at < index;)
        {
            previous = at;
            at += StringInfo.GetNextTextElementLength(text, at);
        }
        return Math.Min(previous, Math.Max(index, 0));
    }

    /// <summary>Where the whole character that starts at or holds <paramref name="index"/> ends.</summary>
    public static int NextBoundary(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        var at = 0;
        while (at < text.Length && at <= index) at += StringInfo.GetNextTextElementLength(text, at);
        return Math.Min(at, text.Length);
    }

    /// <summary>The longest start of the text of at most <paramref name="length"/> units that does not cut a character.</summary>
    public static string Truncate(string text, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= length) return text;
        var end = 0;
        while (end < text.Length)
        {
            var next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > length) break;
            end = next;
        }
        return text[..end];
    }

    /// <summary>Every code point of a text (a lone surrogate counts as U+FFFD).</summary>
    public static IEnumerable<int> CodePoints(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else yield return char.IsSurrogate(text[i]) ? 0xFFFD : text[i];
        }
    }
}
