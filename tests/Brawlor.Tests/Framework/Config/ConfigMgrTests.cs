/*
 * Tests ConfigMgr, which turns binary table assets into records and answers look-ups by id and by
 * group. A typical test opens a GameRuntime, registers bytes built by TableFixtures.Table under
 * the path in the record's ConfigInfo attribute, and asks a new ConfigMgr, whose first look-up
 * loads the whole table. The record classes here stand apart from the game's own, so the tests do
 * not depend on shipped data. Failures show up either as a ConfigLoadException or as text in
 * g.Errors, and the tests pin down which one applies.
 */
using Brawlor.Tests.Framework;
using static Brawlor.Tests.Config.TableFixtures;

namespace Brawlor.Tests.Config;

// Inside the namespace, so that the framework Util wins over the global one.
using ExtensionX;

/// <summary>A record with every kind the game reads, to test the store apart from the game's tables.</summary>
[ConfigInfo("Test/Mixed")]
public sealed class MixedRecord : BaseConfig
{
    private int _count;
    /// <summary>
    /// The dump test fetches this field by its name through reflection, and dumps and duplicate
    /// reports print it without the underscore, so a rename breaks those tests.
    /// </summary>
    private float _scale;
    private string _label = "";
    private int[] _ids = Array.Empty<int>();

    public int count => _count;
    public float scale => _scale;
    public string label => _label;
    public int[] ids => _ids;

    /// <summary>
    /// The bytes carry no field names, so the reads must follow the order in Write exactly. The
    /// base call comes first because it takes id and sub_id; each read then moves index to the
    /// start of the next value.
    /// </summary>
    public override void Serialize(byte[] data, ref int index)
    {
        base.Serialize(data, ref index);
        _count = Util.ReadIntU(data, ref index);
        _scale = Util.ReadFloatU(data, ref index);
        _label = Util.ReadStringU(data, ref index);
        _ids = Util.ReadIntArrayU(data, ref index);
    }

    /// <summary>
    /// Mirror of Serialize: a field added to one must be added at the same place in the other.
    /// Without ids, params gives an empty array, which is written as a count of 0.
    /// </summary>
    public static void Write(List<byte> l, int id, int sub, int count, float scale, string label, params int[] ids)
    {
        Util.WriteIntU(l, id);
        Util.WriteIntU(l, sub);
        Util.WriteIntU(l, count);
        Util.WriteFloatU(l, scale);
        Util.WriteStringU(l, label);
        Util.WriteIntArrayU(l, ids);
    }
}

/// <summary>
/// Has no ConfigInfo attribute, so the store finds no path to load it from.
/// </summary>
public sealed class NoInfoRecord : BaseConfig { }

/// <summary>Looks its own table up while being read, as the root table does with the others.</summary>
[ConfigInfo("Test/Nested")]
public sealed class NestedRecord : BaseConfig
{
    /// <summary>
    /// Number of records the table held when this one was being read, not its final size.
    /// </summary>
    public int seenWhileReading;

    public override void Serialize(byte[] data, ref int index)
    {
        base.Serialize(data, ref index);
        seenWhileReading = ConfigMgr.Reading.GetConfigSize<NestedRecord>();
    }
}

public class ConfigMgrTests
{
    [Fact]
    public void Empty_table_answers_empty()
    {
        using var g = new GameRuntime();
        // The asset is just its four-byte count of 0: a valid table without records, which must
        // not be taken for a failed load.
        Register("Test/Mixed", Table(0, _ => { }));
        var mgr = new ConfigMgr();
        Assert.Empty(mgr.GetAllConfig<MixedRecord>());
        Assert.Null(mgr.GetConfig<MixedRecord>(1));
        Assert.Equal(0, mgr.GetConfigSize<MixedRecord>());
        Assert.Null(mgr.FindConfig<MixedRecord>(1));
        Assert.Empty(mgr.FindConfigArray<MixedRecord>(1));
    }

