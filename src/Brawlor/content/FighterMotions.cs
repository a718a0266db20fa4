namespace Brawlor;

/// <summary>
/// The extra motions of the fighters and their mount: the spin attack ("walk02", "Mount_fengche",
/// mount "fengche"), riding the skateboard ("huaban_walk", "Mount_huaban", mount "huaban"), and the
/// victory slate ("Prefabs/Item/p_prop_slate") the winner rises on.
/// </summary>
public static partial class Fighters
{
    public static ResKey SlatePath => RoleBehaviour.PassSlate;

    private static Vector3 Rx(float d) => new(d, 0, 0);
    private static Vector3 Rz(float d) => new(0, 0, d);

    /// <summary>Arms flung out level and a quick shuffle: the body turns with the spin, the feet keep stepping.</summary>
    internal static AnimationClip SpinWalk()
    {
        var b = Bones;
        var c = new AnimationClip("walk02", ClipWrap.Loop) { additive = true };
        const float p = 0.4f;
        c.Rotation(b.armL, (0f, Rz(-80f)), (p / 2, Rz(-88f)), (p, Rz(-80f)));
        c.Rotation(b.armR, (0f, new Vector3(-20f, 0, 80f)), (p / 2, new Vector3(-20f, 0, 88f)), (p, new Vector3(-20f, 0, 80f)));
        c.Rotation(b.forearmL, (0f, Rx(-5f)), (p, Rx(-5f)));
        c.Rotation(b.legL, (0f, Rx(-22f)), (p / 2, Rx(22f)), (p, Rx(-22f)));
        c.Rotation(b.legR, (0f, Rx(22f)), (p / 2, Rx(-22f)), (p, Rx(22f)));
        c.Rotation(b.kneeL, (0f, Rx(10f)), (p / 4, Rx(35f)), (p / 2, Rx(10f)), (p, Rx(10f)));
        c.Rotation(b.kneeR, (0f, Rx(10f)), (p / 2, Rx(10f)), (3 * p / 4, Rx(35f)), (p, Rx(10f)));
        c.Rotation(b.spine, (0f, Rz(-6f)), (p / 2, Rz(6f)), (p, Rz(-6f)));
        c.length = p;
        return c;
    }

    /// <summary>Standing sideways on a board: knees bent, arms out for balance, a gentle sway.</summary>
    internal static AnimationClip BoardStance(string name)
    {
        var b = Bones;
        var c = new AnimationClip(name, ClipWrap.Loop) { additive = true };
        const float p = 1.2f;
        c.Rotation(b.legL, (0f, new Vector3(-25f, 0, -12f)), (p, new Vector3(-25f, 0, -12f)));
        c.Rotation(b.legR, (0f, new Vector3(15f, 0, 12f)), (p, new Vector3(15f, 0, 12f)));
        c.Rotation(b.kneeL, (0f, Rx(40f)), (p / 2, Rx(50f)), (p, Rx(40f)));
        c.Rotation(b.kneeR, (0f, Rx(30f)), (p / 2, Rx(40f)), (p, Rx(30f)));
        c.Rotation(b.armL, (0f, Rz(-55f)), (p / 2, Rz(-65f)), (p, Rz(-55f)));
        c.Rotation(b.spine, (0f, new Vector3(10f, 0, -4f)), (p / 2, new Vector3(12f, 0, 4f)), (p, new Vector3(10f, 0, -4f)));
        c.Position(b.hips, (0f, new Vector3(0, -0.1f, 0)), (p / 2, new Vector3(0, -0.14f, 0)), (p, new Vector3(0, -0.1f, 0)));
        c.length = p;
        return c;
    }

    /// <summary>Riding while spinning: seated, leaning out, the free arm flung wide.</summary>
    internal static AnimationClip SeatedSpin()
    {
        var c = Seated("Mount_fengche");
        c.Rotation(Bones.armL, (0f, Rz(-85f)), (0.25f, Rz(-92f)), (0.5f, Rz(-85f)));
        return c;
    }

