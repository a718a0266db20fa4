/*
 * Checks the table tool's validator on CSV tables that each carry one deliberate fault. The source
 * tables are loaded into memory, one edit chosen by case name is applied, and the whole set is
 * written to a temporary folder that the tool then reads. The case table and the edit table are
 * joined only by the case name, so a new case needs an entry in both under the same text. One test
 * compares the returned diagnostics with the expected location and words; the other goes through
 * the command line entry point and checks exit code, error output and the absence of exported
 * files.
 */
extern alias tabletool;
using Brawlor.Tests.Config;
using Tool = tabletool::TableTool;

namespace Brawlor.Tests.Tools;

/// <summary>The shipped sources with one fault each: the validator must name the file, line and column.</summary>
public class ValidatorTests
{
    /// <summary>
    /// Changes the tables in place. The key is the file name without extension and the value its
    /// lines, with the header at index 0.
    /// </summary>
    private delegate void Edit(Dictionary<string, List<string>> files);

    private static void SetCell(Dictionary<string, List<string>> f, string table, int row, string column, string value)
    {
        var lines = f[table];
        var header = lines[0].Split(',');
        int c = Array.IndexOf(header, column);
        var cells = lines[row].Split(',');
        cells[c] = value;
        lines[row] = string.Join(",", cells);
    }

    private static void DropColumn(Dictionary<string, List<string>> f, string table, string column)
    {
        var lines = f[table];
        // Looked up before the loop, because the first pass already removes the name from the
        // header.
        int c = Array.IndexOf(lines[0].Split(','), column);
        // Starts at the header, so header and rows stay equally wide and only the missing column
        // is left to report.
        for (int i = 0; i < lines.Count; i++)
        {
            var cells = new List<string>(lines[i].Split(','));
            cells.RemoveAt(c);
            lines[i] = string.Join(",", cells);
        }
    }

