namespace Keyfall.Content;

/// <summary>The coin sound Sounds/coin, synthesised here: a short blip and a higher ringing one, a fourth apart.</summary>
public class SoundEffectBuilder(ContentPaths paths) : IContentStep
{
    const int SampleRate = 44100;
    const int Quality = 4;
    const string CoinFile = "Sounds/coin.ogg";

    /// <summary>Each blip: start time and length in seconds, pitch in Hz (B5 then E6).</summary>
    static readonly (double Start, double Length, double Hz)[] Blips = [(0, 0.07, 987.77), (0.07, 0.38, 1318.51)];

    const double Attack = 0.003;
    const double Decay = 0.09;
    const float Peak = 0.7f;

    public string Name => "sounds";

    public void Build()
    {
        double seconds = Blips.Max(b => b.Start + b.Length);
        var samples = new float[(int)(seconds * SampleRate)];
        foreach (var (start, length, hz) in Blips)
        {
            int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
            for (int i = 0; i < count && first + i < samples.Length; i++)
            {
                double t = (double)i / SampleRate;
                // Soft attack and exponential ring, closed by a short taper so the blip ends at zero.
                double envelope = Math.Min(1, t / Attack) * Math.Exp(-t / Decay) * Math.Min(1, (length - t) / Attack);
                double phase = 2 * Math.PI * hz * t;
                double tone = Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase);
                samples[first + i] += (float)(envelope * tone);
            }
        }
        var clip = new PcmClip(samples, SampleRate);
        clip.Scale(Peak / clip.Peak);
        clip.WriteOgg(paths.OutputFile(CoinFile), Quality, serial: 1);
    }

    public void Verify()
    {
        string file = Path.Combine(paths.Output, CoinFile);
        if (!File.Exists(file)) throw new InvalidDataException($"{file} missing");
        PcmClip clip = PcmClip.Decode(file, SampleRate);
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        if (clip.Seconds is < 0.2 or > 1 || rms < 0.01 || clip.Peak > 1)
            throw new InvalidDataException($"{file}: {clip.Seconds:F2} s, RMS {rms:F3}, peak {clip.Peak:F2}");
        Console.WriteLine($"  coin: {clip.Seconds:F2} s, RMS {20 * Math.Log10(rms):F1} dBFS, peak {20 * Math.Log10(clip.Peak):F1} dBFS, {new FileInfo(file).Length / 1024.0:F1} KiB");
    }
}
