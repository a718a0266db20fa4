namespace Brawlor.Engine;

/// <summary>
/// Loudness after ITU-R BS.1770: K-weighting (a high shelf near 1.5 kHz, a high-pass near 38 Hz), mean square
/// summed over the channels, in LUFS. Integrated loudness gates 400 ms blocks (75 % overlap) at -70 LUFS
/// and then 10 LU under their mean; short-term is the loudest 3 s window.
/// </summary>
public static class Loudness
{
    /// <summary>Integrated loudness of interleaved frames (1 or 2 channels); -70 or lower for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int channels, int rate)
    {
        var blocks = Blocks(samples, channels, rate, 0.4, 0.1);
        double sum = 0; int n = 0;
        foreach (var b in blocks) if (Lufs(b) > -70) { sum += b; n++; }
        if (n == 0) return -70;
        double gate = Lufs(sum / n) - 10;
        sum = 0; n = 0;
        foreach (var b in blocks) if (Lufs(b) > -70 && Lufs(b) > gate) { sum += b; n++; }
        return n == 0 ? -70 : Lufs(sum / n);
    }

    /// <summary>The loudest window of <paramref name="seconds"/> (3 s is short-term, 0.4 s momentary).</summary>
    public static double MaxWindow(ReadOnlySpan<float> samples, int channels, int rate, double seconds)
    {
        double best = -70;
        foreach (var b in Blocks(samples, channels, rate, seconds, 0.1)) best = Math.Max(best, Lufs(b));
        return best;
    }

    /// <summary>Loudness over the whole of a short sound (a cue heard on its own), whatever its length.</summary>
    public static double Whole(ReadOnlySpan<float> samples, int channels, int rate)
    {
        var ms = MeanSquares(samples, channels, rate, out int frames);
        double sum = 0;
        for (int i = 0; i < frames; i++) sum += ms[i];
        return frames == 0 ? -70 : Lufs(sum / frames);
    }

    private static double Lufs(double meanSquare) => meanSquare <= 1e-12 ? -120 : -0.691 + 10 * Math.Log10(meanSquare);

    // Mean square per window, of the K-weighted channels summed.
    private static List<double> Blocks(ReadOnlySpan<float> samples, int channels, int rate, double window, double hop)
    {
        var ms = MeanSquares(samples, channels, rate, out int frames);
        int w = (int)(window * rate), h = (int)(hop * rate);
        var list = new List<double>();
        if (frames < w)
        {
            if (frames > 0) { double s = 0; for (int i = 0; i < frames; i++) s += ms[i]; list.Add(s / w); }
            return list;
        }
        var prefix = new double[frames + 1];
        for (int i = 0; i < frames; i++) prefix[i + 1] = prefix[i] + ms[i];
        for (int start = 0; start + w <= frames; start += h) list.Add((prefix[start + w] - prefix[start]) / w);
        return list;
    }

    // Per frame, the sum over channels of the K-weighted sample squared.
    private static double[] MeanSquares(ReadOnlySpan<float> samples, int channels, int rate, out int frames)
    {
        frames = samples.Length / channels;
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            var shelf = HighShelf(rate);
            var pass = HighPass(rate);
            for (int i = 0; i < frames; i++)
            {
                double y = pass.Step(shelf.Step(samples[i * channels + c]));
                power[i] += y * y;
            }
        }
        return power;
    }

    private struct Biquad
    {
        public double b0, b1, b2, a1, a2, z1, z2;
        public double Step(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }

    private static Biquad HighShelf(int rate)
    {
        double a = Math.Pow(10, 4.0 / 40), w = 2 * Math.PI * 1500.0 / rate, alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5)), cw = Math.Cos(w), sa = 2 * Math.Sqrt(a) * alpha;
        double a0 = (a + 1) - (a - 1) * cw + sa;
        return new Biquad
        {
            b0 = a * ((a + 1) + (a - 1) * cw + sa) / a0,
            b1 = -2 * a * ((a - 1) + (a + 1) * cw) / a0,
            b2 = a * ((a + 1) + (a - 1) * cw - sa) / a0,
            a1 = 2 * ((a - 1) - (a + 1) * cw) / a0,
            a2 = ((a + 1) - (a - 1) * cw - sa) / a0,
        };
    }

    private static Biquad HighPass(int rate)
    {
        double w = 2 * Math.PI * 38.0 / rate, alpha = Math.Sin(w) / (2 * 0.5), cw = Math.Cos(w), a0 = 1 + alpha;
        return new Biquad
        {
            b0 = (1 + cw) / 2 / a0,
            b1 = -(1 + cw) / a0,
            b2 = (1 + cw) / 2 / a0,
            a1 = -2 * cw / a0,
            a2 = (1 - alpha) / a0,
        };
    }
}
