using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Persistence;

/// <summary>Where the store's file goes: a file on the desktop, memory in tests.</summary>
public interface IPreferenceStorage
{
    /// <summary>The stored bytes, or null when nothing was ever saved.</summary>
    byte[]? Read();

    /// <summary>Replaces the stored bytes as one step: afterwards the old or the new content is there, never a mix.</summary>
    void Write(byte[] content);

    /// <summary>Keeps damaged content aside so nothing is lost; returns where it went (for the log).</summary>
    string KeepAside(byte[] content);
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

    /// <inheritdoc />
    public byte[]? Read() => Content;

    /// <inheritdoc />
    public void Write(byte[] content) { Content = content; Writes++; }

    /// <inheritdoc />
    public string KeepAside(byte[] content)
    {
        KeptAside.Add(content);
        return $"memory #{KeptAside.Count}";
    }
}

/// <summary>
/// Storage in one file, written atomically: a temporary file beside it is written and flushed to
/// disk, then renamed over the old one. The file and its folder are readable by the user only.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage
{
    /// <summary>Uses the file at this path (its folder is created when missing).</summary>
    public FilePreferenceStorage(string path)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(FilePath)!;
        // A folder made here is the user's only; an existing folder (the user's own choice) is left as it is.
        if (Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <inheritdoc />
    public byte[]? Read() => File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;

    /// <inheritdoc />
    public void Write(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var temp = FilePath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        {
            f.Write(content);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <inheritdoc />
    public string KeepAside(byte[] content)
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var i = 1; File.Exists(aside); i++) aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
        File.WriteAllBytes(aside, content);
        return aside;
    }
}

/// <summary>
/// The key-value store of one application: texts and integers kept in memory, written to its
/// storage on <see cref="Save"/> (and when the application exits).
/// </summary>
public sealed class PreferenceStoreState
{
    private readonly IPreferenceStorage m_storage;
    private readonly SortedDictionary<string, string> m_strings = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> m_ints = new(StringComparer.Ordinal);
    private bool m_dirty;

    internal PreferenceStoreState(IPreferenceStorage storage) => m_storage = storage;

    /// <summary>The storage behind the store.</summary>
    public IPreferenceStorage Storage => m_storage;

    /// <summary>Set when the stored file could not be read and was kept aside (the path, for telling the user).</summary>
    public string? DamagedFileKeptAt { get; private set; }

    internal void Load()
    {
        byte[]? bytes;
        try { bytes = m_storage.Read(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The saved data could not be read: {e.Message}");
            throw new PreferenceStoreException($"The saved data could not be read: {e.Message}", e);
        }
        if (bytes == null || bytes.Length == 0) return;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
            if (root.TryGetProperty("texts", out var texts))
                foreach (var p in texts.EnumerateObject()) m_strings[p.Name] = p.Value.GetString() ?? string.Empty;
            if (root.TryGetProperty("integers", out var ints))
                foreach (var p in ints.EnumerateObject()) m_ints[p.Name] = p.Value.GetInt32();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            m_strings.Clear();
            m_ints.Clear();
            DamagedFileKeptAt = m_storage.KeepAside(bytes);
            Log.Error($"The saved data was damaged and was kept aside at {DamagedFileKeptAt}; starting with empty data. ({e.Message})");
        }
    }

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

    /// <summary>Writes every key to the storage now (atomically); a failure is logged, the keys stay in memory.</summary>
    public bool Save()
    {
        if (!m_dirty) return true;
        try
        {
            m_storage.Write(Serialize());
            m_dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data could not be saved: {e.Message}");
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
}
