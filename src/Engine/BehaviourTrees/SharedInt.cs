/*
 * Holds an int; each conversion from int builds a separate variable.
 */
namespace Brawlor.Engine;

public class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int v) => new() { Value = v };
}
