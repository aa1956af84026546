using System.Globalization;
using System.Text;

namespace Keyfall.Content;

/// <summary>A mono clip of float samples in -1..1, decoded with sox and encoded with oggenc.</summary>
public class PcmClip(float[] samples, int sampleRate)
{
    public float[] Samples = samples;
    public readonly int SampleRate = sampleRate;

    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>
    /// Any file sox reads, mixed to mono and played <paramref name="speed"/> times faster
    /// (which raises its pitch by the same ratio), resampled to <paramref name="sampleRate"/>.
    /// </summary>
    public static PcmClip Decode(string path, int sampleRate, double speed = 1)
    {
        byte[] raw = ExternalTool.Run("sox", path,
            "-t", "raw", "-e", "floating-point", "-b", "32", "-L", "-",
            "channels", "1", "speed", speed.ToString("R", CultureInfo.InvariantCulture),
            "rate", "-v", sampleRate.ToString(CultureInfo.InvariantCulture));
        var samples = new float[raw.Length / 4];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToSingle(raw, 4 * i);
        return new PcmClip(samples, sampleRate);
    }

    public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    /// <summary>Drops the quiet lead-in before the first sample louder than <paramref name="threshold"/>, so the clip sounds the moment it plays.</summary>
    public void TrimLeadingSilence(float threshold)
    {
        int first = Array.FindIndex(Samples, s => MathF.Abs(s) > threshold);
        Samples = first <= 0 ? Samples : Samples[first..];
    }

    /// <summary>Cuts the clip to at most <paramref name="seconds"/> and fades its last <paramref name="fadeSeconds"/> out to silence.</summary>
    public void CutWithFadeOut(double seconds, double fadeSeconds)
    {
        int length = Math.Min(Samples.Length, (int)(seconds * SampleRate));
        Samples = Samples[..length];
        int fade = Math.Min(length, (int)(fadeSeconds * SampleRate));
        for (int i = 0; i < fade; i++)
        {
            double remaining = (double)(fade - i) / fade;
            Samples[length - fade + i] *= (float)(remaining * remaining);
        }
    }

    public void Scale(double factor)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] = (float)(Samples[i] * factor);
    }

    /// <summary>
    /// Loudness of the first <paramref name="seconds"/> in dB: the mean square after the K-weighting of
    /// loudness meters (a high shelf near 1.7 kHz and a high-pass near 38 Hz), so that bass and treble compare as heard.
    /// </summary>
    public double Loudness(double seconds)
    {
        int length = Math.Min(Samples.Length, (int)(seconds * SampleRate));
        var shelf = Biquad.HighShelf(SampleRate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var highPass = Biquad.HighPass(SampleRate, 38.13547087602444, 0.5003270373238773);
        double sum = 0;
        for (int i = 0; i < length; i++)
        {
            double y = highPass.Next(shelf.Next(Samples[i]));
            sum += y * y;
        }
        return 10 * Math.Log10(Math.Max(sum / Math.Max(length, 1), 1e-20)) - 0.691;
    }

    /// <summary>
    /// Encodes the clip as Ogg Vorbis at the given quality (-1..10). A fixed stream serial number
    /// keeps the output the same from one build to the next.
    /// </summary>
    public void WriteOgg(string path, int quality, int serial)
    {
        string wave = Path.Combine(Path.GetTempPath(), $"keyfall-content-{Environment.ProcessId}-{serial}.wav");
        try
        {
            WriteWave(wave);
            ExternalTool.Run("oggenc", "--quiet", "--quality", quality.ToString(CultureInfo.InvariantCulture),
                "--serial", serial.ToString(CultureInfo.InvariantCulture), "--output", path, wave);
        }
        finally
        {
            File.Delete(wave);
        }
    }

    /// <summary>16-bit PCM WAV, the input oggenc reads.</summary>
    void WriteWave(string path)
    {
        using var writer = new BinaryWriter(File.Create(path), Encoding.ASCII);
        int dataBytes = 2 * Samples.Length;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(2 * SampleRate);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float sample in Samples)
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
    }

    /// <summary>One second-order filter section, run sample by sample.</summary>
    struct Biquad
    {
        double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static Biquad HighShelf(int rate, double frequency, double gainDb, double q)
        {
            double k = Math.Tan(Math.PI * frequency / rate);
            double vh = Math.Pow(10, gainDb / 20);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = (vh + vb * k / q + k * k) / a0,
                b1 = 2 * (k * k - vh) / a0,
                b2 = (vh - vb * k / q + k * k) / a0,
                a1 = 2 * (k * k - 1) / a0,
                a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(int rate, double frequency, double q)
        {
            double k = Math.Tan(Math.PI * frequency / rate);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = 1,
                b1 = -2,
                b2 = 1,
                a1 = 2 * (k * k - 1) / a0,
                a2 = (1 - k / q + k * k) / a0,
            };
        }

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }
    }
}
