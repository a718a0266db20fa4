/*
 * Checks the fighter models against the rig that gameplay relies on. TablePaths reads the shipped
 * tables and feeds one theory, which loads each path and checks it by kind, handing bodies to
 * CheckBody and weapons to CheckWeapon. Two further tests run physics: one switches a dressed
 * fighter into its ragdoll and back, the other drops a loose weapon and watches the joint to its
 * head. Each test registers the fighters in a runtime of its own, because the models are found
 * through Resources.
 */
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Content;

public class FighterModelTests
{
    /// <summary>
    /// Written as plain numbers, so a builder that moves a collider to another layer fails here:
    /// sensor and limbs belong on 16, the whole weapon on 10.
    /// </summary>
    private const int RoleLayer = 16, WeaponLayer = 10;

    /// <summary>Every model path the shipped tables name, with its kind.</summary>
    public static IEnumerable<object[]> TablePaths()
    {
        // The runtime lives only while the tables are read. The rows carry plain strings, so
        // nothing in them depends on it after it is disposed.
        using var g = new GameRuntime();
        var help = new GameDataHelp(new ConfigMgr());
        var rows = new List<object[]>();
        foreach (var r in help.gameConfig.roleConfig)
        {
            rows.Add(new object[] { "body", r.model });
            rows.Add(new object[] { "helmet", r.helmet });
            rows.Add(new object[] { "icon", r.icon });
            // An empty string means that the skin has no mount, and it gets no row.
            var mount = help.GetMountResStr(r.id);
            if (mount.Length > 0) rows.Add(new object[] { "mount", mount });
        }
        foreach (var w in help.gameConfig.weponresConfig)
        {
            rows.Add(new object[] { "weapon", w.res });
            rows.Add(new object[] { "icon", w.icon });
        }
        rows.Add(new object[] { "effect", BaseRole.DeathBurst.Path });
        // Skins may share a model, so each path is tested once, under the kind it was first added
        // with.
        return rows.DistinctBy(r => (string)r[1]).ToList();
    }

    [Theory]
    [MemberData(nameof(TablePaths))]
    public void Every_model_the_tables_name_is_registered_with_its_rig(string kind, string path)
    {
        using var g = new GameRuntime();
        Fighters.Register(g.Rt);
        var asset = Resources.Load(path);
        Assert.True(asset != null, path + " is not registered");
        switch (kind)
        {
            case "body": CheckBody(path, (SceneObject)asset!); break;
            case "helmet":
            {
                var h = (SceneObject)asset!;
                Assert.NotNull(h.GetComponent<Rigidbody>());
                Assert.True(h.GetComponent<Rigidbody>()!.isKinematic);
                // A worn helmet must not collide or fall, so its collider starts disabled and its
                // body kinematic.
                Assert.False(h.GetComponent<Collider>()!.enabled);
                Assert.NotEmpty(h.GetComponentsInChildren<MeshRenderer>());
                break;
            }
            case "weapon": CheckWeapon(path, (SceneObject)asset!); break;
            case "mount":
            {
                var m = (SceneObject)asset!;
                Assert.NotNull(FighterLineup.FindDeep(m.transform, "mount"));
                Assert.NotNull(FighterLineup.FindDeep(m.transform, "Mount Effect Point"));
                // The rigidbody has to sit on a child, not on the root of the mount.
                Assert.Null(m.GetComponent<Rigidbody>());
                Assert.NotNull(m.GetComponentInChildren<Rigidbody>());
                var a = m.GetComponent<Animator>()!;
                Assert.True(a.HasState(0, "idle") && a.HasState(0, "run"));
                break;
            }
            case "icon":
            {
                var s = Assert.IsType<Sprite>(asset);
                Assert.Equal(FighterIcons.Size, s.texture.width);
                // Rendered from the model: the middle of the card is covered, the corners are clear.
                int covered = 0;
                // Samples the middle 64 by 64 pixels at every fourth one, 16 x 16 = 256 in all, of
                // which more than 40 must be mostly opaque.
                for (int y = 32; y < 96; y += 4)
                    for (int x = 32; x < 96; x += 4)
                        if (s.texture.GetPixel(x, y).a > 0.5f) covered++;
                Assert.True(covered > 40, $"{path}: only {covered} covered samples");
                Assert.Equal(0f, s.texture.GetPixel(0, 0).a);
                break;
            }
            case "effect":
            {
                var fx = (SceneObject)asset!;
                // The template stays inactive, which is why the particle search below has to
                // include inactive children.
                Assert.False(fx.activeSelf);
                Assert.NotEmpty(fx.GetComponentsInChildren<ParticleSystem>(true));
                break;
            }
        }
        Assert.Empty(g.Errors);
    }

