/*
 * Holds text, convertible from a plain string.
 */
namespace Brawlor.Engine;

public class SharedString : SharedVariable<string>
{
    /// <summary>
    /// Without this, an unset Value would be null.
    /// </summary>
    public SharedString() => Value = "";
    public static implicit operator SharedString(string v) => new() { Value = v };
}
