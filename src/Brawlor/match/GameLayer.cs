/// <summary>The collision layers of the arena. Only a weapon touch on a collider of layer <see cref="Role"/> kills.</summary>
public enum GameLayer
{
    Terrain = 8,
    Item = 9,
    Weapon = 10,
    Immuno = 11,
    Dead = 12,
    Role = 16,
}
