using Keyfall.Desktop;

namespace Keyfall.Tests.audio;

/// <summary>The desktop's one-shot mixer, filled as the audio thread fills it, with no device.</summary>
public class ClipMixerTests
{
    const int RATE = 44100;

    static PackedSamples Mono(params short[] data) => new(data, 1, RATE);

    static float[] Fill(ClipMixer mixer, int frames)
    {
        var output = new float[frames * 2];
        mixer.Fill(output);
        return output;
    }

    [Fact]
    public void AClipPlaysItsSamplesAtItsVolumeOnBothSidesAcrossFillsAndThenIsSilent()
    {
        var mixer = new ClipMixer(RATE);
        short[] ramp = Enumerable.Range(1, 10).Select(i => (short)(i * 1000)).ToArray();
        mixer.Play(Mono(ramp), 0.5f, 1f);

        float[] first = Fill(mixer, 4), rest = Fill(mixer, 8), after = Fill(mixer, 4);

        float[] heard = first.Concat(rest).ToArray();
        for (int i = 0; i < 12; i++)
        {
            float expected = i < ramp.Length ? ramp[i] * 0.5f / 32768f : 0f;
            Assert.Equal(expected, heard[2 * i], 6);
            Assert.Equal(expected, heard[2 * i + 1], 6);
        }
        Assert.All(after, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AStereoClipKeepsItsSidesAndClipsPlayingTogetherAddUp()
    {
        var mixer = new ClipMixer(RATE);
        mixer.Play(new PackedSamples([1000, -2000, 1000, -2000], 2, RATE), 1f, 1f);
        mixer.Play(Mono(500, 500), 1f, 1f);

        float[] output = Fill(mixer, 3);

        Assert.Equal([1500, -1500, 1500, -1500, 0, 0], output.Select(s => MathF.Round(s * 32768f)));
    }

    /// <summary>A clip stepped faster (a higher pitch, or a lower recording rate than the mix) is read between its samples and ends sooner.</summary>
    [Theory]
    [InlineData(RATE, 1f, new float[] { 0, 1000, 2000, 3000, 4000 })]
    [InlineData(RATE, 2f, new float[] { 0, 2000, 4000, 0, 0 })]
    [InlineData(RATE / 2, 1f, new float[] { 0, 500, 1000, 1500, 2000 })]
    [InlineData(RATE, 1.5f, new float[] { 0, 1500, 3000, 4000, 0 })]
    public void PitchAndTheClipsRateSetHowFastItIsRead(int clipRate, float pitch, float[] expected)
    {
        var mixer = new ClipMixer(RATE);
        mixer.Play(new PackedSamples([0, 1000, 2000, 3000, 4000], 1, clipRate), 1f, pitch);

        float[] output = Fill(mixer, 5);

        Assert.Equal(expected, Enumerable.Range(0, 5).Select(i => MathF.Round(output[2 * i] * 32768f)));
    }

    /// <summary>A clip is unpacked a block at a time as it plays: across the blocks' edges it is read as if it were whole.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(0.5f)]
    public void AClipLongerThanABlockIsReadAcrossItsBlocksAsIfWhole(float pitch)
    {
        short[] tone = Enumerable.Range(0, 3 * PackedSamples.BLOCK_FRAMES + 17).Select(i => (short)(20000 * MathF.Sin(i * 0.3f))).ToArray();
        var mixer = new ClipMixer(RATE);
        mixer.Play(Mono(tone), 1f, pitch);

        int frames = (int)(tone.Length / pitch) + 4;
        float[] output = Fill(mixer, frames);

        for (int i = 0; i < frames; i++)
        {
            double position = i * (double)pitch;
            int at = (int)position;
            float expected = at >= tone.Length ? 0f : tone[at] + (tone[Math.Min(at + 1, tone.Length - 1)] - tone[at]) * (float)(position - at);
            Assert.Equal(expected, output[2 * i] * 32768f, 0.5f);
        }
    }

    /// <summary>A key struck again while it rings overlaps itself on a few voices; one more strike takes over its oldest, and other clips keep theirs.</summary>
    [Fact]
    public void AClipOverlapsItselfOnAFewVoicesAndAFurtherStartTakesOverItsOldest()
    {
        var mixer = new ClipMixer(RATE);
        var held = Mono(Enumerable.Repeat((short)1000, 50).ToArray());
        var other = Mono(Enumerable.Repeat((short)7, 200).ToArray());
        mixer.Play(other, 1f, 1f);
        for (int i = 0; i < ClipMixer.VOICES_PER_CLIP; i++)
        {
            mixer.Play(held, 1f, 1f);
            Fill(mixer, 10);
        }
        // The held clip's voices are 40, 30, 20 and 10 frames in; the one 40 in starts again.
        mixer.Play(held, 1f, 1f);
        float[] output = Fill(mixer, 60);

        float Heard(int frame) => MathF.Round(output[2 * frame] * 32768f);
        Assert.Equal(ClipMixer.VOICES_PER_CLIP * 1000 + 7, Heard(0));
        // Left: the restarted voice, those 30 and 10 in (20 and 40 frames to go), and the other clip.
        Assert.Equal(3 * 1000 + 7, Heard(25));
        Assert.Equal(1000 + 7, Heard(45));
        Assert.Equal(7, Heard(55));
    }

    [Fact]
    public void PastAllVoicesAStartTakesOverTheOneStartedLongestAgo()
    {
        var mixer = new ClipMixer(RATE);
        var clips = Enumerable.Range(0, ClipMixer.VOICES + 1).Select(i => Mono(Enumerable.Repeat((short)(i == 0 ? 30000 : 1), 50).ToArray())).ToList();
        foreach (var clip in clips.Take(ClipMixer.VOICES)) mixer.Play(clip, 1f, 1f);
        Fill(mixer, 1);
        mixer.Play(clips[^1], 1f, 1f);

        float[] output = Fill(mixer, 1);

        // The loud first clip is gone; every voice now holds a quiet one.
        Assert.Equal(ClipMixer.VOICES, MathF.Round(output[0] * 32768f));
    }
}
