using Engine.Platform;
using Kovra.Desktop;

namespace Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_with_its_value_in_either_form()
    {
        var options = CommandLine.Parse(["--lang", "DE", "--data-dir=/tmp/k", "--size", "1024x768", "--fullscreen",
            "--scene", "shell", "--script", "s.txt", "--screenshot", "a.png", "--frames=12", "--seed", "-7"]);

        Assert.Equal(new CommandLineOptions
        {
            Language = SystemLanguage.German, DataDir = "/tmp/k", Width = 1024, Height = 768, FullScreen = true,
            Scene = "shell", Script = "s.txt", Screenshot = "a.png", Frames = 12, Seed = -7,
        }, options);
        Assert.Equal(new CommandLineOptions(), CommandLine.Parse([]));
    }

    [Theory]
    [InlineData("/data", "/home/ada", "/data/kovra")]
    [InlineData("relative/data", "/home/ada", "/home/ada/.local/share/kovra")]
    [InlineData(null, "/home/ada", "/home/ada/.local/share/kovra")]
    [InlineData("", "/home/ada", "/home/ada/.local/share/kovra")]
    public void The_data_folder_follows_the_base_directory_rules(string? xdgDataHome, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.Default(name => name == "XDG_DATA_HOME" ? xdgDataHome : null, home));
    }

    [Fact]
    public void A_data_folder_the_user_already_has_keeps_its_permissions()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("kovra-data-").FullName;
        try
        {
            const UnixFileMode shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
            File.SetUnixFileMode(dir, shared);
            Assert.Equal(dir, DataFolder.Prepare(dir));
            Assert.Equal(shared, File.GetUnixFileMode(dir));
            Assert.Empty(Directory.EnumerateFileSystemEntries(dir));   // the write check leaves nothing behind
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
