using System.Diagnostics;
using System.Text;
using Engine.Core;
using Engine.Persistence;
using TestKit;

namespace Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("falbrin-store-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private string FilePath => Path.Combine(m_dir, "preferences.json");

    private static EngineContext StartWith(IPreferenceStorage storage) =>
        EngineContext.Start(new EngineOptions { PreferenceStorage = storage });

    [Fact]
    public void Absent_keys_read_as_empty_text_and_zero()
    {
        using var host = new HeadlessHost();
        Assert.Equal("", PreferenceStore.GetString("profile_0"));
        Assert.Equal(0, PreferenceStore.GetInt("LanguageSelected"));
        Assert.False(PreferenceStore.HasKey("profile_0"));
    }

    [Fact]
    public void Values_survive_a_save_and_a_new_start_from_the_file_which_only_the_user_can_read()
    {
        StartWith(new FilePreferenceStorage(FilePath));
        PreferenceStore.SetString("profile_0", "Zoé#[ok]&\"quoted\"\nline");
        PreferenceStore.SetInt("LanguageSelected", 3);
        Assert.True(PreferenceStore.Save());
        EngineContext.Stop();

        StartWith(new FilePreferenceStorage(FilePath));
        Assert.Equal("Zoé#[ok]&\"quoted\"\nline", PreferenceStore.GetString("profile_0"));
        Assert.Equal(3, PreferenceStore.GetInt("LanguageSelected"));
        EngineContext.Stop();
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void Keys_reach_the_disk_only_on_save_or_when_the_application_stops()
    {
        var storage = new MemoryPreferenceStorage();
        StartWith(storage);
        PreferenceStore.SetInt("a", 1);
        Assert.Null(storage.Content);
        PreferenceStore.Save();
        Assert.Equal(1, storage.Writes);
        PreferenceStore.SetInt("a", 2);
        EngineContext.Stop();
        Assert.Equal(2, storage.Writes);
    }

    [Theory]
    [InlineData("{\"texts\":{\"profile_0\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"integers\":{\"a\":\"x\"}}")]
    public void A_damaged_file_is_kept_aside_reported_and_never_overwritten_silently(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var ctx = StartWith(new FilePreferenceStorage(FilePath));
        Assert.NotNull(ctx.Preferences.DamagedFileKeptAt);
        Assert.Equal(damaged, File.ReadAllText(ctx.Preferences.DamagedFileKeptAt!));
        Assert.Equal("", PreferenceStore.GetString("profile_0"));
        PreferenceStore.SetString("profile_0", "new");
        EngineContext.Stop();
        Assert.Equal(damaged, File.ReadAllText(ctx.Preferences.DamagedFileKeptAt!));
        Assert.Equal(2, Directory.GetFiles(m_dir).Length);
    }

    [Fact]
    public void A_store_killed_at_random_moments_of_saving_reads_back_as_the_last_or_the_one_before()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "StoreSaveLoop.dll");
        var random = new Random(20261223);
        var lastSeen = 0;
        for (var round = 0; round < 40; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(FilePath);
            using var p = Process.Start(psi)!;
            var linesBeforeKill = random.Next(1, 60);
            var acknowledged = lastSeen;
            for (var i = 0; i < linesBeforeKill; i++)
            {
                var line = p.StandardOutput.ReadLine();
                if (line == null) break;
                acknowledged = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
            Thread.Sleep(random.Next(0, 4));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            // Every value printed before the kill was saved completely; the save after it may or may not have landed.
            foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                acknowledged = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);

            var bytes = File.ReadAllBytes(FilePath);
            Assert.NotEmpty(bytes);
            var ctx = StartWith(new FilePreferenceStorage(FilePath));
            Assert.Null(ctx.Preferences.DamagedFileKeptAt);
            var stored = PreferenceStore.GetInt("counter");
            Assert.InRange(stored, acknowledged, acknowledged + 1);
            Assert.Equal(1000 + stored % 5000, PreferenceStore.GetString("payload").Length);
            EngineContext.Stop();
            lastSeen = stored;
        }
        Assert.True(lastSeen > 40, Encoding.UTF8.GetString(File.ReadAllBytes(FilePath))[..40]);
    }
}
