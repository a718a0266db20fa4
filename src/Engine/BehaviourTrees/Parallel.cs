namespace Brawlor.Engine;

/// <summary>
/// Ticks every unfinished child each tick. Fails as soon as one child fails (the others are interrupted);
/// succeeds when all have succeeded.
/// </summary>
public class Parallel : Composite
{
    public override void OnStart() => ClearChildResults();

    public override TaskStatus OnUpdate()
    {
        bool anyRunning = false;
        for (int i = 0; i < children.Length; i++)
        {
            var c = children[i];
            if (!c.running && c.lastStatus == TaskStatus.Success) continue;
            var s = c.Run();
            if (s == TaskStatus.Failure)
            {
                for (int j = 0; j < children.Length; j++) children[j].Abort();
                return TaskStatus.Failure;
            }
            if (s == TaskStatus.Running) anyRunning = true;
        }
        return anyRunning ? TaskStatus.Running : TaskStatus.Success;
    }
}
