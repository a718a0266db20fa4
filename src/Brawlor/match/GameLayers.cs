/// <summary>
/// Which layers of the arena touch which. Fighter bodies sense weapons, water, traps and pick-ups while
/// they play (layer Role, or Immuno while protected); everything parked on the default layer (a weapon
/// during immunity, a body after its death, a pick-up that cannot be taken) reaches neither water nor
/// pick-ups; the dead touch only the ground.
/// </summary>
public static class GameLayers
{
    /// <summary>The water volumes' own layer.</summary>
    public const int Water = 4;
    public const int Default = 0;

    /// <summary>Pairs that must not meet.</summary>
    private static readonly (int a, int b)[] Apart =
    {
        (Water, Default), (Water, Water), (Water, (int)GameLayer.Terrain), (Water, (int)GameLayer.Item), (Water, (int)GameLayer.Weapon), (Water, (int)GameLayer.Dead),
        ((int)GameLayer.Item, Default), ((int)GameLayer.Item, (int)GameLayer.Item), ((int)GameLayer.Item, (int)GameLayer.Weapon), ((int)GameLayer.Item, (int)GameLayer.Dead),
        ((int)GameLayer.Weapon, (int)GameLayer.Weapon), ((int)GameLayer.Weapon, (int)GameLayer.Terrain), ((int)GameLayer.Weapon, (int)GameLayer.Immuno), ((int)GameLayer.Weapon, (int)GameLayer.Dead),
        ((int)GameLayer.Dead, Default), ((int)GameLayer.Dead, (int)GameLayer.Dead), ((int)GameLayer.Dead, (int)GameLayer.Immuno), ((int)GameLayer.Dead, (int)GameLayer.Role),
    };

    public static void Apply()
    {
        for (int i = 0; i < Apart.Length; i++) Physics.IgnoreLayerCollision(Apart[i].a, Apart[i].b, true);
    }
}
