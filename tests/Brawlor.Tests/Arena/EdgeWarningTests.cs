namespace Brawlor.Tests.Arena;

/// <summary>The ring at the local fighter's feet that warns of the water a step away.</summary>
public class EdgeWarningTests
{
    [Theory]
    [InlineData(0f, 1f, true, false)]     // the middle of the dry ground
    [InlineData(6.2f, 1f, true, true)]    // under a step from the shore at x = 7
    [InlineData(5.2f, 1f, true, false)]   // two steps off
    [InlineData(5.2f, 2f, true, true)]    // two steps off, but a fighter twice the size reaches it in one
    [InlineData(6.2f, 1f, false, false)]  // by the shore, dead
    public void The_ring_shows_at_the_feet_only_while_a_living_fighter_is_within_a_step_of_the_water(float x, float size, bool alive, bool shown)
    {
        using var m = new Brawlor.Tests.Match.MatchRig();
        var p = m.StartMatch();
        var dry = new NavMeshData(
            new[] { new Vector3(-15, 0, -15), new Vector3(7, 0, -15), new Vector3(7, 0, 15), new Vector3(-15, 0, 15) },
            new[] { 0, 2, 1, 0, 3, 2 }, new[] { 4, 4 });
        NavMesh.AddNavMeshData(dry);
        try
        {
            var warning = new SceneObject("Map warning").AddComponent<EdgeWarning>();
            m.RunFor(m.Cfg.immunoTime + 0.2f);
            p.bodySize = size;
            // Facing away from the shore and held still, so it stays where it is put.
            p.Speed = 0f;
            p.transform.SetPositionAndRotation(new Vector3(x, 0f, 0f), MathX.LookRotation(-Vector3.UnitX, Vector3.UnitY));
            if (!alive) p.OnStruck();
            m.Frames(3);
            var ring = warning.transform.Find("EdgeWarning")!;
            Assert.Equal(shown, ring.gameObject.activeInHierarchy);
            if (!shown) return;
            Assert.Equal(x, ring.position.X, 3);
            Assert.Equal(0f, ring.position.Z, 3);
            Assert.True(ring.localScale.X >= size, $"the ring is round the whole fighter ({ring.localScale.X} for size {size})");
        }
        finally { NavMesh.RemoveNavMeshData(dry); }
    }
}
