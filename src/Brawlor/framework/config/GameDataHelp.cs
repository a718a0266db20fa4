/*
 * Takes root record 1 from a ConfigMgr once, at construction, and answers look-ups into the record
 * groups that record holds. The constructor keeps the record in gameConfig and copies the lengths
 * of five groups; the getters then index gameConfig's arrays directly. A level or id passed to
 * them is a position in the group, not matched against a record's own id, so reordering a group
 * changes what they return.
 */
using ExtensionX;

/// <summary>
/// The groups of records the game plays with, picked by root record 1. Creating it decodes every table.
/// </summary>
public class GameDataHelp : Singleton<GameDataHelp>
{
    public const int MountedSkinId = 34;
    public static readonly ResKey MountRes = new("Mount/P_Mount02");

    /// <summary>
    /// The getters read this field on each call, while the counts are copied only in the
    /// constructor; replacing it later leaves those counts stale.
    /// </summary>
    public GameConfig gameConfig;
    private int levelMax;
    private int moveSpeedAttMax;
    private int weaponGrowthAttMax;
    private int weaponLengthAttMax;
    public int roleskinsConfigLength;

    public GameDataHelp() : this(ConfigMgr.Instance) { }

    internal GameDataHelp(ConfigMgr mgr)
    {
        var root = mgr.GetConfig<GameConfig>(1);
        if (root == null)
        {
            // Reached only when the look-up returns null; a table that fails to load throws
            // ConfigLoadException out of the constructor instead.
            Debug.LogError("GameConfig record 1 is missing: the design tables are empty");
            root = new GameConfig();
        }
        gameConfig = root;
        levelMax = root.levelConfig.Length;
        moveSpeedAttMax = root.moveSpeedAtt.Length;
        weaponGrowthAttMax = root.weaponGrowtnAtt.Length;
        weaponLengthAttMax = root.weaponLengthAtt.Length;
        roleskinsConfigLength = root.roleskinsConfig.Length;
    }

    public int LevelMax => levelMax;
    public int MoveSpeedAttMax => moveSpeedAttMax;
    public int WeaponGrowthAttMax => weaponGrowthAttMax;
    public int WeaponLengthAttMax => weaponLengthAttMax;

    // Positions are 1-based; these callers always pass one inside the group.
    public LevelConfig GetLevelConfig(int level) => gameConfig.levelConfig[level - 1];
    public RoleAttConfig GetMoveSpeedAtt(int level) => gameConfig.moveSpeedAtt[level - 1];
    public RoleAttConfig GetWeaponGrowtnAtt(int level) => gameConfig.weaponGrowtnAtt[level - 1];
    public RoleAttConfig GetWeaponLengthAtt(int level) => gameConfig.weaponLengthAtt[level - 1];
    public RoleSkinsConfig GetRoleSkinConfig(int id) => gameConfig.roleskinsConfig[id - 1];
    public NameConfig GetNameConfig(int id) => gameConfig.nameConfig[id - 1];

    // Ids come from table ranges and stored progress, so these answer null outside the group.
    public RoleConfig? GetRoleConfig(int id) => At(gameConfig.roleConfig, id);
    public WeponResConfig? GetWeponresConfig(int id) => At(gameConfig.weponresConfig, id);
    public AIConfig? GetAiConfig(int id) => At(gameConfig.aiConfig, id);

    public string GetMountResStr(int skinId) => skinId == MountedSkinId ? MountRes : "";

    /// <summary>
    /// With three records, id 1 gives group[0] and id 3 gives group[2], while 0 and 4 give null.
    /// </summary>
    private static T? At<T>(T[] group, int id) where T : class => id <= 0 || id > group.Length ? null : group[id - 1];
}
