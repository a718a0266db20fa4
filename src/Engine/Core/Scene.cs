namespace Brawlor.Engine;

/// <summary>A named set of root objects. The game scene is always loaded; map scenes load additively.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count;

    /// <summary>Root objects in scene order.</summary>
    public SceneObject[] GetRootGameObjects() => roots.ToArray();
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(SceneObject go) => roots.Remove(go);
    internal int IndexOfRoot(SceneObject go) => roots.IndexOf(go);

    internal void MoveRoot(SceneObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"Scene {name}";
}
