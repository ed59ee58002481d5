using System.Diagnostics;
using Engine.Audio;

namespace Desktop.Tests;

/// <summary>
/// Sound through the real OpenAL output, in child processes so that the driver settings apply:
/// OpenAL Soft's "wave" driver writes everything it mixes to a file, which the test then reads back;
/// a driver name that does not exist stands for a machine without a sound card.
/// </summary>
[Collection(nameof(AudioOutputTests))]
public sealed class AudioOutputTests
{
    private static readonly string RepoRoot = FindRepoRoot();

    private static string ToneFile => Path.Combine(RepoRoot, "tests", "Engine.Tests", "Audio", "Fixtures", "tone_800ms.ogg");

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    // A small program run with "dotnet run --file": it opens the sound output the way the desktop
    // executable does, plays one clip on a channel in real time, and reports what happened.
    private static string ProbeSource => $$"""
        #:project {{Path.Combine(RepoRoot, "src", "Engine.Desktop", "Engine.Desktop.csproj")}}
        using System.Diagnostics;
        using Engine.Audio;
        using Engine.Core;
        using Engine.Desktop.Audio;
        using Engine.Host;

        var context = EngineContext.Start(new EngineOptions());
        Log.MessageLogged += line => Console.WriteLine($"LOG {line.Kind} {line.Message}");
        var module = DesktopAudioModule.Install(context);
        Console.WriteLine(module.HasDevice ? "DEVICE yes" : "DEVICE no");
        Node? node = null;
        Scenes.Register(0, "Scenes/Probe", scene => node = scene.Add(new Node("Speaker")), "probe");
        var loop = new EngineLoop(context);
        loop.Boot();
        var channel = node!.Add<AudioChannel>();
        channel.Clip = AudioClip.FromFile(args[0]);
        // A second argument plays the clip as music: looping, for that many seconds.
        var musicSeconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        channel.Loop = musicSeconds > 0;
        channel.Play();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        double? ended = null;
        while (clock.Elapsed.TotalSeconds < 5)
        {
            var now = clock.Elapsed.TotalSeconds;
            loop.Tick((float)(now - last), null);
            last = now;
            if (ended == null && !channel.IsPlaying) ended = now;
            if (ended != null && now > ended + 0.5) break;
            if (musicSeconds > 0 && now > musicSeconds) break;
            Thread.Sleep(10);
        }
        Console.WriteLine(FormattableString.Invariant($"ENDED {ended ?? -1:0.000}"));
        module.Dispose();
        """;

    private sealed record Run(int ExitCode, string Output, string Errors)
    {
        public IEnumerable<string> Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public double EndedAfter => double.Parse(Lines.Single(l => l.StartsWith("ENDED ", StringComparison.Ordinal))[6..], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Run RunProbe(string folder, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        // A fixed place per checkout keeps the program's build between runs; checkouts testing side
        // by side each get their own, so their builds never overwrite each other.
        var checkout = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(AppContext.BaseDirectory)))[..12];
        var probeDir = Path.Combine(Path.GetTempPath(), $"falbrin-audio-probe-{Configuration}-{checkout}");
        Directory.CreateDirectory(probeDir);
        var probe = Path.Combine(probeDir, "probe.cs");
        if (!File.Exists(probe) || File.ReadAllText(probe) != ProbeSource) File.WriteAllText(probe, ProbeSource);
        var psi = Dotnet(environment, folder);
        foreach (var a in new[] { "run", "--file", probe, "-c", Configuration, "--" }.Concat(arguments.Length > 0 ? arguments : [ToneFile])) psi.ArgumentList.Add(a);
        return Start(psi, TimeSpan.FromMinutes(4));
    }