    [Fact]
    public void Records_keep_file_order_and_group_lookups_walk_it()
    {
        using var g = new GameRuntime();
        // The ids are unsorted and group 7 is scattered over places 2, 4 and 6, so any sorting or
        // regrouping by the store would show in the asserts.
        Register("Test/Mixed", Table(6, l =>
        {
            MixedRecord.Write(l, 3, 1, 30, 0.5f, "c");
            MixedRecord.Write(l, 14, 7, 140, 1, "n");
            MixedRecord.Write(l, 1, 2, 10, 1, "a");
            MixedRecord.Write(l, 10, 7, 100, 1, "j");
            MixedRecord.Write(l, 2, 1, 20, 1, "b");
            MixedRecord.Write(l, 11, 7, 110, 1.25f, "", 4, 5);   // "" as the last string of the table
        }));
        var mgr = new ConfigMgr();
        Assert.Equal(new[] { 3, 14, 1, 10, 2, 11 }, Array.ConvertAll(mgr.GetAllConfig<MixedRecord>(), r => r.id));
        Assert.Equal(new[] { 14, 10, 11 }, Array.ConvertAll(mgr.FindConfigArray<MixedRecord>(7), r => r.id));
        // A single group look-up gives the first record in file order, here 14, not the lowest id,
        // 10.
        Assert.Equal(14, mgr.FindConfig<MixedRecord>(7)!.id);
        Assert.Empty(mgr.FindConfigArray<MixedRecord>(99));
        var last = mgr.GetConfig<MixedRecord>(11)!;
        Assert.Equal("", last.label);
        Assert.Equal(new[] { 4, 5 }, last.ids);
        Assert.Equal(1.25f, last.scale);
        // Arrays are new per call, records are shared.
        Assert.NotSame(mgr.GetAllConfig<MixedRecord>(), mgr.GetAllConfig<MixedRecord>());
        Assert.Same(mgr.GetConfig<MixedRecord>(3), mgr.GetAllConfig<MixedRecord>()[0]);
    }

    [Fact]
    public void Duplicate_id_keeps_the_first_and_logs_the_second()
    {
        using var g = new GameRuntime();
        Register("Test/Mixed", Table(3, l =>
        {
            MixedRecord.Write(l, 5, 1, 1, 1, "first");
            // The rejected record must still be read to its end, array included, or the reader
            // would start record 6 at the wrong byte.
            MixedRecord.Write(l, 5, 2, 2, 2.5f, "second", 1);
            MixedRecord.Write(l, 6, 1, 3, 1, "other");
        }));
        var mgr = new ConfigMgr();
        Assert.Equal(2, mgr.GetConfigSize<MixedRecord>());
        Assert.Equal("first", mgr.GetConfig<MixedRecord>(5)!.label);
        var dup = Assert.Single(g.Errors);
        // The report lists the rejected record, one field per line; an array shows only its type
        // name, not its elements.
        Assert.Equal("存在重复配置:id:5\n sub_id:2\n count:2\n scale:2.5\n label:second\n ids:System.Int32[]", dup);
    }

