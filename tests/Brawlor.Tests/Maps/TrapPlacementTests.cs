using Brawlor;

namespace Brawlor.Tests.Maps;

/// <summary>The shipped trap ranges against every map's walkable ground: no trap reaches into water or off the arena.</summary>
public sealed class TrapPlacementTests : IDisposable
{
    private readonly GameRuntime _game = new();

    public TrapPlacementTests() => Brawlor.Maps.Register(_game.Rt);

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> MapNames() => MapSceneTests.MapNames();

    /// <summary>Points around the rectangle (x0, z0)–(x1, z1) grown by <paramref name="reach"/>: corners, edges and a ring about each corner.</summary>
    private static IEnumerable<Vector3> Around(float x0, float z0, float x1, float z1, float reach)
    {
        for (int i = 0; i <= 8; i++)
            for (int j = 0; j <= 8; j++)
            {
                var c = new Vector3(x0 + (x1 - x0) * i / 8f, 0, z0 + (z1 - z0) * j / 8f);
                for (int k = 0; k < 16; k++)
                {
                    float a = k * MathF.Tau / 16;
                    yield return c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * reach;
                }
            }
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void Every_trap_range_keeps_the_whole_trap_on_dry_arena_ground(string name)
    {
        _game.Rt.Scenes.LoadAdditiveNow(name);
        _game.Frames(1);
        var mesh = NavMesh.current!;
        const int arena = 1 << MapNavigation.ArenaArea;
        void Check(string what, Vector4 r, float reach)
        {
            foreach (var p in Around(r.X, r.Y, r.Z, r.W, reach))
                Assert.True(mesh.IsOnMesh(p, arena), $"{name}: {what} at {p} is off the dry arena");
        }
        Check("a great axe", ArenaContent.GreatAxeRange, ArenaContent.GreatAxeReach);
        Check("a saw blade", ArenaContent.SawBladeRange, ArenaContent.SawBladeReach);
        Check("a spear launcher", ArenaContent.SpearLauncherRange, ArenaContent.SpearLauncherReach);
        foreach (var t in ArenaContent.BladeFrameTracks)
        {
            // A frame starts anywhere in its track's rectangle and slides along it, its width along the track.
            var along = Vector2.Normalize(new Vector2(t.Z - t.X, t.W - t.Y));
            var ext = along * ArenaContent.BladeFrameHalfWidth;
            Check("a blade frame", new Vector4(t.X - ext.X, t.Y - ext.Y, t.Z + ext.X, t.W + ext.Y), 0.45f);
        }
    }
}
