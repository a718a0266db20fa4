/*
 * Holds the game source to the rule that resources are named by key and panels by class. One test
 * runs LiteralCheck over the real sources and expects nothing; the other appends planted files and
 * compares the findings about them. The check only parses, so what it knows of path roots and
 * panel classes comes from the sources and the asset folders.
 */
namespace Brawlor.Tests.Structure;

public class LiteralTests
{
    [Fact]
    public void No_resource_path_or_panel_name_is_written_out_outside_content_and_key_declarations()
    {
        var found = LiteralCheck.Run(LayerCheck.GameSources());
        Assert.True(found.Count == 0, "literals that should be keys or classes:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Planted_literals_are_caught_and_declarations_pass()
    {
        // PlantG passes because "Card" is not a known path root and "Chest" is not a panel class.
        // For PlantD only the text before the first hole of the interpolated string is reported.
        var plants = new (string Path, string Text, string? Caught)[]
        {
            ("arena/PlantA.cs", "internal static class PlantA { public static string S => \"Effect/EffectPrefabs/P_Effect_GoldBlast_01\"; }",
                "arena/PlantA.cs(1): resource path \"Effect/EffectPrefabs/P_Effect_GoldBlast_01\" written out; name it by its key"),
            ("panels/PlantB.cs", "internal static class PlantB { public static string S(string n) => \"UI/\" + n; }",
                "panels/PlantB.cs(1): resource path \"UI/\" written out; name it by its key"),
            ("match/PlantC.cs", "internal static class PlantC { public static string S => \"ChestPanel\"; }",
                "match/PlantC.cs(1): panel name \"ChestPanel\" written out; name it by its class"),
            ("dev/PlantD.cs", "internal static class PlantD { public static string S(int i) => $\"Role/Role_Prefabs/P_Role_{i}\"; }",
                "dev/PlantD.cs(1): resource path \"Role/Role_Prefabs/P_Role_\" written out; name it by its key"),
            ("arena/PlantE.cs", "internal static class PlantE { public static readonly ResKey K = new(\"Effect/EffectPrefabs/P_x\"); public static readonly PanelName P = new PanelName(\"ChestPanel\"); }", null),
            ("content/PlantF.cs", "internal static class PlantF { public static string S => \"Effect/EffectPrefabs/P_x\" + \"ChestPanel\"; }", null),
            ("panels/PlantG.cs", "internal static class PlantG { public static string S => \"Card/Close\" + \"Chest\"; }", null),
        };
        var sources = LayerCheck.GameSources();
        foreach (var (path, text, _) in plants) sources.Add((path, text));

        var found = LiteralCheck.Run(sources);

        // Findings follow source order, and the plants were appended last in row order, so both
        // sequences line up.
        Assert.Equal(plants.Where(p => p.Caught != null).Select(p => p.Caught!), found.Where(f => f.Contains("/Plant")));
    }
}
