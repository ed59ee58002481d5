using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Persistence;

/// <summary>Where the store's file goes: a file on the desktop, memory in tests.</summary>
public interface IPreferenceStorage
{
    /// <summary>The stored bytes, or null when nothing was ever saved; throws <see cref="PreferenceFileTooLargeException"/> for a file too large to be the store's.</summary>
    byte[]? Read();

    /// <summary>Replaces the stored bytes as one step: afterwards the old or the new content is there, never a mix.</summary>
    void Write(byte[] content);

    /// <summary>Keeps damaged content aside so nothing is lost (one copy per distinct content); returns where it went.</summary>
    string KeepAside(byte[] content);

    /// <summary>Moves the stored content aside as it is, without reading it (a file too large to read); returns where it went.</summary>
    string MoveAside() => throw new IOException("This storage cannot move its content aside.");

    /// <summary>The copies kept aside, newest first.</summary>
    IReadOnlyList<string> SetAsideCopies() => [];

    /// <summary>The bytes of a copy kept aside, or null when it cannot be read.</summary>
    byte[]? ReadSetAside(string copy) => null;
}

/// <summary>Storage in memory (tests, and runs that must not touch the disk).</summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    /// <summary>The bytes last written.</summary>
    public byte[]? Content { get; set; }

    /// <summary>Damaged contents kept aside.</summary>
    public List<byte[]> KeptAside { get; } = [];

    /// <summary>Number of writes.</summary>
    public int Writes { get; private set; }

    /// <summary>When set, every write fails with this message (a full disk, a read-only folder).</summary>
    public string? FailWrites { get; set; }

    /// <inheritdoc />
    public byte[]? Read() => Content;

    /// <inheritdoc />
    public void Write(byte[] content)
    {
        if (FailWrites != null) throw new IOException(FailWrites);
        Content = content;
        Writes++;
    }

    /// <inheritdoc />
    public string KeepAside(byte[] content)
    {
        var same = KeptAside.FindIndex(k => k.AsSpan().SequenceEqual(content));
        if (same >= 0) return Name(same);
        KeptAside.Add(content);
        return Name(KeptAside.Count - 1);
    }

    /// <summary>Moves the content aside as it is.</summary>
    public string MoveAside()
    {
        var name = KeepAside(Content ?? []);
        Content = null;
        return name;
    }

    /// <summary>The copies kept aside, newest first.</summary>
    public IReadOnlyList<string> SetAsideCopies() => [.. Enumerable.Range(0, KeptAside.Count).Reverse().Select(Name)];

    /// <summary>The bytes of a copy kept aside, or null.</summary>
    public byte[]? ReadSetAside(string copy)
    {
        var i = Array.IndexOf([.. Enumerable.Range(0, KeptAside.Count).Select(Name)], copy);
        return i >= 0 ? KeptAside[i] : null;
    }

    private static string Name(int index) => $"memory #{index + 1}";
}

