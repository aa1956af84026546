namespace Keyfall.Desktop;

/// <summary>
/// A clip's 16-bit samples kept packed, without loss, for the mixer to unpack a block at a time as
/// it plays. Each block of frames keeps its first two frames whole; every later sample is stored as
/// how far it is from the straight line through the two before it, in as few bits as the block's
/// largest such distance needs. A piano note's sound changes smoothly and fades, so a clip takes
/// about a third of its decoded size.
/// </summary>
public sealed class PackedSamples
{
    public const int BLOCK_FRAMES = 128;
    const int HEAD_FRAMES = 2;

    public readonly int channels, sampleRate, frames;
    // Per block: where its packed samples start, in bits, and how many bits each takes.
    readonly int[] blockStarts;
    readonly byte[] widths;
    // Per block: its first two frames, whole.
    readonly short[] heads;
    readonly ulong[] packed;

    /// <param name="interleaved">Frames of one sample per channel, one after another.</param>
    public PackedSamples(ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        this.channels = channels;
        this.sampleRate = sampleRate;
        frames = interleaved.Length / channels;
        int blocks = (frames + BLOCK_FRAMES - 1) / BLOCK_FRAMES;
        blockStarts = new int[blocks];
        widths = new byte[blocks];
        heads = new short[blocks * HEAD_FRAMES * channels];
        long bits = 0;
        for (int b = 0; b < blocks; b++)
        {
            var block = BlockOf(interleaved, b);
            int headSamples = Math.Min(block.Length, HEAD_FRAMES * channels);
            block[..headSamples].CopyTo(heads.AsSpan(b * HEAD_FRAMES * channels));
            uint largest = 0;
            for (int i = headSamples; i < block.Length; i++) largest |= ZigZag(Residual(block, i));
            widths[b] = (byte)(32 - uint.LeadingZeroCount(largest));
            blockStarts[b] = (int)bits;
            bits += (long)widths[b] * (block.Length - headSamples);
        }
        // One word more, so that a read may always take the word after the one it starts in.
        packed = new ulong[bits / 64 + 2];
        for (int b = 0; b < blocks; b++)
        {
            var block = BlockOf(interleaved, b);
            long at = blockStarts[b];
            int width = widths[b];
            for (int i = HEAD_FRAMES * channels; i < block.Length; i++, at += width) Write(at, ZigZag(Residual(block, i)));
        }
    }

    public int Blocks => widths.Length;

    /// <summary>
    /// Unpacks a block's frames into the span, and after them one frame more: the next block's
    /// first, or the clip's last again after its last block, so a voice can read between any two.
    /// </summary>
    public void Decode(int block, Span<short> into)
    {
        int count = Math.Min(BLOCK_FRAMES, frames - block * BLOCK_FRAMES) * channels;
        int headSamples = Math.Min(count, HEAD_FRAMES * channels);
        heads.AsSpan(block * HEAD_FRAMES * channels, headSamples).CopyTo(into);
        long at = blockStarts[block];
        int width = widths[block];
        ulong mask = (1UL << width) - 1;
        for (int i = headSamples; i < count; i++, at += width)
        {
            int predicted = 2 * into[i - channels] - into[i - 2 * channels];
            into[i] = (short)(predicted + UnZigZag((uint)(Read(at) & mask)));
        }
        bool last = block == Blocks - 1;
        for (int c = 0; c < channels; c++)
            into[count + c] = last ? into[count - channels + c] : heads[(block + 1) * HEAD_FRAMES * channels + c];
    }

    ReadOnlySpan<short> BlockOf(ReadOnlySpan<short> interleaved, int block)
    {
        int start = block * BLOCK_FRAMES * channels;
        return interleaved.Slice(start, Math.Min(BLOCK_FRAMES * channels, frames * channels - start));
    }

    int Residual(ReadOnlySpan<short> block, int i) => block[i] - (2 * block[i - channels] - block[i - 2 * channels]);

    static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    static int UnZigZag(uint value) => (int)(value >> 1) ^ -(int)(value & 1);

    void Write(long bit, uint value)
    {
        int word = (int)(bit >> 6), shift = (int)(bit & 63);
        packed[word] |= (ulong)value << shift;
        if (shift > 0) packed[word + 1] |= (ulong)value >> (64 - shift);
    }

    ulong Read(long bit)
    {
        int word = (int)(bit >> 6), shift = (int)(bit & 63);
        ulong value = packed[word] >> shift;
        return shift == 0 ? value : value | packed[word + 1] << (64 - shift);
    }
}
