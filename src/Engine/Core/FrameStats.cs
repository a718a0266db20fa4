using Stopwatch = System.Diagnostics.Stopwatch;

namespace Brawlor.Engine;

/// <summary>
/// The whole frame's wall time (start of one step to the start of the next, presenting included) and the
/// bytes the main thread allocated in it, for the steady part of a run: frames before
/// <see cref="SkipFrames"/> (loading, the first level build, JIT) are not counted. Kept as histograms of a
/// fixed size, so an endless run (a soak) holds no more memory than a short one and records allocate nothing:
/// times to 0.01 ms up to 1 s (longer frames count as their own whole milliseconds up to a minute), bytes
/// exact up to 4 KB and to a power of two above. The frames that the game says are in play (<see cref="InPlay"/>,
/// asked before and after each step) also count apart, so the bytes of steady play are not hidden by those
/// of loading, building and tearing down levels between matches.
/// </summary>
public sealed class FrameStats
{
    private const int FineBins = 100_000;          // 0.01 ms each, to 1000 ms
    private const int CoarseBins = 60_000;         // 1 ms each, to 60 s
    private const int ExactBytes = 4096;
    private readonly int[] _ms = new int[FineBins + CoarseBins];
    private readonly long[] _bytes = new long[ExactBytes + 64];
    private int _count, _seen;
    private double _msSum;
    private double _bytesSum;
    private long _lastTicks = -1;
    private long _allocStart;
    private long _pendingBytes;
    private readonly long[] _playBytes = new long[ExactBytes + 64];
    private int _playCount;
    private double _playBytesSum;
    private long _playMax;
    private bool _playAtBegin, _pendingPlay;

    public FrameStats(int skipFrames = 300) => SkipFrames = Math.Max(0, skipFrames);

    public int SkipFrames { get; }

    /// <summary>Whether the run is in steady play now (a match under way past its opening); null: never.</summary>
    public Func<bool>? InPlay { get; set; }
    /// <summary>Frames counted so far.</summary>
    public int Count => _count;

    /// <summary>Call right before a frame's step.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastTicks >= 0) Record(Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds, _pendingBytes, _pendingPlay);
        _lastTicks = now;
        _playAtBegin = InPlay?.Invoke() ?? false;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Call right after the step; the frame's time is taken at the next <see cref="BeginFrame"/>.</summary>
    public void EndFrame()
    {
        _pendingBytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        // A frame that starts or ends a match is not steady play, whatever it allocates.
        bool atEnd = InPlay?.Invoke() ?? false;
        _pendingPlay = _playAtBegin && atEnd;
    }

    /// <summary>Closes the last frame (its time ends now).</summary>
    public void Finish()
    {
        if (_lastTicks >= 0) Record(Stopwatch.GetElapsedTime(_lastTicks).TotalMilliseconds, _pendingBytes, _pendingPlay);
        _lastTicks = -1;
    }

    /// <summary>One finished frame; the first <see cref="SkipFrames"/> are only counted as seen.</summary>
    internal void Record(double ms, long bytes, bool inPlay = false)
    {
        if (_seen++ < SkipFrames) return;
        _count++;
        _msSum += ms;
        _bytesSum += bytes;
        _ms[MsBin(ms)]++;
        _bytes[ByteBin(bytes)]++;
        if (!inPlay) return;
        _playCount++;
        _playBytesSum += bytes;
        _playBytes[ByteBin(bytes)]++;
        if (bytes > _playMax) _playMax = bytes;
    }

    private static int MsBin(double ms)
    {
        if (!(ms > 0)) return 0;
        if (ms < FineBins / 100.0) return (int)(ms * 100.0);
        return FineBins + Math.Min(CoarseBins - 1, (int)ms - FineBins / 100);
    }

    private static double MsOf(int bin) => bin < FineBins ? bin / 100.0 : bin - FineBins + FineBins / 100;

    private static int ByteBin(long b)
    {
        if (b < ExactBytes) return (int)Math.Max(0, b);
        return ExactBytes + Math.Min(63, 63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)b));
    }

    private static long BytesOf(int bin) => bin < ExactBytes ? bin : 1L << (bin - ExactBytes);

    /// <summary>
    /// The report fields: <c>frameMs</c> {mean, p50, p99}, <c>fps</c>, <c>allocatedBytesPerFrame</c> {mean, p50, and with
    /// <see cref="InPlay"/> <c>inPlay</c> {mean, p50, max, frames}}, <c>steadyFrames</c>.
    /// </summary>
    public Dictionary<string, object?> Summary()
    {
        var d = new Dictionary<string, object?> { ["steadyFrames"] = _count };
        if (_count == 0) return d;
        double mean = _msSum / _count;
        d["frameMs"] = new Dictionary<string, object?>
        {
            ["mean"] = Math.Round(mean, 3),
            ["p50"] = Math.Round(MsOf(Rank(_ms, 0.50, _count)), 3),
            ["p99"] = Math.Round(MsOf(Rank(_ms, 0.99, _count)), 3),
        };
        d["fps"] = Math.Round(mean > 0 ? 1000.0 / mean : 0, 1);
        var bytes = new Dictionary<string, object?>
        {
            ["mean"] = Math.Round(_bytesSum / _count, 1),
            ["p50"] = BytesOf(Rank(_bytes, 0.50, _count)),
        };
        if (InPlay != null)
            bytes["inPlay"] = new Dictionary<string, object?>
            {
                ["mean"] = _playCount > 0 ? Math.Round(_playBytesSum / _playCount, 1) : 0.0,
                ["p50"] = _playCount > 0 ? BytesOf(Rank(_playBytes, 0.50, _playCount)) : 0L,
                ["max"] = _playMax,
                ["frames"] = _playCount,
            };
        d["allocatedBytesPerFrame"] = bytes;
        return d;
    }

    /// <summary>The bin holding the nearest-rank percentile <paramref name="q"/>.</summary>
    private static int Rank<T>(T[] bins, double q, int count) where T : System.Numerics.INumber<T>
    {
        long want = Math.Max(1, (long)Math.Ceiling(q * count)), seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += long.CreateTruncating(bins[i]);
            if (seen >= want) return i;
        }
        return bins.Length - 1;
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
