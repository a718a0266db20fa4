/*
 * Compiles a described tree into plans and builds live tasks from them. The constructor checks
 * variables and then nodes, gathers the faults in one list and throws once at the end, so a
 * finished asset holds a plan whose types, fields and child counts have passed. A BehaviourTree
 * component first gets its variables from CreateBlackboard and then calls Build, which creates and
 * binds the tasks before any of them is prepared or woken. The plans are shared between owners and
 * only read after construction. Load and Decode tie the class to the resource store, where faults
 * are logged and answered with null.
 */
using System.Reflection;

namespace Brawlor.Engine;

/// <summary>
/// A behaviour tree as an asset: its variables and node descriptions, checked once when made. Every owner
/// (a <see cref="BehaviourTree"/> component) builds its own task instances and variables from it.
/// </summary>
public sealed class BehaviourTreeAsset : EngineObject
{
    /// <summary>
    /// Read by each Build call for each owner, so nothing may change it once the constructor has
    /// returned.
    /// </summary>
    private readonly NodePlan _root;
    private readonly TreeVariable[] _variables;

    /// <summary>
    /// Throws BehaviourTreeLoadException with the collected faults. A faulty variable or field is
    /// skipped and the checks go on, so one run reports as much as it can.
    /// </summary>
    public BehaviourTreeAsset(string name, TaskNode root, IEnumerable<TreeVariable>? variables = null,
        bool restartWhenComplete = true, string? source = null)
    {
        this.name = name;
        Source = source ?? name;
        RestartWhenComplete = restartWhenComplete;
        var problems = new List<TreeProblem>();
        // Only variables that passed the checks below get in, and the nodes' bindings are checked
        // against this map. Names are case-sensitive.
        var declared = new Dictionary<string, Type>(StringComparer.Ordinal);
        var list = new List<TreeVariable>();
        foreach (var v in variables ?? Array.Empty<TreeVariable>())
        {
            var where = $"variable \"{v.Name}\"";
            if (string.IsNullOrEmpty(v.Name)) { problems.Add(new("", "a variable has no name")); continue; }
            if (declared.ContainsKey(v.Name)) { problems.Add(new("", $"{where} is declared twice")); continue; }
            if (!typeof(SharedVariable).IsAssignableFrom(v.Type) || !TreeFields.CanCreate(v.Type))
            {
                problems.Add(new("", $"{where}: {v.Type.Name} is not a concrete shared-variable class"));
                continue;
            }
            // A throwaway instance, made because TrySetValue is what decides whether the starting
            // value fits. A null value skips the test and leaves the variable as its constructor
            // made it.
            var probe = (SharedVariable)Activator.CreateInstance(v.Type, nonPublic: true)!;
            if (v.Value != null && !probe.TrySetValue(v.Value))
            {
                problems.Add(new("", $"{where} holds {TreeFields.TypeName(probe.ValueType)}, not a {TreeFields.TypeName(v.Value.GetType())}"));
                continue;
            }
            declared[v.Name] = v.Type;
            list.Add(v);
        }
        _variables = list.ToArray();
        int count = 0;
        // Runs even when variables had faults, so that node faults land in the same exception. The
        // null path and -1 mark the root, which PathOf prints without an index.
        _root = Compile(root, null, -1, declared, problems, ref count);
        NodeCount = count;
        if (problems.Count > 0) throw new BehaviourTreeLoadException(Source, problems);
    }

    /// <summary>Where the asset came from (file path or resource path), for messages.</summary>
    public string Source { get; }
    /// <summary>Whether a finished tree starts again on the next tick (set from the file; the component may override).</summary>
    public bool RestartWhenComplete { get; }
    public int NodeCount { get; }
    public IReadOnlyList<TreeVariable> Variables => _variables;

    /// <summary>"Selector 'top' / [1] Sequence 'chase'": how messages name a node.</summary>
    internal static string PathOf(string? parentPath, int index, Type type, string? name)
    {
        var label = string.IsNullOrEmpty(name) ? type.Name : $"{type.Name} '{name}'";
        return parentPath == null ? label : $"{parentPath} / [{index}] {label}";
    }

