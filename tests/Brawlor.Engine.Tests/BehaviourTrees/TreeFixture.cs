namespace Brawlor.Engine.Tests.BehaviourTrees;

/// <summary>What the test tasks did, in order: "a:start", "a:update", "a:end".</summary>
public static class TaskLog
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static string Updates => string.Join(" ", Lines.Where(l => l.EndsWith(":update")).Select(l => l[..l.IndexOf(':')]));
}

/// <summary>An action that answers the letters of its script, one per update across passes (S, F, R; the last repeats).</summary>
public sealed class Scripted : ActionTask
{
    public string script = "S";
    private int _step;

    public override void OnStart() => TaskLog.Lines.Add(NodeName + ":start");
    public override void OnEnd() => TaskLog.Lines.Add(NodeName + ":end");

    public override TaskStatus OnUpdate()
    {
        TaskLog.Lines.Add(NodeName + ":update");
        var c = script[Math.Min(_step++, script.Length - 1)];
        return c switch { 'S' => TaskStatus.Success, 'F' => TaskStatus.Failure, 'R' => TaskStatus.Running, _ => TaskStatus.Inactive };
    }
}

/// <summary>A conditional that answers the value of a shared flag.</summary>
public sealed class Flag : ConditionalTask
{
    public SharedBool value = false;

    public override TaskStatus OnUpdate()
    {
        TaskLog.Lines.Add(NodeName + ":update");
        return value.Value ? TaskStatus.Success : TaskStatus.Failure;
    }
}

public enum Mood { Calm, Angry }

/// <summary>Writes its settings into shared outputs.</summary>
public sealed class Writer : ActionTask
{
    public SharedVector3 target = null!;
    public Vector3 point;
    public Mood mood;
    public int times = 1;
    public string[] tags = Array.Empty<string>();
    public List<float> weights = new();
    public SharedSceneObject marker = null!;
    public Transform? anchor;

    public override TaskStatus OnUpdate()
    {
        target.Value = point * times;
        return TaskStatus.Success;
    }
}

/// <summary>Reads a shared vector and a shared float; runs until the float passes a limit.</summary>
public sealed class Reader : ActionTask
{
    public SharedVector3 source = null!;
    public SharedFloat speed = null!;
    public SharedFloat limit = 10f;
    public Vector3 seen;
    public float travelled;

    public override void OnStart() => travelled = 0;

    public override TaskStatus OnUpdate()
    {
        seen = source.Value;
        travelled += speed.Value;
        return travelled >= limit.Value ? TaskStatus.Success : TaskStatus.Running;
    }
}

/// <summary>Disables (or restarts) its own tree from inside the tick, as a task that ends its owner's turn would.</summary>
public sealed class StopsOwnTree : ActionTask
{
    public bool restart;
    public override void OnStart() => TaskLog.Lines.Add(NodeName + ":start");
    public override void OnEnd() => TaskLog.Lines.Add(NodeName + ":end");
    public override TaskStatus OnUpdate()
    {
        if (restart) Owner.Restart(); else Owner.enabled = false;
        return TaskStatus.Running;
    }
}

public sealed class Thrower : ActionTask
{
    public override TaskStatus OnUpdate() => throw new InvalidOperationException("boom");
}

/// <summary>Collects error and warning lines of the engine log while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<string> Errors = new();
    public LogCapture() => Debug.logMessageReceived += OnLine;
    private void OnLine(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Warning or LogType.Exception) Errors.Add(message);
    }
    public void Dispose() => Debug.logMessageReceived -= OnLine;
}

internal static class TreeFixture
{
    private static bool _registered;

    public static void RegisterTasks()
    {
        if (_registered) return;
        TaskRegistry.Register<Scripted>();
        TaskRegistry.Register<Flag>();
        TaskRegistry.Register<Writer>();
        TaskRegistry.Register<Reader>();
        TaskRegistry.Register<Thrower>();
        TaskRegistry.Register<StopsOwnTree>();
        _registered = true;
    }

    public static TaskNode Act(string name, string script) => new TaskNode(typeof(Scripted), name).Set("script", script);

    /// <summary>A live object running the asset, ticking in the frame step.</summary>
    public static BehaviourTree Run(BehaviourTreeAsset asset, string name = "robot")
    {
        var go = new SceneObject(name);
        var tree = go.AddComponent<BehaviourTree>();
        tree.Asset = asset;
        return tree;
    }
}
