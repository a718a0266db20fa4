using Brawlor.Tests.Framework;

namespace Brawlor.Tests.Content;

/// <summary>The coarser levels every built model carries for when it is small on screen.</summary>
public class ModelDetailTests
{
    public static TheoryData<string> Models() => new()
    {
        "body 1", "body 4", "body 6", "body 8", "body 36", "helmet 3", "helmet 17", "weapon 1", "weapon 9", "weapon 24",
        "mount", "gold", "medal", "super speed", "rotate", "blade frame", "great axe", "saw blade", "spear launcher",
    };

    private static SceneObject Build(string model)
    {
        var parts = model.Split(' ');
        int n = int.TryParse(parts[^1], out var k) ? k : 0;
        return model switch
        {
            _ when model.StartsWith("body") => Fighters.BuildBody(n),
            _ when model.StartsWith("helmet") => Fighters.BuildHelmet(n),
            _ when model.StartsWith("weapon") => Fighters.BuildWeapon(n),
            "mount" => Fighters.BuildMount(),
            "gold" => ArenaItems.BuildGold(),
            "medal" => ArenaItems.BuildMedal(),
            "super speed" => ArenaItems.BuildSuperSpeed(),
            "rotate" => ArenaItems.BuildRotate(),
            "blade frame" => ArenaTraps.BuildBladeFrame(),
            "great axe" => ArenaTraps.BuildGreatAxe(),
            "saw blade" => ArenaTraps.BuildSawBlade(),
            _ => ArenaTraps.BuildSpearLauncher(),
        };
    }

    /// <summary>
    /// Each coarser level is lighter than the one above, fills the same box (no part left out or moved),
    /// keeps every colour of the model, and takes over at a smaller size on screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void Every_coarser_level_is_the_same_model_in_fewer_vertices(string model)
    {
        using var g = new GameRuntime();
        var root = Build(model);
        var meshes = root.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.mesh).OfType<Mesh>().Distinct().ToList();
        Assert.NotEmpty(meshes);
        int levelled = 0;
        foreach (var top in meshes)
        {
            var colours = Colours(top);
            float size = top.bounds.extents.Length();
            float pixels = float.MaxValue;
            for (Mesh upper = top, lower = top.lowDetail!; lower != null; upper = lower, lower = lower.lowDetail!)
            {
                levelled++;
                string what = $"{model}, {lower.name}";
                Assert.True(lower.vertexCount < upper.vertexCount, $"{what}: {lower.vertexCount} vertices, no fewer than the {upper.vertexCount} above");
                Assert.True(upper.lowDetailBelowPixels < pixels, $"{what}: takes over at {upper.lowDetailBelowPixels} px, not below the level above");
                pixels = upper.lowDetailBelowPixels;
                // Facets sit inside the curve they stand for: a coarse level may lose a little of the box, and gain
                // only where its corners reach an edge of the curve that the finer facets fell short of.
                var d = lower.bounds.extents - top.bounds.extents;
                Assert.True(MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= 0.03f * size && (lower.bounds.center - top.bounds.center).Length() <= 0.1f * size
                    && MathF.Min(d.X, MathF.Min(d.Y, d.Z)) >= -0.2f * size,
                    $"{what}: bounds {lower.bounds.center} ± {lower.bounds.extents} against {top.bounds.center} ± {top.bounds.extents}");
                Assert.Equal(colours, Colours(lower));
            }
        }
        Assert.True(levelled > 0, model + ": no mesh has a coarser level");
    }

    private static string[] Colours(Mesh m)
        => (m.colors ?? Array.Empty<Color>()).Select(c => $"{c.r:0.000} {c.g:0.000} {c.b:0.000} {c.a:0.000}").Distinct().OrderBy(x => x).ToArray();
}