    /// <summary>
    /// Checks the references MountPoint holds, then the touch sensor, the ragdoll and the animator.
    /// The attachment points must lie inside this body's own tree; a reference into another model
    /// would pass a null check but not IsChildOf.
    /// </summary>
    private static void CheckBody(string path, SceneObject body)
    {
        var mp = body.GetComponent<MountPoint>();
        Assert.True(mp != null, path + " has no MountPoint");
        Assert.Equal("hud", mp!.hud!.name);
        foreach (var point in new[] { mp.boneRoot, mp.head, mp.pickPoint, mp.effectPoint, mp.weaponPoint })
        {
            Assert.NotNull(point);
            Assert.True(point!.IsChildOf(body.transform), path);
        }
        Assert.NotNull(mp.shadow!.GetComponent<BlobShadow>());
        // The weapon hangs below the centre body, so it moves with the animated bones.
        Assert.True(mp.weaponPoint!.IsChildOf(mp.centerRigidbody!.transform));
        // The centre body's collider is the touch sensor: a kinematic trigger on the fighter layer.
        var sensor = mp.centerRigidbody!.gameObject.GetComponent<Collider>()!;
        Assert.True(sensor.isTrigger && sensor.enabled && mp.centerRigidbody.isKinematic);
        Assert.Equal(RoleLayer, sensor.gameObject.layer);
        Assert.Equal(mp.boneRoot, mp.centerRigidbody.transform);
        Assert.Contains(mp.froceRigidbody!, mp.bodys);
        Assert.True(mp.bodys.Count >= 8, $"{path}: {mp.bodys.Count} ragdoll bodies");
        // bodys and colliders are parallel lists: index i in both means the same limb, so they
        // must keep the same order and length.
        for (int i = 0; i < mp.bodys.Count; i++)
        {
            Assert.True(mp.colliders[i] != null, $"{path}: body {mp.bodys[i].name} has no collider");
            Assert.Equal(RoleLayer, mp.bodys[i].gameObject.layer);
            // The force body is the one limb excused from having a joint, since the others hang
            // together from it.
            if (mp.bodys[i] != mp.froceRigidbody) Assert.NotNull(mp.bodys[i].gameObject.GetComponent<CharacterJoint>());
        }
        var anim = mp.boneRoot!.gameObject.GetComponent<Animator>()!;
        foreach (var state in new[] { "idle", "walk", "run", "win01", "win02" }) Assert.True(anim.HasState(0, state), path + " lacks " + state);
        // A missing layer gives -1 and the base layer is 0, so only an index above 0 proves a
        // separate mount layer.
        int mountLayer = anim.GetLayerIndex("Mount Layer");
        Assert.True(mountLayer > 0 && anim.HasState(mountLayer, "Mount_run"));
        Assert.True(anim.runtimeAnimatorController!.GetClipLength("win01") > 0f);
        Assert.NotEmpty(mp.Renders);
    }

    /// <summary>
    /// A weapon is a rod and a head under one root. The root carries the main rigidbody and the
    /// capsule, and the head is tied to that same body by a fixed joint, so the two move as one
    /// once physics takes over.
    /// </summary>
    private static void CheckWeapon(string path, SceneObject w)
    {
        var rod = w.transform.Find("rod");
        var head = w.transform.Find("head");
        Assert.True(rod != null && head != null, path + " lacks rod or head");
        Assert.NotNull(rod!.gameObject.GetComponent<MeshRenderer>());
        var rb = w.GetComponent<Rigidbody>()!;
        var capsule = w.GetComponent<CapsuleCollider>()!;
        // Direction 2 is the Z axis, the way the weapon points.
        Assert.Equal(2, capsule.direction);
        Assert.Same(rb, head!.gameObject.GetComponent<FixedJoint>()!.connectedBody);
        var bodies = w.GetComponentsInChildren<Rigidbody>(true);
        // This compares totals only: there must be at least as many colliders as bodies.
        Assert.True(w.GetComponentsInChildren<Collider>(true).Length >= bodies.Length);
        Assert.All(w.GetComponentsInChildren<Transform>(true), t => Assert.Equal(WeaponLayer, t.gameObject.layer));
        // It points along +Z: the head sits ahead of the handle.
        Assert.True(head.localPosition.Z > 0.5f && MathF.Abs(head.localPosition.X) < 1e-4f);
    }

