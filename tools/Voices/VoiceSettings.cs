using System.Security.Cryptography;
using System.Text;

namespace Kovra.Tools.Voices;

/// <summary>How one clip is spoken: its language and its speaker's voice in that language.</summary>
internal sealed record VoiceSettings(Language Language, Voice Voice)
{
    /// <summary>Bump when the processing changes, so every clip is made again.</summary>
    public const string PipelineVersion = "2";

    /// <summary>
    /// The limiter keeps the peak under this before encoding, in dBFS; lossy encoding adds up to
    /// about 1 dB of overshoot, so the decoded clip stays under <see cref="SpeechLevels.PeakLimitDb"/>.
    /// </summary>
    public const double PeakCeilingDb = -2.0;

    /// <summary>Vorbis quality for the speech clips (mono speech; higher only makes them bigger).</summary>
    public const int OggQuality = 4;

    /// <summary>The engine's voice name: the language with the speaker's variant.</summary>
    public string EngineVoice => $"{Language.Engine}+{Voice.Variant}";

    /// <summary>Everything besides the text that shapes the clip; part of the text hash.</summary>
    public string Describe() =>
        $"pipeline {PipelineVersion}; espeak-ng -v {EngineVoice} -s {Voice.Speed} -p {Voice.Pitch} -m; " +
        $"speech loudness {SpeechLevels.TargetLoudnessDb:0.0} dBFS, limiter {PeakCeilingDb:0.0} dBFS; oggenc -q {OggQuality}";

    /// <summary>SHA-256 of the exact spoken markup and the settings, in lower-case hex.</summary>
    public string Hash(string markup) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Describe() + "\n" + markup)));

    /// <summary>A fixed stream serial per clip name, so the encoder's output never changes from run to run.</summary>
    public static int Serial(string clipName)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(clipName));
        return BitConverter.ToInt32(digest, 0) & 0x7FFFFFFF;
    }
}
