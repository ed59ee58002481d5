using System.Collections;
using Engine.Core;

namespace Engine.Timing;

/// <summary>A running timed routine; stop it through its owner or with <see cref="Stop"/>.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal SceneComponent? Owner;
    internal WaitPoint Point;
    internal double ResumeAt = double.NaN;
    internal bool RealTime;
    internal Func<bool>? Condition;
    internal RoutineHandle? Awaited;
    internal int ReadyFrame;

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>Stops the routine; nothing happens when it already ended.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
    }
}

/// <summary>
/// Runs timed routines. A routine's first step runs inside the start call; after that it resumes at
/// the point of the frame its wait names: physics step, after the per-frame updates, or end of frame.
/// </summary>
internal sealed class RoutineScheduler(EngineContext ctx)
{
    private readonly List<RoutineHandle> m_routines = [];
    private int m_running;

    public RoutineHandle Start(SceneComponent owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle { Owner = owner };
        if (owner == null || owner.IsDestroyed || !owner.Node.m_live)
        {
            Log.Error($"Routine couldn't be started because the object '{owner?.Node?.Name}' is inactive.", owner);
            return handle;
        }
        handle.IsRunning = true;
        handle.Stack.Push(routine);
        m_routines.Add(handle);
        Step(handle);
        return handle;
    }

    public void StopAll(SceneComponent owner)
    {
        foreach (var r in m_routines)
            if (r.Owner == owner) r.Stop();
    }

    public void StopAllOnNode(Node node)
    {
        if (m_routines.Count == 0) return;
        foreach (var r in m_routines)
            if (r.IsRunning && r.Owner?.Node == node) r.Stop();
    }

    public int RunningCount => m_running;

    /// <summary>Resumes the routines waiting on this point of the frame whose wait is over.</summary>
    public void Resume(WaitPoint point)
    {
        var count = m_routines.Count;
        var clock = ctx.Clock;
        for (var i = 0; i < count; i++)
        {
            var r = m_routines[i];
            if (!r.IsRunning || r.Point != point) continue;
            if (r.ReadyFrame > clock.FrameCount) continue;
            if (!double.IsNaN(r.ResumeAt) && (r.RealTime ? clock.RealTimeD : clock.TimeD) < r.ResumeAt - 1e-9) continue;
            if (r.Awaited is { IsRunning: true }) continue;
            if (r.Condition != null)
            {
                bool done;
                try { done = r.Condition(); }
                catch (Exception e) { Log.Exception(e, "A routine's wait condition failed", r.Owner); r.Stop(); continue; }
                if (!done) continue;
            }
            Step(r);
        }
        if (point == WaitPoint.EndOfFrame) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < m_routines.Count; i++)
            if (m_routines[i].IsRunning) m_routines[w++] = m_routines[i];
        m_routines.RemoveRange(w, m_routines.Count - w);
        m_running = w;
    }

    /// <summary>Advances a routine until it yields a wait, ends or is stopped.</summary>
    private void Step(RoutineHandle r)
    {
        var clock = ctx.Clock;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.Owner?.GetType().Name} on '{r.Owner?.Node?.Name}' failed", r.Owner);
                r.Stop();
                return;
            }
            if (!r.IsRunning) return;
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            r.Condition = null;
            r.Awaited = null;
            r.ResumeAt = double.NaN;
            r.Point = WaitPoint.Frame;
            r.ReadyFrame = clock.FrameCount + 1;
            switch (yielded)
            {
                case null:
                case NextFrameWait:
                    break;
                case EndOfFrameWait:
                    r.Point = WaitPoint.EndOfFrame;
                    r.ReadyFrame = clock.FrameCount;
                    break;
                case PhysicsStepWait:
                    r.Point = WaitPoint.Physics;
                    break;
                case SecondsWait s:
                    r.RealTime = s.Real;
                    r.ResumeAt = (s.Real ? clock.RealTimeD : clock.TimeD) + s.Duration;
                    break;
                case UntilWait u:
                    r.Condition = u.Condition;
                    break;
                case RoutineHandle other:
                    // Held as a field rather than a condition: a closure here would cost every step of every routine an allocation.
                    r.Awaited = other;
                    break;
                default:
                    // Any other value waits one frame, as a plain yield does.
                    break;
            }
            return;
        }
        r.IsRunning = false;
    }
}
