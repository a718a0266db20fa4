/*
 * Makes the player grow and compares two views of it: drawScale and drawPivot on its mesh
 * renderers, which carry the swell, and the transforms and collider bounds, which must not show
 * it. Drawn gathers the renderers before the growth, and the tests then step frame by frame and
 * read the same list again. The last test needs no match and samples the curve GrowthPop.Shape
 * directly.
 */
namespace Brawlor.Tests.Match;

/// <summary>The swell a fighter shows when it grows: drawn only, never felt by its transforms or colliders.</summary>
public class GrowthPopTests
{
    /// <summary>
    /// Takes in inactive children too, and is a snapshot: parts attached to the fighter later are
    /// not in a list made earlier.
    /// </summary>
    private static List<Renderer> Drawn(BaseRole r) => r.GetComponentsInChildren<Renderer>(true).OfType<MeshRenderer>().Cast<Renderer>().ToList();

    private static void Grow(MatchRig m, BaseRole player, string how)
    {
        if (how == "kill") MatchRig.Strike(player, m.Fighting(m.Robot(3, 1, new Vector3(0, 0, 5))));
        else player.JewelGrowWeapon();
    }

    [Theory]
    [InlineData("kill", GrowthPop.KillAmount)]
    [InlineData("jewel", GrowthPop.JewelAmount)]
    public void Growing_swells_the_drawn_fighter_and_weapon_for_a_moment_while_transforms_and_colliders_keep_the_true_size(string how, float amount)
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        player.killNum = 99;
        m.RunFor(m.Cfg.immunoTime + 0.5f);
        var drawn = Drawn(player);
        // Makes sure the weapon's renderers are in the list; without them the checks below would
        // pass on the body alone.
        Assert.Contains(drawn, r => r.transform.IsChildOf(player.Weapon!.transform));
        var sensor = MatchRig.Sensor(player);
        var hand = player.weapon!.Head!;

        Grow(m, player, how);
        // Read after the growth, because growing changes bodySize, and capped the way the
        // transform is.
        float size = MathF.Min(player.bodySize, m.Cfg.bodySizeLimit);
        float peak = 1f;
        var sensorSizes = new List<Vector3>();
        // The checks come before the frame step, so the first pass sees the renderers right after
        // the growth, when the pivot must already be set.
        for (float t = 0f; t < GrowthPop.Duration; t += 1f / 60f)
        {
            Assert.All(drawn, r => Assert.Same(player.transform, r.drawPivot));
            float s = drawn[0].drawScale;
            Assert.All(drawn, r => Assert.Equal(s, r.drawScale));
            peak = MathF.Max(peak, s);
            Assert.Equal(new Vector3(size), player.transform.localScale);
            Assert.True(Vector3.Distance(new Vector3(size), hand.lossyScale) < 1e-4f, $"the weapon's head is at {hand.lossyScale}");
            sensorSizes.Add(sensor.bounds.size);
            m.Frames(1);
        }
        // The swell is sampled once a frame and can miss its exact top, so 90% of the amount is
        // enough; above it only rounding is allowed.
        Assert.InRange(peak, 1f + amount * 0.9f, 1f + amount + 1e-4f);
        // The first sample is taken after the growth, so the sensor may have grown by the true
        // amount but must not change during the swell.
        Assert.All(sensorSizes, v => Assert.Equal(sensorSizes[0], v));
        m.Frames(2);
        Assert.All(drawn, r => { Assert.Equal(1f, r.drawScale); Assert.Null(r.drawPivot); });
        Assert.False(player.GetComponent<GrowthPop>()!.enabled);
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void A_string_of_jewels_is_one_long_swell_that_never_starts_from_the_true_size_again()
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        m.RunFor(m.Cfg.immunoTime + 0.5f);
        var drawn = Drawn(player)[0];
        player.JewelGrowWeapon();
        m.Frames(8);
        float before = drawn.drawScale;
        Assert.True(before > 1f);
        player.JewelGrowWeapon();
        Assert.True(drawn.drawScale >= before, $"a second jewel does not shrink the swell first ({drawn.drawScale} < {before})");
        // No frame runs between the second jewel and this check: the scale stands at the full
        // jewel amount at once instead of climbing from 1 again.
        Assert.Equal(1f + GrowthPop.JewelAmount, drawn.drawScale, 3);
    }

    [Theory]
    [InlineData("weapon")]
    [InlineData("water")]
    [InlineData("new weapon")]
    public void A_death_or_a_new_weapon_in_the_middle_of_a_swell_draws_every_part_at_its_true_size_at_once(string what)
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        m.RunFor(m.Cfg.immunoTime + 0.5f);
        var drawn = Drawn(player);
        player.JewelGrowWeapon();
        m.Frames(3);
        // Confirms a swell is under way, as the checks for true size would otherwise prove
        // nothing. No frame is run after the event below, so the event itself has to end the
        // swell.
        Assert.True(drawn[0].drawScale > 1f);
        switch (what)
        {
            case "weapon": MatchRig.Strike(m.Fighting(m.Robot(3, 1, new Vector3(0, 0, 5))), player); break;
            case "water": player.OnEnterWater(); break;
            default: m.Roster.UpdatePlayerAtt(2, -1, -1); break;
        }
        // Ragdoll parts fly away from the fighter's feet: swollen about them they would be drawn apart.
        Assert.All(drawn, r => { Assert.Equal(1f, r.drawScale); Assert.Null(r.drawPivot); });
        player.ShowGrowth(GrowthPop.KillAmount);
        // A dead fighter must refuse a new swell. With a new weapon the fighter is still alive and
        // may swell, so that case is left out.
        if (what != "new weapon") Assert.All(Drawn(player), r => Assert.Equal(1f, r.drawScale));
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void The_swell_rises_quickly_to_its_top_and_settles_smoothly_back_to_nothing()
    {
        // The top lies a quarter of the way through, and positions outside 0 to 1 give no swell.
        foreach (var (x, want) in new[] { (0f, 0f), (0.25f, 1f), (1f, 0f), (-0.5f, 0f), (2f, 0f) })
            Assert.Equal(want, GrowthPop.Shape(x), 4);
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            Assert.InRange(GrowthPop.Shape(t), 0f, 1f);
            // Rising from 0 to 1 in 25 steps of 0.01 takes 0.04 a step on average, so 0.08 allows
            // a steeper middle but no jump.
            Assert.True(MathF.Abs(GrowthPop.Shape(t + 0.01f) - GrowthPop.Shape(t)) < 0.08f, $"a jump at {t}");
        }
    }
}
