namespace TestKit.RandomInput;

/// <summary>
/// Makes a failing list of steps shorter while it still fails the same way: it drops chunks of
/// steps, halving the chunk size down to single steps, and keeps every removal after which the
/// failure remains. Each trial replays the candidate on a fresh application.
/// </summary>
public static class Shrinker
{
    /// <summary>
    /// The shortest list found. <paramref name="fails"/> replays a candidate and says whether it
    /// still fails; at most <paramref name="maxTrials"/> replays are made.
    /// </summary>
    public static List<InputEvent> Shrink(IReadOnlyList<InputEvent> failing, Func<IReadOnlyList<InputEvent>, bool> fails, int maxTrials = 300)
    {
        ArgumentNullException.ThrowIfNull(failing);
        ArgumentNullException.ThrowIfNull(fails);
        var current = failing.ToList();
        var trials = 0;
        for (var chunk = Math.Max(1, current.Count / 2); chunk >= 1 && trials < maxTrials; chunk /= 2)
        {
            // Remove chunks from the end first: the steps just before the failure matter most.
            for (var start = current.Count - chunk; start >= 0 && trials < maxTrials; start -= chunk)
            {
                if (current.Count <= 1) return current;
                var candidate = new List<InputEvent>(current.Count - chunk);
                candidate.AddRange(current.Take(start));
                candidate.AddRange(current.Skip(start + chunk));
                trials++;
                if (fails(candidate))
                {
                    current = candidate;
                    start = Math.Min(start, current.Count);
                }
            }
            if (chunk == 1) break;
        }
        return current;
    }
}
