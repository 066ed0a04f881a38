namespace Kovalamaca.Tools;

/// <summary>
/// Loudness of a stereo recording in LUFS, as broadcast meters give it: K-weighting (a high shelf
/// near 1.7 kHz and a high-pass near 38 Hz), mean square over 400 ms blocks that overlap by 75%,
/// an absolute gate at -70 LUFS and a relative gate 10 LU under the first mean.
/// </summary>
public static class Loudness
{
    public static double Integrated(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate)
    {
        var blocks = BlockPowers(left, right, rate);
        var kept = blocks.Where(p => Lufs(p) > -70.0).ToList();
        if (kept.Count == 0) return double.NegativeInfinity;
        double gate = Lufs(kept.Average()) - 10.0;
        var loud = kept.Where(p => Lufs(p) > gate).ToList();
        return loud.Count == 0 ? double.NegativeInfinity : Lufs(loud.Average());
    }

    /// <summary>The loudest 3 s window (short-term loudness), in LUFS.</summary>
    public static double ShortTermMax(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate)
    {
        var blocks = BlockPowers(left, right, rate);
        // Blocks step 100 ms: 30 of them make 3 s (the 400 ms blocks overlap; close enough for a meter).
        double best = double.NegativeInfinity;
        for (int i = 0; i + 27 <= blocks.Count; i++)
        {
            double sum = 0;
            for (int k = 0; k < 27; k++) sum += blocks[i + k];
            best = Math.Max(best, Lufs(sum / 27));
        }
        return best;
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10.0 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static List<double> BlockPowers(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate)
    {
        var l = KWeighted(left, rate);
        var r = KWeighted(right, rate);
        int block = (int)(0.4 * rate), step = block / 4;
        var powers = new List<double>();
        for (int start = 0; start + block <= l.Length; start += step)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += l[i] * l[i] + r[i] * r[i];
            powers.Add(sum / block);
        }
        return powers;
    }

    private static double[] KWeighted(ReadOnlySpan<float> x, int rate)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i];
        // The two stages' analogue prototypes, made digital for this rate by the bilinear transform.
        Biquad(y, Shelf(rate));
        Biquad(y, HighPass(rate));
        return y;
    }

    private static (double B0, double B1, double B2, double A1, double A2) Shelf(int rate)
    {
        const double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10.0, g / 20.0), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1.0 + k / q + k * k;
        return ((vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
    }

    private static (double B0, double B1, double B2, double A1, double A2) HighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1.0 + k / q + k * k;
        return (1.0 / a0, -2.0 / a0, 1.0 / a0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
    }

    private static void Biquad(double[] x, (double B0, double B1, double B2, double A1, double A2) c)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double x0 = x[i];
            double y0 = c.B0 * x0 + c.B1 * x1 + c.B2 * x2 - c.A1 * y1 - c.A2 * y2;
            x2 = x1; x1 = x0; y2 = y1; y1 = y0;
            x[i] = y0;
        }
    }
}
