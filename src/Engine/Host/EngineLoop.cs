using Engine.Core;
using Engine.Input;
using Engine.Timing;

namespace Engine.Host;

/// <summary>
/// The frame loop. One <see cref="Tick"/> runs, in order: input, clock, scene loads, start steps,
/// one physics step (none at time scale 0), interface events, per-frame updates, routines,
/// animation, layout, the draw list, the end-of-frame routines, and the write of the stored data
/// changed in the frame. It runs without a window.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>Runs the loop over a context.</summary>
    public EngineLoop(EngineContext context) => Context = context ?? throw new ArgumentNullException(nameof(context));

    /// <summary>The application the loop runs.</summary>
    public EngineContext Context { get; }

    /// <summary>Loads the first scene, by index, path or short name; false when it is not registered.</summary>
    public bool Boot(string? scene = null)
    {
        var scenes = Context.Scenes;
        var reg = scene == null ? scenes.Lookup(0) : scenes.Lookup(scene) ?? (int.TryParse(scene, out var i) ? scenes.Lookup(i) : null);
        if (reg == null) return false;
        scenes.Load(reg.Index);
        return true;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds with the input the host read.</summary>
    public void Tick(float realDelta, InputSnapshot? input)
    {
        var ctx = Context;
        ctx.Input.Advance(input);
        ctx.Clock.Advance(realDelta);
        ctx.Scenes.CompletePending();
        ctx.Components.RunStarts(ctx);

        var systems = ctx.Systems;
        if (ctx.Clock.TimeScale > 0)
        {
            ctx.Clock.PhysicsDelta = ctx.Clock.Delta;
            for (var i = 0; i < systems.Count; i++) systems[i].PhysicsStep(ctx.Clock.Delta);
            ctx.Routines.Resume(WaitPoint.Physics);
        }
        else ctx.Clock.PhysicsDelta = 0;

        for (var i = 0; i < systems.Count; i++) systems[i].DispatchInput();
        ctx.Components.RunUpdates();
        ctx.Routines.Resume(WaitPoint.Frame);
        for (var i = 0; i < systems.Count; i++) systems[i].Animate(ctx.Clock.Delta, ctx.Clock.RealDelta);
        ctx.Components.Compact();
        for (var i = 0; i < systems.Count; i++) systems[i].Layout();

        ctx.DrawList.Clear();
        for (var i = 0; i < systems.Count; i++) systems[i].Draw(ctx.DrawList);
        ctx.Routines.Resume(WaitPoint.EndOfFrame);
        SaveChanges();
    }

    private double m_nextSaveTry;

    // Every change to stored data reaches the disk at the end of the frame it was made in: the
    // changes of one frame make one atomic write. After a failed write the next try waits a second
    // (the changes stay in memory), so a full or read-only disk is not written to every frame.
    private void SaveChanges()
    {
        var store = Context.Preferences;
        if (!store.HasUnsavedChanges || Context.Clock.RealTimeD < m_nextSaveTry) return;
        if (!store.Save()) m_nextSaveTry = Context.Clock.RealTimeD + 1;
    }

    /// <summary>Tells every live component that the operating system paused or resumed the application.</summary>
    public void SendAppPause(bool paused)
    {
        foreach (var root in World.Roots().ToArray())
            foreach (var c in root.GetAllInChildren<SceneComponent>())
                if (c.IsLive) Lifecycle.Guard(c, "pause", () => c.OnAppPause(paused));
    }

    /// <summary>Ends the application: the store is saved.</summary>
    public void Quit() => Context.Preferences.Save();
}