    [Fact]
    public void The_ragdoll_switch_swaps_the_sensor_for_the_limbs_and_back()
    {
        using var g = new GameRuntime();
        Fighters.Register(g.Rt);
        var f = FighterLineup.Dress(5, 3, false, Vector3.Zero, 0f);
        var mp = f.GetComponentInChildren<MountPoint>()!;
        var sensor = mp.centerRigidbody!.gameObject.GetComponent<Collider>()!;
        // Taken before any frame runs, as the pose to compare with after the ragdoll is switched
        // off.
        var restHead = mp.bodys.First(b => b.name == "head").transform.localPosition;
        g.Frames(2);

        // As the fighter does: the animator stops and the weapon drops out of the hand.
        mp.boneRoot!.gameObject.GetComponent<Animator>()!.enabled = false;
        // Keeps the world pose while changing parent. The weapon must leave the hand first, or it
        // would stay attached to a falling limb.
        mp.weaponPoint!.GetChild(0).SetParent(f.transform, true);
        mp.EnableRagDoll(true);
        Assert.All(mp.bodys, b => Assert.False(b.isKinematic));
        Assert.All(mp.colliders, c => Assert.True(c!.enabled));
        Assert.False(sensor.enabled);
        // The sensor's body stays kinematic while the bodies in the list are all freed, so it
        // cannot be one of them.
        Assert.True(mp.centerRigidbody.isKinematic);
        Assert.False(mp.shadow!.activeSelf);
        // The helmet and the weapon are not part of the ragdoll.
        Assert.DoesNotContain(mp.bodys, b => b.transform.IsChildOf(mp.head!) || b.transform.IsChildOf(mp.weaponPoint!));
        float startY = mp.froceRigidbody!.transform.position.Y;
        g.Frames(40);
        // The force body must drop by more than 0.1 within 40 frames, which shows that the limbs
        // are really simulated and not just flagged as free.
        Assert.True(mp.froceRigidbody.transform.position.Y < startY - 0.1f, "the ragdoll does not fall");

        mp.EnableRagDoll(false);
        Assert.All(mp.bodys, b => Assert.True(b.isKinematic));
        Assert.All(mp.colliders, c => Assert.False(c!.enabled));
        Assert.True(sensor.enabled && sensor.isTrigger);
        Assert.True(mp.shadow.activeSelf);
        // No frame has run since the switch back and the animator is still off, so EnableRagDoll
        // itself must have restored the pose.
        Assert.Equal(restHead, mp.bodys.First(b => b.name == "head").transform.localPosition);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_loose_weapon_keeps_its_head_joined_while_it_falls()
    {
        using var g = new GameRuntime();
        Fighters.Register(g.Rt);
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(20, 0.2f, 20);
        // The box is 0.2 high and centred at -0.1, which puts its top face at y = 0.
        ground.center = new Vector3(0, -0.1f, 0);
        var w = EngineObject.Instantiate(Resources.Load<SceneObject>(Fighters.WeaponPath(2))!);
        w.transform.position = new Vector3(0, 2f, 0);
        w.transform.rotation = MathX.FromEuler(20f, 30f, 10f);
        var head = w.transform.Find("head")!;
        // Measured in the weapon's own space, so falling and turning do not change it; only slack
        // in the joint does.
        var offset = w.transform.InverseTransformPoint(head.position);
        g.Frames(1);
        // The search includes the root, so handle and head are both released; a body left
        // kinematic would hold the other up through the joint.
        foreach (var b in w.GetComponentsInChildren<Rigidbody>()) b.isKinematic = false;
        // The spin, on top of the tilted start, makes the joint carry a turning load as well as
        // the fall.
        w.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(3f, 0, 2f);
        g.Frames(90);
        Assert.True(w.transform.position.Y < 1.5f, "the weapon does not fall");
        var now = w.transform.InverseTransformPoint(head.position);
        Assert.True(Vector3.Distance(offset, now) < 0.1f, $"the head drifted from {offset} to {now}");
        Assert.Empty(g.Errors);
    }
}
