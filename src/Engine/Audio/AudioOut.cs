using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;

namespace Engine.Audio;

/// <summary>The audio state of one running application: its output device, global volume and clip cache.</summary>
internal sealed class AudioState
{
    private static readonly ConditionalWeakTable<EngineContext, AudioState> s_states = new();

    public IAudioBackend Backend = new SilentAudioBackend();
    public float MasterVolume = 1;
    public bool SystemAttached;
    public bool WarnedNoSystem;
    public readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);
    public readonly LiveSet<AudioChannel> Channels = new();

    public static AudioState Current => Of(EngineContext.Current);

    public static AudioState Of(EngineContext context) => s_states.GetValue(context, _ => new AudioState());

    /// <summary>Drops decoded samples of cached clips that no channel holds, then the backend's caches.</summary>
    public void ReleaseUnused()
    {
        var used = new HashSet<AudioClip>();
        foreach (var c in Channels.Snapshot()) c.CollectClips(used);
        Channels.ReleaseSnapshot(Channels.Count);
        foreach (var clip in Clips.Values)
            if (clip != null && !used.Contains(clip)) clip.ReleaseSamples();
        Backend.ReleaseUnused();
    }
}

/// <summary>
/// The global sound output. Muting is a master volume of 0: clips go on playing silently and keep
/// their timing, so whatever waits for a clip to end still waits as long.
/// </summary>
public static class AudioOut
{
    /// <summary>The global output volume, 0 (silent) to 1.</summary>
    public static float MasterVolume
    {
        get => AudioState.Current.MasterVolume;
        set
        {
            var s = AudioState.Current;
            s.MasterVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            s.Backend.MasterVolume = s.MasterVolume;
        }
    }

    /// <summary>The output device of the running application (silent until a backend is installed).</summary>
    public static IAudioBackend Backend => AudioState.Current.Backend;

    /// <summary>True when sound is really heard.</summary>
    public static bool HasDevice => AudioState.Current.Backend.HasDevice;

    /// <summary>Clips loaded from files so far, and the bytes of those whose samples are decoded in memory.</summary>
    public static (int Clips, long DecodedBytes) LoadedClips(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var clips = 0;
        long bytes = 0;
        foreach (var clip in AudioState.Of(context).Clips.Values)
        {
            if (clip == null) continue;
            clips++;
            bytes += clip.DecodedBytes;
        }
        return (clips, bytes);
    }

    /// <summary>Installs the output device of an application (before anything plays).</summary>
    public static void UseBackend(EngineContext context, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(backend);
        var s = AudioState.Of(context);
        s.Backend = backend;
        backend.MasterVolume = s.MasterVolume;
    }
}

/// <summary>
/// Advances every channel's clips on real time (sound is not slowed by the game's time scale), feeds
/// the microphone buffers, and lets the backend do its per-frame work. Runs in the animation stage.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <inheritdoc />
    protected override void OnAttached()
    {
        var state = AudioState.Of(Context);
        state.SystemAttached = true;
        Context.Resources.UnusedReleased += state.ReleaseUnused;
    }

    /// <inheritdoc />
    public override void Animate(float delta, float realDelta)
    {
        var state = AudioState.Of(Context);
        MicrophoneInput.Pump(Context);
        var live = state.Channels.Snapshot();
        foreach (var c in live) c.Step(realDelta);
        state.Channels.ReleaseSnapshot(live.Length);
        state.Backend.Update();
    }
}
