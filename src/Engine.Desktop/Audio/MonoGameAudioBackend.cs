using Engine.Audio;
using Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop.Audio;

/// <summary>
/// Sound output through MonoGame (OpenAL): each clip becomes a <see cref="SoundEffect"/> made from its
/// decoded samples as 16-bit PCM (cached per clip and re-made when the clip's samples change, as the
/// microphone buffer's do), each voice a <see cref="SoundEffectInstance"/>.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Entry(SoundEffect effect, int version, int bytes)
    {
        public readonly SoundEffect Effect = effect;
        public readonly int Version = version;
        public readonly int Bytes = bytes;
        public int Voices;
    }

    private sealed class Voice(MonoGameAudioBackend owner, Entry entry, SoundEffectInstance? instance) : IAudioVoice
    {
        private SoundEffectInstance? m_instance = instance;
        public double EndedAt;

        /// <summary>True once the device has played the whole clip.</summary>
        public bool IsSilent => m_instance == null || m_instance.State == SoundState.Stopped;

        public void SetVolume(float volume)
        {
            if (m_instance != null) m_instance.Volume = Math.Clamp(volume, 0, 1);
        }

        public void SetLoop(bool loop)
        {
            // OpenAL reads the loop flag of a source that plays; a finished one-shot is left alone.
            if (m_instance is { State: not SoundState.Stopped }) m_instance.IsLooped = loop;
        }

        public void Pause()
        {
            if (m_instance is { State: SoundState.Playing }) m_instance.Pause();
        }

        public void Resume()
        {
            if (m_instance is { State: SoundState.Paused }) m_instance.Resume();
        }

        public void Stop()
        {
            if (m_instance == null) return;
            m_instance.Stop();
            m_instance.Dispose();
            m_instance = null;
            entry.Voices--;
        }

        public void End()
        {
            if (m_instance == null) return;
            EndedAt = owner.m_clock.Elapsed.TotalSeconds;
            owner.m_ending.Add(this);
        }
    }

    /// <summary>Longest the device may lag behind the engine's clock at the end of a clip.</summary>
    private const double EndGrace = 0.25;

    private readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly List<Voice> m_ending = [];
    private readonly Dictionary<AudioClip, Entry> m_effects = [];
    private readonly List<Entry> m_retired = [];
    private readonly List<PendingVoice> m_pending = [];

    /// <summary>
    /// Looping clips longer than this (music) that are not decoded yet are decoded on a worker thread, and
    /// their voice starts once they are: the frame that starts them does not wait for the decoder.
    /// </summary>
    private const float DecodeAsideSeconds = 5;

    // A voice whose clip is being decoded: what is asked of it meanwhile is applied when it starts.
    private sealed class PendingVoice(AudioClip clip, float volume, bool loop, Task<byte[]?> decoding) : IAudioVoice
    {
        public readonly AudioClip Clip = clip;
        public readonly Task<byte[]?> Decoding = decoding;
        public float Volume = volume;
        public bool Loop = loop;
        public bool Paused;
        public bool Stopped;
        public IAudioVoice? Started;

        public void SetVolume(float volume)
        {
            Volume = volume;
            Started?.SetVolume(volume);
        }

        public void SetLoop(bool loop)
        {
            Loop = loop;
            Started?.SetLoop(loop);
        }

        public void Pause()
        {
            Paused = true;
            Started?.Pause();
        }

        public void Resume()
        {
            Paused = false;
            Started?.Resume();
        }

        public void Stop()
        {
            Stopped = true;
            Started?.Stop();
        }

        public void End()
        {
            Stopped = true;
            Started?.End();
        }
    }
    private bool m_reportedLimit;

    /// <inheritdoc />
    public bool HasDevice => true;

    /// <summary>Sound buffers handed to the device (each holds a clip's 16-bit samples), and their bytes.</summary>
    public (int Buffers, long Bytes) Buffers
    {
        get
        {
            long bytes = 0;
            foreach (var e in m_effects.Values) bytes += e.Bytes;
            foreach (var e in m_retired) bytes += e.Bytes;
            return (m_effects.Count + m_retired.Count, bytes);
        }
    }

    /// <inheritdoc />
    public float MasterVolume
    {
        get => SoundEffect.MasterVolume;
        set => SoundEffect.MasterVolume = Math.Clamp(value, 0, 1);
    }

    /// <inheritdoc />
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (loop && !clip.IsDecoded && clip.Length > DecodeAsideSeconds && !m_effects.ContainsKey(clip))
        {
            var pending = new PendingVoice(clip, volume, loop, Task.Run(() => Pcm16(clip)));
            m_pending.Add(pending);
            return pending;
        }
        return Start(EffectFor(clip, null), volume, loop);
    }

    private IAudioVoice Start(Entry? entry, float volume, bool loop)
    {
        if (entry == null) return SilentVoice.Instance;
        SoundEffectInstance instance;
        try
        {
            instance = entry.Effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0, 1);
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            if (!m_reportedLimit) Log.Warning("Too many sounds at once: some are not heard.");
            m_reportedLimit = true;
            return SilentVoice.Instance;
        }
        entry.Voices++;
        return new Voice(this, entry, instance);
    }

    /// <inheritdoc />
    public void Update()
    {
        for (var i = m_pending.Count - 1; i >= 0; i--)
        {
            var p = m_pending[i];
            if (!p.Decoding.IsCompleted) continue;
            m_pending.RemoveAt(i);
            if (p.Stopped) continue;
            p.Started = Start(EffectFor(p.Clip, p.Decoding.Result), p.Volume, p.Loop);
            if (p.Paused) p.Started.Pause();
        }
        // Clips whose time is up finish on the device, then are freed (or cut after a short grace).
        var now = m_clock.Elapsed.TotalSeconds;
        for (var i = m_ending.Count - 1; i >= 0; i--)
        {
            var v = m_ending[i];
            if (!v.IsSilent && now - v.EndedAt < EndGrace) continue;
            v.Stop();
            m_ending.RemoveAt(i);
        }
    }

    /// <inheritdoc />
    public void ReleaseUnused()
    {
        for (var i = m_retired.Count - 1; i >= 0; i--)
            if (m_retired[i].Voices <= 0)
            {
                m_retired[i].Effect.Dispose();
                m_retired.RemoveAt(i);
            }
        foreach (var (clip, entry) in m_effects.ToArray())
            if (entry.Voices <= 0)
            {
                entry.Effect.Dispose();
                m_effects.Remove(clip);
            }
    }

    // The clip's samples as 16-bit PCM, or null when they cannot be had.
    private static byte[]? Pcm16(AudioClip clip)
    {
        var data = clip.Data();
        return data == null || clip.Samples == 0 ? null : Pcm.ToStereoOrMono16(data, clip.Channels, out _);
    }

    private Entry? EffectFor(AudioClip clip, byte[]? decoded)
    {
        if (m_effects.TryGetValue(clip, out var entry))
        {
            if (entry.Version == clip.Version) return entry;
            // The samples changed (a recording): voices still playing keep the old effect alive.
            if (entry.Voices <= 0) entry.Effect.Dispose();
            else m_retired.Add(entry);
            m_effects.Remove(clip);
        }
        var pcm = decoded ?? Pcm16(clip);
        if (pcm == null) return null;
        var effect = new SoundEffect(pcm, 0, pcm.Length, clip.Frequency,
            clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo, 0, 0) { Name = clip.Name };
        entry = new Entry(effect, clip.Version, pcm.Length);
        m_effects[clip] = entry;
        return entry;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var v in m_ending) v.Stop();
        m_ending.Clear();
        foreach (var e in m_effects.Values) e.Effect.Dispose();
        foreach (var e in m_retired) e.Effect.Dispose();
        m_effects.Clear();
        m_retired.Clear();
    }
}

