/*
 * Plays deaths, victories and the opening immunity through a MatchRig and checks in which frame or
 * second their effects show. A test starts a match and, where a blow is needed, first runs past
 * the immunity, then calls MatchRig.Strike and steps frames while reading the fighter, the camera
 * and the recorded messages. Times are taken from the rig's clock just after the strike, so the
 * bounds leave room for about a frame. Several tests check a rule on each frame rather than at the
 * end, because a brief slip would otherwise go unseen.
 */
namespace Brawlor.Tests.Match;

public class SequenceTests
{
    /// <summary>Steps one frame at a time and notes when each of the death's marks first shows.</summary>
    private static (float weaponHidden, float cameraSwitched, float handedOver) WatchDeath(MatchRig m, BaseRole p)
    {
        // Times count from this call, so it must follow the strike directly. A mark still at -1 on
        // return was not seen before the hand-over.
        float start = m.Now, hidden = -1, switched = -1, over = -1;
        float zoom = m.Cam.zoom;
        // At 60 frames a second this gives up after ten seconds, and a missing GameOver then comes
        // back as -1 instead of hanging the test.
        for (int i = 0; i < 600 && over < 0; i++)
        {
            m.Frames(1);
            float t = m.Now - start;
            if (hidden < 0 && !p.Weapon!.activeSelf) hidden = t;
            // The comparison is exact, so the zoom has to hold perfectly still until the switch;
            // the slightest earlier drift would be noted as the switch.
            if (switched < 0 && m.Cam.zoom != zoom) switched = t;
            if (over < 0 && m.Count(MsgType.GameOver) > 0) over = t;
        }
        return (hidden, switched, over);
    }

    /// <summary>
    /// Three seconds outlast both marks, at 1 s and 1.5 s. Half a second ends the death before
    /// either, so neither may show at all.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(0.5f, false)]
    public void A_death_hides_the_weapon_at_one_second_moves_the_camera_at_one_and_a_half_and_hands_over_at_the_end(float deadTime, bool marks)
    {
        using var m = new MatchRig();
        m.Cfg.deadTime = deadTime;
        var p = m.StartMatch();
        var killer = m.Fighting(m.Robot(6, 4, new Vector3(0, 0, 4)));
        m.RunFor(m.Cfg.immunoTime + 0.1f);
        MatchRig.Strike(killer, p);
        Assert.Equal(1, m.Count(MsgType.PlayerDead));
        Assert.Same(p.mountPoint!.froceRigidbody!.transform, m.Cam.target);
        Assert.Equal((int)GameLayer.Dead, p.Weapon!.layer);
        var (hidden, switched, over) = WatchDeath(m, p);
        // The death's timings start only after the impulse frames, so that stretch, turned into
        // seconds at 60 frames a second, is added to each expected time.
        const float impulses = BaseRole.ImpulseFrames / 60f;
        // One frame plus a little for rounding in the summed clock. With a dead time of 3, the
        // hand-over must fall between about 2.983 and 3.034 seconds after the impulses.
        float frame = 1f / 60f + 1e-4f;
        Assert.InRange(over, impulses + deadTime - frame, impulses + deadTime + 2 * frame);
        if (marks)
        {
            Assert.InRange(hidden, impulses + 1f - frame, impulses + 1f + 2 * frame);
            // Unlike the other bounds, the lower one has no slack: the camera may not move even a
            // frame before 1.5 seconds.
            Assert.InRange(switched, impulses + 1.5f, impulses + 1.5f + 2 * frame);
            Assert.Equal(m.Cfg.deadCameraParamter.zoom, m.Cam.zoom);
            Assert.Equal(0, p.Weapon.layer);
        }
        else
        {
            Assert.Equal(-1f, hidden);
            Assert.Equal(-1f, switched);
        }
        var args = m.Sent.Single(s => s.type == MsgType.GameOver).args;
        Assert.Equal(new object[] { 0, 0, "fail" }, args);
        // The player lies where it fell until the world revives or removes it.
        Assert.False(p.isDead);
        // The recorded place is that of the pushed body, which can lie away from the fighter's own
        // root after the impulses.
        Assert.Equal(p.mountPoint.froceRigidbody.transform.position, m.World.tempPos!.position);
    }

