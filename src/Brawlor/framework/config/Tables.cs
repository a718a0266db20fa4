// The design tables. Fields are declared in byte order; that order is the file format.
namespace ExtensionX
{
    /// <summary>
    /// Holds the settings of one level. GameDataHelp.GetLevelConfig picks it by its place in the
    /// root's level group, not by its id, so the order of records within the group decides which
    /// level gets which settings.
    /// </summary>
    [ConfigInfo("Configs/LevelConfig")]
    public class LevelConfig : BaseConfig
    {
        /// <summary>
        /// The underscore is part of the contract with TableDump.ToJson, which cuts the first
        /// character to make the JSON name. Renaming a field here renames it in the dump.
        /// </summary>
        private string _Map = "";
        private int _killNum;
        private int _AINum;
        private int _StrongNum;
        /// <summary>
        /// The three array fields start empty, not null, so a record that was never read can still
        /// be enumerated. Their properties hand out the same array, so a caller that writes to an
        /// element changes the record for every other reader.
        /// </summary>
        private int[] _StrongNumRange = Array.Empty<int>();
        private int[] _WeakNumRange = Array.Empty<int>();
        private int[] _SpecialAiInfo = Array.Empty<int>();
        private int _JewelNum;
        private int _AddSpeedNum;
        private int _GoldNum;
        private int _SurperSpeedNum;
        private int _RotateNum;
        private int _BladeFrameNum;
        private int _GreatAxeNum;
        private int _SawBladeNum;
        private int _SpearLauncherNum;
        /// <summary>
        /// These two are the last columns of the record; a column added to the end of the file
        /// format is read after them.
        /// </summary>
        private int _GoldLevel;
        private int _failGoldLevel;

        public string Map => _Map;
        public int killNum => _killNum;
        public int AINum => _AINum;
        public int StrongNum => _StrongNum;
        public int[] StrongNumRange => _StrongNumRange;
        public int[] WeakNumRange => _WeakNumRange;
        public int[] SpecialAiInfo => _SpecialAiInfo;
        public int JewelNum => _JewelNum;
        public int AddSpeedNum => _AddSpeedNum;
        public int GoldNum => _GoldNum;
        public int SurperSpeedNum => _SurperSpeedNum;
        public int RotateNum => _RotateNum;
        public int BladeFrameNum => _BladeFrameNum;
        public int GreatAxeNum => _GreatAxeNum;
        public int SawBladeNum => _SawBladeNum;
        public int SpearLauncherNum => _SpearLauncherNum;
        public int GoldLevel => _GoldLevel;
        public int failGoldLevel => _failGoldLevel;

        /// <summary>
        /// Reads, in spite of its name: it fills the fields from data and moves index past what it
        /// used.
        /// </summary>
        public override void Serialize(byte[] data, ref int index)
        {
            // The base part comes first in the bytes and leaves index at the first column of this
            // table; reading it later would shift every field.
            base.Serialize(data, ref index);
            _Map = Util.ReadStringU(data, ref index);
            _killNum = Util.ReadIntU(data, ref index);
            _AINum = Util.ReadIntU(data, ref index);
            _StrongNum = Util.ReadIntU(data, ref index);
            _StrongNumRange = Util.ReadIntArrayU(data, ref index);
            _WeakNumRange = Util.ReadIntArrayU(data, ref index);
            _SpecialAiInfo = Util.ReadIntArrayU(data, ref index);
            // From here on the columns are all integers, so a swapped pair raises no error.
            // Exchanging this line with the next would only put the speed count into _JewelNum and
            // the jewel count into _AddSpeedNum.
            _JewelNum = Util.ReadIntU(data, ref index);
            _AddSpeedNum = Util.ReadIntU(data, ref index);
            _GoldNum = Util.ReadIntU(data, ref index);
            _SurperSpeedNum = Util.ReadIntU(data, ref index);
            _RotateNum = Util.ReadIntU(data, ref index);
            _BladeFrameNum = Util.ReadIntU(data, ref index);
            _GreatAxeNum = Util.ReadIntU(data, ref index);
            _SawBladeNum = Util.ReadIntU(data, ref index);
            _SpearLauncherNum = Util.ReadIntU(data, ref index);
            _GoldLevel = Util.ReadIntU(data, ref index);
            _failGoldLevel = Util.ReadIntU(data, ref index);
        }
    }

