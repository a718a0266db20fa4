/*
 * Holds a float, letting Wait's `waitTime = 1f` create its variable.
 */
namespace Brawlor.Engine;

public class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float v) => new() { Value = v };
}
