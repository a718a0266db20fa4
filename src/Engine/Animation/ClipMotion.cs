/*
 * Lets a state play a single non-null clip, taking length and looping from it.
 */
namespace Brawlor.Engine;

public sealed class ClipMotion : Motion
{
    public ClipMotion(AnimationClip clip) => this.clip = clip ?? throw new ArgumentNullException(nameof(clip));
    public AnimationClip clip { get; }
    public override float length => clip.length;
    public override bool isLooping => clip.isLooping;
}
