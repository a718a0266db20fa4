/*
 * Builds the objects that accompany a fighter: the helmet for a skin, the rideable bird with its
 * animator, and the burst shown at a death. Each Build method assembles a new node tree and
 * returns its root, leaving it to the caller to place it. The helmet takes its shape and colours
 * from LookOf and its scale from HeadRadius, so it has to be built with the same skin id as the
 * body it sits on. The bird's seat height depends on the body's hip height, and its animator
 * controller is made once and shared.
 */
namespace Brawlor;

public static partial class Fighters
{
    /// <summary>
    /// A helmet, modelled around the centre of the skull (its origin sits on the rig's head point). Its
    /// collider is off and its body kinematic while worn; the ragdoll switch lets it fall off.
    /// </summary>
    public static SceneObject BuildHelmet(int skin)
    {
        var look = LookOf(skin);
        var root = Node("P_Helmet_" + Nn(skin), null, Vector3.Zero);
        Draw(root, HelmetMesh(look));
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 0.4f;
        var col = root.AddComponent<SphereCollider>();
        // Slightly smaller than the skull and centred 0.12 above its middle, so one sphere stands
        // in for every hat shape; brims, ears and horns reach beyond it.
        col.radius = HeadRadius * 0.9f;
        col.center = new Vector3(0, 0.12f, 0);
        col.enabled = false;
        return root;
    }

