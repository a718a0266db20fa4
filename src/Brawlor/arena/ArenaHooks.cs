using System.Runtime.CompilerServices;

/// <summary>
/// Where the arena hooks into the match below it: the spawner follows the world's level (built, torn
/// down), a kill bursts the victim's jewels, the buff kinds are registered for the fighters' buff
/// containers, their effects join the fight effects a match start prepares, and the buffs taken are
/// counted. Hooked once, when the game's code is loaded, so every
/// world, test rig and tool sees the same arena.
/// </summary>
internal static class ArenaHooks
{
    [ModuleInitializer]
    internal static void Install()
    {
        GameWorld.LevelInit += cfg => ItemManager.Instance.SceneInit(cfg);
        GameWorld.LevelBuilt += () => ItemManager.Instance.CreateSceneItems();
        GameWorld.LevelTornDown += () => ItemManager.Instance.DestoryItems();
        Weapon.FighterKilled += (_, _, at, dir) => ItemManager.Instance.BlastJewel(at, dir, GameRandom.Range(3, 6));
        BuffControl.BuffTaken += (role, id) =>
            ArenaStats.BuffTaken(id, RoleManager.HasInstance && ReferenceEquals(RoleManager.Instance.LocalPlayer, role));

        foreach (var path in new[] { (string)GoldItem.BlastEffect, AddMoveSpeed2.BoardRes, AddMoveSpeed2.GetEffect, AIAdvanceBuff.ShieldRes })
            if (!RoleManager.FightEffects.Contains(path)) RoleManager.FightEffects.Add(path);

        BaseBuff.RegisterKind(AddMoveSpeed.Id, c => new AddMoveSpeed { Duration = c.medalTime });
        BaseBuff.RegisterKind(AddMoveSpeed2.Id, c => new AddMoveSpeed2 { Duration = c.surperTime });
        BaseBuff.RegisterKind(BigPinwheel.Id, c => new BigPinwheel { Duration = c.rotateTime });
        BaseBuff.RegisterKind(AIAdvanceBuff.Id, c => new AIAdvanceBuff { Duration = c.aiBuffTime });
    }
}
