namespace Keyfall.Content;

/// <summary>Finds the pitch of a clip near the one it should have, to catch a clip made from the wrong recording or ratio.</summary>
public static class PitchEstimate
{
    const double WindowStart = 0.05;
    const double WindowSeconds = 0.3;

    /// <summary>How far from the expected pitch the search looks, in semitones each way.</summary>
    const double SearchSemitones = 1.5;

    /// <summary>Lag, in samples, at which a short period is measured again over several repeats for precision.</summary>
    const int PreciseLag = 256;

    /// <summary>
    /// The frequency in Hz whose period best repeats the clip (normalised autocorrelation) within
    /// <see cref="SearchSemitones"/> of <paramref name="expectedHz"/>; a result on the edge of that range means
    /// the true pitch lies outside it. A short period is then measured over as many repeats as fit
    /// in <see cref="PreciseLag"/> samples, since one whole sample is a large step for a high note.
    /// </summary>
    public static double Fundamental(PcmClip clip, double expectedHz)
    {
        float[] x = clip.Samples;
        int start = (int)(WindowStart * clip.SampleRate);
        int length = (int)(WindowSeconds * clip.SampleRate);
        double expectedPeriod = clip.SampleRate / expectedHz;
        int shortest = (int)Math.Floor(expectedPeriod / Math.Pow(2, SearchSemitones / 12));
        int longest = (int)Math.Ceiling(expectedPeriod * Math.Pow(2, SearchSemitones / 12));
        double period = BestLag(x, start, length, shortest, longest);

        int repeats = Math.Max(1, (int)Math.Round(PreciseLag / period));
        if (repeats > 1)
        {
            double around = repeats * period;
            period = BestLag(x, start, length, (int)Math.Ceiling(around - period / 2), (int)Math.Floor(around + period / 2)) / repeats;
        }
        return clip.SampleRate / period;
    }

    /// <summary>The lag from <paramref name="shortest"/> to <paramref name="longest"/> of the highest correlation, between whole samples.</summary>
    static double BestLag(float[] x, int start, int length, int shortest, int longest)
    {
        if (start + length + longest + 1 > x.Length) throw new ArgumentException("clip too short to measure its pitch");
        double[] r = new double[longest + 2];
        int best = shortest;
        for (int lag = shortest - 1; lag <= longest + 1; lag++)
        {
            double xy = 0, xx = 0, yy = 0;
            for (int n = start; n < start + length; n++)
            {
                xy += x[n] * x[n + lag];
                xx += x[n] * x[n];
                yy += x[n + lag] * x[n + lag];
            }
            r[lag] = xy / Math.Sqrt(xx * yy + 1e-30);
            if (lag >= shortest && lag <= longest && r[lag] > r[best]) best = lag;
        }
        // A parabola through the peak and its neighbours places it between whole samples.
        double curve = r[best - 1] - 2 * r[best] + r[best + 1];
        return best + (curve == 0 ? 0 : 0.5 * (r[best - 1] - r[best + 1]) / curve);
    }
}
