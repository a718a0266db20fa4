namespace Brawlor.Engine;

/// <summary>Turns the child's Success into Failure and back; Running passes through.</summary>
public class Inverter : Decorator
{
    internal override bool CanReevaluate => Child.CanReevaluate;

    public override TaskStatus OnUpdate()
    {
        var s = RunChild(0);
        return s switch
        {
            TaskStatus.Success => TaskStatus.Failure,
            TaskStatus.Failure => TaskStatus.Success,
            _ => s,
        };
    }
}

/// <summary>
/// Runs the child again after each result: <see cref="count"/> times, or without end when
/// <see cref="repeatForever"/>. One child pass at most per tick, so an instant child cannot lock the frame.
/// Answers the child's last result when the count is reached, or Failure at once with <see cref="endOnFailure"/>.
/// </summary>
public class Repeater : Decorator
{
    public int count = 1;
    public bool repeatForever;
    public bool endOnFailure;
    private int _done;

    public override void OnStart() => _done = 0;

    public override TaskStatus OnUpdate()
    {
        var s = RunChild(0);
        if (s == TaskStatus.Running) return s;
        _done++;
        if (endOnFailure && s == TaskStatus.Failure) return TaskStatus.Failure;
        if (!repeatForever && _done >= count) return s;
        return TaskStatus.Running;
    }
}

/// <summary>Reruns the child (once per tick) until it succeeds: a way to wait for a condition.</summary>
public class UntilSuccess : Decorator
{
    public override TaskStatus OnUpdate()
        => RunChild(0) == TaskStatus.Success ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Reruns the child (once per tick) until it fails.</summary>
public class UntilFailure : Decorator
{
    public override TaskStatus OnUpdate()
        => RunChild(0) == TaskStatus.Failure ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Answers Success whatever the child's result (Running passes through).</summary>
public class ReturnSuccess : Decorator
{
    internal override bool CanReevaluate => Child.CanReevaluate;
    public override TaskStatus OnUpdate()
        => RunChild(0) == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Success;
}

/// <summary>Answers Failure whatever the child's result (Running passes through).</summary>
public class ReturnFailure : Decorator
{
    internal override bool CanReevaluate => Child.CanReevaluate;
    public override TaskStatus OnUpdate()
        => RunChild(0) == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Failure;
}

/// <summary>Runs for <see cref="waitTime"/> seconds of game time, then succeeds.</summary>
public class Wait : ActionTask
{
    public SharedFloat waitTime = 1f;
    private float _elapsed;

    public override void OnStart() => _elapsed = 0f;

    public override TaskStatus OnUpdate()
    {
        _elapsed += Time.deltaTime;
        return _elapsed >= waitTime.Value ? TaskStatus.Success : TaskStatus.Running;
    }
}

/// <summary>Runs forever; a placeholder branch that only an abort ends.</summary>
public class Idle : ActionTask
{
    public override TaskStatus OnUpdate() => TaskStatus.Running;
}
