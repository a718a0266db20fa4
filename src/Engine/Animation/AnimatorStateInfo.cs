namespace Brawlor.Engine;

public struct AnimatorStateInfo
{
    public string name;
    /// <summary>Whole loops plus the fraction of the current one.</summary>
    public float normalizedTime;
    /// <summary>Seconds of one run of the state at its speed.</summary>
    public float length;
    public float speed;
    public bool loop;
    public readonly bool IsName(string stateName) => name == stateName;
}
