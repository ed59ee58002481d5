using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// The channels, rate and length of an Ogg Vorbis file read from its Ogg pages alone: the first page
/// holds the Vorbis identification header (channels and rate), the last page's granule position is the
/// number of sample frames. Two small reads instead of a decoder's set-up: the lengths of every clip are
/// known at start-up this way.
/// </summary>
internal static class OggVorbisInfo
{
    private const int HeaderBytes = 27;
    private const int LargestPage = HeaderBytes + 255 + 255 * 255;

    /// <summary>The stream's description, or null when the file is not a plain single-stream Ogg Vorbis file.</summary>
    public static (int Channels, int Rate, long Frames)? Read(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
        var length = file.Length;
        if (length < HeaderBytes + 1 + 30) return null;

        Span<byte> first = stackalloc byte[HeaderBytes + 1 + 30];
        file.ReadExactly(first);
        if (!IsPageStart(first) || first[26] != 1 || first[27] != 30) return null;   // one 30-byte packet
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(first[14..]);
        var id = first[(HeaderBytes + 1)..];
        if (id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8) || BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0) return null;
        int channels = id[11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);

        // The last page ends the file: find the last page start whose page runs exactly to the end.
        var tailLength = (int)Math.Min(length, LargestPage);
        var tail = new byte[tailLength];
        file.Position = length - tailLength;
        file.ReadExactly(tail);
        for (var at = tailLength - HeaderBytes; at >= 0; at--)
        {
            var page = tail.AsSpan(at);
            if (!IsPageStart(page)) continue;
            int segments = page[26];
            if (HeaderBytes + segments > page.Length) continue;
            var size = HeaderBytes + segments;
            foreach (var s in page.Slice(HeaderBytes, segments)) size += s;
            if (size != page.Length) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(page[14..]) != serial || (page[5] & 4) == 0) return null;   // not the stream's end
            var frames = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            return frames < 0 ? null : (channels, rate, frames);
        }
        return null;
    }

    private static bool IsPageStart(ReadOnlySpan<byte> p) =>
        p.Length >= HeaderBytes && p[0] == (byte)'O' && p[1] == (byte)'g' && p[2] == (byte)'g' && p[3] == (byte)'S' && p[4] == 0;
}
