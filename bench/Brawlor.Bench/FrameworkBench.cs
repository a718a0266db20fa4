/*
 * Measures three framework paths: a message sent on each of two buses, and a step of a crowded
 * timer. Setup hooks the same ten listeners to both buses, then fills the timer and steps it until
 * its intervals have come round. The timer runs on a clock kept here, which moves only through
 * StepTimers.
 */
using BenchmarkDotNet.Attributes;
using ExtensionX;

namespace Brawlor.Bench;

/// <summary>Dispatch on both buses with 10 listeners, and a timer step with 1,000 timers (target 0 bytes).</summary>
[MemoryDiagnoser]
public class FrameworkBench
{
    private sealed class Listener
    {
        public int calls;
        public void On(MsgType type, object[] args) => calls++;
        public void OnEvent(object? arg) => calls++;
    }

    private static int _fired;
    private EngineRuntime _rt = null!;
    private readonly MsgCenter _bus = new();
    private readonly EventMgr _events = new();
    /// <summary>
    /// Built once, so the array and its boxed values are not allocated inside the measured call.
    /// </summary>
    private readonly object[] _args = { 3, 1, 0.5f, 2 };
    private Timer _timer = null!;
    private float _now;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 10; i++)
        {
            var l = new Listener();
            _bus.RegisterObserver(MsgType.KillEnemy, l.On, 0);
            _events.Add(EventList.OnGoldChanged, l.OnEvent, -1);
        }
        var dir = Directory.CreateTempSubdirectory("brawlor-bench-").FullName;
        _rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, Seed = 1, EchoLog = false });
        _timer = Timer.Instance;
        // Repeating timers with spread intervals, so every step fires some of them.
        for (int i = 0; i < 1000; i++) _timer.AddTimer(0.05f + (i % 50) * 0.02f, 0, static () => _fired++);
        // About 3.3 s of timer time; the intervals run from 0.05 to 1.03 s, so even the slowest
        // timers come due before measuring starts.
        for (int i = 0; i < 200; i++) StepTimers();
    }

    [Benchmark]
    public void MsgCenterSendMsg() => _bus.SendMsg(MsgType.KillEnemy, _args);

    [Benchmark]
    public void EventMgrSend() => _events.Send(EventList.OnGoldChanged, null);

    [Benchmark]
    public void TimerStep1000() => StepTimers();

    private void StepTimers()
    {
        _now += 1f / 60f;
        _timer.Step(_now);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
