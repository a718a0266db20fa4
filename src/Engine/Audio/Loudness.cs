namespace Brawlor.Engine;

/// <summary>
/// Loudness after ITU-R BS.1770: K-weighting (a high shelf near 1.5 kHz, a high-pass near 38 Hz), mean square
/// summed over the channels, in LUFS. Integrated loudness gates 400 ms blocks (75 % overlap) at -70 LUFS
/// and then 10 LU under their mean; short-term is the loudest 3 s window.
/// </summary>
public static class Loudness
{
    // Blocks and windows are made of 100 ms steps: only the power of each step is kept, never a value per frame.
    private const double Step = 0.1;

    /// <summary>Integrated loudness of interleaved frames (1 or 2 channels); -70 or lower for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int channels, int rate)
        => Integrated(Steps(samples, channels, rate, out int step), samples.Length / channels, step);

    /// <summary>Integrated loudness of a left and a right channel held apart.</summary>
    public static double Integrated(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate)
        => Integrated(Steps(left, right, rate, out int step), left.Length, step);

    /// <summary>The loudest window of <paramref name="seconds"/> (3 s is short-term, 0.4 s momentary).</summary>
    public static double MaxWindow(ReadOnlySpan<float> samples, int channels, int rate, double seconds)
    {
        var steps = Steps(samples, channels, rate, out int step);
        double best = -70;
        foreach (var b in Windows(steps, samples.Length / channels, step, Math.Max(1, (int)Math.Round(seconds / Step)))) best = Math.Max(best, Lufs(b));
        return best;
    }

    /// <summary>Loudness over the whole of a short sound (a cue heard on its own), whatever its length.</summary>
    public static double Whole(ReadOnlySpan<float> samples, int channels, int rate) => Whole(Steps(samples, channels, rate, out _), samples.Length / channels);

    /// <summary>Loudness over the whole of a sound whose channels are held apart.</summary>
    public static double Whole(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate) => Whole(Steps(left, right, rate, out _), left.Length);

    private static double Whole(double[] steps, int frames)
    {
        double sum = 0;
        foreach (var p in steps) sum += p;
        return frames == 0 ? -70 : Lufs(sum / frames);
    }

    private static double Integrated(double[] steps, int frames, int step)
    {
        var blocks = Windows(steps, frames, step, 4);
        double sum = 0; int n = 0;
        foreach (var b in blocks) if (Lufs(b) > -70) { sum += b; n++; }
        if (n == 0) return -70;
        double gate = Lufs(sum / n) - 10;
        sum = 0; n = 0;
        foreach (var b in blocks) if (Lufs(b) > -70 && Lufs(b) > gate) { sum += b; n++; }
        return n == 0 ? -70 : Lufs(sum / n);
    }

    private static double Lufs(double meanSquare) => meanSquare <= 1e-12 ? -120 : -0.691 + 10 * Math.Log10(meanSquare);

    // Mean square of each window of `width` whole steps, one step apart; a sound shorter than one window is
    // one window of silence-padded sound.
    private static List<double> Windows(double[] steps, int frames, int step, int width)
    {
        var list = new List<double>();
        int whole = frames / step;
        if (whole < width)
        {
            double s = 0;
            foreach (var p in steps) s += p;
            if (frames > 0) list.Add(s / (width * (double)step));
            return list;
        }
        double run = 0;
        for (int i = 0; i < width; i++) run += steps[i];
        list.Add(run / (width * (double)step));
        for (int i = width; i < whole; i++)
        {
            run += steps[i] - steps[i - width];
            list.Add(run / (width * (double)step));
        }
        return list;
    }

    // Power (K-weighted, summed over the channels) of each 100 ms step, the last one perhaps partial.
    private static double[] Steps(ReadOnlySpan<float> samples, int channels, int rate, out int step)
    {
        step = (int)(Step * rate);
        int frames = samples.Length / channels;
        var steps = new double[(frames + step - 1) / step];
        for (int c = 0; c < channels; c++) AddChannel(samples, channels, c, frames, rate, step, steps);
        return steps;
    }

    private static double[] Steps(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate, out int step)
    {
        step = (int)(Step * rate);
        int frames = left.Length;
        var steps = new double[(frames + step - 1) / step];
        AddChannel(left, 1, 0, frames, rate, step, steps);
        AddChannel(right, 1, 0, frames, rate, step, steps);
        return steps;
    }

    private static void AddChannel(ReadOnlySpan<float> x, int stride, int offset, int frames, int rate, int step, double[] steps)
    {
        var shelf = HighShelf(rate);
        var pass = HighPass(rate);
        for (int i = 0; i < frames; i++)
        {
            double y = pass.Step(shelf.Step(x[i * stride + offset]));
            steps[i / step] += y * y;
        }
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
