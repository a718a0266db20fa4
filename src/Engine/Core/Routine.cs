using System.Collections;

namespace Brawlor.Engine;

/// <summary>Something a routine can yield to wait on; it resumes in the first frame where KeepWaiting is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Yield to wait a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to wait a number of seconds of wall-clock time, ignoring the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _cond;
    public WaitUntil(Func<bool> condition) => _cond = condition;
    public bool KeepWaiting => !_cond();
}

/// <summary>
/// A frame-stepped routine owned by a behaviour. Yield null to wait one frame, a <see cref="WaitSeconds"/>,
/// another enumerator (run nested), a <see cref="Routine"/> (wait for it) or an <see cref="IWait"/>.
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private float _resumeAt = float.NegativeInfinity;
    private double _resumeAtReal = double.NegativeInfinity;
    private IWait? _waitOn;
    internal int lastStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool KeepWaiting => IsRunning;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _waitOn = null;
    }

    internal void Step(TimeState time)
    {
        if (!IsRunning) return;
        if (Owner.destroyed || !Owner.isEnabledNow) { Stop(); return; }
        if (time.time < _resumeAt) return;
        if (time.realtimeSinceStartup < _resumeAtReal) return;
        if (_waitOn != null)
        {
            if (_waitOn.KeepWaiting) return;
            _waitOn = null;
        }
        Advance(time);
    }

    internal void Advance(TimeState time)
    {
        _resumeAt = float.NegativeInfinity;
        _resumeAtReal = double.NegativeInfinity;
        lastStepFrame = time.frameCount;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Debug.LogException(ex, Owner);
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) IsRunning = false;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    _resumeAt = time.time + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    _resumeAtReal = time.realtimeSinceStartup + wr.Seconds;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait w:
                    if (w.KeepWaiting) { _waitOn = w; return; }
                    continue;
                default:
                    return;
            }
        }
    }
}

internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new(64);
    private static readonly Predicate<Routine> Done = r => !r.IsRunning;

    public int Count => _running.Count;

    public void Add(Routine r)
    {
        var rt = EngineRuntime.Current;
        if (!r.Owner.isEnabledNow)
        {
            Debug.LogWarning($"Routine not started: {r.Owner.GetType().Name} on '{r.Owner.name}' is inactive or disabled");
            r.Stop();
            return;
        }
        _running.Add(r);
        r.Advance(rt.Time);
    }

    public void Step(TimeState time)
    {
        int n = _running.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.lastStepFrame != time.frameCount) r.Step(time);
            any |= !r.IsRunning;
        }
        if (any) _running.RemoveAll(Done);
    }
}
