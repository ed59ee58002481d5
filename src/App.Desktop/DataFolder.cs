namespace Kovra.Desktop;

/// <summary>A data folder that cannot be used; the message is one line for the user.</summary>
internal sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// The user's data folder: profiles, preferences, usage events and the log. It is
/// <c>$XDG_DATA_HOME/falbrin</c> (when that is an absolute path) or <c>~/.local/share/falbrin</c>, and is
/// created readable by the user only.
/// </summary>
internal static class DataFolder
{
    /// <summary>The folder's name from before the application carried its name; its data moves into the new folder.</summary>
    public const string FormerName = "kovra";

    /// <summary>
    /// When the default folder does not exist yet but the one of the former name does beside it,
    /// moves that one into place (its log renamed too), so a family keeps its profiles. Returns the
    /// folder to use, and a note for the user when the move failed: the former folder is then used
    /// where it is, so nothing seems lost.
    /// </summary>
    public static (string Folder, string? Note) AdoptFormerFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var parent = Path.GetDirectoryName(Path.GetFullPath(folder));
        if (parent == null) return (folder, null);
        var former = Path.Combine(parent, FormerName);
        if (Directory.Exists(folder) || File.Exists(folder) || !Directory.Exists(former)) return (folder, null);
        try
        {
            Directory.Move(former, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (former, $"the data folder '{former}' could not be moved to '{folder}' ({e.Message}); it is used where it is");
        }
        foreach (var log in new[] { ".log", ".previous.log" })
        {
            var old = Path.Combine(folder, FormerName + log);
            try { if (File.Exists(old)) File.Move(old, Path.Combine(folder, KovraApplication.Name + log), overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* an old log left under its old name loses nothing */ }
        }
        return (folder, null);
    }

    /// <summary>The default folder for an environment.</summary>
    public static string Default(Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var xdg = environment("XDG_DATA_HOME");
        // Relative values are invalid by the base-directory rules and are ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, KovraApplication.Name);
        if (string.IsNullOrEmpty(home)) throw new DataFolderException("no home folder to keep data in: give one with --data-dir DIR");
        return Path.Combine(home, ".local", "share", KovraApplication.Name);
    }

    /// <summary>
    /// The folder for what can be made again (pictures already rasterised): <c>$XDG_CACHE_HOME/falbrin</c>
    /// or <c>~/.cache/falbrin</c>; null without a home folder (nothing is then cached).
    /// </summary>
    public static string? CacheFolder(Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, KovraApplication.Name);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", KovraApplication.Name);
    }

    /// <summary>Creates the folder when missing and checks it can be read and written; returns its full path.</summary>
    public static string Prepare(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"data folder '{path}' is not a valid path: {e.Message}");
        }
        try
        {
            if (new FileInfo(full).LinkTarget is { } target && !Directory.Exists(full))
                throw new DataFolderException($"data folder '{full}' is a link to '{target}', which is not a folder");
            if (File.Exists(full)) throw new DataFolderException($"data folder '{full}' is a file, not a folder");
            // A new folder is made for the user alone; an existing one the user chose keeps its mode.
            if (!Directory.Exists(full))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(full);
                else Directory.CreateDirectory(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            _ = Directory.EnumerateFileSystemEntries(full).Any();
            var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder '{full}' cannot be used: {e.Message}");
        }
        return full;
    }
}
