/*
 * Fills the engine with a fixed set of objects that exercise its rendering, animation, particles
 * and physics in a single picture. Build sets up the stage, then the ground, ring and pillars, and
 * hands over to helpers for the shapes, the animated figures and the emitters. Later motion comes
 * from the animators, particle systems and rigid bodies, and from small behaviours attached on the
 * way, which read the frame count, the frame time or the game clock. The ragdoll's release and the
 * exhibit's bursts are counted back from ShotFrame, so they follow when it changes.
 */
namespace Brawlor;

/// <summary>
/// The engine's test scene: primitives, animated rigs, a ragdoll falling, particles, a trail, a line
/// loop, blob shadows and fog, seen from a high three-quarter view. Shown by <c>--gallery FILE</c>,
/// which saves frame <see cref="ShotFrame"/> as a PNG.
/// </summary>
public static class GalleryScene
{
    /// <summary>The frame the gallery run saves: the ragdoll is still in the air, the effects have filled in.</summary>
    public const int ShotFrame = 45;

    /// <summary>
    /// Between cameraAt and lookAt the view drops 9.9 over a depth of 10.3, which is about 44
    /// degrees down.
    /// </summary>
    public static readonly StageLook Look = new()
    {
        fogColor = new Color(0.66f, 0.78f, 0.9f), fogDensity = 0.035f,
        ambient = new Color(0.5f, 0.55f, 0.64f), ambientGround = new Color(0.36f, 0.34f, 0.3f),
        fieldOfView = 55f, cameraAt = new Vector3(0, 10.5f, -8.5f), lookAt = new Vector3(0, 0.6f, 1.8f),
        sunPitch = 55f, sunYaw = 35f, sunColor = new Color(1f, 0.96f, 0.88f), sunIntensity = 0.95f,
    };

    public static void Build(EngineRuntime rt)
    {
        Stage.Build(rt, Look);

        var floor = Primitives.Create(Primitives.Kind.Plane, new Color(0.46f, 0.66f, 0.42f), "Floor");
        floor.transform.localScale = new Vector3(5, 1, 10);
        floor.transform.position = new Vector3(0, 0, 20f);
        var arena = new SceneObject("Arena");
        var mat = arena.AddComponent<MeshRenderer>();
        mat.mesh = new MeshBuilder().Disc(Vector3.Zero, 5.2f, Vector3.UnitY, 64).Build("Arena");
        mat.sharedMaterial = Material.Lit(new Color(0.53f, 0.74f, 0.47f), "Arena");
        // Raised 0.01 above the floor, since two surfaces at the same height would flicker through
        // each other. The ring and the orb's path repeat the z of 1.5 as their centre, so the
        // three have to be moved together.
        arena.transform.position = new Vector3(0, 0.01f, 1.5f);
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 0.2f, 10);
        // Lowering the box by half its 0.2 thickness puts its top face at y 0, level with the
        // visible floor, so bodies land on what is seen.
        floor.GetComponent<BoxCollider>()!.center = new Vector3(0, -0.1f, 0);

        var ringGo = new SceneObject("Arena Ring");
        var ring = ringGo.AddComponent<LineRenderer>();
        // Looping joins the last point to the first, which is why the points below stop one step
        // short of a full turn.
        ring.loop = true;
        ring.positionCount = 48;
        for (int i = 0; i < 48; i++)
        {
            // The float divisor matters: integer division would give 0 for each i. Point 12 is a
            // quarter turn, so x is 0 and z is 5.2 + 1.5 = 6.7, on the edge of the arena disc.
            float a = i / 48f * MathF.Tau;
            ring.SetPosition(i, new Vector3(MathF.Cos(a) * 5.2f, 0.03f, MathF.Sin(a) * 5.2f + 1.5f));
        }
        ring.startWidth = ring.endWidth = 0.12f;
        ring.startColor = ring.endColor = new Color(1f, 1f, 1f, 0.75f);

