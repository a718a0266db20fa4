namespace Brawlor.Tests.Match;

/// <summary>The fighter on show at home holds every weapon where the camera in front of it sees it; a match gets the hand's pose back.</summary>
public class ShowcasePoseTests
{
    private static Transform Weapon(MatchRig m) => m.Roster.localPlayer!.Weapon!.transform;

    [Fact]
    public void At_home_every_weapon_is_raised_beside_the_fighter_and_a_start_or_revive_gives_the_hand_its_pose_back()
    {
        using var m = new MatchRig();
        m.UntilBuilt();
        MsgCenter.Instance.SendMsg(MsgType.BackHome);
        var p = m.Roster.localPlayer!;
        int weapons = GameDataHelp.Instance.gameConfig.weponresConfig.Length;
        for (int id = 1; id <= weapons; id++)
        {
            new ChangeSkinOrWeaponMsg(Ability.Weapon, id).Send();
            m.Frames(2);
            var pole = Weapon(m).forward;
            var look = m.Cam.transform.forward;
            // Held straight ahead, the pole pointed at the lens (its head over the torso or the face).
            Assert.True(Vector3.Dot(pole, -look) < 0.7f, $"weapon {id} points at the camera ({pole})");
            Assert.True(pole.Y > 0.6f, $"weapon {id} is not raised ({pole})");
            var head = Weapon(m).position + pole;
            var face = p.mountPoint!.head!.position;
            Assert.True(Vector3.Distance(head, face) > 0.35f, $"weapon {id}'s pole crosses the face");
        }

        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        Assert.Equal(Quaternion.Identity, Weapon(m).localRotation); // exactly the hand's pose: the match plays as before
        m.Frames(3);
        Assert.Equal(Quaternion.Identity, Weapon(m).localRotation);

        MsgCenter.Instance.SendMsg(MsgType.PlayerDead, 0);
        MsgCenter.Instance.SendMsg(MsgType.BackHome);
        m.Frames(2);
        Assert.True(Weapon(m).forward.Y > 0.6f, "back home, the weapon is not on show again");
    }
}