    /// <summary>
    /// Coordinates are relative to the skull's centre, with +z towards the face. Shells are sized
    /// as multiples of r, but brims, badges and trims use fixed offsets fitted to r = 0.3.
    /// </summary>
    private static Mesh HelmetMesh(Look look)
    {
        var s = new Sculpt { detail = 14 };
        float r = HeadRadius;
        var m = look.hatColor;
        var a = look.accent;
        var dark = Sculpt.Shade(m, 0.7f);
        Vector3 V(float x, float y, float z) => new(x, y, z);
        switch (look.hat)
        {
            case Hat.Cap:
                // At 2.12 r this is a little wider than the short hair's 2.1 r, so the two
                // surfaces don't coincide at the sides.
                s.Ball(V(0, 0.16f, -0.03f), V(r * 2.12f, r * 1.15f, r * 2.1f), m);
                s.Box(V(0, 0.14f, 0.3f), V(0.36f, 0.03f, 0.22f), dark, Euler(-12f, 0, 0));
                s.Ball(V(0, 0.32f, 0), 0.07f, a);
                s.Disc(V(0, 0.23f, 0.27f), V(0, 0.5f, 1f), 0.06f, 0.02f, a);
                break;
            case Hat.Crown:
                s.Tube(V(0, 0.16f, 0), V(0, 0.3f, 0), 0.25f, 0.27f, m, 16);
                for (int i = 0; i < 6; i++)
                {
                    // Six points, 60° apart. The first, at angle 0, has x = 0 and z = 0.25, so one
                    // point stands exactly over the front gem.
                    float ang = i * MathF.Tau / 6f;
                    var p = V(MathF.Sin(ang) * 0.25f, 0.3f, MathF.Cos(ang) * 0.25f);
                    s.Cone(p, p + V(0, 0.14f, 0), 0.06f, m, 4);
                    s.Ball(p + V(0, 0.15f, 0), 0.05f, Color.white);
                }
                s.Ball(V(0, 0.23f, 0.265f), 0.08f, a);
                break;
            case Hat.Viking:
                s.Ball(V(0, 0.13f, -0.03f), V(r * 2.14f, r * 1.35f, r * 2.12f), m);
                s.Torus(V(0, 0.1f, -0.02f), 0.3f, 0.03f, a);
                for (int side = -1; side <= 1; side += 2)
                {
                    s.Cone(V(0.25f * side, 0.16f, 0), V(0.42f * side, 0.4f, 0.02f), 0.07f, Sculpt.Hex("fff4d6"), 8);
                }
                s.Box(V(0, 0.14f, 0.29f), V(0.05f, 0.1f, 0.04f), m);
                break;
            case Hat.Knight:
                s.Ball(V(0, 0.04f, 0), V(r * 2.2f, r * 2.1f, r * 2.2f), m);
                // The shell reaches z = 0.33 and encloses the whole face, eyes included, so this
                // dark bar has to stand in for them as the visor slit.
                s.Box(V(0, 0.02f, 0.31f), V(0.36f, 0.04f, 0.04f), Sculpt.Hex("1d1a26"));
                s.Box(V(0, 0.36f, -0.02f), V(0.05f, 0.16f, 0.3f), a);
                s.Ball(V(0, 0.42f, -0.1f), V(0.08f, 0.14f, 0.3f), a);
                break;
            case Hat.Wizard:
                s.Disc(V(0, 0.14f, 0), Vector3.UnitY, 0.44f, 0.03f, m, 20);
                s.Cone(V(0, 0.15f, 0), V(0.06f, 0.72f, -0.08f), 0.26f, m, 16);
                // The cone has narrowed from 0.26 to about 0.246 at this height, so a band of
                // radius 0.245 sits right on its surface.
                s.Torus(V(0, 0.18f, 0), 0.245f, 0.03f, a);
                s.Ball(V(0.05f, 0.46f, 0.12f), 0.08f, a);
                break;
            case Hat.Beanie:
                s.Ball(V(0, 0.14f, -0.03f), V(r * 2.12f, r * 1.4f, r * 2.1f), m);
                s.Torus(V(0, 0.11f, -0.02f), 0.29f, 0.05f, Sculpt.Shade(m, 0.85f));
                s.Ball(V(0, 0.38f, 0), 0.16f, a);
                break;
            case Hat.Cowboy:
                s.Disc(V(0, 0.15f, 0), Vector3.UnitY, 0.5f, 0.03f, m, 20);
                s.Tube(V(0, 0.15f, 0), V(0, 0.38f, 0), 0.26f, 0.22f, m, 16);
                s.Ball(V(0, 0.38f, 0), V(0.44f, 0.1f, 0.44f), m);
                s.Torus(V(0, 0.19f, 0), 0.255f, 0.03f, a);
                break;
            case Hat.Bunny:
                s.Torus(V(0, 0.16f, 0), 0.28f, 0.035f, a);
                for (int side = -1; side <= 1; side += 2)
                {
                    s.Ball(V(0.12f * side, 0.48f, -0.02f), V(0.13f, 0.42f, 0.08f), m, Euler(0, 0, -12f * side));
                    // The inner ear is thinner than the outer one but set further forward: its
                    // front lies at 0.035 against 0.02, which is what makes it visible. Both share
                    // one tilt, so they have to be turned together.
                    s.Ball(V(0.12f * side, 0.48f, 0.015f), V(0.07f, 0.32f, 0.04f), a, Euler(0, 0, -12f * side));
                }
                break;
            case Hat.Pirate:
                s.Ball(V(0, 0.16f, 0), V(0.68f, 0.26f, 0.5f), m);
                s.Ball(V(0, 0.26f, 0), V(0.5f, 0.2f, 0.38f), m);
                s.Ball(V(0, 0.2f, 0.23f), 0.1f, Color.white);
                // The two bars cross inside the white ball. They are 0.13 long and the ball 0.1
                // wide, so just the ends stick out.
                s.Box(V(0, 0.2f, 0.25f), V(0.13f, 0.03f, 0.02f), Sculpt.Hex("1d1a26"), Euler(0, 0, 35f));
                s.Box(V(0, 0.2f, 0.25f), V(0.13f, 0.03f, 0.02f), Sculpt.Hex("1d1a26"), Euler(0, 0, -35f));
                s.Torus(V(0, 0.1f, 0), 0.29f, 0.025f, a);
                break;
            case Hat.Chef:
                s.Tube(V(0, 0.12f, 0), V(0, 0.3f, 0), 0.25f, 0.27f, m, 16);
                s.Ball(V(0, 0.38f, 0), V(0.56f, 0.3f, 0.56f), m);
                s.Ball(V(0.14f, 0.44f, 0.05f), 0.2f, m);
                s.Ball(V(-0.12f, 0.45f, -0.06f), 0.22f, m);
                s.Torus(V(0, 0.14f, 0), 0.255f, 0.02f, a);
                break;
            case Hat.Propeller:
                s.Ball(V(0, 0.14f, -0.03f), V(r * 2.1f, r * 1.3f, r * 2.1f), m);
                s.Tube(V(0, 0.3f, 0), V(0, 0.4f, 0), 0.02f, 0.02f, Sculpt.Hex("444444"));
                s.Ball(V(0.13f, 0.41f, 0), V(0.26f, 0.03f, 0.08f), a);
                s.Ball(V(-0.13f, 0.41f, 0), V(0.26f, 0.03f, 0.08f), Sculpt.Hex("ff4d4d"));
                s.Ball(V(0, 0.42f, 0), 0.05f, Sculpt.Hex("ffd24a"));
                break;
            case Hat.Samurai:
                s.Ball(V(0, 0.13f, -0.04f), V(r * 2.2f, r * 1.4f, r * 2.2f), m);
                // The normal leans backwards, which tips the disc so that it slopes down towards
                // the neck, by 0.4 for each unit of depth or about 22°.
                s.Disc(V(0, 0.04f, -0.04f), V(0, 1f, -0.4f), 0.38f, 0.03f, dark, 16);
                for (int side = -1; side <= 1; side += 2)
                    s.Cone(V(0.05f * side, 0.22f, 0.25f), V(0.22f * side, 0.45f, 0.3f), 0.04f, a, 4);
                s.Ball(V(0, 0.24f, 0.27f), 0.07f, a);
                break;
            case Hat.Headband:
                s.Torus(V(0, 0.12f, 0), 0.295f, 0.04f, m);
                s.Ball(V(0.06f, 0.1f, -0.32f), V(0.07f, 0.18f, 0.06f), m, Euler(-30f, 0, 20f));
                s.Ball(V(-0.06f, 0.08f, -0.33f), V(0.07f, 0.2f, 0.06f), m, Euler(-30f, 0, -20f));
                s.Disc(V(0, 0.13f, 0.3f), Vector3.UnitZ, 0.05f, 0.02f, a);
                break;
            case Hat.Cat:
                s.Torus(V(0, 0.18f, 0), 0.26f, 0.03f, Sculpt.Shade(m, 0.8f));
                for (int side = -1; side <= 1; side += 2)
                {
                    s.Cone(V(0.16f * side, 0.22f, 0.02f), V(0.2f * side, 0.44f, 0.03f), 0.1f, m, 4);
                    // As with the bunny, the inner ear is shifted forward, here by 0.03, so that
                    // it shows in front of the outer one.
                    s.Cone(V(0.16f * side, 0.23f, 0.05f), V(0.19f * side, 0.38f, 0.06f), 0.05f, a, 4);
                }
                break;
            case Hat.TopHat:
                s.Disc(V(0, 0.17f, 0), Vector3.UnitY, 0.38f, 0.03f, m, 20);
                s.Tube(V(0, 0.17f, 0), V(0, 0.52f, 0), 0.22f, 0.24f, m, 16);
                s.Disc(V(0, 0.52f, 0), Vector3.UnitY, 0.24f, 0.01f, m, 16);
                // The hat widens upward and measures about 0.222 to 0.226 over this stretch. The
                // ribbon's 0.228 to 0.23 keeps it just outside; a smaller radius would hide it.
                s.Tube(V(0, 0.2f, 0), V(0, 0.27f, 0), 0.228f, 0.23f, a, 16);
                break;
            case Hat.Party:
                s.Cone(V(0, 0.18f, 0), V(0.04f, 0.62f, 0), 0.2f, m, 14);
                s.Torus(V(0, 0.28f, 0), 0.16f, 0.025f, a);
                // The cone leans towards x = 0.04 at its tip, so the upper ring is shifted by 0.02
                // to stay centred on it. The lower ring, where the lean is still under 0.01, is
                // not.
                s.Torus(V(0.02f, 0.42f, 0), 0.1f, 0.022f, a);
                s.Ball(V(0.04f, 0.64f, 0), 0.1f, Sculpt.Hex("ffffff"));
                break;
            case Hat.Astronaut:
                // An open-faced dome: a glassy ring in front of a white shell.
                s.Ball(V(0, 0.06f, -0.05f), V(r * 2.35f, r * 2.3f, r * 2.2f), m);
                // No opening is cut in the shell. It is set back by 0.05, so its front ends at
                // 0.28 while the skull reaches about 0.29, and the face comes through by itself;
                // this ring frames it.
                s.Torus(V(0, 0.02f, 0.27f), 0.22f, 0.04f, a, Euler(90f, 0, 0));
                s.Tube(V(0.28f, 0.15f, 0), V(0.28f, 0.4f, 0), 0.02f, 0.02f, Sculpt.Hex("888888"));
                s.Ball(V(0.28f, 0.42f, 0), 0.06f, a);
                break;
            default: // jockey cap with a chin strap
                s.Ball(V(0, 0.16f, -0.03f), V(r * 2.14f, r * 1.2f, r * 2.12f), m);
                s.Box(V(0, 0.14f, 0.3f), V(0.3f, 0.03f, 0.16f), Sculpt.Shade(m, 0.6f));
                s.Ball(V(0, 0.33f, 0), 0.08f, a);
                for (int i = 0; i < 4; i++)
                {
                    float ang = i * MathF.PI / 2f;
                    // Places four blocks at quarter turns round the cap. 57.3 converts radians to
                    // the degrees Euler takes, so the block at π/2 is turned by 90° and each one
                    // faces outward.
                    s.Box(V(MathF.Sin(ang) * 0.2f, 0.22f, MathF.Cos(ang) * 0.2f), V(0.08f, 0.14f, 0.08f), a, Euler(0, ang * 57.3f, 0));
                }
                break;
        }
        return s.Build("Helmet");
    }

