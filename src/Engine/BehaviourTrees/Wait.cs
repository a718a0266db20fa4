namespace Brawlor.Engine;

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
