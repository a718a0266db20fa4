/*
 * Builds a fixed load for timing physics steps and keeps it moving. The constructor creates the
 * arena, items, fighters, ragdolls and loose parts through the engine's scene objects, so an
 * engine runtime must be created first. After that the caller alternates Animate, which places the
 * fighters and now and then relaunches the dynamic bodies, with a physics step of the same length.
 * Motion depends only on the time and step counters kept here, and items are scattered from a
 * fixed seed, so every run gets the same input. Touches sums the trigger contacts counted along
 * the way.
 */
namespace Brawlor.Bench;

/// <summary>
/// The physics load of a busy match: three ragdolls and seven loose parts (40 dynamic bodies),
/// 13 kinematic fighters with a trigger body sensor and a jointed weapon, and 300 item triggers.
/// </summary>
public sealed class PhysicsScene
{
    /// <summary>
    /// Layer numbers given to the objects below; the ground and walls use the literal 8.
    /// </summary>
    public const int Role = 16, Item = 9, WeaponLayer = 10, Dead = 12;

    /// <summary>
    /// Root transforms. Animate and Touches look up bone0, body and weapon below them by name, so
    /// renaming or re-parenting those children breaks both methods at run time.
    /// </summary>
    private readonly List<Transform> _fighters = new();
    /// <summary>
    /// One list per ragdoll with the pelvis at index 0; Animate moves and pushes a ragdoll through
    /// that entry.
    /// </summary>
    private readonly List<List<Rigidbody>> _ragdolls = new();
    private readonly List<Rigidbody> _loose = new();
    private float _time;
    private int _step;

    /// <summary>
    /// Counted once, at the end of the constructor: 7 loose parts plus 3 ragdolls of 11 bodies make
    /// 40.
    /// </summary>
    public int DynamicBodies { get; private set; }
    public int ItemTriggers { get; private set; }
    public int Fighters => _fighters.Count;

