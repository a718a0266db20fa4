/*
 * Defines the name, kind and order of the columns in each design table. Sources matches CSV
 * headers against these definitions by name, so a source may list its columns in any order,
 * whereas Exporter writes fields in the order given here. Reordering, inserting or retyping a
 * column therefore changes the exported bytes, and the reader of those bytes must change with it.
 */
namespace TableTool;

/// <summary>
/// The kind selects the parser in Sources.TryParse and the writer in Exporter.Encode. A new kind
/// needs a case in both: TryParse refuses unknown kinds, but Encode would write nothing for them.
/// </summary>
public enum FieldKind { Int, Float, String, IntArray, FloatArray }

/// <summary>One column of a table source, in byte order.</summary>
public sealed record FieldDef(string Name, FieldKind Kind, bool IsRange = false);

/// <summary>A table: its source file name, asset name and columns (id and sub_id first).</summary>
public sealed class TableDef
{
    public string Name { get; }
    public bool HasSubId { get; }
    public FieldDef[] Fields { get; }

    /// <summary>
    /// Puts the key columns ahead of `own`, so the first own column has index 2 with a sub_id and 1
    /// without. Row.Id and Row.SubId depend on the keys being at 0 and 1.
    /// </summary>
    public TableDef(string name, bool hasSubId, params FieldDef[] own)
    {
        Name = name;
        HasSubId = hasSubId;
        var all = new List<FieldDef> { new("id", FieldKind.Int) };
        if (hasSubId) all.Add(new FieldDef("sub_id", FieldKind.Int));
        all.AddRange(own);
        Fields = all.ToArray();
    }

    public string FileName => Name + ".csv";

    /// <summary>
    /// The match is case-sensitive, and an unknown name throws rather than returning -1. In
    /// LevelConfig, "Map" gives 2, after id and sub_id.
    /// </summary>
    public int IndexOf(string field)
    {
        for (int i = 0; i < Fields.Length; i++) if (Fields[i].Name == field) return i;
        throw new ArgumentException($"{Name} has no column {field}");
    }
}

/// <summary>The twelve design tables the game reads. The column order is the byte order of the records.</summary>
public static class Schema
{
    private static FieldDef I(string n) => new(n, FieldKind.Int);
    private static FieldDef F(string n) => new(n, FieldKind.Float);
    private static FieldDef S(string n) => new(n, FieldKind.String);
    /// <summary>
    /// The range flag affects neither parsing nor encoding; both treat the column as an ordinary
    /// array of any length.
    /// </summary>
    private static FieldDef IA(string n, bool range = false) => new(n, FieldKind.IntArray, range);
    private static FieldDef FA(string n, bool range = false) => new(n, FieldKind.FloatArray, range);

    /// <summary>
    /// These names must equal the CSV headers letter for letter, including their uneven case and
    /// spelling; correcting one here means correcting the source file too.
    /// </summary>
    public static readonly TableDef LevelConfig = new("LevelConfig", true,
        S("Map"), I("killNum"), I("AINum"), I("StrongNum"), IA("StrongNumRange", true), IA("WeakNumRange", true),
        IA("SpecialAiInfo"), I("JewelNum"), I("AddSpeedNum"), I("GoldNum"), I("SurperSpeedNum"), I("RotateNum"),
        I("BladeFrameNum"), I("GreatAxeNum"), I("SawBladeNum"), I("SpearLauncherNum"), I("GoldLevel"), I("failGoldLevel"));

    public static readonly TableDef AIConfig = new("AIConfig", true,
        IA("WeponResRange", true), IA("RoleResRange", true), FA("SpeedRange", true), FA("weaponGrowthRange", true),
        FA("weaponLengthRange", true), FA("sizeRange", true));

    public static readonly TableDef RoleConfig = new("RoleConfig", true,
        I("map_id"), S("model"), S("helmet"), S("icon"), S("speedEffect"), S("hitEffect"), S("speedblastEffect"));

    public static readonly TableDef WeponResConfig = new("WeponResConfig", true, I("map_id"), S("res"), S("icon"));

    public static readonly TableDef RoleSkinsConfig = new("RoleSkinsConfig", true,
        I("role_id"), I("type"), I("task_type"), I("task"), I("num"));

    public static readonly TableDef RoleAttConfig = new("RoleAttConfig", true, I("level"), F("att"), I("gold"));

    public static readonly TableDef BoxConfig = new("BoxConfig", true, I("num"));

    public static readonly TableDef SkinsGoldConfig = new("SkinsGoldConfig", true, I("goldNum"), I("weaponGold"));

    public static readonly TableDef SignConfig = new("SignConfig", true, S("reward"));

    public static readonly TableDef NameConfig = new("NameConfig", true, S("name"));

    /// <summary>
    /// Must stay above LanguageConfig: static initialisers run in textual order, and ConvertAll
    /// would otherwise receive null.
    /// </summary>
    public static readonly string[] LanguageColumns =
    {
        "ChineseSimplified", "ChineseTraditional", "English", "Arabic", "French", "German", "Italian", "Japanese",
        "Korean", "Portuguese", "Russian", "Spanish", "Thai", "Turkish", "Vietnamese",
    };

    /// <summary>
    /// Each language becomes one string column, so a record is id, sub_id and then 15 strings in
    /// the order of the array.
    /// </summary>
    public static readonly TableDef LanguageConfig = new("LanguageConfig", true, Array.ConvertAll(LanguageColumns, S));

    /// <summary>The root table's columns are group numbers; "extraGroup" is read and ignored by the game.</summary>
    public static readonly TableDef GameConfig = new("GameConfig", false,
        I("levelConfig"), I("roleAttConfig"), I("weponresConfig"), I("aiConfig"), I("moveSpeedAtt"),
        I("weaponGrowtnAtt"), I("weaponLengthAtt"), I("roleConfig"), I("boxConfig"), I("roleskinsConfig"),
        I("nameConfig"), I("skinsgoldConfig"), I("signConfig"), I("extraGroup"), I("languageConfig"));

    /// <summary>
    /// Has to follow the table fields, or it would capture nulls. Its order is the order in which
    /// tables are loaded, reported on and exported; a table left out is neither read nor written.
    /// </summary>
    public static readonly TableDef[] All =
    {
        AIConfig, BoxConfig, GameConfig, LanguageConfig, LevelConfig, NameConfig, RoleAttConfig, RoleConfig,
        RoleSkinsConfig, SignConfig, SkinsGoldConfig, WeponResConfig,
    };

    /// <summary>
    /// Case-sensitive, and null for an unknown name, which is how LoadAll recognises stray CSV
    /// files.
    /// </summary>
    public static TableDef? Find(string name) => Array.Find(All, t => t.Name == name);
}
