/*
 * Runs an enumerator in slices, one slice per frame at most when driven by RoutineScheduler. Step
 * checks the owner and the pending wait, then Advance moves the body on until it yields something
 * to wait for. Nested enumerators sit on a stack whose top is the one running. Other routines can
 * wait on this one, since KeepWaiting mirrors IsRunning; stopping it therefore releases them too.
 */
using System.Collections;

namespace Brawlor.Engine;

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
        // Disabling the owner ends the routine for good; enabling it again does not resume it.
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
        // Lets the scheduler see that the routine already ran this frame, so one started mid-frame
        // is not stepped twice.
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
            // The body may have stopped its own routine, which empties the stack; going on to Pop
            // would then throw.
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) IsRunning = false;
                // The outer enumerator resumes in the same frame that its nested one ends.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    // Yielding 0.5 seconds at time 4 resumes at the first step with time at 4.5 or
                    // later.
                    _resumeAt = time.time + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    _resumeAtReal = time.realtimeSinceStartup + wr.Seconds;
                    return;
                // Tested before IWait, so an object that is both is run as a nested body, not
                // polled.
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
