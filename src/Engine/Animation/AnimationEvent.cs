namespace Brawlor.Engine;

/// <summary>A call a clip makes when its playback passes <see cref="time"/>.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip when the event fires.</summary>
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
}
