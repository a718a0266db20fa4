namespace Brawlor.Tests.Match;

/// <summary>
/// The fighter on show at home is drawn with every weapon raised where the camera in front of it sees it; the game itself
/// (physics, the kill rule, a match) only ever sees the hand's own pose.
/// </summary>
public class ShowcasePoseTests
{
    private static Transform Weapon(MatchRig m) => m.Roster.localPlayer!.Weapon!.transform;

    [Fact]
    public void On_show_every_weapon_is_drawn_raised_beside_the_fighter_and_the_game_only_sees_the_hands_pose()
    {
        using var m = new MatchRig();
        m.UntilBuilt();
        var pose = m.World.GetComponent<ShowcasePose>()!;
        MsgCenter.Instance.SendMsg(MsgType.BackHome);
        Assert.True(pose.OnShow);
        var p = m.Roster.localPlayer!;
        int weapons = GameDataHelp.Instance.gameConfig.weponresConfig.Length;
        for (int id = 1; id <= weapons; id++)
        {
            new ChangeSkinOrWeaponMsg(Ability.Weapon, id).Send();
            m.Frames(2);
            Assert.Equal(Quaternion.Identity, Weapon(m).localRotation); // between pictures: the hand's pose
            Assert.True(pose.Apply());                                  // what the main camera's picture shows
            var pole = Weapon(m).forward;
            var look = m.Cam.transform.forward;
            // Held straight ahead, the pole pointed at the lens (its head over the torso or the face).
            Assert.True(Vector3.Dot(pole, -look) < 0.7f, $"weapon {id} points at the camera ({pole})");
            Assert.True(pole.Y > 0.6f, $"weapon {id} is not raised ({pole})");
            var head = Weapon(m).position + pole;
            Assert.True(Vector3.Distance(head, p.mountPoint!.head!.position) > 0.35f, $"weapon {id}'s pole crosses the face");
            pose.Restore();
            Assert.Equal(Quaternion.Identity, Weapon(m).localRotation);
        }

        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        Assert.False(pose.OnShow);
        Assert.True(pose.Apply()); // a picture taken in the middle of a start still hands the match the hand's pose
        MsgCenter.Instance.SendMsg(MsgType.Revive);
        Assert.Equal(Quaternion.Identity, Weapon(m).localRotation);
        MsgCenter.Instance.SendMsg(MsgType.BackHome);
        Assert.True(pose.OnShow);
    }
}
