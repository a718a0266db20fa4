/*
 * Lets a plain Vector3 become a new variable with that value.
 */
namespace Brawlor.Engine;

public class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 v) => new() { Value = v };
}
