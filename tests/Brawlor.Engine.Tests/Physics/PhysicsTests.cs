/*
 * Exercises the physics layer through ordinary scene objects: trigger and collision events, layer
 * filtering, overlap and ray queries, joints, and changes between static, kinematic and dynamic
 * bodies. Each test builds a small scene in its own TestRuntime, moves transforms or lets gravity
 * work for a number of frames, and then checks poses, velocities or the contacts that recording
 * behaviours collected. Frames count as 1/60 second, so frame counts stand for times and a shift
 * per frame stands for a speed. Resting and hanging positions are compared roughly, while the
 * repeat run must match exactly.
 */
namespace Brawlor.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Keeps every contact event it hears, so a test can check how many came as well as with which
    /// collider. For collisions it also keeps the normal of the first contact point.
    /// </summary>
    internal sealed class ContactProbe : Behaviour
    {
        public readonly List<Collider> triggers = new();
        public readonly List<(Collider other, Vector3 normal)> collisions = new();
        protected internal override void OnTriggerEnter(Collider other) => triggers.Add(other);
        public readonly List<Collider> exits = new();
        protected internal override void OnTriggerExit(Collider other) => exits.Add(other);
        protected internal override void OnCollisionEnter(Collision c) => collisions.Add((c.collider, c.GetContact(0).normal));
    }

    /// <summary>
    /// These are layer numbers, not masks: the collision matrix takes them as they are, while a
    /// query needs 1 &lt;&lt; Role.
    /// </summary>
    private const int Role = 16, Item = 9, WeaponLayer = 10;

    /// <summary>
    /// It has no Rigidbody and so stays static. With the top at height 0, a body at rest on it has
    /// its centre at half its own height.
    /// </summary>
    private static SceneObject Ground()
    {
        var ground = new SceneObject("ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 40f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f); // top face at y = 0
        return ground;
    }

    /// <summary>A fighter-like template: kinematic body with a trigger capsule on a child "body".</summary>
    private static SceneObject FighterTemplate(int layer)
    {
        var root = SceneObject.CreateTemplate("fighter");
        root.AddComponent<Rigidbody>().isKinematic = true;
        // Probes sit on both the root and the child, so a test can tell events on the collider's
        // own object from those passed on to the object that holds the body.
        root.AddComponent<ContactProbe>();
        var body = SceneObject.CreateTemplate("body");
        body.transform.SetParent(root.transform, false);
        body.layer = layer;
        var cap = body.AddComponent<CapsuleCollider>();
        cap.isTrigger = true;
        cap.radius = 0.5f;
        cap.height = 2f;
        // The centre is at half the height, so the capsule stands on the root's origin and the
        // root can be placed by its feet.
        cap.center = new Vector3(0f, 1f, 0f);
        body.AddComponent<ContactProbe>();
        return root;
    }

    /// <summary>
    /// With the layers allowed, two visits give two enters; with the pair ignored, none may come at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void Trigger_enter_fires_once_per_contact_and_follows_the_layer_matrix(bool ignoreLayers, int expectedEnters)
    {
        using var t = new TestRuntime();
        if (ignoreLayers) Brawlor.Engine.Physics.IgnoreLayerCollision(Role, Item, true);
        // The pair is read in the opposite order from the one it was set in, so the matrix has to
        // be symmetric.
        Assert.Equal(ignoreLayers, Brawlor.Engine.Physics.GetIgnoreLayerCollision(Item, Role));

        var item = new SceneObject("item") { layer = Item };
        item.transform.position = new Vector3(5f, 0.5f, 0f);
        var itemTrigger = item.AddComponent<SphereCollider>();
        itemTrigger.isTrigger = true;
        var itemProbe = item.AddComponent<ContactProbe>();

        var template = FighterTemplate(Role);
        var fighter = EngineObject.Instantiate(template);
        var bodyProbe = fighter.transform.Find("body")!.GetComponent<ContactProbe>()!;
        var rootProbe = fighter.GetComponent<ContactProbe>()!;

        // walk through the item, away, and back again: two separate contacts
        float[] path = { 0f, 5f, 5f, 5f, 5f, 0f, 0f, 5f, 5f };
        foreach (var x in path)
        {
            // Each place is held for three frames. The first stay at the item lasts 12 frames and
            // must still give one enter, not one for each frame.
            fighter.transform.position = new Vector3(x, 0f, 0f);
            t.Frames(3);
        }

        Assert.Equal(expectedEnters, itemProbe.triggers.Count);
        Assert.Equal(expectedEnters, bodyProbe.triggers.Count);
        // it left once in between; it is still inside at the end
        Assert.Equal(expectedEnters / 2, itemProbe.exits.Count);
        // Integer halves give the exits for both cases: 2 enters make 1 exit, 0 make 0.
        Assert.Equal(expectedEnters / 2, bodyProbe.exits.Count);
        Assert.Equal(expectedEnters, rootProbe.triggers.Count); // the body's object hears its child colliders
        // Each side is told the other's collider, never its own.
        Assert.All(itemProbe.triggers, c => Assert.Same(fighter.transform.Find("body")!.GetComponent<CapsuleCollider>(), c));
        Assert.All(bodyProbe.triggers, c => Assert.Same(itemTrigger, c));
        // the template itself never took part
        Assert.Empty(template.GetComponent<ContactProbe>()!.triggers);
    }

    [Fact]
    public void Kinematic_weapon_touching_a_kinematic_body_sensor_reports_once_to_both()
    {
        using var t = new TestRuntime();
        var victim = EngineObject.Instantiate(FighterTemplate(Role));
        victim.transform.position = new Vector3(0f, 0f, 0f);

        // attacker with a held weapon: kinematic weapon body (solid capsule along z) as a child of the hand
        var attacker = EngineObject.Instantiate(FighterTemplate(Role));
        attacker.transform.position = new Vector3(6f, 0f, 0f);
        var weapon = new SceneObject("weapon") { layer = WeaponLayer };
        // The weapon follows the attacker's transform but has a Rigidbody of its own, so its
        // collider belongs to the weapon and not to the attacker's body.
        weapon.transform.SetParent(attacker.transform, false);
        weapon.transform.localPosition = new Vector3(0f, 1f, 0f);
        weapon.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f); // points along -x
        weapon.AddComponent<Rigidbody>().isKinematic = true;
        var cap = weapon.AddComponent<CapsuleCollider>();
        cap.direction = 2;
        cap.radius = 0.2f;
        cap.height = 3f;
        // The centre is at half the height along z, so the capsule starts at the hand and reaches
        // 3 units out.
        cap.center = new Vector3(0f, 0f, 1.5f);
        var weaponProbe = weapon.AddComponent<ContactProbe>();

        var victimBody = victim.transform.Find("body")!;
        var victimProbe = victimBody.GetComponent<ContactProbe>()!;
        t.Frames(2);
        Assert.Empty(victimProbe.triggers); // 6 units apart, the tip reaches x = 3.2

        // Twenty steps of 0.2 bring the attacker from x = 6 to x = 2. The weapon then reaches well
        // past the victim at 0, while the two body capsules, of radius 0.5, stay clear of each
        // other; only the weapon can touch the victim's sensor.
        for (int i = 0; i < 20; i++)
        {
            attacker.transform.position -= new Vector3(0.2f, 0f, 0f);
            t.Frames(1);
        }

        // The overlap goes on for many frames after the first touch, so a single entry shows that
        // a lasting contact is not reported again.
        Assert.Single(victimProbe.triggers);
        Assert.Same(cap, victimProbe.triggers[0]);
        Assert.Single(weaponProbe.triggers, c => c == victimBody.GetComponent<CapsuleCollider>());
        // the handle overlaps its own fighter's sensor from the start: reported once, the game decides
        Assert.Single(weaponProbe.triggers, c => c == attacker.transform.Find("body")!.GetComponent<CapsuleCollider>());
    }

    [Fact]
    public void Overlap_sphere_honours_the_layer_mask_and_reports_the_nearest_first()
    {
        using var t = new TestRuntime();
        // Each body gets a trigger capsule, so the queries below also have to find triggers, not
        // just solid colliders.
        SceneObject Body(string name, Vector3 at, int layer)
        {
            var go = new SceneObject(name) { layer = layer };
            go.transform.position = at;
            go.AddComponent<Rigidbody>().isKinematic = true;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.isTrigger = true;
            cap.center = new Vector3(0f, 1f, 0f); // standing on its origin
            return go;
        }
        var self = Body("self", new Vector3(0f, 0f, 0f), Role);
        var far = Body("far", new Vector3(9f, 0f, 0f), Role);
        var near = Body("near", new Vector3(0f, 0f, 4f), Role);
        var outside = Body("outside", new Vector3(0f, 0f, 11f), Role);
        var item = Body("item", new Vector3(1f, 0f, 0f), Item);
        var hidden = Body("hidden", new Vector3(2f, 0f, 0f), Role);
        // Hidden and disabled both lie well inside the later sphere of radius 10, so only their
        // being switched off can keep them out of the result.
        hidden.SetActive(false);
        var disabled = Body("disabled", new Vector3(2f, 0f, 2f), Role);
        disabled.GetComponent<CapsuleCollider>()!.enabled = false;
        t.Frames(1);

        // a tall fighter with a small one at its feet: its own body still comes first
        self.transform.localScale = new Vector3(2f);
        // Ordering by collider centre would put tiny first: its centre is about 0.78 from the
        // query point, while self's, doubled by the scale, is 2 away. Self wins because its
        // capsule reaches down to the point itself.
        var tiny = Body("tiny", new Vector3(0.6f, 0f, 0f), Role);
        tiny.transform.localScale = new Vector3(0.5f);
        var around = new Collider[4];
        Assert.Equal(2, Brawlor.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, around, 1 << Role));
        Assert.Equal(new[] { "self", "tiny" }, around.Take(2).Select(c => c.name).ToArray());
        // Destroyed at once, because the next query runs before another frame could remove it.
        EngineObject.DestroyImmediate(tiny);
        self.transform.localScale = Vector3.One;

        var buffer = new Collider[8];
        int n = Brawlor.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, buffer, 1 << Role);
        // Distances are 0, 4 and 9. Outside stands at 11 and its radius of 0.5 does not reach back
        // to 10; item is on another layer.
        Assert.Equal(new[] { "self", "near", "far" }, buffer.Take(n).Select(c => c.name).ToArray());

        // a small buffer keeps the nearest ones; the allocating form agrees
        var small = new Collider[2];
        // The count returned is what was written to the buffer, 2, not the 3 colliders that match.
        Assert.Equal(2, Brawlor.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, small, 1 << Role));
        Assert.Equal("near", small[1].name);
        var all = Brawlor.Engine.Physics.OverlapSphere(Vector3.Zero, 10f);
        // Without a mask the item on its other layer is found too, and takes its place by distance
        // between self and near.
        Assert.Equal(new[] { "self", "item", "near", "far" }, all.Select(c => c.name).ToArray());

        // moved by its transform since the last step: the query sees the new place
        far.transform.position = new Vector3(30f, 0f, 0f);
        // No frame is stepped between the move and the query. With far gone to x = 30, self and
        // near remain.
        n = Brawlor.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, buffer, 1 << Role);
        Assert.Equal(2, n);

        // a fighter that grows: its capsule (radius 0.5 at z = 11) now reaches into the sphere
        outside.transform.localScale = new Vector3(3f);
        // At scale 3 the radius becomes 1.5, so the near side lies at about z = 9.5, inside the
        // sphere; before, it was at 10.5.
        n = Brawlor.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, buffer, 1 << Role);
        Assert.Equal(new[] { "self", "near", "outside" }, buffer.Take(n).Select(c => c.name).ToArray());

        // The ray starts at x = -5 and passes through self at x = 0 first; the mask makes it go on
        // to the item.
        Assert.True(Brawlor.Engine.Physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, out var hit, 100f, 1 << Item));
        Assert.Equal("item", hit.collider.name);
        Assert.Equal(0.5f, hit.point.X, 2); // capsule radius 0.5 around x = 1
    }

    [Fact]
    public void Fixed_joint_reattached_at_a_new_anchor_holds_the_new_length()
    {
        using var t = new TestRuntime();
        Ground();
        var weapon = new SceneObject("weapon");
        weapon.transform.position = new Vector3(0f, 3f, 0f);
        var wb = weapon.AddComponent<Rigidbody>();
        var box = weapon.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f, 0.3f, 1f);
        var head = new SceneObject("head");
        // The head is a child in the hierarchy but has its own Rigidbody, so in the simulation it
        // is the joint that ties it to the weapon.
        head.transform.SetParent(weapon.transform, false);
        head.transform.localPosition = new Vector3(0f, 0f, 1f);
        head.AddComponent<Rigidbody>();
        head.AddComponent<SphereCollider>().radius = 0.3f;
        var joint = head.AddComponent<FixedJoint>();
        joint.connectedBody = wb;
        t.Frames(1);
        Assert.True(joint.isConnected);

        // grow the weapon: detach, move the head out, connect again
        joint.connectedBody = null;
        // The joint holds the relative pose found when it connects, so the head has to be moved
        // between the detaching and the new connection.
        head.transform.localPosition = new Vector3(0f, 0f, 2.5f);
        head.transform.localRotation = MathX.FromEuler(new Vector3(-90f, 0f, 0f));
        joint.connectedBody = wb;
        t.Frames(180);

        // Measured in the weapon's own space, since the weapon falls and may turn; a rigid joint
        // keeps this offset whatever the weapon's pose.
        var offset = weapon.transform.InverseTransformPoint(head.transform.position);
        Assert.Equal(2.5f, offset.Z, 1);
        Assert.Equal(0f, offset.X, 1);
        Assert.Equal(0f, offset.Y, 1);
        // Starting from height 3, a low weapon proves that the pair really moved and landed while
        // the joint held it together.
        Assert.True(weapon.transform.position.Y < 1f, $"the weapon should have fallen, it is at {weapon.transform.position}");
        Assert.True(head.transform.position.Y > 0f, "the head rests on the ground");
        // Three seconds are enough to settle; a joint working against its own anchor would keep
        // the bodies moving.
        Assert.True(wb.velocity.Length() < 0.2f);
    }

    [Fact]
    public void Dynamic_body_falls_onto_a_static_box_rests_and_reports_one_collision()
    {
        using var t = new TestRuntime();
        var ground = Ground();
        var crate = new SceneObject("crate");
        // Off the middle and turned by 30 degrees, so the box does not land in a specially aligned
        // pose.
        crate.transform.position = new Vector3(0.5f, 4f, -0.5f);
        crate.transform.rotation = MathX.FromEuler(new Vector3(0f, 30f, 0f));
        var rb = crate.AddComponent<Rigidbody>();
        rb.mass = 2f;
        crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        var probe = crate.AddComponent<ContactProbe>();
        var groundProbe = ground.AddComponent<ContactProbe>();

        t.Frames(30);
        Assert.True(crate.transform.position.Y < 4f, "gravity pulls the crate down");
        t.Frames(150);

        // Half the crate's height above a top face at 0. The check on X below shows that it did
        // not slide away.
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.Equal(0.5f, crate.transform.position.X, 1);
        Assert.True(rb.velocity.Length() < 0.05f, $"resting, yet moving at {rb.velocity}");
        // Exactly one entry: neither the landing nor the long rest may report the same contact
        // again.
        var (other, normal) = Assert.Single(probe.collisions);
        Assert.Same(ground.GetComponent<BoxCollider>(), other);
        Assert.True(normal.Y > 0.9f, $"the normal on the crate points up, got {normal}");
        // The ground has no Rigidbody, yet its behaviour hears the collision as well.
        Assert.Single(groundProbe.collisions);
        // Two solid colliders give collision events only.
        Assert.Empty(probe.triggers);

        // switching to kinematic freezes it where the transform says
        rb.isKinematic = true;
        crate.transform.position = new Vector3(3f, 2f, 0f);
        t.Frames(10);
        // The comparison is exact, with no rounding allowed: a kinematic body follows its
        // transform, and ten frames of physics must not alter it by even the last bit.
        Assert.Equal(new Vector3(3f, 2f, 0f), crate.transform.position);
    }

    /// <summary>
    /// Two limits are tried, so that the resting angle is shown to follow the setting and not some
    /// fixed stop.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void Ragdoll_limb_swings_under_gravity_until_its_cone_limit(float swingLimit)
    {
        using var t = new TestRuntime();
        // a shoulder held still, an arm sticking out sideways along +x
        var shoulder = new SceneObject("shoulder");
        shoulder.transform.position = new Vector3(0f, 5f, 0f);
        shoulder.AddComponent<Rigidbody>().isKinematic = true;
        var arm = new SceneObject("arm");
        arm.transform.SetParent(shoulder.transform, false);
        arm.AddComponent<Rigidbody>();
        var cap = arm.AddComponent<CapsuleCollider>();
        // The capsule lies along x with its centre half a length out, so the arm starts at the
        // joint and its weight hangs to one side of it.
        cap.direction = 0; cap.radius = 0.1f; cap.height = 1f; cap.center = new Vector3(0.5f, 0f, 0f);
        var joint = arm.AddComponent<CharacterJoint>();
        // The cone is measured around this axis, which is the arm's own length.
        joint.axis = Vector3.UnitX;
        joint.swingLimit = swingLimit;
        joint.connectedBody = shoulder.GetComponent<Rigidbody>();

        // Four seconds, for the swing to die down against the limit.
        t.Frames(240);

        var dir = Vector3.Normalize(arm.transform.TransformDirection(Vector3.UnitX));
        // The shoulder never turns, so the angle to world +x is the swing itself. The clamp guards
        // Acos, which gives NaN if rounding pushes the value just past 1.
        float angle = MathF.Acos(Math.Clamp(dir.X, -1f, 1f)) * 180f / MathF.PI;
        // The angle has no sign, so the direction of the droop is checked apart from it.
        Assert.True(dir.Y < 0f, "the arm droops");
        // The limit gives a little under load: for 30 degrees, 24 to 34 is accepted.
        Assert.InRange(angle, swingLimit - 6f, swingLimit + 4f);
        Assert.Equal(5f, arm.transform.position.Y, 1); // still hanging from the shoulder
        Assert.Equal(0f, arm.transform.position.X, 1);
    }

    [Fact]
    public void A_body_added_later_takes_over_the_colliders_and_leaves_them_static_when_removed()
    {
        using var t = new TestRuntime();
        Ground();
        var crate = new SceneObject("crate");
        crate.transform.position = new Vector3(0f, 3f, 0f);
        var part = new SceneObject("part");
        part.transform.SetParent(crate.transform, false);
        part.AddComponent<BoxCollider>(); // static at first: stays in the air
        t.Frames(30);
        Assert.Equal(3f, crate.transform.position.Y, 3);

        var rb = crate.AddComponent<Rigidbody>(); // the child collider now belongs to the new body
        t.Frames(150);
        // It fell from 3 to half the height of the child's unit box, so the child's collider now
        // carries the parent's new body.
        Assert.Equal(0.5f, crate.transform.position.Y, 1);

        // Only the body goes; the crate and its child stay in the scene. The frame stepped next
        // lets the removal take effect.
        EngineObject.Destroy(rb);
        t.Frames(1);
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        t.Frames(150);
        // The crate's top is at 1 and the ball's radius is 0.25.
        Assert.Equal(1.25f, ball.transform.position.Y, 1); // resting on the crate, now static again
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
    }

    [Fact]
    public void Same_scene_twice_gives_the_same_motion_and_the_same_contact_order()
    {
        // Builds, runs and disposes a complete runtime, so the second call starts from nothing the
        // first one made, apart from what the engine may hold in statics.
        static (List<Vector3> poses, List<string> events) Run()
        {
            using var t = new TestRuntime();
            var events = new List<string>();
            Ground();
            var pile = new List<Transform>();
            for (int i = 0; i < 6; i++)
            {
                var go = new SceneObject("b" + i);
                // The boxes and balls start 1.1 apart in height and shifted a little sideways, for
                // example b3 at (0.3, 4.3, 0), so they knock each other about instead of stacking
                // neatly.
                go.transform.position = new Vector3(0.3f * (i % 2), 1f + i * 1.1f, 0.2f * (i % 3));
                go.transform.rotation = MathX.FromEuler(new Vector3(0f, i * 17f, i * 5f));
                go.AddComponent<Rigidbody>();
                if (i % 2 == 0) go.AddComponent<BoxCollider>(); else go.AddComponent<SphereCollider>();
                // All objects write to one list, so the order of events between objects is
                // compared too.
                go.AddComponent<Recorder>().log = events;
                pile.Add(go.transform);
            }
            var sensor = new SceneObject("sensor");
            sensor.AddComponent<Rigidbody>().isKinematic = true;
            var st = sensor.AddComponent<BoxCollider>();
            st.isTrigger = true;
            st.size = new Vector3(3f, 0.5f, 3f);
            sensor.AddComponent<Recorder>().log = events;
            for (int f = 0; f < 150; f++)
            {
                // The sensor sinks from 4 to about -0.5, through the whole pile, which mixes
                // trigger events in among the collisions.
                sensor.transform.position = new Vector3(0f, 4f - f * 0.03f, 0f);
                t.Frames(1);
            }
            // The positions are read into a list here, while the runtime is still alive; the using
            // disposes it on return.
            return (pile.Select(p => p.position).ToList(), events);
        }

        var first = Run();
        var second = Run();
        // Two empty logs would also be equal, so the run must first prove that something happened.
        Assert.NotEmpty(first.events);
        Assert.Equal(first.events, second.events);
        Assert.Equal(first.poses, second.poses); // bit for bit
    }

    // A kinematic body that can touch nothing sits out of the simulation, but it must still answer with
    // the motion its transform gives it, wake with it as a ragdoll limb does, and keep a dynamic body
    // joined to it in tow; a moving kinematic box must be where it was moved when something falls on it.
    [Fact]
    public void Kinematic_bodies_out_of_the_simulation_keep_their_motion_for_what_needs_it()
    {
        using var t = new TestRuntime();
        Ground();
        var limb = new SceneObject("limb");
        limb.transform.position = new Vector3(0f, 3f, 0f);
        var lb = limb.AddComponent<Rigidbody>();
        lb.isKinematic = true;
        // With gravity off, the limb's path after its release comes only from the velocity it was
        // left with.
        lb.useGravity = false;
        var shoulder = new SceneObject("shoulder");
        shoulder.transform.position = new Vector3(-4f, 5f, 0f);
        shoulder.AddComponent<Rigidbody>().isKinematic = true;
        var arm = new SceneObject("arm");
        arm.transform.SetParent(shoulder.transform, false);
        arm.AddComponent<Rigidbody>();
        var cap = arm.AddComponent<CapsuleCollider>();
        cap.direction = 0; cap.radius = 0.1f; cap.height = 1f; cap.center = new Vector3(0.5f, 0f, 0f);
        // The arm is dynamic and joined to the kinematic shoulder, so the shoulder's motion has to
        // reach it through the joint.
        arm.AddComponent<CharacterJoint>().connectedBody = shoulder.GetComponent<Rigidbody>();
        var pad = new SceneObject("pad");
        pad.transform.position = new Vector3(6f, 0.25f, 0f);
        pad.AddComponent<Rigidbody>().isKinematic = true;
        pad.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 2f);

        for (int f = 0; f < 60; f++)
        {
            limb.transform.position += new Vector3(0.05f, 0f, 0f);
            // One degree more on each frame, or 60 degrees a second.
            limb.transform.rotation = MathX.FromEuler(new Vector3(0f, f + 1f, 0f));
            shoulder.transform.position += new Vector3(0f, 0f, 0.05f);
            pad.transform.position += new Vector3(0f, 0f, -0.02f);
            t.Frames(1);
        }
        // 0.05 on each of 60 frames a second makes 3 units a second, although the body was only
        // moved by its transform.
        Assert.Equal(3f, lb.velocity.X, 1);
        // 60 degrees a second in radians is about 1.05.
        Assert.Equal(1f * MathF.PI / 180f * 60f, lb.angularVelocity.Y, 2);
        Assert.Equal(limb.transform.position, lb.position);
        // The shoulder has gone 60 × 0.05 = 3 along z; the range leaves room for the arm to trail
        // or swing.
        Assert.InRange(arm.transform.position.Z, 2.6f, 3.4f); // carried along by its joint

        // Turning dynamic must hand over the speed the transform gave it, not start from rest.
        lb.isKinematic = false;
        t.Frames(30);
        Assert.Equal(3f, lb.velocity.X, 1);
        // 3 units moved by hand, then 1.5 more in half a second of free flight at 3 units a
        // second.
        Assert.Equal(0.05f * 60f + 1.5f, limb.transform.position.X, 1);

        var ball = new SceneObject("ball");
        // The pad has moved by -1.2 along z, so its middle is now right below. A pad left at its
        // first place would end at z = -1, short of the ball's centre.
        ball.transform.position = new Vector3(6f, 3f, -1.2f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        t.Frames(120);
        // Resting on the pad puts the ball at 0.5 + 0.25 = 0.75; on the ground it would be at
        // 0.25.
        Assert.InRange(ball.transform.position.Y, 0.65f, 0.85f); // on the pad (top 0.5), not on the ground beside it
    }

    // Pooled objects are switched off and on again all the time: their bodies and joint constraints are
    // kept and taken up again (the simulation does not grow), the joint still holds after each return,
    // and an object destroyed while switched off lets its kept body go.
    [Fact]
    public void Bodies_and_joints_switched_off_and_on_are_reused_and_still_hold()
    {
        using var t = new TestRuntime();
        Ground();
        var shoulder = new SceneObject("shoulder");
        shoulder.transform.position = new Vector3(0f, 5f, 0f);
        shoulder.AddComponent<Rigidbody>().isKinematic = true;
        var arm = new SceneObject("arm");
        arm.transform.SetParent(shoulder.transform, false);
        var armRb = arm.AddComponent<Rigidbody>();
        var cap = arm.AddComponent<CapsuleCollider>();
        cap.direction = 0; cap.radius = 0.1f; cap.height = 1f; cap.center = new Vector3(0.5f, 0f, 0f);
        var joint = arm.AddComponent<CharacterJoint>();
        joint.connectedBody = shoulder.GetComponent<Rigidbody>();
        t.Frames(2);
        var w = PhysicsWorld.Get(t.Rt);
        // Counted after two frames, when the bodies and the joint exist in the simulation; every
        // cycle has to come back to these numbers.
        int bodies = w.SimulationBodyCount;
        int constraints = w.SimulationConstraintCount;
        // The simulation objects themselves are kept for comparison, because equal counts would
        // also result from dropping one and making another.
        var (simArm, ball) = (PhysicsWorld.SimulationBodyOf(armRb), PhysicsWorld.ConstraintOf(joint));

        for (int cycle = 0; cycle < 3; cycle++)
        {
            // The arm is a child, so it goes off with the shoulder and takes the joint's
            // connection with it.
            shoulder.SetActive(false);
            t.Frames(1);
            Assert.False(joint.isConnected);
            shoulder.transform.position = new Vector3(cycle * 3f, 5f, 0f);
            // The arm has swung down since it was last set. Pose and velocity are put back while
            // it is off, as for a pooled object, so it returns at the shoulder and at rest.
            arm.transform.localPosition = Vector3.Zero;
            arm.transform.localRotation = Quaternion.Identity;
            armRb.velocity = Vector3.Zero;
            shoulder.SetActive(true);
            t.Frames(120);
            Assert.True(joint.isConnected);
            Assert.Equal(cycle * 3f, arm.transform.position.X, 1); // hanging from the shoulder where it came back
            Assert.Equal(5f, arm.transform.position.Y, 1);
            Assert.Equal(bodies, w.SimulationBodyCount);
            Assert.Equal(constraints, w.SimulationConstraintCount);
            Assert.Same(simArm, PhysicsWorld.SimulationBodyOf(armRb));
            Assert.Same(ball, PhysicsWorld.ConstraintOf(joint));
        }

        shoulder.SetActive(false);
        t.Frames(1);
        // Destroyed while already inactive, so no further switching off happens that could release
        // the bodies kept for reuse.
        EngineObject.Destroy(shoulder);
        t.Frames(1);
        // The two are the shoulder's and the arm's. Theirs was the only joint, so no constraint is
        // left.
        Assert.Equal(bodies - 2, w.SimulationBodyCount);
        Assert.Equal(0, w.SimulationConstraintCount);
    }

    /// <summary>
    /// The frame number is part of each entry, so an event that comes one frame late makes two logs
    /// differ even when the order is the same. The log has to be set before the first contact.
    /// </summary>
    internal sealed class Recorder : Behaviour
    {
        public List<string> log = null!;
        protected internal override void OnTriggerEnter(Collider other) => log.Add($"{Time.frameCount} {name} trigger {other.name}");
        protected internal override void OnCollisionEnter(Collision collision) => log.Add($"{Time.frameCount} {name} hit {collision.collider.name}");
    }
}
