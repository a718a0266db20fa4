/// <summary>Message types of the match-flow bus; the numbers are fixed.</summary>
public enum MsgType
{
    None = 0,
    GameStart = 1,
    ReGameStart = 2,
    GameOver = 3,
    PlayerDead = 4,
    Revive = 5,
    SceneInitComplete = 6,
    ToNextLevel = 7,
    KillEnemy = 8,
    Win = 9,
    Fail = 10,
    GetCoin = 11,
    UpAbility = 12,
    ChangeSkinOrWeapon = 13,
    BackHome = 14,
    PickBean = 15,
    AnyOneDie = 16,
    TaskCanGet = 17,
    TaskFresh = 18,
    BuffEvent = 19,
    DisMount = 21,
}

/// <summary>An attribute or item kind: upgrades, equipment changes and the skins panel's selector.</summary>
public enum Ability
{
    Speed = 1,
    Growth = 2,
    Length = 3,
    Weapon = 4,
    Skin = 5,
    None = 6,
}

/// <summary>A listener of the match-flow bus. The argument array is shared by all listeners of one message.</summary>
public delegate void EventListenerDelegate(MsgType type, object[] arguments);

/// <summary>Event ids of the framework event manager used by the meta game.</summary>
public static class EventList
{
    public const int KillMonster = 1;
    public const int WatchAd = 2;
    public const int StageClear = 3;
    public const int UnlockSkin = 4;
    public const int UnlockWeapon = 5;
    public const int SignInOfDay = 6;
    public const int GainFreeGold = 7;
    public const int OnGoldChanged = 8;
    public const int OpenChest = 9;
    public const int OnSkinCountChanged = 10;
}

namespace ExtensionX
{
    /// <summary>The framework's own event ids.</summary>
    public static class ExtensionEventList
    {
        public const int ChangeLangEvent = 1000001;
    }
}
