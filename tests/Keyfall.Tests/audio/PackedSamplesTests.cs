/*
 * Checks that PackedSamples loses nothing: a 16-bit clip goes in, is unpacked block by block, and
 * must equal what went in. Clip makes the input by shape, and Unpack joins the decoded blocks into
 * one array for the theory. The last test calls Decode itself, to look at the extra frame written
 * after a block's own frames.
 */
using Keyfall.Desktop;

namespace Keyfall.Tests.audio;

/// <summary>Clips kept packed come back sample for sample, block by block, whatever their shape.</summary>
public class PackedSamplesTests
{
    static short[] Unpack(PackedSamples packed)
    {
        var all = new List<short>();
        // One frame more than a block holds, because Decode also writes the frame that follows the
        // block.
        var block = new short[(PackedSamples.BLOCK_FRAMES + 1) * packed.channels];
        for (int b = 0; b < packed.Blocks; b++)
        {
            packed.Decode(b, block);
            // The last block may be short: a clip of BLOCK_FRAMES + 1 frames leaves 1 for block 1.
            // Take then drops the extra frame, which would otherwise appear twice.
            int frames = Math.Min(PackedSamples.BLOCK_FRAMES, packed.frames - b * PackedSamples.BLOCK_FRAMES);
            all.AddRange(block.Take(frames * packed.channels));
        }
        return all.ToArray();
    }

    static short[] Clip(string shape, int samples)
    {
        // A fixed seed keeps the noise the same from run to run.
        var random = new Random(7);
        return Enumerable.Range(0, samples).Select(i => shape switch
        {
            "silence" => (short)0,
            // The largest jumps there are: from one end of the range to the other every sample.
            "extremes" => i % 2 == 0 ? short.MinValue : short.MaxValue,
            "noise" => (short)random.Next(short.MinValue, short.MaxValue + 1),
            // A fading tone, as a piano note is.
            _ => (short)(30000 * MathF.Exp(-i / 3000f) * MathF.Sin(i * 0.05f)),
        }).ToArray();
    }

    [Theory]
    [InlineData("tone", 1, 44100)]
    [InlineData("tone", 2, 2 * 1000)]
    [InlineData("extremes", 1, 3 * PackedSamples.BLOCK_FRAMES)]
    [InlineData("extremes", 2, 2 * PackedSamples.BLOCK_FRAMES + 2)]
    [InlineData("noise", 1, 5000)]
    [InlineData("silence", 1, 700)]
    [InlineData("tone", 1, PackedSamples.BLOCK_FRAMES + 1)]
    [InlineData("tone", 2, 2 * (PackedSamples.BLOCK_FRAMES + 2))]
    [InlineData("tone", 1, 1)]
    public void EverySampleComesBackAsItWas(string shape, int channels, int samples)
    {
        short[] clip = Clip(shape, samples);

        var packed = new PackedSamples(clip, channels, 44100);

        Assert.Equal(samples / channels, packed.frames);
        Assert.Equal(clip, Unpack(packed));
    }

    [Fact]
    public void EachBlockEndsWithTheFrameAfterItAndTheLastWithItsOwnLastFrameAgain()
    {
        // Block 1 holds the last 5 stereo frames as samples 0 to 9, so the repeated frame is at 10
        // and 11.
        short[] clip = Clip("tone", 2 * (PackedSamples.BLOCK_FRAMES + 5));
        var packed = new PackedSamples(clip, 2, 44100);
        var block = new short[(PackedSamples.BLOCK_FRAMES + 1) * 2];

        packed.Decode(0, block);
        Assert.Equal(clip[(2 * PackedSamples.BLOCK_FRAMES)..(2 * PackedSamples.BLOCK_FRAMES + 2)], block[^2..]);
        packed.Decode(1, block);
        Assert.Equal(clip[^2..], block[10..12]);
    }
}
