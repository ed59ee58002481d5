using System.Globalization;

namespace Kovra.Widgets;

/// <summary>
/// The minutes and seconds a countdown shows, as shared two-digit texts: countdowns write their
/// digits every frame, and building new strings each time would make garbage in every frame of a game.
/// </summary>
public static class CountdownDigits
{
    private static readonly string[] s_twoDigits = [.. Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture))];

    /// <summary>Whole minutes and the remaining seconds rounded up; 60 seconds carry into a minute.</summary>
    public static (int Minutes, int Seconds) Split(float seconds)
    {
        var minutes = (int)MathF.Floor(seconds / 60f);
        var secs = (int)MathF.Ceiling(seconds % 60f);
        if (secs == 60)
        {
            minutes++;
            secs = 0;
        }
        return (minutes, secs);
    }

    /// <summary>
    /// The two-digit texts of a time (119.2 s reads "02" "00", 0.4 s reads "00" "01"); a time beyond
    /// the display's two digits of minutes reads "99" "59" until it comes within them.
    /// </summary>
    public static (string Minutes, string Seconds) Texts(float seconds)
    {
        var (m, s) = Split(seconds);
        if (m > 99) (m, s) = (99, 59);
        else if (m < 0) (m, s) = (0, 0);
        return (s_twoDigits[m], s_twoDigits[s]);
    }
}
