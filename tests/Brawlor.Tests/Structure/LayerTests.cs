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

        Assert.Empty(errors);
        var caught = plants.Where(p => p.Caught != null).Select(p => p.Caught!).ToArray();
        Assert.Equal(caught, upward.Where(u => u.Contains("/Plant") || u.StartsWith("Plant", StringComparison.Ordinal)).ToArray());
    }
}
