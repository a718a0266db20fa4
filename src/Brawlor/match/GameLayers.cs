/// <summary>
/// Which layers of the arena touch which. Fighter bodies sense weapons, water, traps and pick-ups while
/// they play (layer Role, or Immuno while protected). The default layer parks what must not act: a
/// weapon during immunity, a body after its death, a pick-up that cannot be taken; it meets only the
/// ground and itself. The dead meet only the ground. So a trap's deadly parts need a layer other than
/// the default one (Item or Weapon both meet fighter bodies).
/// </summary>
public static class GameLayers
{
    /// <summary>The water volumes' own layer.</summary>
    public const int Water = 4;
    public const int Default = 0;

    private const int Terrain = (int)GameLayer.Terrain, Item = (int)GameLayer.Item, Weapon = (int)GameLayer.Weapon,
        Immuno = (int)GameLayer.Immuno, Dead = (int)GameLayer.Dead, Role = (int)GameLayer.Role;

    /// <summary>Pairs that must not meet.</summary>
    public static readonly (int a, int b)[] Apart =
    {
        (Default, Water), (Default, Item), (Default, Weapon), (Default, Immuno), (Default, Role), (Default, Dead),
        (Water, Water), (Water, Terrain), (Water, Item), (Water, Weapon), (Water, Dead),
        (Item, Item), (Item, Weapon), (Item, Dead),
        (Weapon, Weapon), (Weapon, Terrain), (Weapon, Immuno), (Weapon, Dead),
        (Dead, Dead), (Dead, Immuno), (Dead, Role),
    };

    public static void Apply()
    {
        for (int i = 0; i < Apart.Length; i++) Physics.IgnoreLayerCollision(Apart[i].a, Apart[i].b, true);
    }
}
