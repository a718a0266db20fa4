/*
 * Builds the weapon models from a table of looks and primitive shapes. BuildWeapon turns an id
 * into a WeaponLook, sets up the physics bodies and nodes, and gets the geometry from ShaftMesh
 * and HeadMesh. Shapes of the head are written in the weapon's own axes and carried into the
 * turned head node by one matrix, which the mesh and the hit sphere both use. The trail material
 * is created on first use and then shared between weapons.
 */
namespace Brawlor;

public static partial class Fighters
{
    /// <summary>
    /// A new kind needs a case in HeadMesh, or it is drawn as a carrot, and falls back to a reach
    /// of 0.26 in HeadReach. If it should turn, it must also join the spins test in BuildWeapon.
    /// </summary>
    internal enum HeadKind
    {
        Hammer, Mace, Axe, SpikedBall, Spear, Trident, Mallet, Lollipop, Pan, DoubleAxe, Pickaxe, Scythe,
        Bone, Star, Saw, Drill, Fan, Fish, IceCream, Plunger, Halberd, Crystal, Glove, Carrot,
    }

    /// <summary>
    /// ShaftMesh maps these to a base and an accent colour; Dark is handled by its default branch.
    /// </summary>
    internal enum Shaft { Wood, Steel, Candy, Gold, Dark }

    /// <summary>
    /// The main colour also gives the candy stripes and the start of the trail; the trim colour
    /// gives the trail's end.
    /// </summary>
    internal readonly record struct WeaponLook(HeadKind head, Shaft shaft, Color main, Color trim);

    private static WeaponLook W(HeadKind h, Shaft s, string main, string trim) => new(h, s, Sculpt.Hex(main), Sculpt.Hex(trim));

    /// <summary>The look of each weapon, by id − 1: plain tools first, wilder ones further down the shop.</summary>
    internal static readonly WeaponLook[] WeaponLooks =
    {
        W(HeadKind.Hammer, Shaft.Wood, "9aa3b5", "5b6275"),
        W(HeadKind.Mace, Shaft.Wood, "b8c0cc", "f2c94c"),
        W(HeadKind.Axe, Shaft.Wood, "cfd6e0", "8a5a33"),
        W(HeadKind.Spear, Shaft.Wood, "d9dee6", "e74c3c"),
        W(HeadKind.Mallet, Shaft.Candy, "ff5a4f", "ffd84a"),
        W(HeadKind.SpikedBall, Shaft.Steel, "5c6270", "e0e4ea"),
        W(HeadKind.Lollipop, Shaft.Candy, "ff6fb5", "7ee0ff"),
        W(HeadKind.Pan, Shaft.Dark, "2f3138", "c0c4cc"),
        W(HeadKind.Trident, Shaft.Gold, "ffd24a", "3fb5ff"),
        W(HeadKind.Pickaxe, Shaft.Wood, "a7b0bd", "6d4a2d"),
        W(HeadKind.DoubleAxe, Shaft.Steel, "dfe5ee", "d64541"),
        W(HeadKind.Bone, Shaft.Wood, "f4ecd8", "d9ceb2"),
        W(HeadKind.Fish, Shaft.Steel, "5aa9e6", "ffe066"),
        W(HeadKind.Star, Shaft.Gold, "ffd93d", "ff8fd1"),
        W(HeadKind.Scythe, Shaft.Dark, "d5dbe5", "7d3cff"),
        W(HeadKind.Saw, Shaft.Steel, "aab4c2", "ff7a1a"),
        W(HeadKind.IceCream, Shaft.Candy, "ffb3d1", "8be28b"),
        W(HeadKind.Plunger, Shaft.Wood, "e33b3b", "ffffff"),
        W(HeadKind.Halberd, Shaft.Dark, "c9d1dc", "ffc93c"),
        W(HeadKind.Drill, Shaft.Steel, "ffb13b", "4a4f5c"),
        W(HeadKind.Crystal, Shaft.Gold, "7ef9ff", "b06bff"),
        W(HeadKind.Glove, Shaft.Steel, "ff3b3b", "ffffff"),
        W(HeadKind.Fan, Shaft.Steel, "3bd16f", "ffffff"),
        W(HeadKind.Carrot, Shaft.Wood, "ff8c1a", "3fbf3f"),
    };

