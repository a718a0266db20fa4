/// <summary>What killed a fighter, as the run report names it.</summary>
public static class DeathCause
{
    public const string Weapon = "weapon";
    public const string Water = "water";
    public const string Trap = "trap";
}
