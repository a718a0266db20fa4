using Stopwatch = System.Diagnostics.Stopwatch;

namespace Brawlor.Engine;

/// <summary>
/// The whole frame's wall time (start of one step to the start of the next, presenting included) and the
/// bytes the main thread allocated in it, for the steady part of a run: frames before
/// <see cref="SkipFrames"/> (loading, the first level build, JIT) are not counted.
/// </summary>
public sealed class FrameStats
{
    private double[] _ms;
    private long[] _bytes;
    private int _count, _seen;
    private long _lastTicks = -1;
    private long _allocStart;

    public FrameStats(int skipFrames = 300, int expectedFrames = 0)
    {
        SkipFrames = Math.Max(0, skipFrames);
        int cap = Math.Clamp(expectedFrames - SkipFrames, 1024, 1 << 22);
        _ms = new double[cap];
        _bytes = new long[cap];
    }

    public int SkipFrames { get; }
    /// <summary>Frames counted so far.</summary>
    public int Count => _count;

    /// <summary>Call right before a frame's step.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastTicks >= 0) Record(Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds, _pendingBytes);
        _lastTicks = now;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    private long _pendingBytes;

    /// <summary>Call right after the step; the frame's time is taken at the next <see cref="BeginFrame"/>.</summary>
    public void EndFrame()
    {
        _pendingBytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
    }

    /// <summary>Closes the last frame (its time ends now).</summary>
    public void Finish()
    {
        if (_lastTicks >= 0) Record(Stopwatch.GetElapsedTime(_lastTicks).TotalMilliseconds, _pendingBytes);
        _lastTicks = -1;
    }

    /// <summary>One finished frame; the first <see cref="SkipFrames"/> are only counted as seen.</summary>
    internal void Record(double ms, long bytes)
    {
        if (_seen++ < SkipFrames) return;
        if (_count == _ms.Length)
        {
            // Grown outside the measured step, so it never shows in the figures.
            Array.Resize(ref _ms, _count * 2);
            Array.Resize(ref _bytes, _count * 2);
        }
        _ms[_count] = ms;
        _bytes[_count] = bytes;
        _count++;
    }

    /// <summary>The report fields: <c>frameMs</c> {mean, p50, p99}, <c>fps</c>, <c>allocatedBytesPerFrame</c> {mean, p50}, <c>steadyFrames</c>.</summary>
    public Dictionary<string, object?> Summary()
    {
        var d = new Dictionary<string, object?>();
        if (_count == 0)
        {
            d["steadyFrames"] = 0;
            return d;
        }
        var ms = _ms.AsSpan(0, _count).ToArray();
        var bytes = _bytes.AsSpan(0, _count).ToArray();
        double sum = 0;
        foreach (var x in ms) sum += x;
        double mean = sum / _count;
        Array.Sort(ms);
        double bsum = 0;
        foreach (var b in bytes) bsum += b;
        Array.Sort(bytes);
        d["steadyFrames"] = _count;
        d["frameMs"] = new Dictionary<string, object?>
        {
            ["mean"] = Math.Round(mean, 3),
            ["p50"] = Math.Round(Percentile(ms, 0.50), 3),
            ["p99"] = Math.Round(Percentile(ms, 0.99), 3),
        };
        d["fps"] = Math.Round(mean > 0 ? 1000.0 / mean : 0, 1);
        d["allocatedBytesPerFrame"] = new Dictionary<string, object?>
        {
            ["mean"] = Math.Round(bsum / _count, 1),
            ["p50"] = bytes[_count / 2],
        };
        return d;
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