    // ---- mount ----

    /// <summary>
    /// The rideable mount: a plump running bird. "mount" is the seat point, "Mount Effect Point" the
    /// effect point, "Body" its physics body (kinematic until the rider dies); its animator has "idle"
    /// and "run".
    /// </summary>
    public static SceneObject BuildMount()
    {
        var root = Node("P_Mount02", null, Vector3.Zero);
        var shadowGo = Node("shadow", root.transform, new Vector3(0, 0.01f, 0));
        shadowGo.AddComponent<BlobShadow>().radius = 0.7f;
        // The clips move this node by its name, so renaming it stops the bounce. The mesh, legs
        // and seat hang from it and move along, while the shadow stays with the root.
        var body = Node("Body", root.transform, new Vector3(0, 0.95f, 0));
        var feather = Sculpt.Hex("ffcf3a");
        var belly = Sculpt.Hex("fff1c2");
        var beak = Sculpt.Hex("ff8c1a");
        var saddle = Sculpt.Hex("d0433c");
        var s = new Sculpt { detail = 16 };
        s.Ball(Vector3.Zero, new Vector3(0.9f, 0.75f, 1.05f), feather);
        s.Ball(new Vector3(0, -0.1f, 0.15f), new Vector3(0.7f, 0.55f, 0.75f), belly);
        s.Ball(new Vector3(0.42f, 0.05f, -0.05f), new Vector3(0.16f, 0.45f, 0.65f), Sculpt.Shade(feather, 0.9f), Euler(-15f, 0, 10f));
        s.Ball(new Vector3(-0.42f, 0.05f, -0.05f), new Vector3(0.16f, 0.45f, 0.65f), Sculpt.Shade(feather, 0.9f), Euler(-15f, 0, -10f));
        for (int i = -1; i <= 1; i++)
            s.Ball(new Vector3(i * 0.12f, 0.2f, -0.5f), new Vector3(0.14f, 0.35f, 0.3f), Sculpt.Shade(feather, 0.85f), Euler(-40f + i * 5f, i * 15f, 0));
        // saddle with a blanket
        s.Ball(new Vector3(0, 0.34f, -0.05f), new Vector3(0.62f, 0.14f, 0.55f), saddle);
        s.Box(new Vector3(0, 0.42f, 0.2f), new Vector3(0.12f, 0.12f, 0.06f), Sculpt.Hex("7a4a22"));
        // neck and head
        s.Tube(new Vector3(0, 0.2f, 0.35f), new Vector3(0, 0.65f, 0.5f), 0.17f, 0.14f, feather);
        s.Ball(new Vector3(0, 0.78f, 0.52f), 0.42f, feather);
        s.Cone(new Vector3(0, 0.74f, 0.66f), new Vector3(0, 0.68f, 0.95f), 0.11f, beak, 8);
        for (int side = -1; side <= 1; side += 2)
        {
            s.Ball(new Vector3(0.13f * side, 0.85f, 0.68f), new Vector3(0.1f, 0.13f, 0.06f), Sculpt.Hex("1d1a26"));
            s.Ball(new Vector3(0.145f * side, 0.88f, 0.7f), 0.035f, Color.white);
        }
        s.Ball(new Vector3(0, 1.02f, 0.5f), new Vector3(0.08f, 0.18f, 0.2f), saddle, Euler(-20f, 0, 0));
        Draw(body, s.Build("MountBody"));
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 6f;
        // Not disabled, unlike the colliders of a fighter's limbs and helmet, so the bird's body
        // is solid to physics from the moment it is built.
        var col = body.AddComponent<SphereCollider>();
        col.radius = 0.48f;
        // The bird's legs swing below the body.
        for (int side = -1; side <= 1; side += 2)
        {
            // Placed at the hip so that the run clip's rotation swings the leg from its top. The
            // toes end at 0.95 − 0.25 − 0.68 = 0.02 above the root, just clear of the ground.
            var leg = Node(side < 0 ? "leg_l" : "leg_r", body.transform, new Vector3(0.2f * side, -0.25f, 0.05f));
            var ls = new Sculpt { detail = 8 };
            ls.Tube(Vector3.Zero, new Vector3(0, -0.62f, 0), 0.05f, 0.04f, beak);
            for (int t = -1; t <= 1; t++) ls.Cone(new Vector3(0, -0.66f, 0), new Vector3(t * 0.1f, -0.68f, 0.18f), 0.04f, beak, 5);
            Draw(leg, ls.Build("BirdLeg"));
        }
        // The rider's bone root goes here: its hips (half a unit up) land on the saddle.
        var seat = Node("mount", body.transform, new Vector3(0, -0.1f, -0.05f));
        // Hangs from the root and not from "Body", so the effects don't bounce with the bird.
        Node("Mount Effect Point", root.transform, new Vector3(0, 0.5f, -0.3f));
        // The heights behind the seat: it stands at 0.95 − 0.1 = 0.85, a rider's hips come to
        // 1.35, and the saddle's top is at 0.95 + 0.34 + 0.07 = 1.36. Changing the body's hip
        // height in BuildBody means moving the seat too.
        _ = seat;
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = MountController;
        return root;
    }

