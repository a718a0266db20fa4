using Brawlor.Tests.Framework;

namespace Brawlor.Tests.Match;

public class RagdollTests
{
    /// <summary>Each limb joint as a pair: the limb, its parent body and where the limb sits in the parent's space at rest.</summary>
    private static List<(Transform limb, Transform parent, Vector3 rest)> Joints(MountPoint mp)
    {
        var list = new List<(Transform, Transform, Vector3)>();
        foreach (var b in mp.bodys)
        {
            var j = b.gameObject.GetComponent<CharacterJoint>();
            if (j?.connectedBody == null) continue;
            var p = j.connectedBody.transform;
            list.Add((b.transform, p, p.InverseTransformPoint(b.transform.position)));
        }
        return list;
    }

    [Theory]
    [InlineData(1, true, 0f)]
    [InlineData(2, false, 0f)] // a plain fall: the colliders switching on move every limb's centre of mass
    [InlineData(7, true, 10f)]
    [InlineData(34, true, 25f)]
    public void A_dying_fighter_keeps_its_limbs_joined_as_it_flies_and_lands(int skin, bool pushed, float sideways)
    {
        using var g = new GameRuntime();
        Fighters.Register(g.Rt);
        var ground = new SceneObject("ground") { layer = (int)GameLayer.Terrain };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(60, 1, 60);
        box.center = new Vector3(0, -0.5f, 0);
        var f = FighterLineup.Dress(skin, 3, false, Vector3.Zero, 0f);
        var mp = f.GetComponentInChildren<MountPoint>()!;
        g.Frames(2);
        var joints = Joints(mp);
        Assert.True(joints.Count >= 8, $"{joints.Count} limb joints");

        GameLayers.Apply();
        BaseRole.SetLayer(mp.boneRoot!, (int)GameLayer.Dead);
        mp.boneRoot!.gameObject.GetComponent<Animator>()!.enabled = false;
        mp.weaponPoint!.GetChild(0).SetParent(f.transform, true);
        mp.EnableRagDoll(true);
        var force = mp.froceRigidbody!;
        float worst = 0f, peak = 0f;
        string where = "";
        for (int frame = 0; frame < 240; frame++)
        {
            // The death's push: seven frames of impulses up and along the blow.
            if (frame < 7 && pushed) force.AddImpulse((force.velocity + Vector3.UnitY * 10f + Vector3.UnitX * sideways) * 3f);
            peak = MathF.Max(peak, force.transform.position.Y);
            g.Frames(1);
            foreach (var (limb, parent, rest) in joints)
            {
                float gap = Vector3.Distance(parent.TransformPoint(rest), limb.position);
                if (gap > worst) { worst = gap; where = $"{limb.name} at frame {frame}"; }
            }
        }
        Assert.True(worst < 0.12f, $"a limb came {worst:0.00} units off its joint ({where})");
        if (pushed) Assert.InRange(peak, 1f, 6f); // a hop that the camera can follow, not a launch out of the arena
        Assert.True(force.transform.position.Y < 1.5f, $"the body did not come down (hips at {force.transform.position.Y:0.00})");
        Assert.Empty(g.Errors);
    }
}