    /// <summary>The bird hunkered down and sliding on the board: legs tucked, body low.</summary>
    internal static AnimationClip MountBoard()
    {
        var c = new AnimationClip("huaban", ClipWrap.Loop) { additive = true };
        const float p = 1f;
        c.Rotation("leg_l", (0f, Rx(-30f)), (p, Rx(-30f)));
        c.Rotation("leg_r", (0f, Rx(30f)), (p, Rx(30f)));
        c.Position("Body", (0f, new Vector3(0, -0.12f, 0)), (p / 2, new Vector3(0, -0.16f, 0)), (p, new Vector3(0, -0.12f, 0)));
        c.Rotation("Body", (0f, new Vector3(4f, 0, -3f)), (p / 2, new Vector3(4f, 0, 3f)), (p, new Vector3(4f, 0, -3f)));
        c.length = p;
        return c;
    }

    /// <summary>The bird's wings out while it whirls, legs running fast.</summary>
    internal static AnimationClip MountSpin()
    {
        var c = new AnimationClip("fengche", ClipWrap.Loop) { additive = true };
        const float p = 0.3f;
        c.Rotation("leg_l", (0f, Rx(-45f)), (p / 2, Rx(45f)), (p, Rx(-45f)));
        c.Rotation("leg_r", (0f, Rx(45f)), (p / 2, Rx(-45f)), (p, Rx(45f)));
        c.Position("Body", (0f, Vector3.Zero), (p / 2, new Vector3(0, 0.06f, 0)), (p, Vector3.Zero));
        c.Rotation("Body", (0f, Rz(-8f)), (p / 2, Rz(8f)), (p, Rz(-8f)));
        c.length = p;
        return c;
    }

    /// <summary>
    /// The victory slate: a round stone slab with a gold rim and a rising glow, on which the winner is
    /// lifted out of the arena. Inactive, so that a copy plays when shown.
    /// </summary>
    public static SceneObject BuildSlate()
    {
        var root = SceneObject.CreateTemplate("p_prop_slate");
        root.SetActive(false);
        var slab = Node("slab", root.transform, new Vector3(0, -0.05f, 0));
        var s = new Sculpt { detail = 24 };
        s.Disc(new Vector3(0, -0.06f, 0), Vector3.UnitY, 0.95f, 0.12f, Sculpt.Hex("8d8f99"));
        s.Disc(new Vector3(0, 0.0f, 0), Vector3.UnitY, 0.85f, 0.04f, Sculpt.Hex("b8bcc8"));
        s.Torus(new Vector3(0, -0.02f, 0), 0.92f, 0.05f, Sculpt.Hex("ffd24a"), Quaternion.Identity);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            s.Ball(new Vector3(MathF.Sin(a) * 0.92f, -0.02f, MathF.Cos(a) * 0.92f), 0.09f, Sculpt.Hex("fff1a8"));
        }
        Draw(slab, s.Build("Slate"));
        var glowGo = Node("glow", root.transform, Vector3.Zero);
        var glow = glowGo.AddComponent<ParticleSystem>();
        glow.sharedMaterial = Material.Unlit(Color.white, BlendMode.Additive, Texture2D.SoftDisc(32, 0.5f), "SlateGlow");
        glow.loop = true;
        glow.duration = 1f;
        glow.rateOverTime = 30f;
        glow.shape = ParticleShape.Sphere;
        glow.shapeRadius = 0.8f;
        glow.startLifetime = new MinMax(0.5f, 0.9f);
        glow.startSpeed = new MinMax(0.2f, 0.5f);
        glow.gravityModifier = -0.6f;
        glow.startSize = new MinMax(0.12f, 0.24f);
        glow.startColor = new Color(1f, 0.92f, 0.5f, 0.9f);
        glow.startColor2 = new Color(1f, 1f, 1f, 0.8f);
        glow.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 1, 1, 0));
        glow.maxParticles = 40;
        return root;
    }
}
