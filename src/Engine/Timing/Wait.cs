using Engine.Core;

namespace Engine.Timing;

/// <summary>
/// What a timed routine waits for. Yield one of these from a routine; yielding null waits for the next
/// frame and yielding another routine (an <see cref="System.Collections.IEnumerator"/>) runs it inline
/// and goes on when it ends.
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Until the next frame.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Until the end of the current frame (layout done, frame drawn).</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Until the next physics step (none while the time scale is 0).</summary>
    public static Wait PhysicsStep { get; } = new PhysicsStepWait();

    /// <summary>For a number of scaled seconds (held while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => SecondsWait.Shared(seconds, real: false);

    /// <summary>For a number of real seconds (not affected by the time scale).</summary>
    public static Wait RealSeconds(float seconds) => SecondsWait.Shared(seconds, real: true);

    /// <summary>Until a condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>While a condition holds (checked once per frame).</summary>
    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new UntilWait(() => !condition());
    }

    /// <summary>Until another routine ends.</summary>
    public static Wait For(RoutineHandle routine) => new UntilWait(() => routine == null || !routine.IsRunning);

    /// <summary>Until a scene load is done.</summary>
    public static Wait For(SceneOperation operation) => new UntilWait(() => operation == null || operation.IsDone);

    /// <summary>Until an asynchronous task completes; the routine goes on on the main thread.</summary>
    public static Wait For(Task task) => new UntilWait(() => task == null || task.IsCompleted);
}

internal enum WaitPoint { Frame, EndOfFrame, Physics }

internal sealed class NextFrameWait : Wait { }

internal sealed class EndOfFrameWait : Wait { }

internal sealed class PhysicsStepWait : Wait { }

internal sealed class SecondsWait(float seconds, bool real) : Wait
{
    // Waits hold no state of the routine that yields them, so one per duration is shared: routines
    // that pause for the same time over and over (a blink, a pause between lines) then make no garbage.
    private const int MostShared = 512;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, SecondsWait> s_scaled = new(), s_real = new();
    private static int s_count;

    public float Duration { get; } = seconds;
    public bool Real { get; } = real;

    public static SecondsWait Shared(float seconds, bool real)
    {
        var shared = real ? s_real : s_scaled;
        if (shared.TryGetValue(seconds, out var wait)) return wait;
        wait = new SecondsWait(seconds, real);
        // Durations worked out at run time (a clip's length, a share of a score) could be endless: past a bound they are not kept.
        if (Interlocked.Increment(ref s_count) <= MostShared) shared.TryAdd(seconds, wait);
        return wait;
    }
}

internal sealed class UntilWait(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