    /// <summary>
    /// Ids outside 1 to WeaponCount are clamped to the nearest end, so 0 gives the first look. The
    /// remainder wraps round if there are more weapons than the 24 looks: an allowed id of 25 would
    /// get the hammer again.
    /// </summary>
    internal static WeaponLook WeaponLookOf(int weapon) => WeaponLooks[(Math.Clamp(weapon, 1, WeaponCount) - 1) % WeaponLooks.Length];

    /// <summary>The head's rest rotation, which the weapon puts back whenever it is resized.</summary>
    internal static readonly Quaternion HeadRotation = Euler(-90f, 0f, 0f);

    /// <summary>
    /// Enlarges the head mesh and its hit sphere alike, so what is seen and what hits stay in step.
    /// </summary>
    private const float HeadScale = 1.3f;

    /// <summary>
    /// A weapon model: the handle end at the origin, pointing along +Z; "rod" stretches along its own y;
    /// "head" carries its own body joined to the weapon's body by a fixed joint, and a spinning head an
    /// animation.
    /// </summary>
    public static SceneObject BuildWeapon(int weapon)
    {
        // The look comes from the clamped id, while the node's name below uses the id as given.
        var look = WeaponLookOf(weapon);
        var root = Node("P_Weapon_" + Nn(weapon), null, Vector3.Zero);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 1f;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Axis 2 is z, the weapon's length. A height of 2.5 centred on 0.25 runs from -1 to 1.5,
        // past both the pommel and the head's node at z = 1.
        capsule.direction = 2;
        capsule.radius = 0.14f;
        capsule.height = 2.5f;
        capsule.center = new Vector3(0, 0, 0.25f);

        // The quarter turn lays the shaft's y along the weapon's +Z, so the shaft mesh can be
        // modelled upright and scaling the rod's y changes its length without touching the head.
        var rod = Node("rod", root.transform, Vector3.Zero, Euler(90f, 0f, 0f));
        Draw(rod, ShaftMesh(look));

        // The head sits where the shaft mesh ends, at a length of 1. It is a sibling of the rod,
        // so stretching the rod does not distort it; whoever resizes the rod has to move the head
        // too.
        var head = Node("head", root.transform, new Vector3(0, 0, 1f), HeadRotation);
        var headRb = head.AddComponent<Rigidbody>();
        headRb.isKinematic = true;
        headRb.mass = 1.5f;
        // Undoes the head's rest rotation, so shapes given in weapon axes come out that way again
        // once the node is turned. The weapon's forward (0, 0, 1) becomes (0, -1, 0) in the head's
        // frame, and its up becomes +Z.
        var toHead = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(HeadRotation));
        var hit = head.AddComponent<SphereCollider>();
        // A hammer gets 0.26 × 1.3 = 0.338, and the centre lies 0.156 ahead of the head's node
        // along the weapon.
        hit.radius = HeadReach(look.head) * HeadScale;
        hit.center = Vector3.Transform(new Vector3(0, 0, 0.12f * HeadScale), toHead);
        var joint = head.AddComponent<FixedJoint>();
        joint.connectedBody = rb;

        // Spinning heads draw their mesh on a child node. The head itself must keep still, as it
        // holds the body, the collider and the joint; the hub stays with it.
        bool spins = look.head is HeadKind.Saw or HeadKind.Drill or HeadKind.Fan;
        if (spins)
        {
            Draw(head, new Sculpt { frame = toHead }.Ball(Vector3.Zero, 0.16f, look.trim).Build("Hub"));
            var spin = Node("spin", head.transform, Vector3.Zero);
            Draw(spin, HeadMesh(look, toHead));
            var player = head.AddComponent<AnimationPlayer>();
            // Saw discs turn about the weapon's up axis, drills and fans about its length.
            var axis = look.head == HeadKind.Saw ? Vector3.UnitZ : Vector3.UnitY;
            var clip = new AnimationClip("spin", ClipWrap.Loop);
            // The track name must match the child node "spin". Steps of 120° stay below half a
            // turn, so the direction between two keys is unambiguous, and 360° is the same pose as
            // 0°, so the loop closes without a jump. One turn takes 0.3 seconds.
            clip.Rotation("spin", (0f, axis * 0f), (0.1f, axis * 120f), (0.2f, axis * 240f), (0.3f, axis * 360f));
            clip.length = 0.3f;
            player.AddClip(clip);
            player.clip = clip;
            player.playAutomatically = true;
        }
        else Draw(head, HeadMesh(look, toHead));

