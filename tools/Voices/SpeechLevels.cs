namespace Kovra.Tools.Voices;

/// <summary>
/// How loud and how fast a spoken clip is, measured the same way by the voice tool (when it makes
/// and checks clips) and by the content check, with the bands every clip must fall in.
/// </summary>
internal static class SpeechLevels
{
    /// <summary>Loudness every clip is brought to: RMS of the speech, silences left out, in dBFS.</summary>
    public const double TargetLoudnessDb = -18.0;

    /// <summary>How far a clip's loudness may sit from the target, in dB.</summary>
    public const double LoudnessToleranceDb = 1.0;

    /// <summary>A decoded clip's peak stays below this, in dBFS.</summary>
    public const double PeakLimitDb = -1.0;

    /// <summary>A clip's pace may be this much slower or faster than its language's median (0.2 is 20 %).</summary>
    public const double PaceTolerance = 0.25;

    /// <summary>Lines shorter than this many letters (a title, a name) have no pace worth comparing.</summary>
    public const int MinLettersForPace = 24;

    /// <summary>Windows quieter than this are silence, in dBFS.</summary>
    public const double GateDb = -45.0;

    /// <summary>Length of the windows the gate looks at, in milliseconds.</summary>
    public const int WindowMs = 20;

    /// <summary>What was measured: speech loudness (dBFS), peak (dBFS) and seconds of speech.</summary>
    public readonly record struct Levels(double LoudnessDb, double PeakDb, double SpeechSeconds);

    /// <summary>Loudness over the windows louder than the gate, the peak, and how long those windows last.</summary>
    public static Levels Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        var window = Math.Max(1, sampleRate * WindowMs / 1000);
        var gate = Math.Pow(10, GateDb / 10);
        double sum = 0;
        long count = 0;
        var peak = 0f;
        for (var start = 0; start < samples.Length; start += window)
        {
            var end = Math.Min(samples.Length, start + window);
            double local = 0;
            for (var i = start; i < end; i++)
            {
                local += samples[i] * (double)samples[i];
                peak = Math.Max(peak, Math.Abs(samples[i]));
            }

            if (local / (end - start) > gate)
            {
                sum += local;
                count += end - start;
            }
        }

        var loudness = count == 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / count);
        var peakDb = peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak);
        return new Levels(loudness, peakDb, count / (double)sampleRate);
    }

    /// <summary>Letters and digits of a shown text, the measure of how much a line says.</summary>
    public static int Letters(IEnumerable<string> lines) => lines.Sum(l => l.Count(char.IsLetterOrDigit));

    /// <summary>Letters said per second of speech; null when the line is too short to tell or nothing was heard.</summary>
    public static double? Pace(int letters, double speechSeconds) =>
        letters < MinLettersForPace || speechSeconds <= 0 ? null : letters / speechSeconds;

    /// <summary>The median of some values (the mean of the middle two for an even count); NaN when there are none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>One clip measured: its name, its levels, and its pace (null for a line too short to tell).</summary>
    public sealed record Clip(string File, Levels Levels, double? Pace)
    {
        /// <summary>Measures decoded samples of the clip that says a text of the table.</summary>
        public static Clip Of(string file, ReadOnlySpan<float> samples, int sampleRate, string text)
        {
            var levels = Measure(samples, sampleRate);
            return new Clip(file, levels, SpeechLevels.Pace(Letters(SpokenText.Lines(text)), levels.SpeechSeconds));
        }
    }

    /// <summary>
    /// What is wrong with the clips of one language, each named by its file: a loudness off the
    /// target, a peak too high, a pace too far from the median pace of these clips.
    /// </summary>
    public static IEnumerable<string> Problems(IReadOnlyCollection<Clip> language)
    {
        var median = Median(language.Select(c => c.Pace).OfType<double>());
        foreach (var (file, levels, pace) in language)
        {
            if (Math.Abs(levels.LoudnessDb - TargetLoudnessDb) > LoudnessToleranceDb)
            {
                yield return FormattableString.Invariant($"{file}: loudness {levels.LoudnessDb:0.0} dBFS is outside {TargetLoudnessDb:0.0} ± {LoudnessToleranceDb:0.0} dB");
            }

            if (levels.PeakDb >= PeakLimitDb)
            {
                yield return FormattableString.Invariant($"{file}: peak {levels.PeakDb:0.0} dBFS is not below {PeakLimitDb:0.0} dBFS");
            }

            if (pace is { } p && !double.IsNaN(median) && Math.Abs(p / median - 1) > PaceTolerance)
            {
                yield return FormattableString.Invariant($"{file}: pace {p:0.0} letters/s is more than {PaceTolerance:P0} from its language's median {median:0.0}");
            }
        }
    }
}
