using System.Buffers.Binary;

namespace Keyfall.Desktop;

/// <summary>
/// The length of an Ogg Vorbis file from its first and last pages alone (the sample rate of its
/// identification header, the sample position of its last page), so a clip can be sized without decoding it.
/// </summary>
public static class OggLength
{
    /// <summary>Bytes read from the end to find the last page; an Ogg page is at most about 64 KB.</summary>
    const int TAIL = 66_000;

    /// <summary>Seconds, or none when the file is not a Vorbis stream these pages can be read from.</summary>
    public static float? Seconds(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            Span<byte> head = stackalloc byte[64];
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.StartsWith("OggS"u8)) return null;
            int packet = 27 + head[26];
            if (packet + 16 > head.Length || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return null;
            uint rate = BinaryPrimitives.ReadUInt32LittleEndian(head[(packet + 12)..]);
            if (rate == 0) return null;

            long start = Math.Max(0, stream.Length - TAIL);
            var tail = new byte[stream.Length - start];
            stream.Position = start;
            stream.ReadExactly(tail);
            int last = tail.AsSpan().LastIndexOf("OggS"u8);
            if (last < 0 || last + 14 > tail.Length) return null;
            long samples = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6));
            return samples < 0 ? null : (float)((double)samples / rate);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
