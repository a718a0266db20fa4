using Brawlor;
using SkiaSharp;

namespace Brawlor.Tests.Maps;

/// <summary>The map overview as drawn in a window: ground in the middle, the map's own sea around it.</summary>
public sealed class MapPixelTests
{
    [DisplayFact]
    public void The_overview_shows_the_ground_in_the_middle_and_the_sea_around_it()
    {
        // Meadow: green grass over a blue lake. Volcano: dark basalt over glowing lava.
        Check("Map_Meadow", c => c.Green > c.Red + 40 && c.Green > c.Blue + 40, c => c.Blue > c.Red + 60);
        Check("Map_Volcano", c => c.Red < 140 && c.Green < 120, c => c.Red > 150 && c.Red > c.Green * 1.8f && c.Blue < 60);
    }

    private static void Check(string map, Func<SKColor, bool> ground, Func<SKColor, bool> sea)
    {
        using var t = new GameRuntime(backend: () => new RaylibBackend(540, 960, "map test"));
        Showcases.Map.Build(t.Rt, map);
        t.Frames(3);
        using var shot = ScreenProbe.Take(t.Rt, t.DataDir);
        var middle = shot.At(270, 480);
        var corner = shot.At(12, 950);
        Assert.True(ground(middle), $"{map}: ground {middle}");
        Assert.True(sea(corner), $"{map}: sea {corner}");
        // Props of a kind share one mesh and material, so a map draws in a few dozen batches.
        var render = RenderSystem.Get(t.Rt);
        Assert.True(render.DrawCalls < 60, $"{map}: {render.DrawCalls} draw calls for {render.RendererCount} renderers");
    }
}
