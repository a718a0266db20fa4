namespace Brawlor.Engine;

/// <summary>The shared description of an animator: layers of named states, and float parameters with defaults.</summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorControllerLayer> layers = new();
    internal readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name = "")
    {
        this.name = name;
        layers.Add(new AnimatorControllerLayer("Base Layer", 1f));
    }

    public string name;
    public AnimatorControllerLayer baseLayer => layers[0];
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 0f)
    {
        var l = new AnimatorControllerLayer(name, defaultWeight);
        layers.Add(l);
        return l;
    }

    public AnimatorController AddParameter(string name, float defaultValue = 0f)
    {
        parameters[name] = defaultValue;
        return this;
    }

    /// <summary>Every clip used by the states, in layer and state order (blend tree children included).</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var l in layers)
                foreach (var s in l.states)
                    switch (s.motion)
                    {
                        case ClipMotion cm: list.Add(cm.clip); break;
                        case BlendTree1D bt: foreach (var c in bt.children) list.Add(c.clip); break;
                    }
            return list.ToArray();
        }
    }

    /// <summary>Length of the last clip of that name, or null when there is none.</summary>
    public float? GetClipLength(string clipName)
    {
        float? found = null;
        foreach (var c in animationClips) if (c.name == clipName) found = c.length;
        return found;
    }
}
