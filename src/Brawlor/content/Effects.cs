/*
 * Assembles the game's effect templates from code instead of loading authored assets. Register
 * walks Paths and gives the resource store a factory for a path; when the store runs that factory,
 * Build matches the path against the known keys and calls the matching builder. A particle builder
 * makes an inactive object through Root, then hangs child emitters on it with Emitter, Flash and
 * Shockwave, while the gauge effects go through the UI template builder instead. Textures, the
 * common materials and the ground quad are created on first use and kept in static fields, so a
 * change to one of them shows in the other effects that use it. A new effect needs both an entry
 * in MakePaths and a branch in Build.
 */
namespace Brawlor;

/// <summary>
/// The game's particle effects, built in code and registered under the resource paths the game plays
/// them by. Each template is made on first load; its root is inactive so that a pooled copy starts
/// playing when it is activated where it is wanted.
/// </summary>
public static class Effects
{
    /// <summary>
    /// Indexing the folder with a prefab name gives the path under which the per-colour effects are
    /// registered and looked up.
    /// </summary>
    public static readonly ResFolder Folder = new("Effect/EffectPrefabs/");
    // The effects the game plays are declared where they are played; these are the same keys.
    public static ResKey HomeLevelUpSpeed => GameWorld.EffectSpeedUp;
    /// <summary>
    /// These properties read the key from its owning class at each access, so a key has one place
    /// of definition. They rely on ResKey converting implicitly to string, since MakePaths puts
    /// them into a list of strings.
    /// </summary>
    public static ResKey HomeLevelUpGrowth => GameWorld.EffectGrowthUp;
    public static ResKey HomeLevelUpLength => GameWorld.EffectLengthUp;
    public static ResKey KillStreak => BaseRole.StreakEffect;
    public static ResKey KillStreakAnimated => BaseRole.SpinStreakEffect;
    public static ResKey FallingWater => BaseRole.WaterSplash;
    public static ResKey LightPillar => RoleBehaviour.PassPillar;
    public static ResKey GoldBlast => GoldItem.BlastEffect;
    public static ResKey BoardPickUp => AddMoveSpeed2.GetEffect;
    public static ResKey Shield => AIAdvanceBuff.ShieldRes;
    public static ResKey Confetti => WinCelebration.Confetti;
    public static ResKey GaugeStep => MatchHud.GaugeEffect;
    public static ResKey GaugeFull => MatchHud.PowerFullEffect;

    /// <summary>The colour numbers of the per-skin effects: azure, ember, leaf, arcane violet, frost, gold.</summary>
    public static readonly string[] ColourNumbers = { "01", "02", "03", "04", "05", "06" };

    /// <summary>
    /// Runs parallel to ColourNumbers: Build takes Palette[i] for ColourNumbers[i], so "03" at
    /// index 2 gets (0.38, 0.92, 0.3). Keep both arrays in the same order, with at least as many
    /// colours here as there are numbers, or the lookup goes out of range.
    /// </summary>
    public static readonly Color[] Palette =
    {
        new(0.25f, 0.62f, 1f),
        new(1f, 0.42f, 0.1f),
        new(0.38f, 0.92f, 0.3f),
        new(0.68f, 0.32f, 1f),
        new(0.72f, 0.95f, 1f),
        new(1f, 0.8f, 0.18f),
    };

    /// <summary>
    /// The colour argument is one of the ColourNumbers strings, leading zero included. Another
    /// value still gives a path, but Paths does not list it and Build returns null for it.
    /// </summary>
    public static string SpeedTrail(string colour) => Folder["P_Effect_SpeedTrail_" + colour];
    public static string Hit(string colour) => Folder["P_Effect_Hit_" + colour];
    public static string SpeedBlast(string colour) => Folder["P_Effect_SpeedBlast_" + colour];

    /// <summary>Every effect path, in a stable order.</summary>
    public static IReadOnlyList<string> Paths => _paths ??= MakePaths();
    /// <summary>
    /// Filled on the first read of Paths and kept, so keys or colour numbers changed after that do
    /// not reach the list.
    /// </summary>
    private static string[]? _paths;

    /// <summary>
    /// Gives 31 paths: 13 fixed keys, then three families of 6 colours. A path listed here without
    /// a branch in Build would be registered with a factory that returns null.
    /// </summary>
    private static string[] MakePaths()
    {
        var list = new List<string>
        {
            HomeLevelUpSpeed, HomeLevelUpGrowth, HomeLevelUpLength, KillStreak, KillStreakAnimated, FallingWater,
            LightPillar, GoldBlast, BoardPickUp, Shield, GaugeStep, GaugeFull, Confetti,
        };
        // Goes family by family, not colour by colour: the trails 01 to 06 come first, then the
        // hits, then the blasts.
        foreach (var c in ColourNumbers) list.Add(SpeedTrail(c));
        foreach (var c in ColourNumbers) list.Add(Hit(c));
        foreach (var c in ColourNumbers) list.Add(SpeedBlast(c));
        return list.ToArray();
    }

    /// <summary>Registers a factory for every effect path that nothing else provides.</summary>
    public static void Register(EngineRuntime rt)
    {
        var store = rt.Resources;
        foreach (var path in Paths)
        {
            // An object that the store can already load under this path wins over the built one.
            // Order matters for that reason: a source added to the store after this call is not
            // seen by the check.
            if (store.Load(path) is SceneObject) continue;
            var p = path;
            // Build is deferred until the store calls the factory, so registering does not itself
            // create the template; the lambda keeps the path for that later call.
            store.RegisterFactory(p, () => Build(p));
        }
    }

