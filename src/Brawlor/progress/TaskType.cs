/// <summary>The kind of game event an item's task counter counts; the numbers are stored in the item table.</summary>
public enum TaskType
{
    None = 0,
    Kill = 1,
    SeeAD = 2,
    Win = 3,
    UnlockSkin = 4,
    UnlockWeapon = 5,
    OpenChest = 6,
    Login = 7,
    FreeCoin = 8,
}