        // The spin attack shows a streak behind the head; it is off until then.
        var trailGo = Node("Trail", head.transform, Vector3.Zero);
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.sharedMaterial = TrailMaterial;
        trail.time = 0.3f;
        trail.minVertexDistance = 0.1f;
        trail.startWidth = 0.45f;
        trail.endWidth = 0f;
        // Lifts each channel of the main colour into 0.4 to 1. The trail is blended additively,
        // where a dark colour such as the pan's would hardly show. The end fades to the trim
        // colour with zero alpha.
        trail.startColor = new Color(Math.Min(1f, look.main.r * 0.6f + 0.4f), Math.Min(1f, look.main.g * 0.6f + 0.4f), Math.Min(1f, look.main.b * 0.6f + 0.4f), 0.8f);
        trail.endColor = new Color(look.trim.r, look.trim.g, look.trim.b, 0f);
        trailGo.SetActive(false);

        // Runs last so that the rod, head, spinning part and trail, all attached by now, get the
        // weapon layer as well.
        SetLayerRecursive(root.transform, WeaponLayer);
        return root;
    }

    private static Material? _trailMaterial;
    /// <summary>
    /// White and without a texture, so the colours come from each TrailRenderer. As the instance is
    /// shared, changing it would alter the trails of other weapons too.
    /// </summary>
    private static Material TrailMaterial => _trailMaterial ??= Material.Unlit(Color.white, BlendMode.Additive, null, "WeaponTrail");

    /// <summary>
    /// Hit radius before scaling; BuildWeapon multiplies it by HeadScale. Narrow, pointed heads get
    /// a smaller one, broad flat ones a larger one.
    /// </summary>
    private static float HeadReach(HeadKind k) => k switch
    {
        HeadKind.Spear or HeadKind.Trident or HeadKind.Drill or HeadKind.Carrot => 0.2f,
        HeadKind.Pan or HeadKind.Lollipop or HeadKind.Saw or HeadKind.Fan or HeadKind.Star => 0.3f,
        _ => 0.26f,
    };

    /// <summary>
    /// Modelled along y with the hand near 0. The radii grow from layer to layer, 0.045 for the
    /// shaft, 0.05 for stripes, 0.055 for the grip and 0.065 for the collar, so no two surfaces
    /// coincide and flicker.
    /// </summary>
    private static Mesh ShaftMesh(WeaponLook look)
    {
        var s = new Sculpt { detail = 10 };
        Color a, b;
        switch (look.shaft)
        {
            case Shaft.Wood: a = Sculpt.Hex("a0693a"); b = Sculpt.Hex("6b4322"); break;
            case Shaft.Steel: a = Sculpt.Hex("8a93a3"); b = Sculpt.Hex("3d4452"); break;
            // The stripes, collar and pommel take the head's main colour, which ties a candy shaft
            // to its head.
            case Shaft.Candy: a = Color.white; b = look.main; break;
            case Shaft.Gold: a = Sculpt.Hex("f5c542"); b = Sculpt.Hex("b9812a"); break;
            default: a = Sculpt.Hex("3a3d48"); b = Sculpt.Hex("1e2028"); break;
        }
        // The shaft runs from just behind the hand to the head (rod y 0..1 is the weapon's length).
        s.Tube(new Vector3(0, -0.3f, 0), new Vector3(0, 1f, 0), 0.045f, 0.045f, a);
        // Six stripes of length 0.07 start 0.15 apart: the first covers 0.1 to 0.17, the last 0.85
        // to 0.92, short of the head at 1.
        if (look.shaft == Shaft.Candy)
            for (int i = 0; i < 6; i++) s.Tube(new Vector3(0, 0.1f + i * 0.15f, 0), new Vector3(0, 0.17f + i * 0.15f, 0), 0.05f, 0.05f, b);
        // grip, collar and pommel
        s.Tube(new Vector3(0, -0.22f, 0), new Vector3(0, 0.1f, 0), 0.055f, 0.055f, Sculpt.Hex("3b2a22"));
        s.Tube(new Vector3(0, 0.12f, 0), new Vector3(0, 0.16f, 0), 0.065f, 0.065f, b);
        // Centred just behind the shaft's end at -0.3, so it hides the open end.
        s.Ball(new Vector3(0, -0.32f, 0), 0.13f, b);
        return s.Build("Shaft");
    }

    /// <summary>The striking end, modelled with the weapon's axes (+Z along the weapon, +Y up) and placed into the head's frame.</summary>
    private static Mesh HeadMesh(WeaponLook look, Matrix4x4 toHead)
    {
        // Heads are drawn a size up: they are what a fighter is recognised by from the camera's height.
        var s = new Sculpt { frame = Matrix4x4.CreateScale(HeadScale) * toHead, detail = 12 };
        var m = look.main;
        var t = look.trim;
        var steel = Sculpt.Hex("c7ced8");
        // A darker shade of the main colour, used for the axe's socket and the pan's rim.
        var dark = Sculpt.Shade(m, 0.65f);
        Vector3 V(float x, float y, float z) => new(x, y, z);
        // Positions are relative to the shaft's end and are scaled by 1.3 afterwards, so z = 0.5
        // ends up 0.65 ahead of the head's node. Parts overlap on purpose: the seams vanish inside
        // the neighbouring shape.
        switch (look.head)
        {
            case HeadKind.Hammer:
                s.Box(V(0, 0, 0.08f), V(0.44f, 0.22f, 0.22f), m);
                s.Box(V(0.23f, 0, 0.08f), V(0.05f, 0.26f, 0.26f), t);
                s.Box(V(-0.23f, 0, 0.08f), V(0.05f, 0.26f, 0.26f), t);
                break;
            case HeadKind.Mace:
                s.Ball(V(0, 0, 0.16f), 0.42f, m);
                for (int i = 0; i < 8; i++)
                {
                    // Eight flanges, 45° apart, stand round the weapon's length.
                    float a = i * MathF.Tau / 8f;
                    var n = V(MathF.Cos(a), MathF.Sin(a), 0);
                    s.Box(V(0, 0, 0.16f) + n * 0.2f, V(0.1f, 0.1f, 0.36f), t, Sculpt.FromUp(Vector3.UnitZ) * Quaternion.Identity);
                }
                s.Torus(V(0, 0, -0.04f), 0.09f, 0.03f, t, Sculpt.FromUp(Vector3.UnitZ));
                break;
            case HeadKind.Axe:
                s.Box(V(0, 0, 0.1f), V(0.12f, 0.2f, 0.2f), dark);
                // The blade widens from 0.12 to 0.26 away from the shaft, and the thin steel disc
                // at its end forms the cutting edge.
                s.Tube(V(0.06f, 0, 0.1f), V(0.32f, 0, 0.1f), 0.12f, 0.26f, m, 4);
                s.Disc(V(0.33f, 0, 0.1f), Vector3.UnitX, 0.27f, 0.03f, steel, 16);
                break;
            case HeadKind.SpikedBall:
                s.Ball(V(0, 0, 0.18f), 0.44f, m);
                for (int i = 0; i < 14; i++)
                {
                    // Spreads 14 spikes evenly over the ball: y steps down in equal slices while
                    // the angle advances by 2.4 radians, close to the golden angle, so spikes do
                    // not line up. The half step avoids the poles: the first has y ≈ 0.93 and r ≈
                    // 0.37.
                    float y = 1f - 2f * (i + 0.5f) / 14f, r = MathF.Sqrt(1 - y * y), a = i * 2.4f;
                    var n = V(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
                    s.Cone(V(0, 0, 0.18f) + n * 0.19f, V(0, 0, 0.18f) + n * 0.36f, 0.06f, t, 6);
                }
                break;
            case HeadKind.Spear:
                s.Cone(V(0, 0, -0.02f), V(0, 0, 0.5f), 0.11f, m, 4);
                s.Torus(V(0, 0, -0.04f), 0.06f, 0.025f, Sculpt.Hex("f2c94c"), Sculpt.FromUp(Vector3.UnitZ));
                s.Cone(V(0, -0.02f, -0.06f), V(0, -0.2f, -0.18f), 0.07f, t, 6);
                break;
            case HeadKind.Trident:
                s.Box(V(0, 0, 0.04f), V(0.42f, 0.06f, 0.08f), m);
                // Prongs at x = -0.19, 0 and 0.19; each tip starts at z = 0.3, exactly where its
                // tube stops.
                for (int i = -1; i <= 1; i++)
                {
                    s.Tube(V(i * 0.19f, 0, 0.04f), V(i * 0.19f, 0, 0.3f), 0.03f, 0.03f, m);
                    s.Cone(V(i * 0.19f, 0, 0.3f), V(i * 0.19f, 0, 0.46f), 0.06f, m, 4);
                }
                s.Ball(V(0, 0, 0.0f), 0.12f, t);
                break;
            case HeadKind.Mallet:
                s.Tube(V(-0.32f, 0, 0.14f), V(0.32f, 0, 0.14f), 0.2f, 0.2f, m, 14);
                // The bands are slightly wider than the barrel and reach past its ends at ±0.32,
                // so they cap it.
                s.Tube(V(-0.34f, 0, 0.14f), V(-0.26f, 0, 0.14f), 0.21f, 0.21f, t, 14);
                s.Tube(V(0.26f, 0, 0.14f), V(0.34f, 0, 0.14f), 0.21f, 0.21f, t, 14);
                break;
            case HeadKind.Lollipop:
                s.Disc(V(0, 0, 0.26f), Vector3.UnitY, 0.3f, 0.08f, m, 20);
                // The rings lie on the +Y side, the one the shop icon shows.
                s.Torus(V(0, 0.045f, 0.26f), 0.2f, 0.03f, t);
                s.Torus(V(0, 0.045f, 0.26f), 0.1f, 0.028f, Color.white);
                break;
            case HeadKind.Pan:
                s.Disc(V(0, 0, 0.3f), Vector3.UnitY, 0.3f, 0.04f, m, 20);
                s.Torus(V(0, 0.03f, 0.3f), 0.29f, 0.035f, dark);
                s.Disc(V(0, 0.025f, 0.3f), Vector3.UnitY, 0.24f, 0.01f, Sculpt.Hex("4a4d57"), 20);
                s.Box(V(0, 0, 0.02f), V(0.05f, 0.03f, 0.08f), t);
                break;
            case HeadKind.DoubleAxe:
                s.Box(V(0, 0, 0.12f), V(0.14f, 0.18f, 0.26f), t);
                // Steps from -1 straight to 1, so the two blades mirror each other and none is
                // built in the middle.
                for (int side = -1; side <= 1; side += 2)
                {
                    s.Tube(V(0.06f * side, 0, 0.12f), V(0.3f * side, 0, 0.12f), 0.1f, 0.26f, m, 4);
                    s.Disc(V(0.31f * side, 0, 0.12f), Vector3.UnitX, 0.27f, 0.03f, steel, 16);
                }
                break;
            case HeadKind.Pickaxe:
                s.Box(V(0, 0, 0.06f), V(0.14f, 0.14f, 0.16f), Sculpt.Hex("6d4a2d"));
                s.Cone(V(0.05f, 0, 0.08f), V(0.46f, 0, -0.06f), 0.07f, m, 6);
                s.Cone(V(-0.05f, 0, 0.08f), V(-0.46f, 0, -0.06f), 0.07f, m, 6);
                break;
            case HeadKind.Scythe:
                for (int i = 0; i < 7; i++)
                {
                    // Each segment starts at the angle where the previous one ended, so the curve
                    // has no gaps. The seven steps reach 1.96 radians: z first climbs to about
                    // 0.12 and then drops back to about 0.03, which hooks the blade. The radius
                    // tapers from 0.07 to under 0.01.
                    float a0 = i * 0.28f, a1 = (i + 1) * 0.28f;
                    var p0 = V(MathF.Sin(a0) * 0.5f, 0, 0.05f + (1 - MathF.Cos(a0)) * -0.3f + a0 * 0.2f);
                    var p1 = V(MathF.Sin(a1) * 0.5f, 0, 0.05f + (1 - MathF.Cos(a1)) * -0.3f + a1 * 0.2f);
                    s.Tube(p0, p1, 0.07f * (1 - i / 8f), 0.07f * (1 - (i + 1) / 8f), m, 4);
                }
                s.Ball(V(0, 0, 0.02f), 0.14f, t);
                break;
            case HeadKind.Bone:
                s.Limb(V(0, 0, -0.02f), V(0, 0, 0.34f), 0.07f, m);
                s.Ball(V(-0.08f, 0, 0.4f), 0.18f, m);
                s.Ball(V(0.08f, 0, 0.4f), 0.18f, m);
                s.Ball(V(0, 0.02f, 0.12f), V(0.18f, 0.06f, 0.1f), t);
                break;
            case HeadKind.Star:
                s.Ball(V(0, 0, 0.26f), 0.22f, m);
                for (int i = 0; i < 5; i++)
                {
                    // Five points, 72° apart in the flat x-z plane; the first points straight
                    // ahead along the weapon.
                    float a = i * MathF.Tau / 5f;
                    var n = V(MathF.Sin(a), 0, MathF.Cos(a));
                    s.Cone(V(0, 0, 0.26f), V(0, 0, 0.26f) + n * 0.34f, 0.11f, m, 4);
                }
                s.Ball(V(0, 0.09f, 0.26f), V(0.14f, 0.05f, 0.14f), t);
                break;
            case HeadKind.Saw:
                // Centred on the node's origin, which is the turning axis; an offset would make
                // the disc wobble.
                s.Disc(V(0, 0, 0), Vector3.UnitY, 0.3f, 0.04f, m, 24);
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.Tau / 12f;
                    var n = V(MathF.Cos(a), 0, MathF.Sin(a));
                    var tan = V(-MathF.Sin(a), 0, MathF.Cos(a));
                    // Adding the tangent to the tip makes the twelve teeth lean the same way round
                    // instead of pointing straight out.
                    s.Cone(n * 0.27f, n * 0.3f + tan * 0.1f, 0.05f, m, 4);
                }
                s.Torus(V(0, 0.02f, 0), 0.19f, 0.02f, Sculpt.Hex("4a4f5c"));
                s.Disc(V(0, 0.01f, 0), Vector3.UnitY, 0.1f, 0.05f, t, 12);
                break;
            case HeadKind.Drill:
                s.Cone(V(0, 0, 0), V(0, 0, 0.55f), 0.2f, m, 8);
                for (int i = 0; i < 4; i++)
                {
                    float z = 0.08f + i * 0.11f;
                    // The ring radius shrinks with the cone, from about 0.155 at z = 0.08 to 0.053
                    // at z = 0.41. The rings are tilted by 0.25 radians because level ones would
                    // look motionless while the drill turns.
                    s.Torus(V(0, 0, z), 0.17f * (1 - z / 0.55f) + 0.01f, 0.022f, t, Sculpt.FromUp(Vector3.UnitZ) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f));
                }
                break;
            case HeadKind.Fan:
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.Tau / 3f;
                    var n = V(MathF.Cos(a), MathF.Sin(a), 0);
                    // The blade is longest along its own direction: for n = (1, 0, 0) its size is
                    // (0.4, 0.16, 0.04). The turn about n gives it pitch, and one blade in the
                    // trim colour makes the rotation visible.
                    s.Ball(n * 0.2f + V(0, 0, 0.05f), V(0.16f, 0.16f, 0.04f) + VecAbs(n) * 0.24f, i == 0 ? t : m, Quaternion.CreateFromAxisAngle(n, 0.5f));
                }
                break;
            case HeadKind.Fish:
                s.Ball(V(0, 0, 0.22f), V(0.2f, 0.26f, 0.5f), m);
                s.Ball(V(0, -0.03f, 0.24f), V(0.17f, 0.16f, 0.42f), Sculpt.Hex("eaf4ff"));
                s.Cone(V(0, 0, 0.02f), V(0, 0.15f, -0.1f), 0.07f, t, 4);
                s.Cone(V(0, 0, 0.02f), V(0, -0.15f, -0.1f), 0.07f, t, 4);
                s.Ball(V(0.09f, 0.05f, 0.38f), 0.05f, Sculpt.Hex("1d1a26"));
                s.Ball(V(-0.09f, 0.05f, 0.38f), 0.05f, Sculpt.Hex("1d1a26"));
                break;
            case HeadKind.IceCream:
                // The cone starts at z = 0.18 and tapers back towards the hand, so the scoops
                // stack up ahead of it.
                s.Cone(V(0, 0, 0.18f), V(0, 0, -0.08f), 0.15f, Sculpt.Hex("d9a25e"), 10);
                s.Ball(V(0, 0, 0.26f), 0.3f, m);
                s.Ball(V(0, 0, 0.44f), 0.26f, t);
                s.Ball(V(0, 0.06f, 0.58f), 0.08f, Sculpt.Hex("e3342f"));
                break;
            case HeadKind.Plunger:
                s.Tube(V(0, 0, 0.05f), V(0, 0, 0.35f), 0.09f, 0.26f, m, 14);
                // Closes the cup just beyond its wide end at z = 0.35, with the same radius of
                // 0.26.
                s.Disc(V(0, 0, 0.36f), Vector3.UnitZ, 0.26f, 0.03f, Sculpt.Shade(m, 0.7f), 14);
                break;
            case HeadKind.Halberd:
                s.Cone(V(0, 0, 0.02f), V(0, 0, 0.6f), 0.07f, m, 4);
                s.Tube(V(0.04f, 0, 0.18f), V(0.28f, 0, 0.18f), 0.08f, 0.2f, m, 4);
                s.Disc(V(0.29f, 0, 0.18f), Vector3.UnitX, 0.2f, 0.03f, steel, 14);
                s.Cone(V(-0.04f, 0, 0.18f), V(-0.22f, 0, 0.12f), 0.05f, t, 4);
                break;
            case HeadKind.Crystal:
                s.Ball(V(0, 0, 0.04f), 0.16f, t);
                // Two five-sided cones share the base at z = 0.2. Base position, radius and side
                // count must stay equal, or the gem shows a step at its waist.
                s.Cone(V(0, 0, 0.2f), V(0, 0, 0.55f), 0.2f, m, 5);
                s.Cone(V(0, 0, 0.2f), V(0, 0, 0.04f), 0.2f, m, 5);
                break;
            case HeadKind.Glove:
                s.Ball(V(0, 0, 0.24f), V(0.38f, 0.34f, 0.42f), m);
                s.Ball(V(0.17f, 0.02f, 0.16f), V(0.16f, 0.16f, 0.22f), m);
                s.Tube(V(0, 0, -0.02f), V(0, 0, 0.08f), 0.14f, 0.16f, t, 12);
                break;
            // Also catches any kind without a case of its own.
            default: // carrot
                s.Cone(V(0, 0, 0.04f), V(0, 0, 0.62f), 0.16f, m, 10);
                s.Ball(V(0, 0, 0.02f), 0.2f, m);
                // Three leaves fan out to x = -0.1, 0 and 0.1 and point back over the shaft.
                for (int i = 0; i < 3; i++)
                    s.Cone(V(0, 0, 0.0f), V((i - 1) * 0.1f, 0.04f, -0.22f), 0.05f, t, 5);
                break;
        }
        return s.Build("Head");
    }

    /// <summary>
    /// Directions may be negative but sizes may not: it lets the fan lengthen a blade along n
    /// whichever way n points.
    /// </summary>
    private static Vector3 VecAbs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
