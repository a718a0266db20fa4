namespace Brawlor.Engine;

/// <summary>
/// Runs children one after another in one tick until one answers <see cref="StopOn"/> or Running;
/// a running child is resumed on the next tick, after the conditional aborts were checked.
/// </summary>
public abstract class OrderedComposite : Composite
{
    private int[] _order = Array.Empty<int>();
    private int _current;

    /// <summary>The child result that ends the pass with that result (Failure for a sequence, Success for a selector).</summary>
    protected abstract TaskStatus StopOn { get; }

    /// <summary>Whether each pass visits the children in a fresh random order.</summary>
    protected virtual bool Shuffled => false;

    /// <summary>Index of the child now running (or next to run) in visiting order.</summary>
    public int CurrentPosition => _current;

    internal override void Prepare()
    {
        _order = new int[children.Length];
        for (int i = 0; i < _order.Length; i++) _order[i] = i;
    }

    public override void OnStart()
    {
        _current = 0;
        ClearChildResults();
        if (!Shuffled) return;
        for (int i = _order.Length - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
    }

    public override TaskStatus OnUpdate()
    {
        var stop = StopOn;
        var exhausted = stop == TaskStatus.Failure ? TaskStatus.Success : TaskStatus.Failure;
        if (_current < _order.Length && children[_order[_current]].running)
        {
            // Resuming: a higher-priority conditional whose answer changed takes over first.
            for (int k = 0; k < _current; k++)
            {
                var c = children[_order[k]];
                if ((abortType & AbortType.Self) != 0 && c.CanReevaluate && c.lastStatus != TaskStatus.Inactive)
                {
                    var before = c.lastStatus;
                    var now = c.Run();
                    if (now == before) continue;
                    children[_order[_current]].Abort();
                    if (now == stop) return stop;
                    _current = k + 1;
                    break;
                }
                if (c is Composite comp && (comp.abortType & AbortType.LowerPriority) != 0 && comp.ConditionsChanged())
                {
                    children[_order[_current]].Abort();
                    _current = k;
                    break;
                }
            }
        }
        while (_current < _order.Length)
        {
            var s = children[_order[_current]].Run();
            if (s == TaskStatus.Running) return s;
            if (s == stop) return s;
            _current++;
        }
        return exhausted;
    }
}