    /// <summary>
    /// Holds value ranges for computer-controlled players. GameDataHelp.GetAiConfig looks it up by
    /// position in the root's group and answers null outside it, so callers must handle a missing
    /// record.
    /// </summary>
    [ConfigInfo("Configs/AIConfig")]
    public class AIConfig : BaseConfig
    {
        /// <summary>
        /// The length of these arrays is not checked here; whoever indexes them has to allow for an
        /// empty or short one.
        /// </summary>
        private int[] _WeponResRange = Array.Empty<int>();
        private int[] _RoleResRange = Array.Empty<int>();
        private float[] _SpeedRange = Array.Empty<float>();
        private float[] _weaponGrowthRange = Array.Empty<float>();
        private float[] _weaponLengthRange = Array.Empty<float>();
        private float[] _sizeRange = Array.Empty<float>();

        public int[] WeponResRange => _WeponResRange;
        public int[] RoleResRange => _RoleResRange;
        public float[] SpeedRange => _SpeedRange;
        public float[] weaponGrowthRange => _weaponGrowthRange;
        public float[] weaponLengthRange => _weaponLengthRange;
        public float[] sizeRange => _sizeRange;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            _WeponResRange = Util.ReadIntArrayU(data, ref index);
            _RoleResRange = Util.ReadIntArrayU(data, ref index);
            // The columns change from integers to floats here. The read method must match the
            // field's kind, since the bytes are interpreted by the method called and not by any
            // type mark checked in this class.
            _SpeedRange = Util.ReadFloatArrayU(data, ref index);
            _weaponGrowthRange = Util.ReadFloatArrayU(data, ref index);
            _weaponLengthRange = Util.ReadFloatArrayU(data, ref index);
            _sizeRange = Util.ReadFloatArrayU(data, ref index);
        }
    }

    /// <summary>
    /// Holds the resource names of one role. GameDataHelp.GetRoleConfig treats its argument as a
    /// 1-based position, so 1 gives the first record of the group whatever id that record stores.
    /// </summary>
    [ConfigInfo("Configs/RoleConfig")]
    public class RoleConfig : BaseConfig
    {
        /// <summary>
        /// Kept as the plain number from the file; unlike the groups in GameConfig, it is not
        /// resolved to a record while reading.
        /// </summary>
        private int _map_id;
        private string _model = "";
        private string _helmet = "";
        private string _icon = "";
        private string _speedEffect = "";
        private string _hitEffect = "";
        private string _speedblastEffect = "";

        public int map_id => _map_id;
        public string model => _model;
        public string helmet => _helmet;
        public string icon => _icon;
        public string speedEffect => _speedEffect;
        public string hitEffect => _hitEffect;
        public string speedblastEffect => _speedblastEffect;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            _map_id = Util.ReadIntU(data, ref index);
            // Six strings follow one another, so their order here is the only thing that tells
            // them apart: swapping the helmet and icon reads would load without error and exchange
            // the two names.
            _model = Util.ReadStringU(data, ref index);
            _helmet = Util.ReadStringU(data, ref index);
            _icon = Util.ReadStringU(data, ref index);
            _speedEffect = Util.ReadStringU(data, ref index);
            _hitEffect = Util.ReadStringU(data, ref index);
            _speedblastEffect = Util.ReadStringU(data, ref index);
        }
    }

    /// <summary>
    /// Holds the resource names of one weapon. It begins with map_id as RoleConfig does, but it is
    /// a separate table with its own group in GameConfig, and GameDataHelp.GetWeponresConfig
    /// answers null outside that group.
    /// </summary>
    [ConfigInfo("Configs/WeponResConfig")]
    public class WeponResConfig : BaseConfig
    {
        private int _map_id;
        private string _res = "";
        private string _icon = "";

        public int map_id => _map_id;
        public string res => _res;
        public string icon => _icon;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            // The integer must be consumed before the two strings, because each read starts where
            // the previous one left index.
            _map_id = Util.ReadIntU(data, ref index);
            _res = Util.ReadStringU(data, ref index);
            _icon = Util.ReadStringU(data, ref index);
        }
    }

    /// <summary>One collectable item in display order; sub_id 1 = weapon, 2 = skin.</summary>
    [ConfigInfo("Configs/RoleSkinsConfig")]
    public class RoleSkinsConfig : BaseConfig
    {
        /// <summary>
        /// A plain number, not a resolved record; a caller that needs the role or weapon has to
        /// look it up itself.
        /// </summary>
        private int _role_id;
        /// <summary>
        /// A column of its own, not to be confused with sub_id, which is held by the base class and
        /// tells weapons from skins.
        /// </summary>
        private int _type;
        private int _task_type;
        private int _task;
        private int _num;

        public int role_id => _role_id;
        public int type => _type;
        public int task_type => _task_type;
        public int task => _task;
        public int num => _num;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            // All five columns are integers, so a wrong order here goes unnoticed while loading
            // and shows only as wrong values in the game.
            _role_id = Util.ReadIntU(data, ref index);
            _type = Util.ReadIntU(data, ref index);
            _task_type = Util.ReadIntU(data, ref index);
            _task = Util.ReadIntU(data, ref index);
            _num = Util.ReadIntU(data, ref index);
        }
    }

    /// <summary>
    /// One step of an upgradable attribute, with its value and a gold amount. Four groups of
    /// GameConfig draw on this single table, so a change to its layout affects move speed, weapon
    /// growth, weapon length and the general group together.
    /// </summary>
    [ConfigInfo("Configs/RoleAttConfig")]
    public class RoleAttConfig : BaseConfig
    {
        /// <summary>
        /// Stored data only: GameDataHelp.GetMoveSpeedAtt(3) returns the third record of its group
        /// without comparing this number, so the records must stand in level order for the two to
        /// agree.
        /// </summary>
        private int _level;
        private float _att;
        private int _gold;

        public int level => _level;
        public float att => _att;
        public int gold => _gold;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            _level = Util.ReadIntU(data, ref index);
            // The one float sits between two integers, so it needs ReadFloatU and must keep its
            // place.
            _att = Util.ReadFloatU(data, ref index);
            _gold = Util.ReadIntU(data, ref index);
        }
    }

    /// <summary>
    /// Carries a single number per record; GameConfig gathers the records of one group into
    /// boxConfig.
    /// </summary>
    [ConfigInfo("Configs/BoxConfig")]
    public class BoxConfig : BaseConfig
    {
        private int _num;

        public int num => _num;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            _num = Util.ReadIntU(data, ref index);
        }
    }

    /// <summary>
    /// Keeps two gold amounts side by side, one of them for weapons, in the records that GameConfig
    /// exposes as skinsgoldConfig.
    /// </summary>
    [ConfigInfo("Configs/SkinsGoldConfig")]
    public class SkinsGoldConfig : BaseConfig
    {
        private int _goldNum;
        private int _weaponGold;

        public int goldNum => _goldNum;
        public int weaponGold => _weaponGold;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            // Both columns are integers, so exchanging these reads would silently swap the two
            // amounts.
            _goldNum = Util.ReadIntU(data, ref index);
            _weaponGold = Util.ReadIntU(data, ref index);
        }
    }

    /// <summary>One sign-in day: "kind,id,count;kind,id,count" (1 gold, 2 skin, 3 weapon).</summary>
    [ConfigInfo("Configs/SignConfig")]
    public partial class SignConfig : BaseConfig
    {
        /// <summary>
        /// Kept as raw text, so a malformed entry does not stop the table from loading. Rewards
        /// parses it again on each access and returns a new array: "1,0,100;3,4,1" gives 100 gold
        /// and then weapon 4. Callers that need it repeatedly can keep the result.
        /// </summary>
        private string _reward = "";

        public string reward => _reward;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            _reward = Util.ReadStringU(data, ref index);
        }
    }

    /// <summary>
    /// Holds one name. GameDataHelp.GetNameConfig indexes the group directly, so a caller has to
    /// pass a number from 1 to the length of nameConfig.
    /// </summary>
    [ConfigInfo("Configs/NameConfig")]
    public class NameConfig : BaseConfig
    {
        private string _name = "";

        public string name => _name;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            _name = Util.ReadStringU(data, ref index);
        }
    }

    /// <summary>One text key in all fifteen languages (column order differs from <c>Language</c>).</summary>
    [ConfigInfo("Configs/LanguageConfig")]
    public class LanguageConfig : BaseConfig
    {
        /// <summary>
        /// The order of these fields follows the file, not the Language enum.
        /// ExcelLocalizationLoader copies them by name into enum slots, so reordering the enum
        /// needs no change here, while a changed column order needs both the fields and the reads
        /// below adapted.
        /// </summary>
        private string _ChineseSimplified = "";
        private string _ChineseTraditional = "";
        private string _English = "";
        private string _Arabic = "";
        private string _French = "";
        private string _German = "";
        private string _Italian = "";
        private string _Japanese = "";
        private string _Korean = "";
        private string _Portuguese = "";
        private string _Russian = "";
        private string _Spanish = "";
        private string _Thai = "";
        private string _Turkish = "";
        private string _Vietnamese = "";

        public string ChineseSimplified => _ChineseSimplified;
        public string ChineseTraditional => _ChineseTraditional;
        public string English => _English;
        public string Arabic => _Arabic;
        public string French => _French;
        public string German => _German;
        public string Italian => _Italian;
        public string Japanese => _Japanese;
        public string Korean => _Korean;
        public string Portuguese => _Portuguese;
        public string Russian => _Russian;
        public string Spanish => _Spanish;
        public string Thai => _Thai;
        public string Turkish => _Turkish;
        public string Vietnamese => _Vietnamese;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            // Fifteen strings in a row: a swapped pair, say French and German, would load cleanly
            // and show each language's text to players of the other.
            _ChineseSimplified = Util.ReadStringU(data, ref index);
            _ChineseTraditional = Util.ReadStringU(data, ref index);
            _English = Util.ReadStringU(data, ref index);
            _Arabic = Util.ReadStringU(data, ref index);
            _French = Util.ReadStringU(data, ref index);
            _German = Util.ReadStringU(data, ref index);
            _Italian = Util.ReadStringU(data, ref index);
            _Japanese = Util.ReadStringU(data, ref index);
            _Korean = Util.ReadStringU(data, ref index);
            _Portuguese = Util.ReadStringU(data, ref index);
            _Russian = Util.ReadStringU(data, ref index);
            _Spanish = Util.ReadStringU(data, ref index);
            _Thai = Util.ReadStringU(data, ref index);
            _Turkish = Util.ReadStringU(data, ref index);
            _Vietnamese = Util.ReadStringU(data, ref index);
        }
    }

    /// <summary>
    /// The root table: fifteen group numbers, each resolved while the record is read into the records of
    /// its table that carry that group number. Reading it therefore loads every other table first.
    /// </summary>
    [ConfigInfo("Configs/GameConfig")]
    public class GameConfig : BaseConfig
    {
        /// <summary>
        /// There are fourteen arrays for the fifteen group numbers, because one number in the file
        /// is read and dropped. Each starts empty, which lets GameDataHelp use a new GameConfig()
        /// when the root record is missing.
        /// </summary>
        private LevelConfig[] _levelConfig = Array.Empty<LevelConfig>();
        private RoleAttConfig[] _roleAttConfig = Array.Empty<RoleAttConfig>();
        private WeponResConfig[] _weponresConfig = Array.Empty<WeponResConfig>();
        private AIConfig[] _aiConfig = Array.Empty<AIConfig>();
        /// <summary>
        /// These three share the record type of _roleAttConfig and differ only in the group number
        /// that selects their records.
        /// </summary>
        private RoleAttConfig[] _moveSpeedAtt = Array.Empty<RoleAttConfig>();
        private RoleAttConfig[] _weaponGrowtnAtt = Array.Empty<RoleAttConfig>();
        private RoleAttConfig[] _weaponLengthAtt = Array.Empty<RoleAttConfig>();
        private RoleConfig[] _roleConfig = Array.Empty<RoleConfig>();
        private BoxConfig[] _boxConfig = Array.Empty<BoxConfig>();
        private RoleSkinsConfig[] _roleskinsConfig = Array.Empty<RoleSkinsConfig>();
        private NameConfig[] _nameConfig = Array.Empty<NameConfig>();
        private SkinsGoldConfig[] _skinsgoldConfig = Array.Empty<SkinsGoldConfig>();
        private SignConfig[] _signConfig = Array.Empty<SignConfig>();
        private LanguageConfig[] _languageConfig = Array.Empty<LanguageConfig>();

        public LevelConfig[] levelConfig => _levelConfig;
        public RoleAttConfig[] roleAttConfig => _roleAttConfig;
        public WeponResConfig[] weponresConfig => _weponresConfig;
        public AIConfig[] aiConfig => _aiConfig;
        public RoleAttConfig[] moveSpeedAtt => _moveSpeedAtt;
        public RoleAttConfig[] weaponGrowtnAtt => _weaponGrowtnAtt;
        public RoleAttConfig[] weaponLengthAtt => _weaponLengthAtt;
        public RoleConfig[] roleConfig => _roleConfig;
        public BoxConfig[] boxConfig => _boxConfig;
        public RoleSkinsConfig[] roleskinsConfig => _roleskinsConfig;
        public NameConfig[] nameConfig => _nameConfig;
        public SkinsGoldConfig[] skinsgoldConfig => _skinsgoldConfig;
        public SignConfig[] signConfig => _signConfig;
        public LanguageConfig[] languageConfig => _languageConfig;

        /// <summary>
        /// Tells the base class that root records carry no sub_id, so none is taken from the bytes;
        /// TableDump.ToJson leaves it out for the same table.
        /// </summary>
        protected override bool HasSubId => false;

        public override void Serialize(byte[] data, ref int index)
        {
            base.Serialize(data, ref index);
            // Lookups go through the manager that is doing the current read, not through
            // ConfigMgr.Instance, because GameDataHelp can also be built on a manager passed to
            // it.
            var mgr = ConfigMgr.Reading;
            // Each line first reads a group number, which moves index, and then asks for the
            // matching records. The number itself is not kept, so afterwards only the resolved
            // arrays are available.
            _levelConfig = mgr.FindConfigArray<LevelConfig>(Util.ReadIntU(data, ref index));
            _roleAttConfig = mgr.FindConfigArray<RoleAttConfig>(Util.ReadIntU(data, ref index));
            _weponresConfig = mgr.FindConfigArray<WeponResConfig>(Util.ReadIntU(data, ref index));
            _aiConfig = mgr.FindConfigArray<AIConfig>(Util.ReadIntU(data, ref index));
            // This read and the next two have the same type, so the compiler cannot catch a wrong
            // order: swapping two of them would, for example, give move speed the weapon growth
            // values.
            _moveSpeedAtt = mgr.FindConfigArray<RoleAttConfig>(Util.ReadIntU(data, ref index));
            _weaponGrowtnAtt = mgr.FindConfigArray<RoleAttConfig>(Util.ReadIntU(data, ref index));
            _weaponLengthAtt = mgr.FindConfigArray<RoleAttConfig>(Util.ReadIntU(data, ref index));
            _roleConfig = mgr.FindConfigArray<RoleConfig>(Util.ReadIntU(data, ref index));
            _boxConfig = mgr.FindConfigArray<BoxConfig>(Util.ReadIntU(data, ref index));
            _roleskinsConfig = mgr.FindConfigArray<RoleSkinsConfig>(Util.ReadIntU(data, ref index));
            _nameConfig = mgr.FindConfigArray<NameConfig>(Util.ReadIntU(data, ref index));
            _skinsgoldConfig = mgr.FindConfigArray<SkinsGoldConfig>(Util.ReadIntU(data, ref index));
            _signConfig = mgr.FindConfigArray<SignConfig>(Util.ReadIntU(data, ref index));
            // The result is dropped, but the call must stay: it moves index past this number, and
            // without it the language group below would be looked up with the wrong one.
            Util.ReadIntU(data, ref index); // group of a table this game does not have
            _languageConfig = mgr.FindConfigArray<LanguageConfig>(Util.ReadIntU(data, ref index));
        }
    }
}