    /// <summary>Builds the template of an effect path; null for a path that is not an effect.</summary>
    public static SceneObject? Build(string path)
    {
        // The keys are tried one after another, and the first match decides the builder. Nothing
        // is cached here, so a second call with the same path makes a second template. The last
        // argument selects the LevelUp variant: 0 for speed, 1 for growth, 2 for length.
        if (path == HomeLevelUpSpeed) return LevelUp("P_Effect_HomeLeveUpSpeed", new Color(0.3f, 0.85f, 1f), new Color(0.85f, 1f, 1f), 0);
        if (path == HomeLevelUpGrowth) return LevelUp("P_Effect_HomeLeveUpGrowth", new Color(0.4f, 1f, 0.35f), new Color(0.9f, 1f, 0.6f), 1);
        if (path == HomeLevelUpLength) return LevelUp("P_Effect_HomeLeveUpLength", new Color(1f, 0.62f, 0.15f), new Color(1f, 0.92f, 0.5f), 2);
        // One builder serves both streak effects; the flag adds the halo rings and a denser ember
        // stream for the animated one.
        if (path == KillStreak) return StreakFlame("P_Effect_Weapen_01", false);
        if (path == KillStreakAnimated) return StreakFlame("P_Effect_Weapen_02", true);
        if (path == FallingWater) return Splash();
        if (path == LightPillar) return Pillar();
        if (path == GoldBlast) return Gold();
        if (path == Confetti) return ConfettiBurst();
        if (path == BoardPickUp) return BoardGet();
        if (path == Shield) return ShieldBubble();
        if (path == GaugeStep) return GaugeFlash("P_Effect_UIhome_TsSlider_01", false);
        if (path == GaugeFull) return GaugeFlash("P_UiEffect_HomePanel_TsSlider_PowerFull_01", true);
        // Per-colour paths are found by rebuilding the candidates and comparing. The Hit path
        // ending in "03" matches at i = 2, so HitFlash receives Palette[2]; the number goes into
        // the object's name and the index picks the colour.
        for (int i = 0; i < ColourNumbers.Length; i++)
        {
            var c = ColourNumbers[i];
            if (path == SpeedTrail(c)) return Trail("P_Effect_SpeedTrail_" + c, Palette[i]);
            if (path == Hit(c)) return HitFlash("P_Effect_Hit_" + c, Palette[i]);
            if (path == SpeedBlast(c)) return Blast("P_Effect_SpeedBlast_" + c, Palette[i]);
        }
        return null;
    }

    // ---- art ----

    private static Texture2D? _glow, _star, _ring;
    /// <summary>
    /// Shared between templates and tinted white, which leaves the visible colour to the emitter's
    /// own start colours. Recolour an effect through its emitter; changing the material would
    /// recolour its other users too.
    /// </summary>
    private static Material? _additiveGlow, _additiveStar, _additiveRing, _alphaGlow;

    private static Texture2D GlowTexture => _glow ??= Texture2D.SoftDisc(64, 0.05f);

    /// <summary>A four-pointed twinkle with a bright core.</summary>
    private static Texture2D StarTexture => _star ??= MakeStar(64);

    /// <summary>A soft ring (shock waves).</summary>
    private static Texture2D RingTexture => _ring ??= MakeRing(96);

    private static Material AdditiveGlow => _additiveGlow ??= Material.Unlit(Color.white, BlendMode.Additive, GlowTexture, "Fx-Glow");
    private static Material AdditiveStar => _additiveStar ??= Material.Unlit(Color.white, BlendMode.Additive, StarTexture, "Fx-Star");
    private static Material AdditiveRing => _additiveRing ??= Material.Unlit(Color.white, BlendMode.Additive, RingTexture, "Fx-Ring");
    /// <summary>
    /// Uses the same disc as the additive glow but blends by alpha, so it covers what lies behind
    /// instead of adding light to it. The water drops, foam and hit smoke depend on that.
    /// </summary>
    private static Material AlphaGlow => _alphaGlow ??= Material.Unlit(Color.white, BlendMode.Alpha, GlowTexture, "Fx-Soft");

