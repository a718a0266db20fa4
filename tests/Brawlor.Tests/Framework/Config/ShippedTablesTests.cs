/*
 * Checks the shipped tables from source to record, and the code that reads them. The main test
 * encodes each parsed source with the table tool, compares the result with the asset file byte by
 * byte, then loads the asset and compares the records field by field. The other tests set minimum
 * sizes for the content, check the id guards of GameDataHelp, parse sign-in rewards and run the
 * JSON dump. They read real content, so an edit to the tables can fail them without any change in
 * code.
 */
extern alias tabletool;
using System.Reflection;
using System.Text.Json;
using Brawlor.Tests.Framework;
using Tool = tabletool::TableTool;

namespace Brawlor.Tests.Config;

// Inside the namespace, so that the framework Util wins over the global one.
using ExtensionX;

/// <summary>The data the game ships: sources → exported assets → records, and the accessors over them.</summary>
public class ShippedTablesTests
{
    /// <summary>
    /// GetAllConfig needs its type at compile time, but here the type comes from a list, so the
    /// generic method is closed by reflection. The cast works because an array of a derived class
    /// is also a BaseConfig array.
    /// </summary>
    private static BaseConfig[] All(ConfigMgr mgr, Type t)
        => (BaseConfig[])typeof(ConfigMgr).GetMethod(nameof(ConfigMgr.GetAllConfig))!.MakeGenericMethod(t).Invoke(mgr, null)!;

    /// <summary>
    /// Any diagnostic from the tool fails the test here with all messages joined, so callers only
    /// get a set that parsed without complaints. Its keys are record class names.
    /// </summary>
    private static Dictionary<string, Tool.Table> Sources()
    {
        var diags = Tool.Program.Run(TableFixtures.SourceDir, out var set);
        Assert.True(diags.Count == 0, string.Join("\n", diags));
        return set;
    }

