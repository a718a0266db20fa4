/*
 * Fills the current engine runtime with a repeatable scene for timing rendering. The constructor
 * does all the building, so a runtime must exist first; from then on each engine step moves the
 * scene through the components, tweens, animators and particle systems attached here. Camera and
 * ParticleSystems stay exposed because RenderScenario reads the view and the live particle count
 * after its timed frames. Its report also prints the three counts, so they must match what is
 * built.
 */
namespace Brawlor.Bench;

/// <summary>
/// The drawing load of a busy match seen whole: 13 animated fighters of 20 parts with blob shadows,
/// 300 spinning pick-ups (100 of them bobbing by tween), 5 particle systems, a floor, fog.
/// </summary>
public sealed class RenderScene
{
    public const int Fighters = 13, Items = 300, Effects = 5;
    public Camera Camera { get; }
    public List<ParticleSystem> ParticleSystems { get; } = new();

    private sealed class Spinner : Behaviour
    {
        public float speed = 90f;
        /// <summary>
        /// Scaling by deltaTime makes the turn depend on elapsed time rather than on the number of
        /// frames.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, speed * Time.deltaTime, 0), true);
    }

    /// <summary>
    /// Walks a circle round the origin, angle in radians. The facing is the derivative of the
    /// position, so it follows the path for positive speeds: at angle 0 the walker stands at
    /// (radius, 0, 0) and looks along +Z.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        public float radius, angle, speed = 0.6f;
        protected override void Update()
        {
            angle += speed * Time.deltaTime;
            transform.position = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            transform.rotation = MathX.LookRotation(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)), Vector3.UnitY);
        }
    }

    public RenderScene()
    {
        // The baseline in RenderScenario repeats this colour and density by hand, so a change here
        // must be made there too.
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.66f, 0.78f, 0.9f);
        RenderSettings.fogDensity = 0.02f;
        var camGo = new SceneObject("Main Camera");
        Camera = camGo.AddComponent<Camera>();
        Camera.isMainCamera = true;
        Camera.backgroundColor = RenderSettings.fogColor;
        camGo.transform.position = new Vector3(0, 17f, -13f);
        camGo.transform.LookAt(new Vector3(0, 0, 0.5f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.FromEuler(55f, 35f, 0f);

        var floor = Primitives.Create(Primitives.Kind.Plane, new Color(0.46f, 0.66f, 0.42f), "Floor");
        floor.transform.localScale = new Vector3(3, 1, 3);

        var shirts = new[] { new Color(0.25f, 0.55f, 0.95f), new Color(0.9f, 0.35f, 0.6f), new Color(0.3f, 0.75f, 0.35f), new Color(0.95f, 0.75f, 0.2f) };
        var palettes = new DemoRig.Palette[shirts.Length];
        // Pairs each colour with the one two places on, wrapping round: 0 with 2, 3 with 1.
        for (int i = 0; i < shirts.Length; i++) palettes[i] = DemoRig.Palette.Of(shirts[i], shirts[(i + 2) % shirts.Length]);
        for (int i = 0; i < Fighters; i++)
        {
            var f = DemoRig.Build("fighter" + i, palettes[i % palettes.Length], Vector3.Zero);
            var w = f.AddComponent<Walker>();
            // Radii cycle through 2.5, 4.1, 5.7 and 7.3, and speeds through 0.4, 0.65 and 0.9, so
            // the fighters do not move as one block.
            w.radius = 2.5f + (i % 4) * 1.6f;
            w.angle = i * 0.9f;
            w.speed = 0.4f + (i % 3) * 0.25f;
            var a = f.GetComponent<Animator>()!;
            a.SetFloat("speed", 2f + (i % 5));
            // Fighters 5 and 11 play win02, the others walk; the growing offset keeps their poses
            // out of step.
            a.Play(i % 6 == 5 ? "win02" : "walk", 0, i * 0.13f);
        }

        // Two materials serve all 300 items, 150 each, instead of one material per item.
        var gem = Material.Lit(new Color(0.3f, 0.85f, 0.95f), "Gem");
        var gold = Material.Lit(new Color(1f, 0.8f, 0.2f), "Gold");
        var rng = new Random(7);
        for (int i = 0; i < Items; i++)
        {
            var go = new SceneObject("item" + i);
            // Set before the tween below, which works out its end point from the current local
            // position.
            go.transform.position = new Vector3((float)rng.NextDouble() * 14f - 7f, 0.3f, (float)rng.NextDouble() * 14f - 7f);
            go.transform.localScale = i % 2 == 0 ? new Vector3(0.35f, 0.06f, 0.35f) : new Vector3(0.3f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = i % 2 == 0 ? Primitives.Cylinder : Primitives.Sphere;
            mr.sharedMaterial = i % 2 == 0 ? gold : gem;
            // Speeds run from 60 to 149 and start again at every 90th item.
            go.AddComponent<Spinner>().speed = 60f + i % 90;
            // A third of them bob forever by tween (tweens in steady state allocate nothing either).
            if (i % 3 == 0) go.transform.TweenLocalMove(go.transform.localPosition + new Vector3(0, 0.25f, 0), 0.6f + i % 7 * 0.05f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        var soft = Texture2D.SoftDisc();
        for (int i = 0; i < Effects; i++)
        {
            var go = new SceneObject("fx" + i);
            // The cast avoids integer division, which would give 0 for every emitter; the five
            // stand 72 degrees apart on a circle of radius 5.
            float a = i / (float)Effects * MathF.Tau;
            go.transform.position = new Vector3(MathF.Cos(a) * 5f, 0.2f, MathF.Sin(a) * 5f);
            go.transform.rotation = MathX.FromEuler(-90f, 0, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.sharedMaterial = Material.Unlit(Color.white, i % 2 == 0 ? BlendMode.Additive : BlendMode.Alpha, soft, "fx");
            // At 60 particles a second living about 1 second on average, each system settles near
            // 60 live ones, some 300 in all.
            ps.rateOverTime = 60f;
            ps.startLifetime = new MinMax(0.8f, 1.2f);
            ps.startSpeed = new MinMax(2f, 3.5f);
            ps.startSize = new MinMax(0.2f, 0.4f);
            ps.startColor = new Color(1f, 0.6f, 0.2f, 0.8f);
            ps.gravityModifier = 0.4f;
            ps.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
            ps.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 1, 1, 0));
            ps.simulationSpace = SimulationSpace.World;
            ParticleSystems.Add(ps);
        }
    }
}