/// <summary>
/// Storage in one file, written atomically: a new temporary file beside it (created exclusively, so
/// it never follows a link planted at its name, and readable by the user only) is written and
/// flushed to disk, then renamed over the old one. Copies kept aside are the user's only too, one per
/// distinct content. <see cref="Lock"/> keeps a second program from writing the same file.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage, IDisposable
{
    /// <summary>What the names of the copies kept aside add to the file's name.</summary>
    public const string SetAsideMarker = ".damaged-";

    private const string TempMarker = ".tmp";
    private FileStream? m_lock;

    /// <summary>Uses the file at this path (its folder is created when missing).</summary>
    public FilePreferenceStorage(string path)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        Folder = System.IO.Path.GetDirectoryName(FilePath)!;
        // A folder made here is the user's only; an existing folder (the user's own choice) is left as it is.
        if (Directory.Exists(Folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
        else Directory.CreateDirectory(Folder, UserOnlyFolder);
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>The folder of the file.</summary>
    public string Folder { get; }

    /// <summary>The lock file that marks the folder as in use.</summary>
    public string LockPath => FilePath + ".lock";

    /// <summary>The largest file read; a larger one cannot be this store's and is moved aside unread.</summary>
    public long MaxBytes { get; init; } = 64L * 1024 * 1024;

    private static UnixFileMode UserOnlyFile => UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static UnixFileMode UserOnlyFolder => UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Takes the folder for this program: throws <see cref="PreferenceStoreLockedException"/> when
    /// another running program holds it. The lock goes with the program (even when it is killed).
    /// Temporary files left by a program that was stopped while saving are removed.
    /// </summary>
    public void Lock()
    {
        if (m_lock != null) return;
        try
        {
            // A link at the lock's name is never followed: it is replaced by the lock file itself.
            if (new FileInfo(LockPath).LinkTarget != null) File.Delete(LockPath);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
            m_lock = new FileStream(LockPath, options);
        }
        catch (IOException e)
        {
            throw new PreferenceStoreLockedException($"another copy of the program is using the data folder '{Folder}' ({e.Message})", e);
        }
        foreach (var leftover in Directory.EnumerateFiles(Folder, System.IO.Path.GetFileName(FilePath) + TempMarker + "*"))
        {
            try { File.Delete(leftover); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"A leftover temporary file could not be removed: {e.Message}"); }
        }
    }

    /// <inheritdoc />
    public byte[]? Read()
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists) return null;
        try
        {
            if (info.Length > MaxBytes) throw new PreferenceFileTooLargeException(info.Length);
            return File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A link to nothing: there is no data; the first save puts a real file in the link's place.
            Log.Warning($"The saved data's file is a link to a file that does not exist ({info.LinkTarget}); a new file will be written in its place.");
            return null;
        }
    }

    /// <inheritdoc />
    public void Write(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var temp = CreateExclusive(FilePath + TempMarker + "-", random: true, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"A temporary file could not be removed: {e.Message}"); }
            throw;
        }
    }

    /// <inheritdoc />
    public string KeepAside(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var copy in SetAsideCopies())
            if (new FileInfo(copy).Length == content.Length && ReadSetAside(copy) is { } bytes && bytes.AsSpan().SequenceEqual(content)) return copy;
        var aside = CreateExclusive(AsideName(), random: false, out var stream);
        using (stream)
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        return aside;
    }

    /// <summary>Moves the file aside under a new name, readable by the user only.</summary>
    public string MoveAside()
    {
        var aside = AsideName();
        for (var i = 1; File.Exists(aside) || Directory.Exists(aside); i++) aside = $"{AsideName()}-{i}";
        File.Move(FilePath, aside);
        if (!OperatingSystem.IsWindows() && new FileInfo(aside).LinkTarget == null) File.SetUnixFileMode(aside, UserOnlyFile);
        return aside;
    }

    /// <summary>The copies kept aside beside the file (never links), newest first.</summary>
    public IReadOnlyList<string> SetAsideCopies()
    {
        if (!Directory.Exists(Folder)) return [];
        return [.. new DirectoryInfo(Folder).EnumerateFiles(System.IO.Path.GetFileName(FilePath) + SetAsideMarker + "*")
            .Where(f => f.LinkTarget == null)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .Select(f => f.FullName)];
    }

    /// <summary>The bytes of one of <see cref="SetAsideCopies"/>, or null when it cannot be read.</summary>
    public byte[]? ReadSetAside(string copy)
    {
        if (!SetAsideCopies().Contains(copy, StringComparer.Ordinal)) return null;
        try
        {
            var info = new FileInfo(copy);
            return info.Length > MaxBytes ? null : File.ReadAllBytes(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Releases the folder's lock.</summary>
    public void Dispose()
    {
        m_lock?.Dispose();
        m_lock = null;
    }

    private string AsideName() => $"{FilePath}{SetAsideMarker}{DateTime.UtcNow:yyyyMMdd-HHmmss}";

    // A new file that did not exist before (never a link's target), readable by the user only.
    private static string CreateExclusive(string name, bool random, out FileStream stream)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        for (var attempt = 0; ; attempt++)
        {
            var path = random ? name + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()
                : attempt == 0 ? name : $"{name}-{attempt}";
            try
            {
                stream = new FileStream(path, options);
                return path;
            }
            catch (IOException) when (attempt < 20 && (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null))
            {
                // Something already has that name: take another one.
            }
        }
    }
}

/// <summary>
/// The key-value store of one application: texts and integers kept in memory, written to its
/// storage on <see cref="Save"/> (and when the application exits). Reading keeps every value it can;
/// a value it cannot read is kept aside under a key that says so, and the file as it was found is
/// copied aside. A save that fails is remembered (<see cref="SaveError"/>) and the next save tries again.
/// </summary>
public sealed class PreferenceStoreState
{
    /// <summary>What the key of a value kept aside adds to the key it was stored under.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private readonly IPreferenceStorage m_storage;
    private readonly SortedDictionary<string, string> m_strings = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> m_ints = new(StringComparer.Ordinal);
    private readonly List<string> m_setAsideKeys = [];
    private bool m_dirty;

    internal PreferenceStoreState(IPreferenceStorage storage) => m_storage = storage;

    /// <summary>The storage behind the store.</summary>
    public IPreferenceStorage Storage => m_storage;

    /// <summary>Set when the stored file could not be read whole and was copied aside (where, for telling the user).</summary>
    public string? DamagedFileKeptAt { get; private set; }

    /// <summary>The keys under which this run kept values it could not read.</summary>
    public IReadOnlyList<string> SetAsideKeys => m_setAsideKeys;

    /// <summary>True when something stored could not be read at start and was set aside.</summary>
    public bool DataWasSetAside => DamagedFileKeptAt != null || m_setAsideKeys.Count > 0;

    /// <summary>Why the last save failed, or null when it succeeded (or none was needed).</summary>
    public string? SaveError { get; private set; }

    /// <summary>Number of saves that failed in this run.</summary>
    public int FailedSaves { get; private set; }

    internal void Load()
    {
        byte[]? bytes;
        try { bytes = m_storage.Read(); }
        catch (PreferenceFileTooLargeException e)
        {
            try { DamagedFileKeptAt = m_storage.MoveAside(); }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                throw new PreferenceStoreException($"The saved data is too large to be read ({e.Length} bytes) and could not be moved aside: {inner.Message}", inner);
            }
            Log.Error($"The saved data was too large to be read ({e.Length} bytes); it was moved aside to {DamagedFileKeptAt} and the application starts with empty data.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The saved data could not be read: {e.Message}");
            throw new PreferenceStoreException($"The saved data could not be read: {e.Message}", e);
        }
        if (bytes == null || bytes.Length == 0) return;
        var content = PreferenceFileReader.Read(bytes);
        foreach (var (k, v) in content.Texts) m_strings[k] = v;
        foreach (var (k, v) in content.Integers) m_ints[k] = v;
        foreach (var bad in content.Unreadable)
        {
            var key = AsideKey(bad.Key, bad.Raw);
            m_strings[key] = bad.Raw;
            m_setAsideKeys.Add(key);
            Log.Error($"The saved value '{bad.Key}' could not be read ({bad.Reason}); it is kept as the text '{key}'.");
        }
        if (content.IsClean) return;
        if (content.Damage != null) Log.Error($"The saved data is damaged ({content.Damage}); every value before the damage was kept.");
        try
        {
            DamagedFileKeptAt = m_storage.KeepAside(bytes);
            Log.Error($"The saved file as it was found is kept at {DamagedFileKeptAt}.");
            // With the file safe aside, what was read is written back at once, so the damage is told about once.
            m_dirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The damaged saved file could not be copied aside: {e.Message}");
        }
    }

    // A key that says the value under it could not be read; an older kept value under it stays.
    private string AsideKey(string key, string raw)
    {
        var aside = key + UnreadableSuffix;
        for (var i = 2; m_strings.TryGetValue(aside, out var held) && held != raw; i++)
            aside = $"{key}{UnreadableSuffix}-{i.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        return aside;
    }

    /// <summary>What a copy kept aside holds, read the tolerant way, or null when it cannot be read at all.</summary>
    public PreferenceFileContent? ReadSetAsideCopy(string copy) =>
        m_storage.ReadSetAside(copy) is { } bytes ? PreferenceFileReader.Read(bytes) : null;

    /// <summary>The text under a key; a key never written reads as the fallback ("").</summary>
    public string GetString(string key, string fallback = "") => m_strings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The integer under a key; absent means the fallback (0).</summary>
    public int GetInt(string key, int fallback = 0) => m_ints.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Writes a text (in memory until the next save); writing the text already there changes nothing.</summary>
    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        if (m_strings.TryGetValue(key, out var old) && old == value) return;
        m_strings[key] = value;
        m_dirty = true;
    }

    /// <summary>Writes an integer (in memory until the next save); writing the value already there changes nothing.</summary>
    public void SetInt(string key, int value)
    {
        if (m_ints.TryGetValue(key, out var old) && old == value) return;
        m_ints[key] = value;
        m_dirty = true;
    }

    /// <summary>True when a key was changed since the last save.</summary>
    public bool HasUnsavedChanges => m_dirty;

    /// <summary>True when a text or an integer is stored under the key.</summary>
    public bool HasKey(string key) => m_strings.ContainsKey(key) || m_ints.ContainsKey(key);

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key)
    {
        m_dirty |= m_strings.Remove(key) | m_ints.Remove(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        m_strings.Clear();
        m_ints.Clear();
        m_dirty = true;
    }

    /// <summary>
    /// Writes every key to the storage now (atomically). A failure is logged and remembered in
    /// <see cref="SaveError"/>; the keys stay in memory and the next save writes them again.
    /// </summary>
    public bool Save()
    {
        if (!m_dirty) return true;
        try
        {
            m_storage.Write(Serialize());
            m_dirty = false;
            SaveError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (SaveError == null) Log.Error($"The data could not be saved: {e.Message}");
            SaveError = e.Message;
            FailedSaves++;
            return false;
        }
    }

    internal byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject("texts");
            foreach (var (k, v) in m_strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("integers");
            foreach (var (k, v) in m_ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>The stored content as text (diagnostics).</summary>
    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}

/// <summary>The store's data could not be reached at all (an unreadable data folder).</summary>
public sealed class PreferenceStoreException(string message, Exception inner) : Exception(message, inner);

/// <summary>Another running program holds the store's folder.</summary>
public sealed class PreferenceStoreLockedException(string message, Exception inner) : Exception(message, inner);

/// <summary>The stored file is far larger than the store ever writes.</summary>
public sealed class PreferenceFileTooLargeException(long length) : IOException($"the file holds {length} bytes")
{
    /// <summary>The file's size in bytes.</summary>
    public long Length { get; } = length;
}

/// <summary>The running application's key-value store.</summary>
public static class PreferenceStore
{
    private static PreferenceStoreState S => EngineContext.Current.Preferences;

    /// <summary>The text under a key, "" when absent.</summary>
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);

    /// <summary>The integer under a key, 0 when absent.</summary>
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);

    /// <summary>Writes a text.</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>Writes an integer.</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);

    /// <summary>True when the key holds a value.</summary>
    public static bool HasKey(string key) => S.HasKey(key);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <summary>Writes the store to disk now.</summary>
    public static bool Save() => S.Save();

    /// <summary>Why the last save failed, or null.</summary>
    public static string? SaveError => S.SaveError;

    /// <summary>True when something stored could not be read at start and was set aside.</summary>
    public static bool DataWasSetAside => S.DataWasSetAside;

    /// <summary>The copies of the stored file kept aside, newest first.</summary>
    public static IReadOnlyList<string> SetAsideCopies() => S.Storage.SetAsideCopies();

    /// <summary>What a copy kept aside holds, or null when it cannot be read.</summary>
    public static PreferenceFileContent? ReadSetAsideCopy(string copy) => S.ReadSetAsideCopy(copy);
}