    /// <summary>
    /// With the clip, the wait is its length of one second. Without it there is no length to read,
    /// and a fixed 0.6 seconds is expected.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]   // the fighters' own "win01" lasts a second
    [InlineData(false, 0.6f)]
    public void A_victory_waits_for_win01_then_rises_for_the_pass_time_and_sends_the_win(bool withClip, float wait)
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        if (!withClip)
        {
            // This controller lacks "win01" but keeps "win02", since the test recognises the end
            // of the wait by that state's name.
            var bare = new AnimatorController("bare");
            bare.baseLayer.AddState("walk", RigClips.Walk());
            bare.baseLayer.AddState("win02", RigClips.Wave());
            p.animator!.runtimeAnimatorController = bare;
        }
        m.RunFor(m.Cfg.immunoTime + 0.1f);
        // One kill now reaches the target, so the single strike below starts the victory.
        p.killNum = 1;
        float y = p.transform.position.Y;
        MatchRig.Strike(p, m.Fighting(m.Robot(8, 5, new Vector3(0, 0, 4))));
        Assert.False(p.Alive);
        float start = m.Now, waved = -1;
        while (m.Count(MsgType.Win) == 0 && m.Now - start < 6f)
        {
            m.Frames(1);
            if (waved < 0 && p.animator!.GetCurrentAnimatorStateInfo(0).IsName("win02")) waved = m.Now - start;
        }
        // If "win02" never plays, waved stays at -1 and fails here. For the 0.6 case the accepted
        // span is 0.58 to 0.64 seconds.
        Assert.InRange(waved, wait - 0.02f, wait + 0.04f);
        Assert.InRange(m.Now - start, wait + m.Cfg.passTime - 0.02f, wait + m.Cfg.passTime + 0.05f);
        // The rise is speed times duration, added up frame by frame, so it is compared to one
        // decimal place only.
        Assert.Equal(y + m.Cfg.passTime * m.Cfg.passSpeed, p.transform.position.Y, 1);
        Assert.Equal(new object[] { 1, 0 }, m.Sent.Single(s => s.type == MsgType.Win).args);
        Assert.True(p.isDead);
    }

    [Fact]
    public void A_death_keeps_the_helmet_on_the_head_and_a_drowning_is_watched_closely_from_inside_the_arena()
    {
        // The block disposes the first rig before the second is made, so the two matches never run
        // side by side over the shared singletons.
        using (var m = new MatchRig())
        {
            var p = m.StartMatch();
            var killer = m.Fighting(m.Robot(6, 4, new Vector3(0, 0, 2)));
            m.RunFor(m.Cfg.immunoTime + 0.1f);
            MatchRig.Strike(killer, p);
            var head = p.mountPoint!.head!;
            // Two seconds of frames are checked one by one, so a helmet that leaves the head and
            // returns would still fail.
            for (int i = 0; i < 120; i++)
            {
                m.Frames(1);
                Assert.Same(head, p.Helmet!.transform.parent);
            }
        }

        // The next match: the player walks into the east water, beyond the arena's edge at x = 10.
        using var w = new MatchRig();
        var q = w.StartMatch();
        w.RunFor(w.Cfg.immunoTime + 0.1f);
        q.transform.position = new Vector3(11f, 0, 0);
        for (int i = 0; i < 90 && w.Count(MsgType.PlayerDead) == 0; i++) w.Frames(1);
        Assert.Equal(1, w.Count(MsgType.PlayerDead));
        w.Frames(10);
        // Ten frames are enough here, whereas a death by a blow keeps the old zoom for a second
        // and a half after its impulses.
        Assert.Equal(w.Cfg.deadCameraParamter.zoom, w.Cam.zoom);
        var look = w.Cam.LookPoint!.Value;
        // The body is at about x = 11, but the look point is held back to the edge at 10, with a
        // thousandth allowed for rounding.
        Assert.InRange(look.X, 9f, 10.001f);
        Assert.Same(q.mountPoint!.head, q.Helmet!.transform.parent);
    }

    [Fact]
    public void A_body_flung_over_the_water_is_watched_from_the_nearest_dry_ground_while_it_sinks()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        // The dry ground of the little arena: the east water and a north shore at z = 9.
        var dry = new NavMeshData(
            new[] { new Vector3(-15, 0, -15), new Vector3(7, 0, -15), new Vector3(7, 0, 9), new Vector3(-15, 0, 9) },
            new[] { 0, 2, 1, 0, 3, 2 }, new[] { 4, 4 });
        // The mesh is registered through a static class, so it is removed again at the end to keep
        // it out of later tests.
        NavMesh.AddNavMeshData(dry);
        var killer = m.Fighting(m.Robot(6, 4, new Vector3(-4, 0, -4)));
        m.RunFor(m.Cfg.immunoTime + 0.1f);
        // Running north near the north shore: the death's push carries the body out over the water.
        p.transform.SetPositionAndRotation(new Vector3(2f, 0f, 7f), Quaternion.Identity);
        m.Frames(2);
        // Shows that standing two units from the shore does not itself kill, so the death that
        // follows comes from the strike.
        Assert.True(p.Alive);
        MatchRig.Strike(killer, p);
        var body = p.ForceBody!.transform;
        bool offshore = false;
        for (int i = 0; i < 170; i++)
        {
            m.Frames(1);
            var look = m.Cam.LookPoint!.Value;
            // A point right on the mesh's edge can miss the exact test through rounding, so one
            // within 5 cm of the mesh also counts.
            Assert.True(NavMesh.IsOnMesh(look) || NavMesh.SamplePosition(look, out var q, 0.05f), $"frame {i}: the camera looks at {look}, off the dry ground");
            Assert.Equal(0f, look.Y);
            // Height is dropped so that the body's sinking does not affect which shore point is
            // nearest.
            var flat = new Vector3(body.position.X, 0f, body.position.Z);
            if (NavMesh.IsOnMesh(flat)) continue;
            offshore = true;
            NavMesh.SamplePosition(flat, out var shore, 100f);
            // A body over (2, 10) in x and z has its nearest dry point at (2, 9), and the camera
            // must look within 5 cm of that.
            Assert.True(Vector3.Distance(shore, look) < 0.05f, $"frame {i}: the camera keeps to the shore nearest the body ({look} against {shore})");
        }
        // Without this, a body that stayed ashore would skip the shore check on all frames and the
        // test would pass having shown nothing.
        Assert.True(offshore, "the body left the dry ground");
        NavMesh.RemoveNavMeshData(dry);
    }

    [Fact]
    public void A_body_put_away_after_a_declined_revive_is_watched_where_it_lay()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        var killer = m.Fighting(m.Robot(6, 4, new Vector3(-4, 0, -4)));
        m.RunFor(m.Cfg.immunoTime + 0.1f);
        MatchRig.Strike(killer, p);
        m.RunFor(m.Cfg.deadTime + 0.5f);
        var body = p.ForceBody!.transform;
        var lay = m.Cam.LookPoint!.Value;
        var at = m.Cam.transform.position;
        // The revive is declined: the match clears the fighter away while the result screen comes up.
        MsgCenter.Instance.SendMsg(MsgType.Fail);
        Assert.Null(m.Roster.localPlayer);
        Assert.False(body.gameObject.activeInHierarchy);
        // The large shift makes a camera that still follows the body give itself away; left in
        // place, the body would hide that.
        body.position += new Vector3(40f, -30f, 40f); // wherever the pool keeps it
        m.Frames(30);
        Assert.Equal(lay, m.Cam.LookPoint!.Value);
        Assert.True(Vector3.Distance(at, m.Cam.transform.position) < 0.05f, $"the camera stays over the arena ({m.Cam.transform.position})");
    }

    [Fact]
    public void The_immunity_flash_writes_the_multiplier_only_during_the_immunity()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        m.Frames(3);
        Assert.NotEmpty(p.renderers);
        Assert.All(p.renderers, r => Assert.True(r.HasPropertyBlock()));
        // The fighter's own list is emptied when the immunity ends, so a copy is kept to inspect
        // the same renderers afterwards.
        var flashed = p.renderers.ToList();
        m.RunFor(m.Cfg.immunoTime);
        Assert.Empty(p.renderers);
        // The property block has to be gone altogether; one left behind with a neutral multiplier
        // would fail.
        Assert.All(flashed, r => Assert.False(r.HasPropertyBlock()));
        Assert.Equal((int)GameLayer.Role, p.mountPoint!.boneRoot!.gameObject.layer);
        Assert.Equal((int)GameLayer.Weapon, p.Weapon!.layer);
        Assert.True(p.weapon!.Armed);
    }

    [Fact]
    public void Removing_a_dying_robot_stops_its_death_where_it_is()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        var r = m.Fighting(m.Robot(9, 6, new Vector3(0, 0, 4)));
        m.RunFor(m.Cfg.immunoTime + 0.1f);
        MatchRig.Strike(p, r);
        m.RunFor(0.5f);
        m.Roster.roles.Remove(r);
        m.Roster.RemoveRole(r);
        // Runs well past the moment the death would have handed over, so a sequence still ticking
        // on the removed robot would show in isDead or in the errors.
        m.RunFor(m.Cfg.deadTime + 1f);
        Assert.False(r.isDead); // the death never handed over
        Assert.Empty(m.Errors);
    }
}
