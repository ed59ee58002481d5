using System.Security.Cryptography;
using Engine.Persistence;

namespace Kovra.Desktop;

/// <summary>
/// Passes the store's reads and writes to the real storage and prints one line on standard output
/// before each write ("store: writing HASH") and one after it ("store: written HASH"), HASH being the
/// SHA-256 of the bytes written. The kill test reads these lines to know which content the file must
/// hold when the program is killed. Nothing of the content itself is printed.
/// </summary>
internal sealed class ReportingStorage(IPreferenceStorage inner, TextWriter output) : IPreferenceStorage
{
    public byte[]? Read() => inner.Read();

    public void Write(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var hash = Hash(content);
        Report("writing", hash);
        inner.Write(content);
        Report("written", hash);
    }

    public string KeepAside(byte[] content) => inner.KeepAside(content);

    public string MoveAside() => inner.MoveAside();

    public IReadOnlyList<string> SetAsideCopies() => inner.SetAsideCopies();

    public byte[]? ReadSetAside(string copy) => inner.ReadSetAside(copy);

    /// <summary>The hash the lines carry: SHA-256 in lower-case hexadecimal.</summary>
    public static string Hash(byte[] content) => Convert.ToHexStringLower(SHA256.HashData(content));

    private void Report(string what, string hash)
    {
        output.WriteLine($"store: {what} {hash}");
        output.Flush();
    }
}
