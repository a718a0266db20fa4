/*
 * Lets a plain Transform, or null, become a new unnamed variable.
 */
namespace Brawlor.Engine;

public class SharedTransform : SharedVariable<Transform?>
{
    public static implicit operator SharedTransform(Transform? v) => new() { Value = v };
}