    [Fact]
    public void Sources_export_to_the_assets_in_the_output_and_read_back_as_the_same_records()
    {
        var set = Sources();
        using var g = new GameRuntime();
        var mgr = new ConfigMgr();
        foreach (var type in TableDump.Tables)
        {
            var table = set[type.Name];
            var asset = Path.Combine(AppContext.BaseDirectory, "assets", "Configs", type.Name + ".bytes");
            // Comparing bytes catches an asset that was not exported again after its source
            // changed, even where the records would read the same.
            Assert.True(File.ReadAllBytes(asset).AsSpan().SequenceEqual(Tool.Exporter.Encode(table)), $"{asset} is not the export of its source");

            var records = All(mgr, type);
            Assert.Equal(table.Rows.Count, records.Length);
            var fields = BaseConfig.TableFields(type);
            var columns = Array.ConvertAll(table.Def.Fields, f => f.Name);
            // id and, where present, sub_id are compared on their own below, so the check of names
            // skips the first one or two columns.
            int skip = table.Def.HasSubId ? 2 : 1;
            // GameConfig is left out of this check of column names and order only; its values are
            // still compared in the loop below.
            if (type != typeof(GameConfig))
                Assert.Equal(columns[skip..], Array.ConvertAll(fields, f => f.Name[1..]));
            for (int i = 0; i < records.Length; i++)
            {
                var r = records[i];
                var row = table.Rows[i];
                Assert.Equal(row.Id, r.id);
                if (table.Def.HasSubId) Assert.Equal(row.SubId(table.Def), r.sub_id);
                foreach (var f in fields)
                {
                    // Drops the leading underscore of the field to get the column name: _killNum
                    // would become killNum.
                    var name = f.Name[1..];
                    var value = f.GetValue(r);
                    if (value is BaseConfig[] group)
                    {
                        // A root column names a group; the record holds that group's records in file order.
                        var target = set[Tool.Validator.TableOf(name)];
                        // The source cell holds a sub_id of the target table, so the rows with
                        // that sub_id, in file order, must match the ids of the record's array.
                        int sub = table.Int(row, name);
                        var expected = target.Rows.FindAll(x => x.SubId(target.Def) == sub).ConvertAll(x => x.Id);
                        Assert.Equal(expected, Array.ConvertAll(group, x => x.id));
                    }
                    else Assert.Equal(table.Get(row, name), value);
                }
            }
        }
        // Problems that are logged rather than raised, such as a duplicate id, would otherwise
        // pass unnoticed.
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_game_data_is_big_enough_to_play_for_hours()
    {
        using var g = new GameRuntime();
        var help = new GameDataHelp(new ConfigMgr());
        Assert.True(help.LevelMax >= 30);
        Assert.True(help.MoveSpeedAttMax >= 30 && help.WeaponGrowthAttMax >= 30 && help.WeaponLengthAttMax >= 30);
        var root = help.gameConfig;
        Assert.True(root.roleConfig.Length >= 34 && root.weponresConfig.Length >= 20 && root.aiConfig.Length >= 10);
        Assert.True(root.nameConfig.Length >= 99 && root.boxConfig.Length >= 12 && root.skinsgoldConfig.Length >= 10);
        // An exact count, unlike the minimums around it: more than 7 sign-in days fail as well.
        Assert.Equal(7, root.signConfig.Length);
        // A set, because levels may share a map and only distinct maps count.
        var maps = new HashSet<string>();
        foreach (var l in root.levelConfig) maps.Add(l.Map);
        Assert.True(maps.Count >= 5);
        // A short first level, and a last one that asks several times as many kills.
        Assert.InRange(help.GetLevelConfig(1).killNum, 3, 8);
        Assert.True(help.GetLevelConfig(help.LevelMax).killNum >= 3 * help.GetLevelConfig(1).killNum);
        // Upgrade prices rise level by level.
        for (int lv = 2; lv < help.MoveSpeedAttMax; lv++)
            Assert.True(help.GetMoveSpeedAtt(lv).gold > help.GetMoveSpeedAtt(lv - 1).gold);
        // Every route of the shop is used for skins and for weapons.
        foreach (int kind in new[] { 1, 2 })
            for (int route = 1; route <= 4; route++)
                Assert.Contains(root.roleskinsConfig.Length > 0 ? ConfigMgr.Instance.GetAllConfig<RoleSkinsConfig>() : Array.Empty<RoleSkinsConfig>(),
                    r => r.sub_id == kind && r.type == route);
        var texts = ConfigMgr.Instance.GetConfig<LanguageConfig>(108)!;
        Assert.Equal("{0} more kills to level up", texts.English);
        // The English text is fixed word for word, while the Thai one only has to keep the {0}
        // into which the number is formatted.
        Assert.Contains("{0}", texts.Thai);
        Assert.NotNull(ConfigMgr.Instance.GetConfig<LanguageConfig>(113));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Group_accessors_guard_ids_and_the_mounted_skin_has_its_mount()
    {
        using var g = new GameRuntime();
        var help = new GameDataHelp(new ConfigMgr());
        // Ids in these groups start at 1, so the length is also the last valid id: weapons is
        // found, while weapons + 1, 0 and -1 give null.
        int skins = help.gameConfig.roleConfig.Length, weapons = help.gameConfig.weponresConfig.Length, kinds = help.gameConfig.aiConfig.Length;
        Assert.Null(help.GetAiConfig(0));
        Assert.Null(help.GetRoleConfig(-1));
        Assert.Null(help.GetWeponresConfig(weapons + 1));
        Assert.Null(help.GetRoleConfig(skins + 1));
        Assert.Equal(kinds, help.GetAiConfig(kinds)!.id);
        Assert.Equal(1, help.GetRoleConfig(1)!.id);
        Assert.Equal(weapons, help.GetWeponresConfig(weapons)!.id);
        Assert.Equal("Mount/P_Mount02", help.GetMountResStr(34));
        // A skin without a mount gives an empty string, not null.
        Assert.Equal("", help.GetMountResStr(33));
        // Ids count from 1 and arrays from 0, so id 99 is element 98.
        Assert.Equal(help.gameConfig.nameConfig[98], help.GetNameConfig(99));
        Assert.Equal(help.gameConfig.roleskinsConfig[0], help.GetRoleSkinConfig(1));
    }

    [Fact]
    public void Sign_in_rewards_parse_into_gold_skins_and_weapons()
    {
        // Semicolons separate rewards and commas the three numbers of each, so this text gives two
        // rewards. The expected ones are new objects, so the comparison relies on SignReward being
        // equal by value.
        var items = SignConfig.ParseReward("1,0,100;2,7,1");
        Assert.Equal(new[] { new SignReward(1, 0, 100), new SignReward(2, 7, 1) }, items);
        // The closing semicolon must not add an empty second reward.
        Assert.Equal(new[] { new SignReward(3, 0, 1) }, SignConfig.ParseReward("3,x,1;"));   // unparsable number reads as 0
        Assert.Empty(SignConfig.ParseReward(""));
        using var g = new GameRuntime();
        var days = new ConfigMgr().GetAllConfig<SignConfig>();
        foreach (var day in days) Assert.NotEmpty(day.Rewards);
    }

    [Fact]
    public void Dump_prints_one_json_object_per_record_and_rejects_unknown_tables()
    {
        using var g = new GameRuntime();
        var outText = new StringWriter();
        Assert.Equal(0, TableDump.Run("LevelConfig", outText, TextWriter.Null));
        var lines = outText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each record must stay on one line; a dump indented over several lines would break this
        // count and the parsing below.
        Assert.Equal(ConfigMgr.Instance.GetConfigSize<LevelConfig>(), lines.Length);
        // Elements of a JsonDocument are usable only until it is disposed, so the checks stay
        // inside the block.
        using (var first = JsonDocument.Parse(lines[0]))
        {
            var r = first.RootElement;
            Assert.Equal(1, r.GetProperty("id").GetInt32());
            Assert.Equal(1, r.GetProperty("sub_id").GetInt32());
            Assert.Equal(JsonValueKind.String, r.GetProperty("Map").ValueKind);
            Assert.Equal(JsonValueKind.Array, r.GetProperty("StrongNumRange").ValueKind);
            Assert.InRange(r.GetProperty("killNum").GetInt32(), 1, 99);
        }
        // The dump's exit codes are the host's: 2 usage, 3 a failed run (1 is "no display").
        Assert.Equal(GameHost.ExitCrash, TableDump.Failed);
        var err = new StringWriter();
        // A table is asked for by its full class name. "Levels" matches none, so the result is the
        // usage code, and the error text lists names that would work.
        Assert.Equal(GameHost.ExitUsage, TableDump.Run("Levels", TextWriter.Null, err));
        Assert.Contains("LevelConfig", err.ToString());
        Assert.Contains("WeponResConfig", err.ToString());
    }
}