/// <summary>Sample format conversions for the output device.</summary>
internal static class Pcm
{
    /// <summary>
    /// Float samples to 16-bit little-endian PCM; more than two channels are mixed down to stereo
    /// (even channels left, odd channels right).
    /// </summary>
    public static byte[] ToStereoOrMono16(float[] data, int channels, out int outChannels)
    {
        outChannels = channels == 1 ? 1 : 2;
        var frames = data.Length / channels;
        var bytes = new byte[frames * outChannels * 2];
        var w = 0;
        for (var f = 0; f < frames; f++)
        {
            var baseIndex = f * channels;
            if (channels <= 2)
            {
                for (var c = 0; c < channels; c++) Write(bytes, ref w, data[baseIndex + c]);
                continue;
            }
            float l = 0, r = 0;
            for (var c = 0; c < channels; c++)
                if ((c & 1) == 0) l += data[baseIndex + c]; else r += data[baseIndex + c];
            var half = channels / 2f;
            Write(bytes, ref w, l / MathF.Ceiling(half));
            Write(bytes, ref w, r / MathF.Floor(half));
        }
        return bytes;
    }

    private static void Write(byte[] bytes, ref int w, float sample)
    {
        var s = (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f);
        bytes[w++] = (byte)s;
        bytes[w++] = (byte)(s >> 8);
    }
}
