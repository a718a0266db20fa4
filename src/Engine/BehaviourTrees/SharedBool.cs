/*
 * Holds a bool; assigning a plain bool replaces the variable object itself.
 */
namespace Brawlor.Engine;

public class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool v) => new() { Value = v };
}