    private static AnimatorController? _mountController;

    /// <summary>
    /// Built on the first call to BuildMount or the first read, then reused, so an edit to this
    /// controller or its clips affects the birds already in play.
    /// </summary>
    internal static AnimatorController MountController => _mountController ??= MakeMountController();

    private static AnimatorController MakeMountController()
    {
        var ctl = new AnimatorController("Mount");
        // Additive, so the keys are offsets: zero leaves the body at its own height of 0.95 and
        // doesn't pull it down to the root.
        var idle = new AnimationClip("idle", ClipWrap.Loop) { additive = true };
        idle.Position("Body", (0f, Vector3.Zero), (0.8f, new Vector3(0, -0.03f, 0)), (1.6f, Vector3.Zero));
        idle.Rotation("Body", (0f, Vector3.Zero), (0.8f, new Vector3(3f, 0, 0)), (1.6f, Vector3.Zero));
        idle.length = 1.6f;
        var run = new AnimationClip("run", ClipWrap.Loop) { additive = true };
        const float p = 0.4f;
        // The legs swing in opposite phase between −40° and 40°, swapping at p / 2 = 0.2. First
        // and last keys match, so the stride repeats without a jerk.
        run.Rotation("leg_l", (0f, new Vector3(-40f, 0, 0)), (p / 2, new Vector3(40f, 0, 0)), (p, new Vector3(-40f, 0, 0)));
        run.Rotation("leg_r", (0f, new Vector3(40f, 0, 0)), (p / 2, new Vector3(-40f, 0, 0)), (p, new Vector3(40f, 0, 0)));
        // Two bounces per stride, one for each step: the body is highest at 0.1 and 0.3, when the
        // legs pass each other, and back down at 0, 0.2 and 0.4, when they are spread furthest.
        run.Position("Body", (0f, Vector3.Zero), (p / 4, new Vector3(0, 0.08f, 0)), (p / 2, Vector3.Zero), (3 * p / 4, new Vector3(0, 0.08f, 0)), (p, Vector3.Zero));
        run.Rotation("Body", (0f, new Vector3(8f, 0, 0)), (p / 2, new Vector3(12f, 0, 0)), (p, new Vector3(8f, 0, 0)));
        run.length = p;
        ctl.baseLayer.AddState("idle", idle);
        ctl.baseLayer.AddState("run", run);
        // The names of this state and the next end in the same words as the fighter's
        // "Mount_huaban" and "Mount_fengche", so rename them on both sides together.
        ctl.baseLayer.AddState("huaban", MountBoard());
        ctl.baseLayer.AddState("fengche", MountSpin());
        return ctl;
    }

