/*
 * Runs the table validator over copies of the shipped CSV files, each copy spoiled in one way.
 * Faults lists what must be reported and Edits how to cause it, joined by the case name. Broken
 * copies the sources to a temporary folder, applies the edit and returns the folder for the test
 * to validate and delete. The last test goes through the tool's Main instead, to check the exit
 * code, the error text and that nothing is exported.
 */
extern alias tabletool;
using Tool = tabletool::TableTool;

namespace Brawlor.Tests.Config;

/// <summary>The shipped sources with one fault each: the validator must name the file, line and column.</summary>
public class ValidatorTests
{
    private delegate void Edit(Dictionary<string, List<string>> files);

    /// <summary>
    /// Row 0 is the header, so row n is line n + 1 of the file. The split knows nothing of quotes:
    /// a quoted cell with commas before the wanted column would shift the count, so such rows are
    /// replaced whole in Edits. An unknown column gives index -1 and throws.
    /// </summary>
    private static void SetCell(Dictionary<string, List<string>> f, string table, int row, string column, string value)
    {
        var lines = f[table];
        var header = lines[0].Split(',');
        int c = Array.IndexOf(header, column);
        var cells = lines[row].Split(',');
        cells[c] = value;
        lines[row] = string.Join(",", cells);
    }

    /// <summary>
    /// Takes the cell out of the header and the rows alike, so the rows still match the header and
    /// only the missing column is at fault.
    /// </summary>
    private static void DropColumn(Dictionary<string, List<string>> f, string table, string column)
    {
        var lines = f[table];
        int c = Array.IndexOf(lines[0].Split(','), column);
        for (int i = 0; i < lines.Count; i++)
        {
            var cells = new List<string>(lines[i].Split(','));
            cells.RemoveAt(c);
            lines[i] = string.Join(",", cells);
        }
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // case name, expected location, expected words
        { "wrong type", "LevelConfig.csv(4,4)", "column killNum: 'lots' is not a whole number" },
        { "missing column", "LevelConfig.csv(1,5)", "missing column 'AINum'" },
        { "extra column", "BoxConfig.csv(1,4)", "extra column 'colour'" },
        { "ids out of order", "BoxConfig.csv(3,1)", "id 3 is out of order" },
        { "range not ordered", "AIConfig.csv(2,5)", "range 2.7|2.4 is not in order" },
        { "range of one value", "LevelConfig.csv(2,8)", "a range is two values" },
        { "special info of two values", "LevelConfig.csv(20,9)", "needs three values" },
        { "missing skin", "AIConfig.csv(3,4)", "skin 99 does not exist" },
        { "missing weapon in a sign-in day", "SignConfig.csv(4,3)", "weapon 77 does not exist" },
        { "missing AI kind", "LevelConfig.csv(2,7)", "AI kind 40 does not exist" },
        { "missing localization key", "RoleSkinsConfig.csv(9,6)", "localization key 9999 does not exist" },
        { "item id of 128", "RoleSkinsConfig.csv(129,1)", "item id 128 is above 127" },
        { "level group not from id 1", "GameConfig.csv(2,2)", "LevelConfig group 1 must start at id 1" },
        { "too few names", "GameConfig.csv(2,12)", "has 50 names" },
        { "too few boxes", "BoxConfig.csv(1,1)", "the chest needs at least 9" },
        { "reward does not parse", "SignConfig.csv(2,3)", "item 2 '2,7' is not 'kind,id,count'" },
        { "empty translation", "LanguageConfig.csv(4,5)", "column English: the translation is empty" },
    };

