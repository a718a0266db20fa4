/*
 * Checks how MapLayout turns JSON text into a layout and how it words its complaints. Direct calls
 * to Parse must throw a MapLayoutException that starts with the given file name and names the
 * faulty field. Loading the same kind of fault through the scene system must instead log an error
 * and still finish with an empty but usable arena. A last test runs Parse over the files in
 * content/maps and compares their names with Maps.Names, so adding or renaming a map means
 * changing both.
 */
using Brawlor;

namespace Brawlor.Tests.Maps;

/// <summary>Faults in a layout file are reported with the file and the field, and the map still loads.</summary>
public sealed class MapLayoutTests
{
    /// <summary>
    /// A small layout without faults. Its ground is larger than its arena, and its prop colour
    /// refers to a palette entry by name, so the palette lookup is covered too.
    /// </summary>
    private const string Good = """
        { "arena": { "size": [20, 20] }, "ground": { "size": [24, 24] },
          "palette": { "leaf": "#33aa33" },
          "water": [ { "around": { "width": 10 } } ],
          "robotBoxes": [ { "center": [0, 0, 0], "size": [6, 1, 6] } ],
          "props": [ { "kind": "tree", "at": [1, 2], "color": "leaf" } ] }
        """;

    [Fact]
    public void A_good_layout_reads_back_its_fields()
    {
        var m = MapLayout.Parse(Good, "Maps/Test.json");
        Assert.Equal(new Vector2(20, 20), m.arenaSize);
        Assert.Single(m.water);
        Assert.Single(m.robotBoxes);
        // The two numbers of "at" are X and Z on the ground plane, so [1, 2] becomes (1, 0, 2).
        Assert.Equal(new Vector3(1, 0, 2), Assert.Single(m.props).pos);
        Assert.Equal(Color.FromHex("#33aa33"), m.ColorOf("leaf", Color.black));
    }

