/*
 * Guards the dependency structure of the game source at two scales: a layer may not name a type of
 * a higher layer, and folders may not name each other in a ring. Each rule has two tests. One runs
 * the checker over the real sources and expects no findings; the other adds small planted files to
 * the same sources and expects their faults, which shows that an empty result is not just a
 * checker that sees nothing. LayerCheck supplies and compiles the sources, and FolderCheck turns
 * the compilation into folder edges and those into cycles.
 */
namespace Brawlor.Tests.Structure;

public class LayerTests
{
    [Fact]
    public void No_layer_names_a_type_of_a_higher_one()
    {
        var (upward, errors) = LayerCheck.Run(LayerCheck.GameSources());
        // A name that does not bind cannot be checked, so the source must compile here as in the build.
        Assert.True(errors.Count == 0, "the game source did not compile for the layer check:\n" + string.Join("\n", errors.Take(20)));
        Assert.True(upward.Count == 0, "names that point up the layer order:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void Planted_upward_names_are_caught_and_downward_ones_pass()
    {
        // Caught is the full report line a plant must produce, or null where the name is allowed.
        // The lines are compared as a sequence, so the rows must stand in the order the check
        // reports them.
        var plants = new (string Path, string Text, string? Caught)[]
        {
            ("framework/PlantA.cs", "internal static class PlantA { public static Type T => typeof(PlayerData); }",
                "framework/PlantA.cs(1): framework names PlayerData of progress"),
            ("services/PlantB.cs", "internal static class PlantB { public static Type T => typeof(Main); }",
                "services/PlantB.cs(1): services names Main of match"),
            ("panels/PlantC.cs", "internal static class PlantC { public static string S => Brawlor.Sounds.Click; }",
                "panels/PlantC.cs(1): panels names Brawlor.Sounds of content/maps/showcases"),
            ("content/PlantD.cs", "internal static class PlantD { public static Type T => typeof(Brawlor.GameScene); }",
                "content/PlantD.cs(1): content/maps/showcases names Brawlor.GameScene of dev/host/sound"),
            ("arena/PlantE.cs", "internal static class PlantE { public static Type T => typeof(Raylib_cs.Raylib); }",
                "arena/PlantE.cs(1): arena names Raylib_cs.Raylib of Raylib-cs, which only the engine may use"),
            ("match/PlantH.cs", "internal static class PlantH { public static Type T => typeof(ItemManager); }",
                "match/PlantH.cs(1): match names ItemManager of arena"),
            ("panels/PlantI.cs", "internal static class PlantI { public static Type T => typeof(GameGuide.GuideManager); }",
                "panels/PlantI.cs(1): panels names GameGuide.GuideManager of guide"),
            ("content/PlantF.cs", "internal static class PlantF { public static Type T => typeof(PlayerData); }", null),
            ("PlantG.cs", "internal static class PlantG { public static string S => Brawlor.Sounds.Click; }", null),
        };
        var sources = LayerCheck.GameSources();
        foreach (var (path, text, _) in plants) sources.Add((path, text));

        var (upward, errors) = LayerCheck.Run(sources);

        // The plants name real game types, so renaming one of those, such as PlayerData, fails
        // here before any comparison.
        Assert.Empty(errors);
        var caught = plants.Where(p => p.Caught != null).Select(p => p.Caught!).ToArray();
        // Findings about the game itself are left to the test above. The StartsWith half is for
        // PlantG.cs, which lies in no folder: a line about it would begin "PlantG.cs(1)" and hold
        // no "/Plant".
        Assert.Equal(caught, upward.Where(u => u.Contains("/Plant") || u.StartsWith("Plant", StringComparison.Ordinal)).ToArray());
    }
}

public class FolderCycleTests
{
    [Fact]
    public void No_two_folders_name_each_other()
    {
        var (compilation, trees, errors) = LayerCheck.Compile(LayerCheck.GameSources());
        Assert.True(errors.Count == 0, "the game source did not compile for the folder check:\n" + string.Join("\n", errors.Take(20)));
        var edges = FolderCheck.Edges(compilation, trees);
        var cycles = FolderCheck.Cycles(edges);
        Assert.True(cycles.Count == 0, string.Join("\n", cycles) + "\n\nthe folder map:\n" + FolderCheck.Map(edges));
    }

    [Fact]
    public void Planted_folder_cycles_are_caught_with_every_step_named()
    {
        var plants = new (string Path, string Text)[]
        {
            // Two new folders that name each other.
            ("services/plantx/PlantJ.cs", "internal static class PlantJ { public static Type T => typeof(PlantK); }"),
            ("services/planty/PlantK.cs", "internal static class PlantK { public static Type T => typeof(PlantJ); }"),
            // One name back along an edge the game already has (the log leans on the runtime).
            ("framework/runtime/PlantL.cs", "internal static class PlantL { public static void F() => ExtensionX.Log.Info(\"x\"); }"),
            // Down and into a folder that never names content: no cycle.
            ("content/PlantM.cs", "internal static class PlantM { public static Type T => typeof(PlayerData); }"),
        };
        var sources = LayerCheck.GameSources();
        sources.AddRange(plants);

        var (compilation, trees, errors) = LayerCheck.Compile(sources);
        Assert.Empty(errors);
        // A cycle's text gives the place where each step is first named, so a ring closed by a
        // plant holds the plant's file name. Rings without one belong to the test above.
        var cycles = FolderCheck.Cycles(FolderCheck.Edges(compilation, trees)).Where(c => c.Contains("Plant")).ToList();

        Assert.Equal(2, cycles.Count);
        // Only the start of this report and the planted step are compared, because the step from
        // the log to the runtime comes from game code and its count changes with that code.
        Assert.StartsWith("folder cycle: framework/log → framework/runtime → framework/log\n", cycles[0]);
        Assert.Contains("framework/runtime names framework/log 2× (Log), first at framework/runtime/PlantL.cs(1): Log", cycles[0]);
        // These two folders hold nothing but the plants, so here the whole text is fixed, down to
        // the count and place of each step.
        Assert.Equal(
            "folder cycle: services/plantx → services/planty → services/plantx\n" +
            "    services/plantx names services/planty 1× (PlantK), first at services/plantx/PlantJ.cs(1): PlantK\n" +
            "    services/planty names services/plantx 1× (PlantJ), first at services/planty/PlantK.cs(1): PlantJ",
            cycles[1]);
    }
}
