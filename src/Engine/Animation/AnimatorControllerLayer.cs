/*
 * Holds one layer's named states for an AnimatorController. Animators read its default state and
 * weight when the controller is assigned, and look states up by name through Find on each Play or
 * CrossFade.
 */
namespace Brawlor.Engine;

public sealed class AnimatorControllerLayer
{
    internal readonly List<AnimatorState> states = new();
    internal AnimatorControllerLayer(string name, float weight) { this.name = name; defaultWeight = weight; }
    public string name { get; }
    public float defaultWeight;
    public IReadOnlyList<AnimatorState> States => states;
    /// <summary>The state a layer starts in (the first added unless set).</summary>
    public AnimatorState? defaultState;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
        => AddState(name, clip == null ? null : new ClipMotion(clip), speed);

    public AnimatorState AddState(string name, Motion? motion, float speed = 1f)
    {
        // Names must be unique within a layer because Find returns the first match.
        if (states.Exists(s => s.name == name)) throw new ArgumentException($"layer '{this.name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(name, motion) { speed = speed };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>
    /// Ordinal, case-sensitive linear search; null when no state has the name.
    /// </summary>
    public AnimatorState? Find(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }
}
