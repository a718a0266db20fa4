/*
 * Guards the collision layers that decide who can be killed, drowned or given a pick-up. One
 * theory reads the layer matrix pair by pair; the remaining tests place real fighters at the water
 * or near a jewel and let the physics act on those pairs. The arena's water spans x from 8 to 12,
 * which is why the positions 7 and 9 mean shore and water. A fighter's weapon and body change
 * layers as its immunity ends, so the tests check or wait for that moment.
 */
namespace Brawlor.Tests.Match;

public class LayerTests
{
    private const int Default = 0, Water = GameLayers.Water, Terrain = (int)GameLayer.Terrain, Item = (int)GameLayer.Item,
        Weapon = (int)GameLayer.Weapon, Immuno = (int)GameLayer.Immuno, Dead = (int)GameLayer.Dead, Role = (int)GameLayer.Role;

    [Theory]
    [InlineData(Weapon, Role, true)]      // the kill
    [InlineData(Default, Role, false)]    // an unarmed weapon and a fallen body touch no one
    [InlineData(Weapon, Immuno, false)]
    [InlineData(Role, Water, true)]
    [InlineData(Immuno, Water, true)]     // protection does not keep a fighter afloat
    [InlineData(Default, Water, false)]   // a weapon held over water during the immunity
    [InlineData(Weapon, Water, false)]
    [InlineData(Dead, Water, false)]
    [InlineData(Role, Item, true)]
    [InlineData(Immuno, Item, true)]
    [InlineData(Weapon, Item, false)]     // weapons collect nothing
    [InlineData(Default, Item, false)]
    [InlineData(Dead, Item, false)]
    [InlineData(Dead, Role, false)]
    [InlineData(Dead, Terrain, true)]     // a ragdoll lands on the ground
    [InlineData(Default, Terrain, true)]
    public void The_arena_layers_meet_as_the_fight_needs(int a, int b, bool meet)
    {
        using var m = new MatchRig();
        // The engine stores whether a pair is ignored, the opposite of meeting. Both argument
        // orders are read because a pair has to behave the same from either side.
        Assert.Equal(!meet, Physics.GetIgnoreLayerCollision(a, b));
        Assert.Equal(!meet, Physics.GetIgnoreLayerCollision(b, a));
    }

    [Fact]
    public void A_weapon_over_water_never_drowns_its_owner_and_the_body_in_it_does()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        var ctl = (LocalPlayBehaviour)p.behaviour!;
        // Standing at the shore facing the water (east, from x = 8), the weapon reaching over it.
        p.transform.SetPositionAndRotation(new Vector3(7f, 0, 0), MathX.FromEuler(0, 90, 0));
        ctl.enabled = false; // hold still: the fighter would run straight in
        m.Frames(3);
        // During the immunity the weapon lies on layer 0 and afterwards on Weapon. The test
        // samples both phases, since the blade hangs over the water in each and neither layer may
        // meet it.
        Assert.Equal(0, p.Weapon!.layer);
        m.RunFor(m.Cfg.immunoTime + 0.2f);
        Assert.Equal((int)GameLayer.Weapon, p.Weapon.layer);
        Assert.True(p.Alive);
        Assert.Equal(0, m.Count(MsgType.PlayerDead));

        // Now the body itself is inside the strip, and two frames are enough to drown it.
        p.transform.position = new Vector3(9f, 0, 0);
        m.Frames(2);
        Assert.False(p.Alive);
        // GameOver follows the death with a delay, so the run goes on before the message is looked
        // up. Single also fails if the match ends twice.
        m.RunFor(1.6f);
        Assert.Equal("drop", m.Sent.Single(s => s.type == MsgType.GameOver).args[2]);
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void A_pick_up_under_the_weapon_stays_and_one_under_the_body_is_taken()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        ((LocalPlayBehaviour)p.behaviour!).enabled = false;
        p.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        m.RunFor(m.Cfg.immunoTime + 0.2f);
        // The tip is read only after the fighter has been placed and its weapon armed, so the
        // jewel lies where the live weapon is. Movement is switched off to keep it there.
        var tip = p.weapon!.Head!.position;
        var items = ItemManager.Instance;
        var under = items.CreateItem(MatchRig.JewelRes, ItemManager.ItemType.Jewel, new Vector3(tip.X, tip.Y, tip.Z), null)!;
        m.Frames(3);
        Assert.True(((BaseItem)under).Alive, "the weapon took the jewel");
        // The same jewel moves to the body at height 0.8, so only the thing touching it differs
        // between the two checks.
        under.transform.position = p.transform.position + new Vector3(0, 0.8f, 0);
        m.Frames(3);
        Assert.False(((BaseItem)under).Alive);
    }

    [Fact]
    public void The_dead_drown_no_more_and_count_once()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        var killer = m.Fighting(m.Robot(10, 7, new Vector3(0, 0, 4)));
        int deaths = 0;
        Action<BaseRole, string> died = (_, _) => deaths++;
        BaseRole.Died += died;
        try
        {
            // The player's own immunity must run out before the strike can kill; the killer has
            // skipped its start through Fighting.
            m.RunFor(m.Cfg.immunoTime + 0.1f);
            MatchRig.Strike(killer, p);
            // The body flies into the water as it dies.
            p.transform.position = new Vector3(9f, 0, 0);
            // The wait outlasts deadTime, giving the water every chance to act on the body. One
            // death and the result "fail" instead of "drop" show that the weapon kill stood.
            m.RunFor(m.Cfg.deadTime + 0.5f);
        }
        finally { BaseRole.Died -= died; }
        Assert.Equal(1, deaths);
        Assert.Equal("fail", m.Sent.Single(s => s.type == MsgType.GameOver).args[2]);
        Assert.Empty(m.Errors);
    }
}
