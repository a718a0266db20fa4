using System.Collections;
using System.Reflection;

namespace Brawlor.Engine;

/// <summary>
/// The description of one node of a tree asset: its task class, name, abort type, field settings and
/// children. Tree files are read into these; code can build them directly too.
/// </summary>
public sealed class TaskNode
{
    public TaskNode(Type type, string? name = null)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        Name = name;
    }

    public Type Type { get; }
    public string? Name { get; set; }
    public AbortType Abort { get; set; }
    public List<TaskNode> Children { get; } = new();
    public List<FieldSetting> Fields { get; } = new();

    public static TaskNode Of<T>(params TaskNode[] children) where T : BehaviourTask => new TaskNode(typeof(T)).With(children);

    public TaskNode With(params TaskNode[] children)
    {
        Children.AddRange(children);
        return this;
    }

    public TaskNode Named(string name) { Name = name; return this; }
    public TaskNode Aborts(AbortType abort) { Abort = abort; return this; }
    public TaskNode Set(string field, object? value) { Fields.Add(new FieldSetting(field, FieldSource.Value, value)); return this; }
    public TaskNode Bind(string field, string variable) { Fields.Add(new FieldSetting(field, FieldSource.Variable, variable)); return this; }
    public TaskNode FindObject(string field, string scenePath) { Fields.Add(new FieldSetting(field, FieldSource.ScenePath, scenePath)); return this; }
}