    /// <summary>
    /// Depth-first, parent before children. A faulty node still yields a plan so that the walk can
    /// go on to its siblings; that plan is not used, because the constructor throws.
    /// </summary>
    private static NodePlan Compile(TaskNode taskNode, string? parentPath, int index, Dictionary<string, Type> vars, List<TreeProblem> problems, ref int count)
    {
        count++;
        var path = PathOf(parentPath, index, taskNode.Type, taskNode.Name);
        var plan = new NodePlan(taskNode.Type, string.IsNullOrEmpty(taskNode.Name) ? taskNode.Type.Name : taskNode.Name!, path, taskNode.Abort);
        // Without a usable task class there are no fields or child limits to check against, so the
        // walk stops here and does not descend into this node's children.
        if (!typeof(BehaviourTask).IsAssignableFrom(taskNode.Type) || !TreeFields.CanCreate(taskNode.Type))
        {
            problems.Add(new(path, $"{taskNode.Type.FullName} is not a concrete task class with a constructor without arguments"));
            return plan;
        }
        var fields = new List<FieldPlan>();
        foreach (var s in taskNode.Fields)
        {
            var f = TreeFields.Find(taskNode.Type, s.Field);
            if (f == null) { problems.Add(new(path, $"{taskNode.Type.Name} has no field \"{s.Field}\"")); continue; }
            var problem = TreeFields.Check(f, s, vars);
            if (problem != null) { problems.Add(new(path, problem)); continue; }
            fields.Add(new FieldPlan(f, s.Source, s.Value));
        }
        plan.Fields = fields.ToArray();
        // Build passes the abort type on to composites only, so on another task the setting would
        // be lost without a word.
        if (taskNode.Abort != AbortType.None && !typeof(Composite).IsAssignableFrom(taskNode.Type))
            problems.Add(new(path, $"only composites take an abort type; {taskNode.Type.Name} is not one"));

        bool isParent = typeof(ParentTask).IsAssignableFrom(taskNode.Type);
        if (isParent)
        {
            // The child limits are instance properties, so reading them takes an instance. The
            // task's constructor therefore runs here too, outside any tree, with no owner set.
            var probe = (ParentTask)Activator.CreateInstance(taskNode.Type, nonPublic: true)!;
            if (taskNode.Children.Count < probe.MinChildren || taskNode.Children.Count > probe.MaxChildren)
                problems.Add(new(path, probe.MaxChildren == 1
                    ? $"{taskNode.Type.Name} takes exactly one child, not {taskNode.Children.Count}"
                    : $"{taskNode.Type.Name} needs at least {probe.MinChildren} child, it has {taskNode.Children.Count}"));
        }
        else if (taskNode.Children.Count > 0)
            problems.Add(new(path, $"{taskNode.Type.Name} is a leaf task and takes no children"));
        // Children are compiled even when their number is wrong or the node is a leaf, so that
        // their own faults are listed as well.
        plan.Children = new NodePlan[taskNode.Children.Count];
        for (int i = 0; i < taskNode.Children.Count; i++)
            plan.Children[i] = Compile(taskNode.Children[i], path, i, vars, problems, ref count);
        return plan;
    }

    /// <summary>
    /// Makes new variable objects on each call, which keeps owners apart. The result of TrySetValue
    /// is not checked, because the constructor has already tried the value on the same type.
    /// </summary>
    internal Blackboard CreateBlackboard()
    {
        var b = new Blackboard();
        foreach (var v in _variables)
        {
            var sv = (SharedVariable)Activator.CreateInstance(v.Type, nonPublic: true)!;
            sv.Name = v.Name;
            if (v.Value != null) sv.TrySetValue(TreeFields.CopyValue(v.Value));
            b.Add(sv);
        }
        return b;
    }

    /// <summary>Builds the task instances of one owner, bound to its blackboard, and wakes them.</summary>
    internal BehaviourTask Build(BehaviourTree owner, Blackboard blackboard, List<BehaviourTask> all)
    {
        // Three separate rounds: the whole tree is created and linked, then every task is
        // prepared, then every task is woken. Merging them would let OnAwake run while later tasks
        // still lack fields or children.
        var root = Build(_root, owner, blackboard, null, all);
        for (int i = 0; i < all.Count; i++) all[i].Prepare();
        for (int i = 0; i < all.Count; i++)
        {
            // A task that throws here is logged and stays in the tree, and the remaining tasks are
            // still woken.
            try { all[i].OnAwake(); }
            catch (Exception ex) { Debug.LogError($"Behaviour tree '{owner.name}' ({Source}): {all[i].NodePath} threw in its awake step: {ex.Message}"); }
        }
        return root;
    }