    /// <summary>
    /// Writes white pixels whose alpha holds the shape, so the tint can come from elsewhere. The
    /// size must be above 1, because the half width c is used as a divisor.
    /// </summary>
    private static Texture2D MakeStar(int size)
    {
        var t = new Texture2D(size, size) { name = "FxStar" };
        // The centre falls between the two middle pixels when the size is even: 31.5 for 64.
        // Dividing by c then gives 0 at the centre and 1 at the border of each axis.
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - c) / c, dy = MathF.Abs(y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The core shrinks linearly and reaches zero at d = 1 / 2.2, about 0.45, so beyond
                // that distance the rays alone draw the star.
                float core = MathF.Max(0f, 1f - d * 2.2f);
                // The first term is the horizontal ray and the second the vertical one. A ray
                // fades linearly along its length and exponentially across it: at dy = 0.1 the
                // horizontal ray keeps exp(-1.4), about 0.25 of its strength.
                float rays = MathF.Max(0f, 1f - dx) * MathF.Exp(-dy * 14f) + MathF.Max(0f, 1f - dy) * MathF.Exp(-dx * 14f);
                // The last factor brings alpha to zero at d = 1, so the corners of the square do
                // not show. At dx = 0.5, dy = 0 the core is 0 and the rays about 0.5, giving 0.5 *
                // 0.9 * 0.75, about 0.34.
                float a = Math.Clamp(core * core + rays * 0.9f, 0f, 1f) * MathF.Max(0f, 1f - d * d);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    /// <summary>
    /// Like the star, this puts the shape into alpha over white and needs a size above 1. Here d is
    /// the distance from the centre in units of the half width.
    /// </summary>
    private static Texture2D MakeRing(int size)
    {
        var t = new Texture2D(size, size) { name = "FxRing" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // A Gaussian band with its peak at 80% of the radius. At d = 0.89, one width of
                // 0.09 further out, it has dropped to exp(-1), about 0.37.
                float band = MathF.Exp(-MathF.Pow((d - 0.8f) / 0.09f, 2f));
                // A faint wash inside the ring: 0.18 at d = 0.55, falling linearly to zero at 0.25
                // and 0.85.
                float inner = 0.18f * MathF.Max(0f, 1f - MathF.Abs(d - 0.55f) / 0.3f);
                // Band and wash overlap, so their sum is clamped: at d = 0.8 it is 1 + 0.03. The
                // cut at d = 1 removes the small rest of the band, about 0.007, that would
                // otherwise leave a faint square edge.
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(band + inner, 0f, 1f) * (d < 1f ? 1f : 0f)));
            }
        return t;
    }

    private static readonly Quaternion Up = MathX.FromEuler(-90f, 0f, 0f); // the emitter axis (+Z) pointing up

    /// <summary>
    /// Deactivates the root before the caller hangs anything on it, so children and components are
    /// added beneath an inactive parent.
    /// </summary>
    private static SceneObject Root(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes a child under the root with a one-shot, silent default setup that the caller then
    /// overrides. A null rotation or position leaves that part of the new object's local pose as it
    /// is.
    /// </summary>
    private static ParticleSystem Emitter(SceneObject root, string name, Material material, Quaternion? rotation = null, Vector3? position = null)
    {
        var go = SceneObject.CreateTemplate(name);
        // Parenting comes before the pose is set, so rotation and position below are relative to
        // the effect root and move with it.
        go.transform.SetParent(root.transform, false);
        if (rotation is { } r) go.transform.localRotation = r;
        if (position is { } p) go.transform.localPosition = p;
        var ps = go.AddComponent<ParticleSystem>();
        ps.sharedMaterial = material;
        ps.loop = false;
        // With a rate of zero the emitter releases nothing until the caller adds a burst or sets a
        // rate. Callers that want a continuous effect must also set loop.
        ps.rateOverTime = 0f;
        ps.duration = 1f;
        return ps;
    }

    /// <summary>
    /// Takes time and value in alternation: Curve(0, 0.5, 0.3, 1, 1, 1.2) gives the keys (0, 0.5),
    /// (0.3, 1) and (1, 1.2). Pass an even count, since the halving drops an unpaired last number.
    /// </summary>
    private static AnimationCurve Curve(params float[] timeValue)
    {
        var keys = new Keyframe[timeValue.Length / 2];
        for (int i = 0; i < keys.Length; i++) keys[i] = new Keyframe(timeValue[i * 2], timeValue[i * 2 + 1]);
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// Alpha goes from 1 to holdAlpha at holdUntil, then to 0 at the end of life. With the defaults
    /// a particle stays opaque for half its life and fades over the rest. The alpha of the two
    /// colours is not carried into the alpha keys, so set transparency on the start colour.
    /// </summary>
    private static Gradient Fade(Color from, Color to, float holdAlpha = 1f, float holdUntil = 0.5f)
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(holdAlpha, holdUntil), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// The third argument is the share of the second colour, so Mix(main, white, 0.5) lies halfway
    /// to white.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    private static Color WithAlpha(Color c, float a) { c.a = a; return c; }

    /// <summary>One bright flash that swells and fades.</summary>
    private static void Flash(SceneObject root, Color color, float size, float life = 0.22f)
    {
        // A single particle with no speed, released at a point, so it acts as one sprite that
        // stays on the effect's origin.
        var f = Emitter(root, "Flash", AdditiveGlow);
        f.bursts.Add(new ParticleBurst(0f, 1));
        f.shape = ParticleShape.Point;
        f.startSpeed = 0f;
        f.startLifetime = life;
        f.startSize = size;
        f.startColor = color;
        // The curve scales the start size. With size 2.4 and life 0.3 the flash opens at 1.2,
        // reaches 2.4 after 0.09 s and ends at 2.88, so it still swells while it fades.
        f.sizeOverLifetime = Curve(0f, 0.5f, 0.3f, 1f, 1f, 1.2f);
        f.colorOverLifetime = Fade(Color.white, Color.white, 0.8f, 0.3f);
        f.maxParticles = 2;
    }

    /// <summary>A flat shock wave on the ground that grows outwards.</summary>
    private static void Shockwave(SceneObject root, Color color, float size, float life = 0.45f)
    {
        var w = Emitter(root, "Shockwave", AdditiveRing);
        // Mesh mode with the flat quad keeps the ring lying on the ground; a billboard would turn
        // to face the camera.
        w.renderMode = ParticleRenderMode.Mesh;
        w.particleMesh = GroundQuad;
        w.bursts.Add(new ParticleBurst(0f, 1));
        w.shape = ParticleShape.Point;
        w.startSpeed = 0f;
        w.startLifetime = life;
        w.startSize = size;
        w.startColor = color;
        // The size passed in is the final one, and the ring starts at a fifth of it: 3.2 grows
        // from 0.64.
        w.sizeOverLifetime = Curve(0f, 0.2f, 1f, 1f);
        w.colorOverLifetime = Fade(Color.white, Color.white, 0.7f, 0.4f);
        w.maxParticles = 2;
        // Raised slightly above the root so that the ring does not lie in the same plane as ground
        // at the root's height.
        w.transform.localPosition = new Vector3(0, 0.05f, 0);
    }

    /// <summary>
    /// Made once and used by the shockwave emitters of the different templates.
    /// </summary>
    private static Mesh? _groundQuad;

    /// <summary>A unit quad lying flat (for rings on the ground).</summary>
    private static Mesh GroundQuad => _groundQuad ??= new MeshBuilder().Plane(Vector2.One, 1).Build("FxGroundQuad");

    // ---- effects ----

    private static SceneObject LevelUp(string name, Color main, Color light, int kind)
    {
        // The kind changes the motion, not the structure: 0 keeps the base values, 1 widens the
        // cone and lets the twinkles rise, 2 makes a narrow, fast, dense column.
        var root = Root(name);
        Shockwave(root, WithAlpha(main, 0.9f), 3.2f, 0.6f);
        Flash(root, WithAlpha(Mix(main, Color.white, 0.5f), 0.7f), 2.4f, 0.3f);

        // Rising motes from a ring around the feet.
        var rise = Emitter(root, "Rise", AdditiveGlow, Up);
        rise.shape = ParticleShape.Cone;
        rise.shapeRadius = kind == 2 ? 0.35f : 0.7f;
        rise.shapeAngle = kind == 1 ? 12f : 3f;
        rise.emitFromShell = true;
        // Duration times rate gives the mote count: 0.8 s at 60 per second is about 48, and at 90
        // about 72. Both fit under the limit of 160.
        rise.duration = 0.8f;
        rise.rateOverTime = kind == 2 ? 90f : 60f;
        rise.startLifetime = new MinMax(0.5f, 0.9f);
        rise.startSpeed = kind == 2 ? new MinMax(4f, 6f) : new MinMax(2f, 3.2f);
        rise.startSize = kind == 2 ? new MinMax(0.12f, 0.22f) : new MinMax(0.18f, 0.32f);
        rise.startColor = main;
        rise.startColor2 = light;
        rise.sizeOverLifetime = Curve(0f, 1f, 1f, 0.1f);
        rise.colorOverLifetime = Fade(Color.white, Color.white);
        // Motes already released stay where they are in the world if the effect's root moves on.
        rise.simulationSpace = SimulationSpace.World;
        rise.maxParticles = 160;

        // Twinkles that burst out and hang.
        var tw = Emitter(root, "Twinkles", AdditiveStar, null, new Vector3(0, 0.9f, 0));
        tw.shape = ParticleShape.Sphere;
        tw.shapeRadius = 0.5f;
        tw.bursts.Add(new ParticleBurst(0.05f, new MinMax(16, 22)));
        tw.startLifetime = new MinMax(0.6f, 1.1f);
        tw.startSpeed = new MinMax(1.2f, 2.6f);
        tw.drag = 2.5f;
        // A negative modifier turns gravity upwards, so the growth twinkles drift up while those
        // of the other two kinds sink slightly.
        tw.gravityModifier = kind == 1 ? -0.15f : 0.05f;
        tw.startSize = new MinMax(0.25f, 0.45f);
        tw.startRotation = new MinMax(0f, 45f);
        tw.angularVelocity = new MinMax(-90f, 90f);
        tw.startColor = light;
        tw.sizeOverLifetime = Curve(0f, 0.3f, 0.2f, 1f, 1f, 0f);
        tw.maxParticles = 40;
        return root;
    }

    private static SceneObject StreakFlame(string name, bool withOrbit)
    {
        // These emitters loop, so the effect does not end by itself and runs until its user
        // deactivates it.
        var root = Root(name);
        var fire = Emitter(root, "Flame", AdditiveGlow);
        fire.loop = true;
        fire.duration = 1f;
        // At 45 per second and a life of up to 0.55 s, about 25 flames are alive at once, well
        // below the limit of 60. Raise the limit too if rate or lifetime grows a lot.
        fire.rateOverTime = 45f;
        fire.shape = ParticleShape.Sphere;
        fire.shapeRadius = 0.18f;
        fire.startLifetime = new MinMax(0.3f, 0.55f);
        fire.startSpeed = new MinMax(0.2f, 0.8f);
        fire.gravityModifier = -0.45f;
        fire.startSize = new MinMax(0.3f, 0.5f);
        fire.startColor = new Color(1f, 0.55f, 0.12f, 0.9f);
        fire.startColor2 = new Color(1f, 0.22f, 0.05f, 0.9f);
        fire.sizeOverLifetime = Curve(0f, 0.7f, 0.25f, 1f, 1f, 0.15f);
        fire.colorOverLifetime = Fade(new Color(1f, 0.95f, 0.7f), new Color(0.8f, 0.1f, 0.05f));
        // World space lets the flames trail behind when the object carrying the effect moves.
        fire.simulationSpace = SimulationSpace.World;
        fire.maxParticles = 60;

        var embers = Emitter(root, "Embers", AdditiveStar);
        embers.loop = true;
        embers.rateOverTime = withOrbit ? 18f : 10f;
        embers.shape = ParticleShape.Sphere;
        embers.shapeRadius = 0.25f;
        embers.startLifetime = new MinMax(0.4f, 0.8f);
        embers.startSpeed = new MinMax(0.6f, 1.6f);
        embers.gravityModifier = -0.25f;
        embers.startSize = new MinMax(0.1f, 0.18f);
        embers.startColor = new Color(1f, 0.85f, 0.4f);
        embers.sizeOverLifetime = Curve(0f, 1f, 1f, 0f);
        embers.simulationSpace = SimulationSpace.World;
        embers.maxParticles = 30;

        if (withOrbit)
        {
            var ring = Emitter(root, "Halo", AdditiveRing);
            ring.loop = true;
            // Three rings per second with a life of 0.6 s means about two are visible together,
            // one growing as the previous one fades.
            ring.rateOverTime = 3f;
            ring.shape = ParticleShape.Point;
            ring.startSpeed = 0f;
            ring.startLifetime = 0.6f;
            ring.startSize = 0.9f;
            ring.startColor = new Color(1f, 0.4f, 0.1f, 0.7f);
            ring.sizeOverLifetime = Curve(0f, 0.4f, 1f, 1.2f);
            ring.colorOverLifetime = Fade(Color.white, Color.white, 0.6f, 0.3f);
            ring.maxParticles = 4;
        }
        return root;
    }

    private static SceneObject Splash()
    {
        var root = Root("P_Effect_FallingWater_01");
        var water = new Color(0.55f, 0.82f, 1f, 0.9f);
        Shockwave(root, new Color(0.8f, 0.95f, 1f, 0.9f), 2.6f, 0.7f);

        var drops = Emitter(root, "Drops", AlphaGlow, Up);
        drops.shape = ParticleShape.Cone;
        drops.shapeRadius = 0.3f;
        drops.shapeAngle = 28f;
        drops.bursts.Add(new ParticleBurst(0f, new MinMax(36, 46)));
        // The second burst arrives while the first drops are still alive, since they live at least
        // 0.7 s. The limit must hold both: at most 46 + 20 = 66, under 80.
        drops.bursts.Add(new ParticleBurst(0.12f, new MinMax(14, 20)));
        drops.startLifetime = new MinMax(0.7f, 1.1f);
        drops.startSpeed = new MinMax(3.5f, 6.5f);
        drops.gravityModifier = 1.3f;
        drops.startSize = new MinMax(0.12f, 0.26f);
        drops.startColor = water;
        drops.startColor2 = new Color(0.9f, 0.97f, 1f, 0.95f);
        drops.sizeOverLifetime = Curve(0f, 1f, 1f, 0.5f);
        drops.colorOverLifetime = Fade(Color.white, Color.white, 0.9f, 0.7f);
        drops.simulationSpace = SimulationSpace.World;
        drops.maxParticles = 80;

        var foam = Emitter(root, "Foam", AlphaGlow, null, new Vector3(0, 0.1f, 0));
        foam.shape = ParticleShape.Circle;
        foam.shapeRadius = 0.35f;
        foam.emitFromShell = true;
        foam.bursts.Add(new ParticleBurst(0f, 24));
        foam.startLifetime = new MinMax(0.8f, 1.3f);
        foam.startSpeed = new MinMax(1.2f, 2.2f);
        // Drag brakes the foam soon after it starts, so it spreads a little and then swells in
        // place through the size curve.
        foam.drag = 2f;
        foam.startSize = new MinMax(0.4f, 0.7f);
        foam.startColor = new Color(0.95f, 0.98f, 1f, 0.75f);
        foam.sizeOverLifetime = Curve(0f, 0.6f, 1f, 1.4f);
        foam.colorOverLifetime = Fade(Color.white, Color.white, 0.6f, 0.4f);
        foam.simulationSpace = SimulationSpace.World;
        foam.maxParticles = 30;
        return root;
    }

    private static SceneObject Pillar()
    {
        var root = Root("P_Effect_GuangZhu_01");
        var gold = new Color(1f, 0.82f, 0.3f);

        var column = SceneObject.CreateTemplate("Column");
        column.transform.SetParent(root.transform, false);
        // The height offset equals the vertical scale of 2.5, which puts the foot of a cylinder of
        // half height 1 at the root. Change the two together.
        column.transform.localPosition = new Vector3(0, 2.5f, 0);
        column.transform.localScale = new Vector3(1.3f, 2.5f, 1.3f);
        var mr = column.AddComponent<MeshRenderer>();
        mr.mesh = Primitives.Cylinder;
        var mat = Material.Unlit(new Color(0.42f, 0.33f, 0.12f, 0.6f), BlendMode.Additive, null, "Fx-Pillar");
        mr.sharedMaterial = mat;
        // The two scales differ in x and z alone, 1.3 against 1.5, so the column changes girth but
        // not height. The first repeats the localScale set above; keep them equal.
        column.AddComponent<EffectPulse>().Setup(0.9f, new Vector3(1.3f, 2.5f, 1.3f), new Vector3(1.5f, 2.5f, 1.5f));

        var rise = Emitter(root, "Rise", AdditiveGlow, Up);
        rise.loop = true;
        rise.rateOverTime = 70f;
        rise.shape = ParticleShape.Cone;
        rise.shapeRadius = 0.6f;
        rise.shapeAngle = 2f;
        rise.startLifetime = new MinMax(0.9f, 1.4f);
        rise.startSpeed = new MinMax(3f, 5f);
        rise.startSize = new MinMax(0.15f, 0.3f);
        rise.startColor = gold;
        rise.startColor2 = new Color(1f, 0.97f, 0.75f);
        rise.sizeOverLifetime = Curve(0f, 1f, 1f, 0.2f);
        rise.colorOverLifetime = Fade(Color.white, Color.white);
        rise.maxParticles = 140;

        var glitter = Emitter(root, "Glitter", AdditiveStar, null, new Vector3(0, 1.5f, 0));
        glitter.loop = true;
        glitter.rateOverTime = 14f;
        glitter.shape = ParticleShape.Sphere;
        glitter.shapeRadius = 1.2f;
        glitter.startLifetime = new MinMax(0.5f, 0.9f);
        glitter.startSpeed = new MinMax(0.1f, 0.4f);
        glitter.startSize = new MinMax(0.25f, 0.45f);
        glitter.startColor = new Color(1f, 0.95f, 0.7f);
        // Starts from size zero, so the glitter grows into view and shrinks away instead of
        // popping, with its peak at 30% of its life.
        glitter.sizeOverLifetime = Curve(0f, 0f, 0.3f, 1f, 1f, 0f);
        glitter.maxParticles = 20;

        // The wave is a one-shot burst beside looping emitters: it marks the start of the pillar
        // and does not repeat with them.
        Shockwave(root, WithAlpha(gold, 0.9f), 3.6f, 0.7f);
        return root;
    }

    private static Material? _confettiPaper;
    /// <summary>
    /// Has no texture, so the particles show as plain squares like cut paper, and alpha blending
    /// keeps their colours from adding up to white.
    /// </summary>
    private static Material ConfettiPaper => _confettiPaper ??= Material.Unlit(Color.white, BlendMode.Alpha, null, "Fx-Confetti");

    /// <summary>A win: paper bits in three pairs of colours thrown up over the fighter, fluttering down.</summary>
    private static SceneObject ConfettiBurst()
    {
        var root = Root("P_Effect_Confetti_01");
        var pairs = new[]
        {
            (new Color(1f, 0.3f, 0.35f), new Color(1f, 0.75f, 0.2f)),
            (new Color(0.3f, 0.7f, 1f), new Color(0.45f, 1f, 0.5f)),
            (new Color(0.85f, 0.45f, 1f), new Color(1f, 1f, 1f)),
        };
        // One emitter per colour pair, as an emitter holds a single pair of start colours.
        for (int i = 0; i < pairs.Length; i++)
        {
            var e = Emitter(root, "Paper" + i, ConfettiPaper, Up);
            e.shape = ParticleShape.Cone;
            e.shapeRadius = 0.3f;
            e.shapeAngle = 35f;
            // The bursts are staggered at 0, 0.05 and 0.1 s, so the colours leave in quick
            // succession. Together they throw 66 to 90 bits.
            e.bursts.Add(new ParticleBurst(0.05f * i, new MinMax(22, 30)));
            e.startLifetime = new MinMax(1.4f, 2.2f);
            e.startSpeed = new MinMax(5f, 8.5f);
            e.gravityModifier = 0.55f;
            e.drag = 1.6f;
            e.startSize = new MinMax(0.12f, 0.22f);
            e.startRotation = new MinMax(0f, 180f);
            e.angularVelocity = new MinMax(-540f, 540f);
            e.startColor = pairs[i].Item1;
            e.startColor2 = pairs[i].Item2;
            // The paper keeps its full size for 80% of its life and then shrinks to nothing. There
            // is no colour fade here, so this shrinking is what hides the end of a bit.
            e.sizeOverLifetime = Curve(0f, 1f, 0.8f, 1f, 1f, 0f);
            e.simulationSpace = SimulationSpace.World;
            e.maxParticles = 40;
        }
        return root;
    }

    private static SceneObject Gold()
    {
        var root = Root("P_Effect_GoldBlast_01");
        var gold = new Color(1f, 0.8f, 0.15f);
        Flash(root, new Color(1f, 0.9f, 0.5f, 0.8f), 1.8f, 0.25f);

        var coins = Emitter(root, "Coins", AdditiveStar);
        coins.shape = ParticleShape.Hemisphere;
        coins.shapeRadius = 0.2f;
        coins.bursts.Add(new ParticleBurst(0f, new MinMax(18, 24)));
        coins.startLifetime = new MinMax(0.6f, 1f);
        coins.startSpeed = new MinMax(2.5f, 4.5f);
        coins.gravityModifier = 0.9f;
        coins.drag = 0.6f;
        coins.startSize = new MinMax(0.3f, 0.5f);
        coins.startRotation = new MinMax(0f, 90f);
        coins.angularVelocity = new MinMax(-180f, 180f);
        coins.startColor = gold;
        coins.startColor2 = new Color(1f, 0.95f, 0.55f);
        coins.sizeOverLifetime = Curve(0f, 1f, 0.7f, 0.8f, 1f, 0f);
        coins.simulationSpace = SimulationSpace.World;
        coins.maxParticles = 30;

        var dust = Emitter(root, "Dust", AdditiveGlow, Up);
        // The dust outlasts the coins, which are gone after 1 s. Its last motes start near 1.2 s
        // and live up to 1.4 s, so the whole effect needs about 2.6 s before its object is reused.
        dust.duration = 1.2f;
        dust.rateOverTime = 16f;
        dust.shape = ParticleShape.Cone;
        dust.shapeRadius = 0.4f;
        dust.shapeAngle = 10f;
        dust.startLifetime = new MinMax(0.8f, 1.4f);
        dust.startSpeed = new MinMax(0.5f, 1.2f);
        dust.startSize = new MinMax(0.1f, 0.2f);
        dust.startColor = new Color(1f, 0.9f, 0.45f, 0.9f);
        dust.sizeOverLifetime = Curve(0f, 1f, 1f, 0f);
        dust.simulationSpace = SimulationSpace.World;
        dust.maxParticles = 30;
        return root;
    }

    private static SceneObject BoardGet()
    {
        var root = Root("P_Effect_SuperSpeedBuffGet_01");
        var cyan = new Color(0.35f, 0.85f, 1f);
        Shockwave(root, new Color(0.5f, 0.9f, 1f, 0.95f), 2.8f, 0.5f);
        Flash(root, new Color(0.7f, 0.95f, 1f, 0.7f), 1.8f, 0.2f);

        var ring = Emitter(root, "Ring", AdditiveGlow, null, new Vector3(0, 0.2f, 0));
        ring.shape = ParticleShape.Circle;
        ring.shapeRadius = 0.25f;
        ring.emitFromShell = true;
        ring.bursts.Add(new ParticleBurst(0f, 36));
        ring.startLifetime = new MinMax(0.35f, 0.5f);
        ring.startSpeed = new MinMax(4f, 5.5f);
        // Strong drag turns the fast start into a short, sharp ring that stops close to the
        // origin.
        ring.drag = 3f;
        ring.startSize = new MinMax(0.18f, 0.28f);
        ring.startColor = cyan;
        ring.startColor2 = Color.white;
        ring.sizeOverLifetime = Curve(0f, 1f, 1f, 0.2f);
        ring.maxParticles = 40;

        var up = Emitter(root, "Sparks", AdditiveStar, Up);
        up.shape = ParticleShape.Cone;
        up.shapeRadius = 0.5f;
        up.shapeAngle = 8f;
        // Released slightly after the ring and flash, so the sparks read as a second beat.
        up.bursts.Add(new ParticleBurst(0.05f, 14));
        up.startLifetime = new MinMax(0.4f, 0.7f);
        up.startSpeed = new MinMax(3f, 5f);
        up.drag = 1.5f;
        up.startSize = new MinMax(0.2f, 0.35f);
        up.startColor = new Color(0.8f, 0.97f, 1f);
        up.sizeOverLifetime = Curve(0f, 1f, 1f, 0f);
        up.maxParticles = 20;
        return root;
    }

    private static SceneObject ShieldBubble()
    {
        var root = Root("P_Effect_HuDun_01");
        var bubble = SceneObject.CreateTemplate("Bubble");
        bubble.transform.SetParent(root.transform, false);
        bubble.transform.localPosition = new Vector3(0, 0.9f, 0);
        var size = new Vector3(2.3f);
        bubble.transform.localScale = size;
        var mr = bubble.AddComponent<MeshRenderer>();
        mr.mesh = Primitives.Sphere;
        mr.sharedMaterial = Material.Unlit(new Color(0.1f, 0.26f, 0.42f, 0.6f), BlendMode.Additive, null, "Fx-Shield");
        // The bubble swells by 6%, from 2.3 to about 2.44. Both scales derive from size, so
        // changing that one value keeps the pulse in proportion.
        bubble.AddComponent<EffectPulse>().Setup(1.1f, size, size * 1.06f);

        var sparks = Emitter(root, "Sparks", AdditiveStar, null, new Vector3(0, 0.9f, 0));
        sparks.loop = true;
        sparks.rateOverTime = 16f;
        sparks.shape = ParticleShape.Sphere;
        // Shares the bubble's centre at 0.9. For a sphere mesh of diameter 1 the bubble's radius
        // is 1.15, so the sparks appear just inside its surface; adjust this when size changes.
        sparks.shapeRadius = 1.12f;
        sparks.emitFromShell = true;
        sparks.startLifetime = new MinMax(0.4f, 0.7f);
        sparks.startSpeed = 0.1f;
        sparks.startSize = new MinMax(0.18f, 0.3f);
        sparks.startColor = new Color(0.75f, 0.92f, 1f);
        sparks.sizeOverLifetime = Curve(0f, 0f, 0.4f, 1f, 1f, 0f);
        sparks.maxParticles = 20;
        return root;
    }

    private static SceneObject Trail(string name, Color color)
    {
        var root = Root(name);
        var trailGo = SceneObject.CreateTemplate("Trail");
        trailGo.transform.SetParent(root.transform, false);
        var trail = trailGo.AddComponent<TrailRenderer>();
        // Created anew for each trail template, unlike the shared glow materials. It is white and
        // untextured, so the trail's own colours decide the look.
        trail.sharedMaterial = Material.Unlit(Color.white, BlendMode.Additive, null, "Fx-Trail");
        // The ribbon covers the last 0.35 s of movement, so its length follows speed: at 10 units
        // per second it is about 3.5 units long.
        trail.time = 0.35f;
        trail.minVertexDistance = 0.08f;
        trail.startWidth = 0.55f;
        trail.endWidth = 0f;
        trail.startColor = WithAlpha(Mix(color, Color.white, 0.25f), 0.85f);
        // Width and alpha both reach zero at the tail, so the ribbon tapers out without a hard
        // end.
        trail.endColor = WithAlpha(color, 0f);

        var sparks = Emitter(root, "Sparks", AdditiveGlow);
        sparks.loop = true;
        sparks.rateOverTime = 28f;
        sparks.shape = ParticleShape.Sphere;
        sparks.shapeRadius = 0.3f;
        sparks.startLifetime = new MinMax(0.35f, 0.6f);
        sparks.startSpeed = new MinMax(0.2f, 0.7f);
        sparks.gravityModifier = -0.15f;
        sparks.startSize = new MinMax(0.14f, 0.26f);
        sparks.startColor = color;
        sparks.startColor2 = Mix(color, Color.white, 0.6f);
        sparks.sizeOverLifetime = Curve(0f, 1f, 1f, 0f);
        sparks.colorOverLifetime = Fade(Color.white, Color.white);
        sparks.simulationSpace = SimulationSpace.World;
        sparks.maxParticles = 40;
        return root;
    }

    private static SceneObject HitFlash(string name, Color color)
    {
        var root = Root(name);
        Flash(root, WithAlpha(Mix(color, Color.white, 0.45f), 0.75f), 2.1f, 0.3f);

        var sparks = Emitter(root, "Sparks", AdditiveStar);
        sparks.shape = ParticleShape.Sphere;
        sparks.shapeRadius = 0.15f;
        // The burst can reach 38, so the limit of 40 below leaves little room for a larger one.
        sparks.bursts.Add(new ParticleBurst(0f, new MinMax(30, 38)));
        sparks.startLifetime = new MinMax(0.45f, 0.8f);
        sparks.startSpeed = new MinMax(4f, 8f);
        sparks.drag = 3f;
        sparks.gravityModifier = 0.5f;
        sparks.startSize = new MinMax(0.35f, 0.6f);
        sparks.startRotation = new MinMax(0f, 90f);
        sparks.startColor = color;
        sparks.startColor2 = Mix(color, Color.white, 0.7f);
        sparks.sizeOverLifetime = Curve(0f, 1f, 1f, 0f);
        sparks.simulationSpace = SimulationSpace.World;
        sparks.maxParticles = 40;

        var smoke = Emitter(root, "Puff", AlphaGlow);
        smoke.shape = ParticleShape.Sphere;
        smoke.shapeRadius = 0.3f;
        smoke.bursts.Add(new ParticleBurst(0.02f, new MinMax(8, 12)));
        smoke.startLifetime = new MinMax(0.8f, 1.3f);
        smoke.startSpeed = new MinMax(0.8f, 1.8f);
        smoke.drag = 2f;
        smoke.gravityModifier = -0.1f;
        smoke.startSize = new MinMax(0.6f, 1f);
        // The low alpha matters because this material covers the background; overlapping puffs
        // would otherwise hide the fighter and the sparks.
        smoke.startColor = WithAlpha(Mix(color, Color.white, 0.3f), 0.35f);
        smoke.sizeOverLifetime = Curve(0f, 0.5f, 1f, 1.5f);
        smoke.colorOverLifetime = Fade(Color.white, Color.white, 0.6f, 0.3f);
        smoke.simulationSpace = SimulationSpace.World;
        smoke.maxParticles = 14;

        // Motes that linger over the spot while the body falls.
        var motes = Emitter(root, "Motes", AdditiveGlow, Up);
        // This emitter sets the length of the effect: motes are released for 1.4 s and live up to
        // 1.1 s, so the last may vanish 2.5 s after the start.
        motes.duration = 1.4f;
        motes.rateOverTime = 18f;
        motes.shape = ParticleShape.Cone;
        motes.shapeRadius = 0.45f;
        motes.shapeAngle = 15f;
        motes.startLifetime = new MinMax(0.6f, 1.1f);
        motes.startSpeed = new MinMax(0.6f, 1.4f);
        motes.startSize = new MinMax(0.12f, 0.22f);
        motes.startColor = Mix(color, Color.white, 0.4f);
        motes.sizeOverLifetime = Curve(0f, 1f, 1f, 0f);
        motes.simulationSpace = SimulationSpace.World;
        motes.maxParticles = 30;
        return root;
    }

    private static SceneObject Blast(string name, Color color)
    {
        var root = Root(name);
        // The wave, flash, ring and streaks start together at time zero and are finished within
        // about 0.55 s.
        Shockwave(root, WithAlpha(color, 0.95f), 3f, 0.45f);
        Flash(root, WithAlpha(Mix(color, Color.white, 0.5f), 0.7f), 1.6f, 0.18f);

        var ring = Emitter(root, "Burst", AdditiveGlow, null, new Vector3(0, 0.3f, 0));
        ring.shape = ParticleShape.Circle;
        ring.shapeRadius = 0.2f;
        ring.emitFromShell = true;
        ring.bursts.Add(new ParticleBurst(0f, 40));
        ring.startLifetime = new MinMax(0.35f, 0.5f);
        ring.startSpeed = new MinMax(4.5f, 6.5f);
        ring.drag = 3f;
        ring.startSize = new MinMax(0.2f, 0.32f);
        ring.startColor = color;
        ring.startColor2 = Mix(color, Color.white, 0.6f);
        ring.sizeOverLifetime = Curve(0f, 1f, 1f, 0.1f);
        // Keeps the burst at the spot where it was released, even if the root follows a moving
        // fighter.
        ring.simulationSpace = SimulationSpace.World;
        ring.maxParticles = 44;

        var up = Emitter(root, "Streaks", AdditiveStar, Up);
        up.shape = ParticleShape.Cone;
        up.shapeRadius = 0.4f;
        up.shapeAngle = 20f;
        up.bursts.Add(new ParticleBurst(0f, 14));
        up.startLifetime = new MinMax(0.3f, 0.55f);
        up.startSpeed = new MinMax(3f, 5f);
        up.drag = 2f;
        up.startSize = new MinMax(0.22f, 0.36f);
        up.startColor = Mix(color, Color.white, 0.4f);
        up.sizeOverLifetime = Curve(0f, 1f, 1f, 0f);
        up.simulationSpace = SimulationSpace.World;
        up.maxParticles = 20;
        return root;
    }

    /// <summary>The gauge effects are UI art: a glow over the gauge and a shine that sweeps along it.</summary>
    private static SceneObject GaugeFlash(string name, bool full)
    {
        // Does not go through Root, because the UI builder creates the object itself.
        var root = UI.BuildTemplate(name, n =>
        {
            var glowColor = full ? new Color(1f, 0.45f, 0.15f, 0.9f) : new Color(1f, 0.85f, 0.3f, 0.9f);
            // The negative insets let the glow reach past the gauge's edges, and raycasts are off
            // so that it does not take input meant for controls beneath. The full variant is set
            // to restart on completion, the step variant is not.
            n.Image("Glow", GlowSprite, g => g.Stretch(-36, -30, -36, -30).Color(glowColor).Raycast(false)
                .With<UiEffectPulse>(p => p.Setup(full ? 0.8f : 0.7f, full ? EffectBase.ComplateTask.Restart : EffectBase.ComplateTask.None, full ? 0.55f : 0f, 1f, 1.08f)));
            // Anchored to the left edge over the full height with a centred pivot; the sweep
            // component then moves it along the gauge.
            n.Image("Shine", GlowSprite, s => s.Anchors(0, 0, 0, 1).Pivot(0.5f, 0.5f).Size(36, 16).Color(1f, 1f, 0.9f, 0.95f).Raycast(false)
                .With<UiEffectSweep>(w => w.Setup(full ? 1.1f : 0.8f, full ? EffectBase.ComplateTask.Restart : EffectBase.ComplateTask.None)));
        });
        // Needed here because this template has not been deactivated by Root; without it the gauge
        // effects would differ from the others in starting state.
        root.SetActive(false);
        return root;
    }

    private static Sprite? _glowSprite;
    /// <summary>
    /// Separate from GlowTexture: the disc is made with a different second argument and wrapped as
    /// a sprite, which is what the UI images take. Both gauge effects share it for glow and shine.
    /// </summary>
    private static Sprite GlowSprite => _glowSprite ??= Sprite.Create(Texture2D.SoftDisc(64, 0.35f), default, "FxGlow");
}