    /// <summary>
    /// Locations are file line and column, both counted from 1.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // case name, expected location, expected words
        { "wrong type", "LevelConfig.csv(4,4)", "column killNum: 'lots' is not a whole number" },
        { "missing column", "LevelConfig.csv(1,5)", "missing column 'AINum'" },
        { "map name with a blank", "LevelConfig.csv(6,3)", "'Map_Harbor ' has blanks at its ends" },
        { "short row", "BoxConfig.csv(4,3)", "BoxConfig row 3: 2 cell(s), the header has 3" },
        { "extra column", "BoxConfig.csv(1,4)", "extra column 'colour'" },
        { "ids out of order", "BoxConfig.csv(3,1)", "id 3 is out of order" },
        { "range not ordered", "AIConfig.csv(2,5)", "range 2.7|2.4 is not in order" },
        { "range of one value", "LevelConfig.csv(2,8)", "a range is two values" },
        { "special info of two values", "LevelConfig.csv(20,9)", "needs three values" },
        { "missing skin", "AIConfig.csv(3,4)", "skin 99 does not exist" },
        { "missing weapon in a sign-in day", "SignConfig.csv(4,3)", "weapon 77 does not exist" },
        { "missing AI kind", "LevelConfig.csv(2,7)", "AI kind 40 does not exist" },
        { "missing localization key", "RoleSkinsConfig.csv(22,6)", "localization key 9999 does not exist" },
        { "video item counting events", "RoleSkinsConfig.csv(18,5)", "a video item counts only its own videos" },
        { "item id of 128", "RoleSkinsConfig.csv(129,1)", "item id 128 is above 127" },
        { "level group not from id 1", "GameConfig.csv(2,2)", "LevelConfig group 1 must start at id 1" },
        { "too few names", "GameConfig.csv(2,12)", "has 50 names" },
        { "too few boxes", "GameConfig.csv(2,10)", "box group 1 has 8 rows; the chest draws 9" },
        { "reward does not parse", "SignConfig.csv(2,3)", "item 2 '2,7' is not 'kind,id,count'" },
        { "empty translation", "LanguageConfig.csv(4,5)", "column English: the translation is empty" },
        { "kills text without its number", "LanguageConfig.csv(109,5)", "key 108 (the kills still needed on the match screen) takes the placeholder {0}" },
        { "upgrade levels out of step", "RoleAttConfig.csv(4,3)", "position 3 of the moveSpeedAtt group (group 1) must stand for level 3" },
    };

    /// <summary>
    /// Row counts include the header: cutting NameConfig from index 51 leaves 50 names, and cutting
    /// BoxConfig from index 9 leaves 8 boxes.
    /// </summary>
    private static readonly Dictionary<string, Edit> Edits = new()
    {
        ["wrong type"] = f => SetCell(f, "LevelConfig", 3, "killNum", "lots"),
        ["missing column"] = f => DropColumn(f, "LevelConfig", "AINum"),
        ["map name with a blank"] = f => SetCell(f, "LevelConfig", 5, "Map", "Map_Harbor "),
        ["short row"] = f => f["BoxConfig"][3] = "3,1",
        ["extra column"] = f => { for (int i = 0; i < f["BoxConfig"].Count; i++) f["BoxConfig"][i] += i == 0 ? ",colour" : ",red"; },
        ["ids out of order"] = f => SetCell(f, "BoxConfig", 2, "id", "3"),
        ["range not ordered"] = f => SetCell(f, "AIConfig", 1, "SpeedRange", "2.7|2.4"),
        ["range of one value"] = f => SetCell(f, "LevelConfig", 1, "WeakNumRange", "2"),
        ["special info of two values"] = f => SetCell(f, "LevelConfig", 19, "SpecialAiInfo", "12|300"),
        ["missing skin"] = f => SetCell(f, "AIConfig", 2, "RoleResRange", "1|99"),
        ["missing weapon in a sign-in day"] = f => f["SignConfig"][3] = "3,1,\"3,77,1\"",
        ["missing AI kind"] = f => SetCell(f, "LevelConfig", 1, "StrongNumRange", "3|40"),
        ["missing localization key"] = f =>
        {
            var lines = f["RoleSkinsConfig"];
            int row = lines.FindIndex(l => l.Split(',')[3] == "4");   // the first achievement row
            Assert.Equal(21, row);
            SetCell(f, "RoleSkinsConfig", row, "task", "9999");
        },
        ["video item counting events"] = f =>
        {
            int row = f["RoleSkinsConfig"].FindIndex(l => l.Split(',')[3] == "3");   // the first video row
            Assert.Equal(17, row);
            SetCell(f, "RoleSkinsConfig", row, "task_type", "2");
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
        ["kills text without its number"] = f =>
        {
            var lines = f["LanguageConfig"];
            lines[108] = lines[108].Replace("{0}", "a few");
        },
        ["upgrade levels out of step"] = f => SetCell(f, "RoleAttConfig", 3, "level", "4"),
        ["empty translation"] = f => f["LanguageConfig"][3] = f["LanguageConfig"][3].Replace(",Pirate,القرصان,", ",,القرصان,"),
    };

    /// <summary>
    /// Returns the folder of the broken copy; the caller deletes it.
    /// </summary>
    private static string Broken(string name)
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-tables-").FullName;
        var files = new Dictionary<string, List<string>>();
        // Every table is copied, not just the edited one, since some checks look up ids in other
        // tables. The trailing newline is trimmed so that Split yields no empty last row; writing
        // puts it back.
        foreach (var path in Directory.GetFiles(TableFixtures.SourceDir, "*.csv"))
            files[Path.GetFileNameWithoutExtension(path)] = new List<string>(File.ReadAllText(path).TrimEnd('\n').Split('\n'));
        Edits[name](files);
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
            // The separator before the location makes the file name match in full, and a single
            // line must hold both the location and the words.
            Assert.Contains(lines, l => l.Contains(Path.DirectorySeparatorChar + location + ": error") && l.Contains(words));
            // One fault, one report: nothing cascades from it. (128 item rows cannot avoid listing a skin twice.)
            if (fault != "item id of 128") Assert.True(lines.Count == 1, string.Join("\n", lines));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_tool_fails_with_exit_code_1_and_compiler_style_lines()
    {
        var dir = Broken("wrong type");
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the whole process, so the finally block restores it even when
        // the assertion fails.
        Console.SetError(err);
        try
        {
            // The output folder lies inside the temporary one, so a single delete clears both.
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
