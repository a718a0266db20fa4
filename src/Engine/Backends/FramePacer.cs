using System.Runtime.InteropServices;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Brawlor.Engine;

/// <summary>What a <see cref="FramePacer"/> waits on: the system's clock in the window, a counter in tests.</summary>
internal interface IPaceClock
{
    long Now { get; }
    long Frequency { get; }
    /// <summary>Blocks for about <paramref name="ticks"/>; may wake late, should not wake early by much.</summary>
    void Sleep(long ticks);
    /// <summary>One short busy pause of the last approach to a deadline.</summary>
    void Spin();
}

/// <summary>
/// Holds frames to a fixed rate on an absolute schedule: each frame ends at the deadline of the one before plus
/// one period, so a frame that runs a little late is made up by the next ones and a run that fits the budget
/// averages the rate exactly (a wait of "period minus this frame" loses every late frame for good). When the
/// frames fall more than <see cref="MaxBehindFrames"/> periods behind (a stall, a resize, a screenshot) the
/// schedule starts afresh from now instead of racing to catch up. Most of a wait is slept; only the last
/// <see cref="SpinTicks"/> are spun, for a punctual wake without holding a core.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How far (in periods) frames may lag behind their schedule and still be made up.</summary>
    public const int MaxBehindFrames = 2;

    private readonly IPaceClock _clock;
    private int _target;
    private long _period;
    private long _deadline;
    private bool _anchored;

    public FramePacer() : this(SystemPaceClock.Instance) { }

    internal FramePacer(IPaceClock clock)
    {
        _clock = clock;
        SpinTicks = clock.Frequency * 3 / 10_000; // 0.3 ms
    }

    /// <summary>Frames per second to hold to; 0 or less: no limit.</summary>
    public int Target
    {
        get => _target;
        set
        {
            _target = Math.Max(0, value);
            _period = _target > 0 ? _clock.Frequency / _target : 0;
            _anchored = false; // a new rate starts its own schedule
        }
    }

    /// <summary>Forgets the schedule: the next <see cref="Wait"/> starts a new one (a window opened again).</summary>
    public void Reset() => _anchored = false;

    /// <summary>The last part of a wait, in clock ticks, that is spun rather than slept.</summary>
    public long SpinTicks { get; set; }

    /// <summary>Times the schedule started afresh because the frames fell too far behind.</summary>
    public int Restarts { get; private set; }

    /// <summary>The end of the current frame's slot on the schedule (clock ticks); meaningful once anchored.</summary>
    internal long Deadline => _deadline;

    /// <summary>Call once a frame, when it has been presented: waits for the frame's slot to end. Returns whether it waited.</summary>
    public bool Wait()
    {
        if (_period <= 0) return false;
        long now = _clock.Now;
        if (!_anchored)
        {
            _deadline = now;
            _anchored = true;
            return false;
        }
        long next = _deadline + _period;
        if (now - next > MaxBehindFrames * _period)
        {
            _deadline = now;
            Restarts++;
            return false;
        }
        _deadline = next;
        long left = next - now;
        if (left <= 0) return false;
        if (left > SpinTicks) _clock.Sleep(left - SpinTicks);
        while (_clock.Now < next) _clock.Spin();
        return true;
    }
}

/// <summary>Stopwatch ticks; sleeps to the microsecond where the system offers it.</summary>
internal sealed class SystemPaceClock : IPaceClock
{
    public static readonly SystemPaceClock Instance = new();
    private static bool _noNanosleep = !OperatingSystem.IsLinux();

    public long Now => Stopwatch.GetTimestamp();
    public long Frequency => Stopwatch.Frequency;

    public void Sleep(long ticks)
    {
        if (ticks <= 0) return;
        long ns = (long)(ticks * (1e9 / Stopwatch.Frequency));
        if (!_noNanosleep)
        {
            try
            {
                var ts = new Timespec { sec = ns / 1_000_000_000, nsec = ns % 1_000_000_000 };
                nanosleep(ref ts, IntPtr.Zero); // an early wake (a signal) is finished off by the spin
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noNanosleep = true; }
        }
        int ms = (int)(ns / 1_000_000); // whole milliseconds, never past the deadline
        if (ms > 0) Thread.Sleep(ms);
    }

    public void Spin() => Thread.SpinWait(32);

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long sec;
        public long nsec;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int nanosleep(ref Timespec req, IntPtr rem);
}
