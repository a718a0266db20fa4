namespace Brawlor.Engine;

public sealed class AnimatorState
{
    internal AnimatorState(string name, Motion? motion) { this.name = name; this.motion = motion; }
    public string name { get; }
    public Motion? motion;
    public float speed = 1f;
    /// <summary>Optional float parameter that multiplies <see cref="speed"/>.</summary>
    public string? speedParameter;
    /// <summary>When a state that does not loop has run once, the layer cross-fades to this state (null: it holds its last pose).</summary>
    public string? next;
    /// <summary>Seconds of the cross-fade into the state that follows (default 0.15).</summary>
    public float nextFade = 0.15f;
}