    /// <summary>
    /// Adds each task to the list before its children, which gives BehaviourTree.Tasks its
    /// depth-first order.
    /// </summary>
    private BehaviourTask Build(NodePlan p, BehaviourTree owner, Blackboard bb, ParentTask? parent, List<BehaviourTask> all)
    {
        var t = (BehaviourTask)Activator.CreateInstance(p.Type, nonPublic: true)!;
        t.tree = owner;
        t.parent = parent;
        t.NodeName = p.Name;
        t.NodePath = p.Path;
        all.Add(t);
        if (t is Composite c) c.abortType = p.Abort;
        foreach (var fp in p.Fields)
        {
            var ft = fp.Field.FieldType;
            switch (fp.Source)
            {
                case FieldSource.Variable:
                    // The field gets the blackboard's own variable object, so tasks bound to one
                    // name see each other's writes, and BehaviourTree.SetVariable reaches them by
                    // changing the value inside it.
                    fp.Field.SetValue(t, bb.Get((string)fp.Value!));
                    break;
                case FieldSource.ScenePath:
                {
                    // A shared-variable field is looked up by the type it holds and wrapped below;
                    // a plain field takes the found object directly.
                    bool shared = typeof(SharedVariable).IsAssignableFrom(ft);
                    var target = shared ? TreeFields.SharedValueType(ft)! : ft;
                    var found = FindInScene((string)fp.Value!, target, owner);
                    // A missing object is logged but does not stop the build: the task goes on
                    // with null in the field or in its variable.
                    if (found == null)
                        Debug.LogError($"Behaviour tree '{owner.name}' ({Source}): {p.Path}: field \"{fp.Field.Name}\": no {target.Name} at scene path \"{fp.Value}\"");
                    if (shared)
                    {
                        var sv = (SharedVariable)Activator.CreateInstance(ft, nonPublic: true)!;
                        sv.TrySetValue(found);
                        fp.Field.SetValue(t, sv);
                    }
                    else fp.Field.SetValue(t, found);
                    break;
                }
                default:
                    // A literal that fits goes straight into the field. Otherwise the field is a
                    // shared variable holding that type, and the literal is wrapped in a new one
                    // that is not on the blackboard, so no other task is bound to it.
                    if (TreeFields.Fits(ft, fp.Value)) fp.Field.SetValue(t, TreeFields.CopyValue(fp.Value));
                    else
                    {
                        var sv = (SharedVariable)Activator.CreateInstance(ft, nonPublic: true)!;
                        sv.TrySetValue(TreeFields.CopyValue(fp.Value));
                        fp.Field.SetValue(t, sv);
                    }
                    break;
            }
        }
        // Shared fields still null after the settings get an empty variable of their own, so task
        // code can use them without a null check.
        foreach (var f in TreeFields.SharedFields(p.Type))
            if (f.GetValue(t) == null) f.SetValue(t, Activator.CreateInstance(f.FieldType, nonPublic: true));
        if (t is ParentTask pt)
        {
            var kids = new BehaviourTask[p.Children.Length];
            for (int i = 0; i < kids.Length; i++) kids[i] = Build(p.Children[i], owner, bb, pt, all);
            pt.children = kids;
        }
        return t;
    }

    /// <summary>
    /// "./Head" looks up "Head" from the owner's transform; other paths go to the scene-wide
    /// search, which is skipped when no engine runtime exists. Null when the object or the wanted
    /// component is missing.
    /// </summary>
    private static object? FindInScene(string path, Type target, BehaviourTree owner)
    {
        SceneObject? go;
        if (path.StartsWith("./", StringComparison.Ordinal)) go = owner.transform.Find(path[2..])?.gameObject;
        else go = EngineRuntime.CurrentOrNull != null ? SceneObject.Find(path) : null;
        if (go == null) return null;
        if (target == typeof(SceneObject)) return go;
        if (target == typeof(Transform)) return go.transform;
        return go.GetComponent(target);
    }

    /// <summary>Reads a tree file's text; throws <see cref="BehaviourTreeLoadException"/> listing every fault.</summary>
    public static BehaviourTreeAsset Parse(string json, string source) => BehaviourTreeJson.Parse(json, source);

    /// <summary>
    /// The tree at a resource path ("AI/robot_weak" → assets/AI/robot_weak.json), read once and kept in the
    /// resource store; the same as Resources.Load&lt;BehaviourTreeAsset&gt;(path), but a missing path is logged too.
    /// A faulty file is logged with all its faults and answers null.
    /// </summary>
    public static BehaviourTreeAsset? Load(string path)
    {
        var store = EngineRuntime.Current.Resources;
        var asset = store.Load<BehaviourTreeAsset>(path);
        if (asset != null) return asset;
        // The typed load answers null for several reasons, so an untyped load tells them apart. A
        // DataAsset gets no message here, as Decode has already logged the faults of that file.
        var o = store.Load(path);
        if (o == null) Debug.LogError($"Behaviour tree not found at resource path \"{path}\"");
        else if (o is not DataAsset) Debug.LogError($"Resource \"{path}\" is a {o.GetType().Name}, not a behaviour tree");
        return null;
    }

    /// <summary>The resource store's decoder for tree files.</summary>
    internal static object? Decode(ResourceStore store, string path, DataAsset data)
    {
        // Used in messages, and its file name becomes the tree's name when the JSON gives none.
        var source = FileOf(store, path) ?? path + ".json";
        try { return BehaviourTreeJson.Parse(data.text, source); }
        catch (BehaviourTreeLoadException ex)
        {
            Debug.LogError("Behaviour tree not loaded:\n" + ex.Message);
            return null;
        }
    }

    private static string? FileOf(ResourceStore store, string path)
    {
        foreach (var root in store.Roots)
        {
            // Path.Combine drops the root when the second part starts with a slash, hence the
            // Trim. The first root that has the file wins.
            var file = Path.Combine(root, path.Trim('/') + ".json");
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private sealed class NodePlan(Type type, string name, string path, AbortType abort)
    {
        public readonly Type Type = type;
        public readonly string Name = name;
        public readonly string Path = path;
        public readonly AbortType Abort = abort;
        public FieldPlan[] Fields = Array.Empty<FieldPlan>();
        public NodePlan[] Children = Array.Empty<NodePlan>();
    }

    /// <summary>
    /// Value depends on Source: a variable name, a scene path, or the converted literal itself.
    /// </summary>
    private readonly record struct FieldPlan(FieldInfo Field, FieldSource Source, object? Value);
}
