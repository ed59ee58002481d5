using System.Text;
using System.Text.RegularExpressions;

namespace Kovra.Tools.Voices;

/// <summary>
/// Turns a text of the localization table into what the speech engine reads: rich-text tags
/// removed, each written line break made a short pause, blanks tidied, and the result written as
/// speech markup (so the pauses are explicit and the text's own &lt; and &amp; stay text).
/// </summary>
internal static partial class SpokenText
{
    /// <summary>Length of the pause that stands for a line break.</summary>
    public const int LineBreakPauseMs = 450;

    // Tags of the rich-text renderer that change the look, never the words. Matched with their
    // closers and any value ("<color=#FF0000>", "<size=120%>", "</color>").
    [GeneratedRegex(@"</?(?:b|i|u|s|color|size|mark|sup|sub|font|alpha|lowercase|uppercase|smallcaps|nobr)(?:=[^<>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTextTag();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Blanks();

    /// <summary>The lines of a text as it is shown: tags removed, split where the table writes a line break.</summary>
    public static IReadOnlyList<string> Lines(string text)
    {
        var plain = RichTextTag().Replace(text, "");

        // A line break is written as backslash, n, space; a backslash-n without the space is shown
        // as written, and a backslash means nothing to a listener, so it is dropped.
        var lines = plain.Split("\\n ");
        var result = new List<string>(lines.Length);
        foreach (var line in lines)
        {
            var tidy = Blanks().Replace(line.Replace("\\", " ", StringComparison.Ordinal), " ").Trim();
            if (tidy.Length > 0)
            {
                result.Add(tidy);
            }
        }

        return result;
    }

    /// <summary>
    /// The speech markup read by the engine, or the empty text when nothing is left to say;
    /// <paramref name="pronounce"/> rewrites each shown line into what the engine must read.
    /// </summary>
    public static string ToMarkup(string text, Func<string, string>? pronounce = null)
    {
        var builder = new StringBuilder();
        foreach (var line in Lines(text))
        {
            if (builder.Length > 0)
            {
                builder.Append("<break time=\"").Append(LineBreakPauseMs).Append("ms\"/>");
            }

            builder.Append(Escape(pronounce is null ? line : pronounce(line)));
        }

        return builder.ToString();
    }

    private static string Escape(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal)
            .Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(">", "&gt;", StringComparison.Ordinal);
}
