/*
 * Holds the started routines and steps them once a frame. Add runs a routine up to its first wait
 * at once; later slices come from Step, which sweeps out finished ones afterwards.
 */
using System.Collections;
namespace Brawlor.Engine;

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
        // Routines added by a running body lie beyond n and have already had their first slice.
        int n = _running.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.lastStepFrame != time.frameCount) r.Step(time);
            any |= !r.IsRunning;
        }
        // Removal waits until the loop ends, because it shifts the indexes.
        if (any) _running.RemoveAll(Done);
    }
}
