namespace Brawlor.Engine;

/// <summary>Receives the events of clips played on the same object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}
