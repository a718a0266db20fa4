namespace Brawlor.Engine;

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
