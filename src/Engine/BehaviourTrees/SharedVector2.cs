/*
 * Lets a plain Vector2 become a new variable with that value.
 */
namespace Brawlor.Engine;

public class SharedVector2 : SharedVariable<Vector2>
{
    public static implicit operator SharedVector2(Vector2 v) => new() { Value = v };
}