    public PhysicsScene()
    {
        // The box is 1 high and centred at y = -0.5, so its top face is at y = 0, the height at
        // which fighters are placed.
        var ground = new SceneObject("ground") { layer = 8 };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        for (int i = 0; i < 4; i++)
        {
            var wall = new SceneObject("wall" + i) { layer = 8 };
            // Quarter turns put the walls at (30, 0), (0, 30), (-30, 0) and (0, -30) in x and z.
            // Turning each by the same angle keeps its thin side towards the centre, so the four
            // 60-long boxes close a square.
            float a = i * MathF.PI / 2f;
            wall.transform.position = new Vector3(MathF.Cos(a) * 30f, 1f, MathF.Sin(a) * 30f);
            wall.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            wall.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 60f);
        }

        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var item = new SceneObject("item" + i) { layer = Item };
            // Spreads items over -28 to 28 in x and z, inside the walls; a height equal to the 0.4
            // radius makes each sphere just touch the ground.
            item.transform.position = new Vector3(rng.NextSingle() * 56f - 28f, 0.4f, rng.NextSingle() * 56f - 28f);
            var s = item.AddComponent<SphereCollider>();
            s.isTrigger = true;
            s.radius = 0.4f;
            ItemTriggers++;
        }

        for (int i = 0; i < 13; i++) _fighters.Add(Fighter(i));

        for (int i = 0; i < 3; i++) _ragdolls.Add(Ragdoll(new Vector3(-8f + i * 8f, 2f, 5f)));
        for (int i = 0; i < 7; i++)
        {
            var part = new SceneObject("loose" + i) { layer = Dead };
            part.transform.position = new Vector3(-9f + i * 3f, 3f + i * 0.3f, -6f);
            var rb = part.AddComponent<Rigidbody>();
            if (i % 2 == 0) part.AddComponent<SphereCollider>().radius = 0.35f;
            else part.AddComponent<CapsuleCollider>().direction = 2;
            _loose.Add(rb);
        }
        DynamicBodies = _loose.Count;
        foreach (var r in _ragdolls) DynamicBodies += r.Count;
    }

    /// <summary>
    /// Gives one fighter 13 kinematic bodies: the root, ten bones, the weapon and its head. The
    /// body sensor has no Rigidbody of its own and sits under the root's.
    /// </summary>
    private static Transform Fighter(int i)
    {
        var root = new SceneObject("fighter" + i);
        root.AddComponent<Rigidbody>().isKinematic = true;
        var body = new SceneObject("body") { layer = Role };
        body.transform.SetParent(root.transform, false);
        var cap = body.AddComponent<CapsuleCollider>();
        cap.isTrigger = true;
        cap.center = new Vector3(0f, 1f, 0f);
        body.AddComponent<TouchCounter>();

        // the living rig: ten animated (kinematic) bone bodies whose colliders are off until death
        var parent = root.transform;
        for (int b = 0; b < 10; b++)
        {
            var bone = new SceneObject("bone" + b) { layer = Role };
            bone.transform.SetParent(parent, false);
            bone.transform.localPosition = new Vector3(0f, b == 0 ? 0.9f : 0.15f, 0f);
            bone.AddComponent<Rigidbody>().isKinematic = true;
            var bc = bone.AddComponent<CapsuleCollider>();
            bc.radius = 0.1f; bc.height = 0.4f;
            bc.enabled = false;
            // Every third bone becomes the parent of the next ones: bones 0 to 2 hang from the
            // root, 3 to 5 from bone 2, 6 to 8 from bone 5, and 9 from bone 8. This gives nested
            // transforms, while bone0 stays directly under the root, where Animate looks for it.
            if (b % 3 == 2) parent = bone.transform;
        }

        var weapon = new SceneObject("weapon") { layer = WeaponLayer };
        weapon.transform.SetParent(root.transform, false);
        weapon.transform.localPosition = new Vector3(0.5f, 1f, 0.3f);
        var wb = weapon.AddComponent<Rigidbody>();
        wb.isKinematic = true;
        var wc = weapon.AddComponent<CapsuleCollider>();
        wc.direction = 2; wc.radius = 0.15f; wc.height = 3.5f; wc.center = new Vector3(0f, 0f, 0.75f);
        weapon.AddComponent<TouchCounter>();
        var head = new SceneObject("head") { layer = WeaponLayer };
        head.transform.SetParent(weapon.transform, false);
        head.transform.localPosition = new Vector3(0f, 0f, 2f);
        head.AddComponent<Rigidbody>().isKinematic = true;
        head.AddComponent<SphereCollider>().radius = 0.4f;
        head.AddComponent<FixedJoint>().connectedBody = wb;
        return root.transform;
    }

    /// <summary>
    /// Builds a jointed figure of 11 bodies: pelvis, chest, head, and two parts for each arm and
    /// leg. Parents are made before children, because each part needs its parent's transform and
    /// the body it is joined to.
    /// </summary>
    private List<Rigidbody> Ragdoll(Vector3 at)
    {
        var bodies = new List<Rigidbody>();
        var root = new SceneObject("ragdoll");
        root.transform.position = at;
        // Turns an already sized collider into a ragdoll part: names and places its object, adds
        // the Rigidbody, joins it to joinTo (null only for the pelvis) and appends it to the list.
        // Hinges serve elbows and knees, character joints the rest.
        Rigidbody Part(string name, Transform parent, Vector3 local, Collider shape, Rigidbody? joinTo, bool hinge)
        {
            var go = shape.gameObject;
            go.name = name;
            go.layer = Dead;
            go.transform.SetParent(parent, false);
            go.transform.localPosition = local;
            var rb = go.AddComponent<Rigidbody>();
            rb.angularDrag = 0.5f;
            if (joinTo != null)
            {
                if (hinge)
                {
                    var j = go.AddComponent<HingeJoint>();
                    j.useLimits = true; j.minAngle = -120f; j.maxAngle = 0f;
                    j.connectedBody = joinTo;
                }
                else
                {
                    var j = go.AddComponent<CharacterJoint>();
                    j.swingLimit = 60f;
                    j.connectedBody = joinTo;
                }
            }
            bodies.Add(rb);
            return rb;
        }
        T Shape<T>() where T : Collider, new() => new SceneObject("part").AddComponent<T>();

        var pelvisBox = Shape<BoxCollider>(); pelvisBox.size = new Vector3(0.6f, 0.4f, 0.3f);
        var pelvis = Part("pelvis", root.transform, Vector3.Zero, pelvisBox, null, false);
        var chestBox = Shape<BoxCollider>(); chestBox.size = new Vector3(0.7f, 0.6f, 0.35f); chestBox.center = new Vector3(0f, 0.3f, 0f);
        var chest = Part("chest", pelvis.transform, new Vector3(0f, 0.2f, 0f), chestBox, pelvis, false);
        var headBall = Shape<SphereCollider>(); headBall.radius = 0.25f; headBall.center = new Vector3(0f, 0.25f, 0f);
        Part("head", chest.transform, new Vector3(0f, 0.6f, 0f), headBall, chest, false);
        for (int side = -1; side <= 1; side += 2)
        {
            var upper = Shape<CapsuleCollider>(); upper.direction = 0; upper.radius = 0.1f; upper.height = 0.5f; upper.center = new Vector3(side * 0.25f, 0f, 0f);
            var ua = Part(side < 0 ? "arm.L" : "arm.R", chest.transform, new Vector3(side * 0.35f, 0.5f, 0f), upper, chest, false);
            var lower = Shape<CapsuleCollider>(); lower.direction = 0; lower.radius = 0.09f; lower.height = 0.5f; lower.center = new Vector3(side * 0.25f, 0f, 0f);
            Part(side < 0 ? "forearm.L" : "forearm.R", ua.transform, new Vector3(side * 0.5f, 0f, 0f), lower, ua, true);
            // The collider centre is shifted so that the limb hangs from its own origin: the thigh
            // spans 0 to -0.5, which is where the shin is then attached.
            var thigh = Shape<CapsuleCollider>(); thigh.radius = 0.12f; thigh.height = 0.5f; thigh.center = new Vector3(0f, -0.25f, 0f);
            var th = Part(side < 0 ? "thigh.L" : "thigh.R", pelvis.transform, new Vector3(side * 0.18f, -0.2f, 0f), thigh, pelvis, false);
            var shin = Shape<CapsuleCollider>(); shin.radius = 0.1f; shin.height = 0.5f; shin.center = new Vector3(0f, -0.25f, 0f);
            Part(side < 0 ? "shin.L" : "shin.R", th.transform, new Vector3(0f, -0.5f, 0f), shin, th, true);
        }
        return bodies;
    }

    /// <summary>Moves the fighters for one fixed step and, now and then, throws a ragdoll again.</summary>
    public void Animate(float dt)
    {
        _time += dt;
        _step++;
        for (int i = 0; i < _fighters.Count; i++)
        {
            // Steps of 0.48 rad spread 13 fighters over almost a full circle (13 × 0.48 = 6.24).
            // The radii cycle through 6, 9, 12 and 15, and turning by -a points local +Z along the
            // direction of travel.
            float a = _time * 0.8f + i * 0.48f;
            float r = 6f + (i % 4) * 3f;
            var t = _fighters[i];
            t.SetPositionAndRotation(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
            // a swinging arm bone stands in for the animation
            t.Find("bone0")!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(_time * 6f + i) * 0.5f);
        }
        // At 1/60 s per step this happens every two seconds, taking the ragdolls in turn: step 120
        // picks index 1, 240 index 2, 360 index 0.
        if (_step % 120 == 0)
        {
            var rd = _ragdolls[(_step / 120) % _ragdolls.Count];
            // The bodies are kinematic while the pelvis is moved, so that the pose is set by
            // transforms; the other parts are its descendants and go with it. They must be dynamic
            // again before the impulse, which is meant for a simulated body.
            for (int i = 0; i < rd.Count; i++) rd[i].isKinematic = true;
            rd[0].transform.position = new Vector3(rd[0].transform.position.X, 2f, 5f);
            for (int i = 0; i < rd.Count; i++) rd[i].isKinematic = false;
            rd[0].AddForce(new Vector3(0f, 10f, 2f) * 3f, ForceMode.Impulse);
            for (int i = 0; i < _loose.Count; i++) _loose[i].AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);
        }
    }

    /// <summary>
    /// A running total since construction, never reset, so compare two readings to get the contacts
    /// of an interval. The weapon's head has no counter and adds nothing.
    /// </summary>
    public int Touches()
    {
        int n = 0;
        foreach (var f in _fighters)
        {
            n += f.Find("body")!.GetComponent<TouchCounter>()!.count;
            n += f.Find("weapon")!.GetComponent<TouchCounter>()!.count;
        }
        return n;
    }

    public IReadOnlyList<List<Rigidbody>> Ragdolls => _ragdolls;

    public sealed class TouchCounter : Behaviour
    {
        public int count;
        protected override void OnTriggerEnter(Collider other) => count++;
    }
}