    [Fact]
    public void A_truncated_asset_raises_naming_the_table_and_record_and_stays_failed()
    {
        using var g = new GameRuntime();
        var full = Table(3, l =>
        {
            MixedRecord.Write(l, 1, 1, 1, 1, "one");
            MixedRecord.Write(l, 2, 1, 2, 1, "two");
            MixedRecord.Write(l, 3, 1, 3, 1, "three");
        });
        // The third record ends with the 5 letters of "three" and a 4-byte array count. Cutting 6
        // bytes removes the count and two letters, so the string announces 5 bytes and finds 3.
        Register("Test/Mixed", full[..^6]);   // the third record loses its last bytes
        var mgr = new ConfigMgr();
        // Record 1 itself is intact, yet asking for it fails, because one bad record fails the
        // whole table.
        var ex = Assert.Throws<ConfigLoadException>(() => mgr.GetConfig<MixedRecord>(1));
        Assert.StartsWith("加载配置失败:MixedRecord", ex.Message);
        Assert.Contains("record 3 of 3", ex.Message);
        // Later look-ups fail the same way: never a half-filled table that looks whole.
        foreach (var ask in new Action[] { () => mgr.GetConfigSize<MixedRecord>(), () => mgr.GetConfig<MixedRecord>(2), () => mgr.GetAllConfig<MixedRecord>() })
            Assert.Equal(ex.Message, Assert.Throws<ConfigLoadException>(ask).Message);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_number_is_a_located_load_error(float bad)
    {
        using var g = new GameRuntime();
        Register("Test/Mixed", Table(2, l =>
        {
            MixedRecord.Write(l, 1, 1, 1, 1, "one");
            // The first record is good, so the error has to name the second one and not just the
            // table.
            MixedRecord.Write(l, 2, 1, 2, bad, "two");
        }));
        var mgr = new ConfigMgr();
        var ex = Assert.Throws<ConfigLoadException>(() => mgr.GetAllConfig<MixedRecord>());
        Assert.Contains("record 2 of 2", ex.Message);
        Assert.Contains("not a finite number", ex.Message);
    }

    [Fact]
    public void The_table_dump_prints_any_record_without_throwing()
    {
        var r = new MixedRecord();
        // The reader refuses NaN, so reflection is the way to get one into a record.
        typeof(MixedRecord).GetField("_scale", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(r, float.NaN);
        var json = TableDump.ToJson(r);
        // JSON has no number for NaN, so it must come out as a quoted string.
        Assert.Contains("\"scale\":\"NaN\"", json);
    }

    [Fact]
    public void A_missing_asset_raises_to_the_caller()
    {
        using var g = new GameRuntime();
        // Nothing was registered under Test/Mixed. Unlike a class without a path, this raises, and
        // it raises again on the second look-up instead of answering with an empty table.
        var mgr = new ConfigMgr();
        var ex = Assert.Throws<ConfigLoadException>(() => mgr.GetAllConfig<MixedRecord>());
        Assert.Contains("Test/Mixed", ex.Message);
        Assert.Equal(ex.Message, Assert.Throws<ConfigLoadException>(() => mgr.GetAllConfig<MixedRecord>()).Message);
    }

    [Fact]
    public void A_table_class_without_its_path_is_logged_and_stays_empty()
    {
        using var g = new GameRuntime();
        var mgr = new ConfigMgr();
        Assert.Equal(0, mgr.GetConfigSize<NoInfoRecord>());
        Assert.Equal(new[] { "加载配置失败:NoInfoRecord" }, g.Errors);
        // The empty result is remembered: the second look-up does not log again, so the error
        // count stays at one.
        Assert.Equal(0, mgr.GetConfigSize<NoInfoRecord>());
        Assert.Single(g.Errors);
    }

    [Fact]
    public void A_table_is_registered_before_it_is_read_and_no_cache_loads_leave_the_store_alone()
    {
        using var g = new GameRuntime();
        Register("Test/Nested", Table(3, l =>
        {
            // Two ints make a whole record, since NestedRecord reads nothing from the data beyond
            // id and sub_id.
            for (int i = 1; i <= 3; i++) { Util.WriteIntU(l, i); Util.WriteIntU(l, 1); }
        }));
        var mgr = new ConfigMgr();
        var fresh = mgr.LoadConfigNoCache<NestedRecord>();
        Assert.Equal(new[] { 1, 2, 3 }, fresh.Keys.ToArray());
        Assert.Equal(3, fresh[1].seenWhileReading);
        // Reading without the store registered nothing, so the nested look-up started a real load of its own.
        var all = mgr.GetAllConfig<NestedRecord>();
        // The table is already in the store while it fills, so record 1 sees 0 records, record 2
        // sees 1 and record 3 sees 2. Were it stored only after reading, each nested look-up would
        // start the load again without end.
        Assert.Equal(new[] { 0, 1, 2 }, Array.ConvertAll(all, r => r.seenWhileReading));
        // The uncached load made records of its own, so the same id gives two different objects.
        Assert.NotSame(fresh[1], mgr.GetConfig<NestedRecord>(1));
    }
}