    private static ProcessStartInfo Dotnet(IReadOnlyDictionary<string, string> environment, string workingDirectory)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        psi.Environment.Remove("ALSOFT_DRIVERS");
        psi.Environment.Remove("ALSOFT_CONF");
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return psi;
    }

    private static Run Start(ProcessStartInfo psi, TimeSpan limit)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{psi.FileName} {string.Join(' ', psi.ArgumentList)}' did not finish in {limit}.");
        }
        return new Run(p.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void A_played_clip_reaches_the_output_device()
    {
        var folder = Directory.CreateTempSubdirectory("falbrin-wave-").FullName;
        try
        {
            var wave = Path.Combine(folder, "out.wav");
            var config = Path.Combine(folder, "alsoft.conf");
            File.WriteAllText(config, $"[wave]\nfile = {wave}\n");
            var run = RunProbe(folder, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = config });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Contains("DEVICE yes", run.Lines);
            Assert.InRange(run.EndedAfter, 0.75, 1.0);

            // The writer mixes to 32-bit float at its own rate; the tone must be in there, loud and about 0.8 s long.
            var written = AudioClip.FromWavBytes("out", File.ReadAllBytes(wave));
            var samples = written.Data()!;
            var loud = Enumerable.Range(0, samples.Length).Where(i => MathF.Abs(samples[i]) > 0.05f).ToArray();
            Assert.NotEmpty(loud);
            Assert.InRange(samples.Max(MathF.Abs), 0.2f, 1f);
            var seconds = (loud[^1] - loud[0]) / (float)written.Channels / written.Frequency;
            Assert.InRange(seconds, 0.7f, 0.9f);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_long_music_decoded_aside_is_heard_soon_after_it_starts()
    {
        var folder = Directory.CreateTempSubdirectory("falbrin-wave-").FullName;
        try
        {
            // Eight seconds of a 440 Hz tone as 16-bit mono WAV: long enough to be decoded on a worker.
            const int rate = 22050, seconds = 8;
            var music = Path.Combine(folder, "music.wav");
            using (var w = new BinaryWriter(File.Create(music)))
            {
                var bytes = rate * seconds * 2;
                w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
                w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(bytes);
                for (var i = 0; i < rate * seconds; i++) w.Write((short)(MathF.Sin(i * 2 * MathF.PI * 440 / rate) * 16000));
            }
            var wave = Path.Combine(folder, "out.wav");
            var config = Path.Combine(folder, "alsoft.conf");
            File.WriteAllText(config, $"[wave]\nfile = {wave}\n");
            var run = RunProbe(folder, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = config }, music, "2");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

            var written = AudioClip.FromWavBytes("out", File.ReadAllBytes(wave));
            var samples = written.Data()!;
            var loud = Enumerable.Range(0, samples.Length).Where(i => MathF.Abs(samples[i]) > 0.1f).ToArray();
            Assert.NotEmpty(loud);
            var start = loud[0] / (float)written.Channels / written.Frequency;
            var heard = (loud[^1] - loud[0]) / (float)written.Channels / written.Frequency;
            Assert.True(start < 1.5f, $"the music started {start:0.00} s into the output");
            Assert.True(heard > 0.5f, $"the music was heard for {heard:0.00} s");
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Without_a_sound_device_clips_keep_their_timing_and_one_line_says_so()
    {
        var folder = Directory.CreateTempSubdirectory("falbrin-silent-").FullName;
        try
        {
            var run = RunProbe(folder, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.Contains("DEVICE no", run.Lines);
            Assert.Single(run.Lines, l => l.StartsWith("LOG ", StringComparison.Ordinal));
            Assert.Single(run.Lines, l => l.Contains("No sound device: running silently", StringComparison.Ordinal));
            Assert.InRange(run.EndedAfter, 0.75, 1.0);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_application_runs_without_a_sound_device_and_logs_it_once()
    {
        var folder = Directory.CreateTempSubdirectory("falbrin-nosound-").FullName;
        try
        {
            var exe = Path.Combine(AppContext.BaseDirectory, "falbrin.dll");
            var psi = Dotnet(new Dictionary<string, string>
            {
                ["ALSOFT_DRIVERS"] = "no-such-driver",
                ["SDL_VIDEODRIVER"] = "offscreen",
            }, folder);
            foreach (var a in new[] { exe, "--data-dir", folder, "--screenshot", Path.Combine(folder, "shot.png"), "--frames", "3" })
                psi.ArgumentList.Add(a);
            var run = Start(psi, TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            Assert.True(File.Exists(Path.Combine(folder, "shot.png")));
            var log = File.ReadAllLines(Path.Combine(folder, "falbrin.log"));
            Assert.Single(log, l => l.Contains("No sound device", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("microphone", StringComparison.OrdinalIgnoreCase));
        }
        finally { Directory.Delete(folder, true); }
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kovra.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with Kovra.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