    /// <summary>
    /// Counts include the header: keeping 51 lines of NameConfig leaves 50 names, and keeping 9 of
    /// BoxConfig leaves 8 boxes, one short of the 9 needed.
    /// </summary>
    private static readonly Dictionary<string, Edit> Edits = new()
    {
        ["wrong type"] = f => SetCell(f, "LevelConfig", 3, "killNum", "lots"),
        ["missing column"] = f => DropColumn(f, "LevelConfig", "AINum"),
        ["extra column"] = f => { for (int i = 0; i < f["BoxConfig"].Count; i++) f["BoxConfig"][i] += i == 0 ? ",colour" : ",red"; },
        ["ids out of order"] = f => (f["BoxConfig"][2], f["BoxConfig"][3]) = (f["BoxConfig"][3], f["BoxConfig"][2]),
        ["range not ordered"] = f => SetCell(f, "AIConfig", 1, "SpeedRange", "2.7|2.4"),
        ["range of one value"] = f => SetCell(f, "LevelConfig", 1, "WeakNumRange", "2"),
        ["special info of two values"] = f => SetCell(f, "LevelConfig", 19, "SpecialAiInfo", "12|300"),
        ["missing skin"] = f => SetCell(f, "AIConfig", 2, "RoleResRange", "1|99"),
        ["missing weapon in a sign-in day"] = f => f["SignConfig"][3] = "3,1,\"3,77,1\"",
        ["missing AI kind"] = f => SetCell(f, "LevelConfig", 1, "StrongNumRange", "3|40"),
        ["missing localization key"] = f =>
        {
            var lines = f["RoleSkinsConfig"];
            // The expected location (9,6) is fixed in Faults, so the assert below stops the case
            // with a clear cause if rows move in the shipped table.
            int row = lines.FindIndex(l => l.Split(',')[3] == "4");   // the first achievement row
            Assert.Equal(8, row);
            SetCell(f, "RoleSkinsConfig", row, "task", "9999");
        },
        ["item id of 128"] = f =>
        {
            var lines = f["RoleSkinsConfig"];
            for (int id = lines.Count; id <= 128; id++) lines.Add($"{id},2,1,1,0,0,0");
        },
        ["level group not from id 1"] = f => SetCell(f, "LevelConfig", 1, "sub_id", "2"),
        ["too few names"] = f => f["NameConfig"].RemoveRange(51, f["NameConfig"].Count - 51),
        ["too few boxes"] = f => f["BoxConfig"].RemoveRange(9, f["BoxConfig"].Count - 9),
        ["reward does not parse"] = f => f["SignConfig"][1] = "1,1,\"1,0,100;2,7\"",
        ["empty translation"] = f => f["LanguageConfig"][3] = f["LanguageConfig"][3].Replace(",Pirate,", ",,"),
    };

    private static string Broken(string name)
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-tables-").FullName;
        var files = new Dictionary<string, List<string>>();
        // The final newline is trimmed so that no empty last row appears; it is put back on
        // writing.
        foreach (var path in Directory.GetFiles(TableFixtures.SourceDir, "*.csv"))
            files[Path.GetFileNameWithoutExtension(path)] = new List<string>(File.ReadAllText(path).TrimEnd('\n').Split('\n'));
        Edits[name](files);
        // Untouched tables are written too, because checks such as skins, weapons and localization
        // keys look into other tables.
        foreach (var (table, lines) in files) File.WriteAllText(Path.Combine(dir, table + ".csv"), string.Join("\n", lines) + "\n");
        return dir;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_source_is_reported_at_its_cell(string fault, string location, string words)
    {
        var dir = Broken(fault);
        try
        {
            var diags = Tool.Program.Run(dir, out _);
            var lines = diags.ConvertAll(d => d.ToString());
            // One edit may set off further errors, so a single matching line is enough. The
            // separator in front makes the whole file name count, not just its end.
            Assert.Contains(lines, l => l.Contains(Path.DirectorySeparatorChar + location + ": error") && l.Contains(words));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_tool_fails_with_exit_code_1_and_compiler_style_lines()
    {
        var dir = Broken("wrong type");
        var err = new StringWriter();
        // Console.Error is shared by the process, so the old writer is kept and put back even when
        // Main throws.
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(1, Tool.Program.Main(new[] { "export", "--src", dir, "--out", Path.Combine(dir, "out") }));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.False(Directory.Exists(Path.Combine(dir, "out")), "nothing is exported from a broken source");
        Assert.Matches(@"LevelConfig\.csv\(4,4\): error TBL001: LevelConfig row 3, column killNum", err.ToString());
        Directory.Delete(dir, true);
    }
}
