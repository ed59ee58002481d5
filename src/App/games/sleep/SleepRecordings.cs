using System.Numerics;

namespace Kovra.Games.Sleep;

/// <summary>The traces of a recorded night, from top to bottom.</summary>
public enum Trace
{
    /// <summary>Air through the nose.</summary>
    Airflow = 0,
    /// <summary>The chest and belly moving.</summary>
    Effort = 1,
    /// <summary>Oxygen in the blood.</summary>
    Oxygen = 2,
    /// <summary>Snoring noise.</summary>
    Snoring = 3,
}

/// <summary>A zone of a trace between two moments of the night (0 the start, 1 the end); the correct ones mark real events.</summary>
public sealed record CurveZone(Trace Trace, float From, float To, bool IsCorrect);

/// <summary>
/// The recorded nights the child reads: each has its events (breathing stopping, oxygen falling,
/// snoring bursts) and the zones offered, of which the correct ones cover the events. The traces
/// are computed from the events, so what the child sees always matches the answer.
/// </summary>
public static class SleepRecordings
{
    /// <summary>Points along each trace.</summary>
    public const int PointCount = 241;

    /// <summary>The nights, each with its zones.</summary>
    public static readonly CurveZone[][] Nights =
    [
        [
            new(Trace.Airflow, 0.28f, 0.42f, true), new(Trace.Oxygen, 0.38f, 0.54f, true), new(Trace.Snoring, 0.68f, 0.82f, true),
            new(Trace.Airflow, 0.62f, 0.76f, false), new(Trace.Effort, 0.06f, 0.20f, false), new(Trace.Oxygen, 0.74f, 0.88f, false),
            new(Trace.Effort, 0.56f, 0.70f, false), new(Trace.Snoring, 0.12f, 0.26f, false),
        ],
        [
            new(Trace.Airflow, 0.56f, 0.70f, true), new(Trace.Oxygen, 0.66f, 0.82f, true), new(Trace.Snoring, 0.16f, 0.30f, true),
            new(Trace.Airflow, 0.14f, 0.28f, false), new(Trace.Oxygen, 0.18f, 0.32f, false), new(Trace.Effort, 0.80f, 0.94f, false),
            new(Trace.Effort, 0.36f, 0.50f, false), new(Trace.Snoring, 0.84f, 0.96f, false),
        ],
        [
            new(Trace.Snoring, 0.06f, 0.20f, true), new(Trace.Airflow, 0.40f, 0.52f, true), new(Trace.Oxygen, 0.48f, 0.64f, true),
            new(Trace.Airflow, 0.72f, 0.86f, false), new(Trace.Oxygen, 0.10f, 0.24f, false), new(Trace.Effort, 0.14f, 0.28f, false),
            new(Trace.Effort, 0.62f, 0.76f, false), new(Trace.Snoring, 0.52f, 0.64f, false),
        ],
    ];

    /// <summary>
    /// A trace of a night as points in a rectangle of <paramref name="size"/> (x along the night, y up).
    /// Breathing stops inside a correct airflow zone (the chest keeps trying), oxygen dips inside a
    /// correct oxygen zone, snoring bursts inside a correct snoring zone; elsewhere all is calm.
    /// </summary>
    public static Vector2[] Points(int night, Trace trace, Vector2 size)
    {
        var zones = Nights[night];
        var events = zones.Where(z => z.IsCorrect).ToArray();
        var points = new Vector2[PointCount];
        var seed = (uint)(night * 97 + (int)trace * 13 + 7);
        for (var i = 0; i < PointCount; i++)
        {
            var t = i / (float)(PointCount - 1);
            var noise = Noise(ref seed);
            var value = trace switch
            {
                Trace.Airflow => 0.5f + 0.38f * MathF.Sin(t * MathF.Tau * 22) * (1 - 0.92f * Bump(events, Trace.Airflow, t, sharp: true)),
                Trace.Effort => 0.5f + 0.32f * MathF.Sin(t * MathF.Tau * 22),
                Trace.Oxygen => 0.78f - 0.55f * Bump(events, Trace.Oxygen, t, sharp: false) + 0.02f * noise,
                _ => 0.2f + 0.04f * noise + (Bump(events, Trace.Snoring, t, sharp: true) > 0.5f ? 0.32f * (i % 2 == 0 ? 1 : -0.4f) + 0.25f : 0),
            };
            points[i] = new Vector2(t * size.X, Math.Clamp(value, 0.04f, 0.96f) * size.Y);
        }
        return points;
    }

    // 1 inside an event of the trace (softened at its edges unless sharp), 0 outside.
    private static float Bump(CurveZone[] events, Trace trace, float t, bool sharp)
    {
        var best = 0f;
        foreach (var e in events.Where(e => e.Trace == trace))
        {
            var margin = (e.To - e.From) * 0.15f;
            var (from, to) = (e.From + margin, e.To - margin);
            if (t < from || t > to) continue;
            var x = (t - from) / (to - from);
            best = Math.Max(best, sharp ? 1 : MathF.Sin(x * MathF.PI));
        }
        return best;
    }

    // A repeatable value in [-1, 1].
    private static float Noise(ref uint seed)
    {
        seed = seed * 1664525 + 1013904223;
        return (seed >> 8) / (float)(1 << 24) * 2 - 1;
    }
}
