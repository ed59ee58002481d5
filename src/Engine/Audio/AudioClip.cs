using NVorbis;

namespace Engine.Audio;

/// <summary>
/// A sound: a name, a sample rate, a channel count and its samples (floats in [-1, 1], channels
/// interleaved). Clips loaded from files know their length at once and decode their samples the
/// first time something needs them; clips made in memory (the microphone's buffer) are written with
/// <see cref="SetSamples(float[], int)"/>.
/// </summary>
public sealed class AudioClip
{
    private float[]? m_data;
    private readonly Func<float[]>? m_decode;
    private bool m_failed;

    private AudioClip(string name, int samples, int channels, int frequency, float[]? data, Func<float[]>? decode, string? sourcePath)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip's frequency is positive.");
        Name = name;
        Samples = Math.Max(0, samples);
        Channels = channels;
        Frequency = frequency;
        m_data = data;
        m_decode = decode;
        SourcePath = sourcePath;
    }

    /// <summary>The clip's name (its file name without extension for loaded clips).</summary>
    public string Name { get; }

    /// <summary>Samples per channel.</summary>
    public int Samples { get; }

    /// <summary>Number of interleaved channels (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The file the clip was read from, or null for a clip made in memory.</summary>
    public string? SourcePath { get; }

    /// <summary>True when the samples are in memory.</summary>
    public bool IsDecoded => m_data != null;

    /// <summary>Bytes the decoded samples take in memory (0 while not decoded).</summary>
    public long DecodedBytes => (m_data?.LongLength ?? 0) * sizeof(float);

    /// <summary>Changes each time the samples are written; output backends re-upload a changed clip.</summary>
    public int Version { get; private set; }

    /// <summary>A silent clip made in memory, to be written with <see cref="SetSamples(float[], int)"/>.</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency) =>
        new(name ?? string.Empty, samples, channels, frequency, new float[Math.Max(0, samples) * channels], null, null);

    /// <summary>
    /// Reads a clip's header from a file (".ogg" Vorbis or ".wav" PCM); the samples are decoded later.
    /// Throws <see cref="FormatException"/> or <see cref="IOException"/> when the file cannot be read.
    /// </summary>
    public static AudioClip FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        switch (ext)
        {
            case ".ogg":
            {
                int channels, rate;
                long total;
                try
                {
                    // Scanning the pages is much quicker than setting up a decoder; the decoder reads
                    // whatever the scan does not recognise (and says what is wrong with it).
                    if (OggVorbisInfo.Read(path) is { } info) (channels, rate, total) = info;
                    else
                    {
                        using var reader = new VorbisReader(path);
                        channels = reader.Channels;
                        rate = reader.SampleRate;
                        total = reader.TotalSamples;
                    }
                }
                catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
                {
                    throw new FormatException($"'{path}' is not an Ogg Vorbis file: {e.Message}", e);
                }
                if (channels <= 0 || rate <= 0 || total < 0 || total > int.MaxValue)
                    throw new FormatException($"'{path}' has an unusable Vorbis header.");
                return new AudioClip(name, (int)total, channels, rate, null, () => DecodeOgg(path, channels, (int)total), path);
            }
            case ".wav":
            {
                var wav = WavFile.ReadHeader(path);
                return new AudioClip(name, wav.Frames, wav.Channels, wav.Frequency, null, () => WavFile.Read(path).Samples, path);
            }
            default:
                throw new FormatException($"'{path}': only .ogg and .wav sounds are read.");
        }
    }

    /// <summary>A clip from WAV bytes in memory.</summary>
    public static AudioClip FromWavBytes(string name, byte[] bytes)
    {
        var wav = WavFile.Parse(bytes);
        return new AudioClip(name, wav.Frames, wav.Channels, wav.Frequency, wav.Samples, null, null);
    }

    /// <summary>
    /// Copies samples into a buffer, channels interleaved, starting at a sample offset (per channel);
    /// reading past the end continues from the start, as a looping buffer does. False when the clip's
    /// samples cannot be had (the file failed to decode) or the clip is empty.
    /// </summary>
    public bool ReadSamples(float[] buffer, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var data = Data();
        if (data == null || data.Length == 0) return false;
        var start = (int)(((long)Math.Max(0, offsetSamples) % Samples) * Channels);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = data[(start + i) % data.Length];
        return true;
    }

    /// <summary>Writes samples (interleaved) from a sample offset, wrapping around the end; false for a clip read from a file.</summary>
    public bool SetSamples(float[] samples, int offsetSamples) => SetSamples(samples.AsSpan(), offsetSamples);

    /// <summary>Writes samples (interleaved) from a sample offset, wrapping around the end.</summary>
    public bool SetSamples(ReadOnlySpan<float> samples, int offsetSamples)
    {
        if (m_decode != null || m_data == null || m_data.Length == 0) return false;
        var start = (int)(((long)Math.Max(0, offsetSamples) % Samples) * Channels);
        for (var i = 0; i < samples.Length; i++) m_data[(start + i) % m_data.Length] = samples[i];
        Version++;
        return true;
    }

    /// <summary>Every sample, decoding them first when needed; null when decoding failed.</summary>
    public float[]? Data()
    {
        if (m_data != null) return m_data;
        if (m_failed || m_decode == null) return null;
        try
        {
            m_data = m_decode();
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or InvalidDataException)
        {
            m_failed = true;
            Core.Log.Error($"Sound '{Name}' could not be decoded: {e.Message}");
        }
        return m_data;
    }

    /// <summary>Drops decoded samples of a clip read from a file (they are decoded again when needed).</summary>
    public void ReleaseSamples()
    {
        if (m_decode != null) m_data = null;
    }

    private static float[] DecodeOgg(string path, int channels, int frames)
    {
        using var reader = new VorbisReader(path);
        var data = new float[(long)frames * channels];
        var read = 0;
        while (read < data.Length)
        {
            var n = reader.ReadSamples(data, read, Math.Min(data.Length - read, 65536));
            if (n <= 0) break;
            read += n;
        }
        return data;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