    // ---- death burst ----

    /// <summary>A puff of smoke and stars where a fallen fighter vanishes; inactive so that a copy plays when shown.</summary>
    public static SceneObject BuildDeathBurst()
    {
        var root = SceneObject.CreateTemplate("P_boy01_die");
        root.SetActive(false);
        var puffGo = Node("Puff", root.transform, Vector3.Zero);
        var puff = puffGo.AddComponent<ParticleSystem>();
        puff.sharedMaterial = Material.Unlit(Color.white, BlendMode.Alpha, Texture2D.SoftDisc(64, 0.3f), "DiePuff");
        puff.loop = false;
        puff.duration = 1f;
        // With no steady emission, the single burst at time 0 provides all the smoke: 18 to 24
        // puffs, which stay under the cap of 40.
        puff.rateOverTime = 0f;
        puff.shape = ParticleShape.Sphere;
        puff.shapeRadius = 0.3f;
        puff.startLifetime = new MinMax(0.5f, 0.9f);
        puff.startSpeed = new MinMax(1.5f, 3f);
        puff.startSize = new MinMax(0.5f, 0.9f);
        puff.startColor = new Color(1f, 1f, 1f, 0.9f);
        puff.startColor2 = new Color(0.85f, 0.88f, 0.95f, 0.9f);
        puff.drag = 3f;
        // Puffs swell to twice their initial scale while the colour gradient fades them out, so
        // they thin away and don't pop.
        puff.sizeOverLifetime = AnimationCurve.Linear(0, 0.7f, 1, 1.4f);
        puff.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 1, 1, 0));
        puff.bursts.Add(new ParticleBurst(0f, new MinMax(18, 24)));
        puff.maxParticles = 40;
        var starGo = Node("Stars", root.transform, Vector3.Zero);
        var stars = starGo.AddComponent<ParticleSystem>();
        stars.sharedMaterial = Material.Unlit(Color.white, BlendMode.Additive, Texture2D.SoftDisc(32, 0.6f), "DieStars");
        stars.loop = false;
        stars.duration = 1f;
        stars.rateOverTime = 0f;
        stars.shape = ParticleShape.Sphere;
        stars.shapeRadius = 0.2f;
        // The longest-lived stars last 1 second and the puffs 0.9, so a copy has to stay active
        // for about a second for the effect to finish.
        stars.startLifetime = new MinMax(0.6f, 1f);
        stars.startSpeed = new MinMax(3f, 5f);
        stars.startSize = new MinMax(0.12f, 0.22f);
        stars.startColor = new Color(1f, 0.9f, 0.35f);
        stars.startColor2 = new Color(1f, 0.55f, 0.8f);
        // Given to the stars and not to the smoke, so the stars arc downward while the puffs,
        // slowed by stronger drag, hang where the fighter was.
        stars.gravityModifier = 0.6f;
        stars.drag = 1.5f;
        stars.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 1, 1, 0));
        stars.bursts.Add(new ParticleBurst(0f, new MinMax(14, 18)));
        stars.maxParticles = 30;
        return root;
    }
}