    /// <summary>
    /// Many cases also have an empty robotBoxes list, which is a fault in itself, so the expected
    /// text must appear in spite of it. Array positions in messages count from 0. A ground of [10,
    /// 30] fails against an arena of [20, 20] because one short side is enough. Tiles of 0.5 on a
    /// 900 × 900 ground would make 1800 × 1800 cells, far above 40000. Ten scatter entries of 400
    /// reach exactly 4000, so the entry at index 10 is the one that goes over.
    /// </summary>
    [Theory]
    [InlineData("""{ "arena": { "size": [20] }, "ground": {}, "robotBoxes": [] }""", "arena.size: must be an array of 2 numbers")]
    [InlineData("""{ "arena": { "size": [20, "wide"] }, "ground": {}, "robotBoxes": [] }""", "arena.size[1]: must be a number")]
    [InlineData("""{ "ground": {}, "robotBoxes": [] }""", "arena: is missing")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": { "size": [10, 30] }, "robotBoxes": [ { "center": [0,0,0], "size": [1,1,1] } ] }""", "ground.size: must be at least the arena size")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": { "shape": "star" }, "robotBoxes": [] }""", "ground.shape: 'star' is not one of")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": {}, "robotBoxes": [] }""", "robotBoxes: needs at least one box")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": {}, "robotBoxes": [ { "center": [0,0,0], "size": [1,1,1] } ], "props": [ { "kind": "tree", "at": [0, 0] }, { "kind": "spaceship", "at": [0, 0] } ] }""", "props[1].kind: unknown prop 'spaceship'")]
    [InlineData("""{ "palette": { "leaf": "green" }, "arena": { "size": [20, 20] }, "ground": {}, "robotBoxes": [] }""", "palette.leaf: 'green' is not a colour")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": { "top": "moss" }, "robotBoxes": [] }""", "ground.top: 'moss' is neither a palette name")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": {}, "robotBoxes": [ { "center": [0,0,0], "size": [1,1,1] } ], "water": [ { "center": [0,0,0], "size": [0, 1, 1] } ] }""", "water[0].size: every side must be above 0")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": { "depth": 1e9 }, "robotBoxes": [] }""", "ground.depth: 1E+09 is outside 0.1..50")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": {} """, "not valid JSON at line 1")]
    [InlineData("""[1, 2]""", "the layout must be a JSON object")]
    // Sizes, counts and texts with limits, so a typo cannot make the arena eat the machine.
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": { "size": [37, 1e30] }, "robotBoxes": [] }""", "ground.size[1]: 1E+30 is outside -1000..1000")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": { "size": [37, 1e4] }, "robotBoxes": [] }""", "ground.size[1]: 10000 is outside -1000..1000")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": { "size": [900, 900], "pattern": "tiles", "patternSize": 0.5 }, "robotBoxes": [] }""", "ground.patternSize: 0.5 makes more than 40000 pattern cells")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": {}, "robotBoxes": [ { "center": [0,0,0], "size": [1,1,1] } ], "props": [ { "kind": "tree", "at": [5000, 0] } ] }""", "props[0].at[0]: 5000 is outside")]
    [InlineData("""{ "palette": { "\ud800": "#112233" }, "arena": { "size": [20, 20] }, "ground": {}, "robotBoxes": [] }""", "palette: a name is not valid text")]
    [InlineData("""{ "palette": { "": "#112233" }, "arena": { "size": [20, 20] }, "ground": {}, "robotBoxes": [] }""", "palette: the name \"\" must be 1 to 64 characters")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": {}, "robotBoxes": [ { "center": [0,0,0], "size": [1,1,1] } ], "scatter": [ { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } }, { "kind": "tree", "count": 400, "area": { "min": [0, 0], "max": [10, 10] } } ] }""", "scatter[10].count: makes more than 4000 props in all")]
    [InlineData("""{ "arena": { "size": [20, 20] }, "ground": { "top": "\udc00" }, "robotBoxes": [] }""", "Maps/Map_Test.json: ")]
    public void A_fault_names_the_file_and_the_field(string json, string expected)
    {
        var ex = Assert.Throws<MapLayoutException>(() => MapLayout.Parse(json, "Maps/Map_Test.json"));
        Assert.StartsWith("Maps/Map_Test.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// The first case registers readable JSON with a number where a colour is expected. The null
    /// case registers a resource of the wrong type, a SceneObject in place of a DataAsset, and that
    /// must be reported as a missing layout.
    /// </summary>
    [Theory]
    [InlineData("{ \"arena\": { \"size\": [30, 30] }, \"ground\": { \"top\": 7 }, \"robotBoxes\": [] }", "Maps/Map_Harbor.json: ground.top")]
    [InlineData(null, "Maps/Map_Harbor.json: the map layout is missing")]
    public void A_broken_or_missing_file_logs_where_and_loads_an_empty_arena(string? json, string expected)
    {
        using var game = new GameRuntime(seed: 7);
        var errors = new List<string>();
        // Only errors are kept, so warnings and plain log lines cannot satisfy the check below.
        // The handler is attached before the load because the message is raised while the scene is
        // being built.
        void Collect(string m, string s, LogType t) { if (t == LogType.Error) errors.Add(m); }
        Debug.logMessageReceived += Collect;
        try
        {
            // A registered resource takes the place of the shipped file.
            if (json != null) game.Rt.Resources.Register("Maps/Map_Harbor", new DataAsset("Map_Harbor", System.Text.Encoding.UTF8.GetBytes(json)));
            else game.Rt.Resources.Register("Maps/Map_Harbor", new SceneObject("not a layout"));
            Brawlor.Maps.Register(game.Rt);
            var op = game.Rt.Scenes.LoadAdditive("Map_Harbor");
            // LoadAdditive returns an operation that completes over later frames, so the result is
            // read after two of them.
            game.Frames(2);
            Assert.True(op.isDone);
            // The fault reaches the log only: the operation itself ends without an error, and a
            // match waiting for the scene can go on.
            Assert.Null(op.Error);
            var roots = op.Scene!.Roots;
            // Names are sorted ordinally, so the check does not depend on the order in which the
            // roots are created.
            Assert.Equal(new[] { "Collider", "Map", "Range", "RobotRange" }, roots.Select(r => r.name).OrderBy(n => n, StringComparer.Ordinal));
            Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
            var water = roots.Single(r => r.name == "Collider").transform.Find("Water");
            Assert.NotNull(water);
            // The empty arena keeps the Water node but gives it no volumes, and it still has one
            // robot box, so code that looks these up finds the usual structure.
            Assert.Empty(water!.Children);
            Assert.Single(roots.Single(r => r.name == "RobotRange").transform.Children);
        }
        finally { Debug.logMessageReceived -= Collect; }
    }

    [Fact]
    public void Every_shipped_file_reads_without_a_fault()
    {
        var dir = Path.Combine(MapSceneTests.RepoRoot(), "content", "maps");
        var files = Directory.GetFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n).ToArray();
        // Both sides are sorted the same way and compared whole, so a file without a registered
        // name fails as surely as a name without a file.
        Assert.Equal(Brawlor.Maps.Names.OrderBy(n => n), files);
        foreach (var f in Directory.GetFiles(dir, "*.json"))
        {
            var m = MapLayout.Parse(File.ReadAllText(f), f);
            Assert.False(m.isEmpty);
            Assert.InRange(m.props.Count, 1, 300);
        }
    }
}