        // Pillars marching into the distance fade into the fog.
        var stone = Material.Lit(new Color(0.85f, 0.55f, 0.45f), "Pillar");
        // Even pillars go left and odd ones right, from z 11 to 11 + 7 * 3.5 = 35.5. A cylinder
        // reaches one unit either way from its centre at scale 1, so a y scale of 1.2 at height
        // 1.2 stands it on the floor.
        for (int i = 0; i < 8; i++)
        {
            var p = Primitives.Create(Primitives.Kind.Cylinder, Color.white, "Pillar" + i);
            // Replaces the white material given at creation, so the eight pillars share one.
            p.GetComponent<MeshRenderer>()!.sharedMaterial = stone;
            float side = i % 2 == 0 ? -1f : 1f;
            p.transform.position = new Vector3(side * 4.2f, 1.2f, 11f + i * 3.5f);
            p.transform.localScale = new Vector3(0.5f, 1.2f, 0.5f);
        }

        BuildPrimitives();
        BuildRigs();
        // The height of 3.4 is that of the pelvis centre and leaves room to fall. The Dropper
        // added below lets go at frame 45 - 22 = 23, so the saved frame shows 22 frames of
        // falling.
        var ragdoll = DemoRig.BuildRagdoll("Ragdoll", DemoRig.Palette.Of(new Color(0.95f, 0.75f, 0.2f), new Color(0.3f, 0.8f, 0.4f)), new Vector3(0.2f, 3.4f, 1.6f), new Vector3(25f, 20f, 35f));
        // Held still until the window's first slow frames are over, so the saved frame catches it mid-fall.
        ragdoll.AddComponent<Dropper>().releaseFrame = ShotFrame - 22;
        BuildEffects();
        EffectExhibit.Build(rt);
    }

    private static void BuildPrimitives()
    {
        // Kinds and colours are paired by index, so a new kind needs a colour at the same place or
        // the loop runs past the end of colors.
        var kinds = new[] { Primitives.Kind.Cube, Primitives.Kind.Sphere, Primitives.Kind.Capsule, Primitives.Kind.Cylinder, Primitives.Kind.Cone, Primitives.Kind.Torus };
        var colors = new[] { new Color(0.92f, 0.32f, 0.27f), new Color(0.27f, 0.56f, 0.96f), new Color(0.96f, 0.8f, 0.22f), new Color(0.62f, 0.38f, 0.88f), new Color(0.2f, 0.8f, 0.72f), new Color(0.96f, 0.56f, 0.2f) };
        for (int i = 0; i < kinds.Length; i++)
        {
            var go = Primitives.Create(kinds[i], colors[i]);
            // Spaces the six shapes evenly about x 0, from -3.75 to 3.75; a seventh would need a
            // new starting value to stay centred.
            float x = -3.75f + i * 1.5f;
            float s = 0.9f;
            // Height that rests each shape on the floor at scale 0.9: capsules and cylinders are
            // two units tall, so half is 0.9, while one-unit shapes need 0.45. The torus is tipped
            // over below and gets its own value.
            float y = kinds[i] switch { Primitives.Kind.Capsule or Primitives.Kind.Cylinder => 0.9f, Primitives.Kind.Torus => 0.55f, _ => 0.45f };
            go.transform.position = new Vector3(x, y, 5.2f);
            go.transform.localScale = new Vector3(s);
            if (kinds[i] == Primitives.Kind.Torus) go.transform.rotation = MathX.FromEuler(-60f, 0, 0);
            if (kinds[i] == Primitives.Kind.Cube) go.transform.rotation = MathX.FromEuler(0, 35f, 0);
            go.AddComponent<BlobShadow>().radius = 0.55f;
            go.AddComponent<Spin>().degreesPerSecond = i % 2 == 0 ? 40f : -40f;
        }
    }

    private static void BuildRigs()
    {
        // The Play calls here start their clips part-way through, at 0.3, 0.1 and 0.2 of the
        // length, so the poses are already under way instead of at their first frame.
        var walker = DemoRig.Build("Walker", DemoRig.Palette.Of(new Color(0.25f, 0.55f, 0.95f), new Color(0.95f, 0.3f, 0.25f)), new Vector3(-2.6f, 0, 0.6f), 200f);
        var wa = walker.GetComponent<Animator>()!;
        wa.SetFloat("speed", 2f);
        wa.Play("walk", 0, 0.3f);

        var runner = DemoRig.Build("Runner", DemoRig.Palette.Of(new Color(0.9f, 0.35f, 0.6f), new Color(0.2f, 0.2f, 0.25f)), new Vector3(0.3f, 0, -1.5f), 160f);
        var ra = runner.GetComponent<Animator>()!;
        ra.Play("run", 0, 0.1f);

        // The sparkle emitter in BuildEffects repeats this x and z by hand, so moving the winner
        // means moving it as well.
        var winner = DemoRig.Build("Winner", DemoRig.Palette.Of(new Color(0.3f, 0.75f, 0.35f), new Color(0.98f, 0.8f, 0.2f)), new Vector3(2.7f, 0, 0.8f), 205f);
        winner.GetComponent<Animator>()!.Play("win01", 0, 0.2f);
    }

    private static void BuildEffects()
    {
        // A fire fountain.
        var fire = new SceneObject("Fountain");
        fire.transform.position = new Vector3(-2.1f, 0.1f, -2.9f);
        fire.transform.rotation = MathX.FromEuler(-90f, 0, 0); // cone axis (+Z) up
        var fp = fire.AddComponent<ParticleSystem>();
        fp.sharedMaterial = Material.Unlit(Color.white, BlendMode.Additive, Texture2D.SoftDisc(), "Fire");
        fp.startLifetime = new MinMax(0.7f, 1.1f);
        fp.startSpeed = new MinMax(3.5f, 5f);
        fp.startSize = new MinMax(0.25f, 0.45f);
        fp.startColor = new Color(1f, 0.6f, 0.2f, 0.8f);
        fp.startColor2 = new Color(1f, 0.35f, 0.08f, 0.8f);
        // At 55 particles a second living at most 1.1 seconds, about 60 are alive at once, well
        // below the cap of 300. Raising rate or lifetime needs a look at maxParticles too.
        fp.rateOverTime = 55f;
        fp.gravityModifier = 0.7f;
        fp.shape = ParticleShape.Cone;
        fp.shapeRadius = 0.15f;
        fp.shapeAngle = 18f;
        fp.sizeOverLifetime = new AnimationCurve(new Keyframe(0, 0.6f), new Keyframe(0.3f, 1f), new Keyframe(1, 0.2f));
        fp.colorOverLifetime = Gradient.Between(Color.white, new Color(0.7f, 0.15f, 0.05f, 0f));
        fp.simulationSpace = SimulationSpace.World;
        fp.maxParticles = 300;

        // Sparkles bursting around the winner.
        var spark = new SceneObject("Sparkles");
        spark.transform.position = new Vector3(2.7f, 2.1f, 0.8f);
        var sp = spark.AddComponent<ParticleSystem>();
        sp.sharedMaterial = Material.Unlit(Color.white, BlendMode.Additive, Texture2D.SoftDisc(32, 0.5f), "Spark");
        sp.shape = ParticleShape.Sphere;
        sp.shapeRadius = 0.2f;
        sp.startLifetime = new MinMax(0.8f, 1.4f);
        sp.startSpeed = new MinMax(2f, 4f);
        sp.startSize = new MinMax(0.1f, 0.22f);
        sp.startColor = new Color(1f, 0.95f, 0.5f);
        sp.startColor2 = new Color(0.5f, 0.9f, 1f);
        // With no steady rate, the burst added next is the emitter's one source of particles.
        sp.rateOverTime = 0f;
        sp.bursts.Add(new ParticleBurst(0f, new MinMax(22, 28), 3, 0.35f));
        sp.gravityModifier = 0.5f;
        sp.drag = 1.2f;
        sp.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 1, 1, 0));
        sp.maxParticles = 200;

        // Soft smoke rising behind the primitives.
        var smoke = new SceneObject("Smoke");
        smoke.transform.position = new Vector3(3.2f, 0.3f, 3.2f);
        var sm = smoke.AddComponent<ParticleSystem>();
        sm.shape = ParticleShape.Hemisphere;
        sm.shapeRadius = 0.4f;
        sm.startLifetime = new MinMax(1.5f, 2.5f);
        sm.startSpeed = new MinMax(0.4f, 0.9f);
        sm.startSize = new MinMax(0.6f, 1f);
        sm.startColor = new Color(0.95f, 0.95f, 0.98f, 0.55f);
        sm.rateOverTime = 14f;
        // Negative gravity pushes the smoke gently upwards, where the fountain and the sparkles
        // are pulled down.
        sm.gravityModifier = -0.08f;
        // Each puff grows from 0.6 to 1.8 times its starting size while the colour gradient fades
        // it to nothing, so it thins out rather than popping away.
        sm.sizeOverLifetime = AnimationCurve.Linear(0, 0.6f, 1, 1.8f);
        sm.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 1, 1, 0));
        sm.startRotation = new MinMax(0, 360);
        sm.angularVelocity = new MinMax(-30, 30);

        // A glowing ball circling the arena with a trail.
        var orb = Primitives.Create(Primitives.Kind.Sphere, new Color(0.5f, 0.95f, 1f), "Orb");
        orb.transform.localScale = new Vector3(0.35f);
        orb.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor(Shader.EmissionId, new Color(0.3f, 0.6f, 0.7f));
        // No start position is set for the orb because Orbit overwrites it in each Update. Speed
        // keeps its default of 2.2 radians a second.
        var orbit = orb.AddComponent<Orbit>();
        orbit.center = new Vector3(0, 1.4f, 1.5f);
        orbit.radius = 3.6f;
        orbit.phase = 1.2f;
        var trail = orb.AddComponent<TrailRenderer>();
        // In 0.9 seconds the orb covers 0.9 * 2.2 = 1.98 radians, so the trail spans a little
        // under a third of the circle.
        trail.time = 0.9f;
        trail.startWidth = 0.3f;
        trail.endWidth = 0.02f;
        trail.minVertexDistance = 0.05f;
        trail.sharedMaterial = Material.Unlit(Color.white, BlendMode.Additive, null, "Trail");
        trail.startColor = new Color(0.4f, 0.9f, 1f, 1f);
        trail.endColor = new Color(0.1f, 0.2f, 1f, 0f);
        orb.AddComponent<BlobShadow>().radius = 0.4f;
    }

    /// <summary>Keeps the bodies below it kinematic until a frame, then lets them fall with a tumble.</summary>
    internal sealed class Dropper : Behaviour
    {
        /// <summary>
        /// Frame of the release, compared with Time.frameCount. It must not lie before this
        /// component's first Update, or the bodies stay held.
        /// </summary>
        public int releaseFrame = 20;
        private Rigidbody[] _bodies = Array.Empty<Rigidbody>();

        /// <summary>
        /// Collects the bodies once, so they must already hang below this object when Start runs;
        /// one added later is neither held nor released.
        /// </summary>
        protected override void Start()
        {
            _bodies = GetComponentsInChildren<Rigidbody>();
            foreach (var b in _bodies) b.isKinematic = true;
        }

        protected override void Update()
        {
            // Equality makes the release happen once. With a "from this frame on" test the
            // velocities would be set again each frame and gravity could never build up a fall.
            if (Time.frameCount != releaseFrame) return;
            foreach (var b in _bodies)
            {
                // The body is made dynamic before it is given motion, since a kinematic one is not
                // driven by its velocities. The bodies get the same push, so the figure sets off
                // as one.
                b.isKinematic = false;
                b.angularVelocity = new Vector3(2.5f, 0.5f, -1.5f);
                b.velocity = new Vector3(0.5f, 1.5f, 0f);
            }
        }
    }

    /// <summary>Turns the object about the vertical axis.</summary>
    internal sealed class Spin : Behaviour
    {
        public float degreesPerSecond = 45f;
        /// <summary>
        /// Scaling by deltaTime makes the turn independent of frame rate: at 40 degrees a second,
        /// half a second gives 20 degrees however many frames it took.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0), true);
    }

    /// <summary>Moves the object round a horizontal circle, bobbing.</summary>
    internal sealed class Orbit : Behaviour
    {
        public Vector3 center;
        public float radius = 3f;
        public float speed = 2.2f;
        public float phase;
        protected override void Update()
        {
            // The angle comes from the clock and is not summed up frame by frame, so a slow frame
            // makes the orb jump ahead but never drift off its path.
            float a = phase + Time.time * speed;
            // Doubling the angle gives two bobs per lap, 0.35 either way, so a centre height of
            // 1.4 ranges from 1.05 to 1.75. The factor 0.8 flattens the circle in depth: radius
            // 3.6 reaches 2.88 along z.
            transform.position = center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2f) * 0.35f, MathF.Sin(a) * radius * 0.8f);
        }
    }
}
