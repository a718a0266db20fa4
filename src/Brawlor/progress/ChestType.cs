/// <summary>What a chest box holds.</summary>
public enum ChestType
{
    Gold = 0,
    Skin = 1,
    Weapon = 2,
}
