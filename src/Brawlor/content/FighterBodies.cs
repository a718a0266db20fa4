/*
 * Builds a fighter out of generated meshes. A skin id picks a row of colours, hair and hat, and
 * BuildBody turns it into a tree of nodes with meshes, physics bodies, disabled limb colliders,
 * joints and an animator. Control runs from BuildBody through LookOf to the mesh builders and the
 * small physics helpers, and the MountPoint on the root collects the references other code needs.
 * Parents are built before children, because each joint needs the body it hangs from. The animator
 * controller is made once, on first use, and shared by the bodies.
 */
namespace Brawlor;

public static partial class Fighters
{
    /// <summary>
    /// A value added here needs its own case in HelmetMesh; without one it falls into the default
    /// branch and comes out as the jockey cap.
    /// </summary>
    internal enum Hat { Cap, Crown, Viking, Knight, Wizard, Beanie, Cowboy, Bunny, Pirate, Chef, Propeller, Samurai, Headband, Cat, TopHat, Party, Astronaut, Jockey }
    /// <summary>
    /// A value added here needs a case in HeadMesh, whose switch has no default: without one the
    /// head is built with no hair at all.
    /// </summary>
    internal enum Hair { Short, Spiky, Bob, Bald, Ponytail, Mohawk }

    /// <summary>
    /// The hat and its colour are read by the helmet builder, not by the body. The accent ties the
    /// two together: it colours cuffs, shoes, emblem and ponytail band as well as the helmet's
    /// trim.
    /// </summary>
    internal readonly record struct Look(Color shirt, Color pants, Color skin, Color hair, Hair hairStyle, Hat hat, Color hatColor, Color accent);

    /// <summary>
    /// The arguments are positional and six of them are plain strings, so two swapped colours still
    /// compile. The order is shirt, pants, skin, hair, style, hat, hat colour, accent.
    /// </summary>
    private static Look L(string shirt, string pants, string skin, string hair, Hair style, Hat hat, string hatColor, string accent)
        => new(Sculpt.Hex(shirt), Sculpt.Hex(pants), Sculpt.Hex(skin), Sculpt.Hex(hair), style, hat, Sculpt.Hex(hatColor), Sculpt.Hex(accent));

    /// <summary>The look of each skin, by id − 1.</summary>
    internal static readonly Look[] Looks =
    {
        L("3d8bff", "2b3a67", "ffd2b0", "5a3a22", Hair.Short, Hat.Cap, "ff4d4d", "ffffff"),
        L("ff6b3d", "3b3b4f", "f1c09a", "2b1d14", Hair.Spiky, Hat.Headband, "ffffff", "ff2e4d"),
        L("42c96b", "5b4636", "ffd9bd", "e0a030", Hair.Bob, Hat.Beanie, "ffcc33", "2a7a45"),
        L("9b59ff", "2e2346", "f5c7a5", "1c1c28", Hair.Spiky, Hat.Wizard, "5a3bd6", "ffd84a"),
        L("ffcf33", "6b4a2b", "e8b48e", "7a4a1e", Hair.Short, Hat.Cowboy, "a0652e", "ff5a36"),
        L("ff5fa8", "4a2a56", "ffe0cc", "ffb6d9", Hair.Ponytail, Hat.Bunny, "ffffff", "ff8ac0"),
        L("4ec9ff", "1f4f7a", "f0c4a0", "2b2b2b", Hair.Bald, Hat.Viking, "b0b8c8", "f2d05a"),
        L("e84c3d", "2a2a2a", "d8a27a", "101010", Hair.Mohawk, Hat.Pirate, "232330", "f2d05a"),
        L("ffffff", "3a3f58", "ffd5b8", "9a6a3a", Hair.Short, Hat.Chef, "ffffff", "ff4040"),
        L("ff9a2e", "304a8a", "f7cba7", "d46a1e", Hair.Spiky, Hat.Propeller, "4aa8ff", "ffdd33"),
        L("7a7a8c", "3a3a46", "efc29e", "222222", Hair.Short, Hat.Knight, "c9cfdb", "e63946"),
        L("d63031", "1e1e24", "f2c6a2", "111111", Hair.Ponytail, Hat.Samurai, "b22222", "ffcc33"),
        L("ffe14d", "8a3ffc", "ffd9c0", "ffef9a", Hair.Bob, Hat.Crown, "ffc928", "e6395a"),
        L("6ad5c3", "2b5b66", "f3c8a8", "2e2e2e", Hair.Short, Hat.Cat, "ff9f43", "ffffff"),
        L("2d2d3a", "1a1a22", "f0c39d", "15151c", Hair.Short, Hat.TopHat, "1e1e26", "e0245e"),
        L("ff7ad9", "3d6cff", "ffdcc5", "7b3fe4", Hair.Spiky, Hat.Party, "33d1ff", "ffe04d"),
        L("eef3ff", "9aa8c4", "f5cda9", "5b3a20", Hair.Short, Hat.Astronaut, "ffffff", "ff7a1a"),
        L("35c759", "6d4c2f", "e9b68f", "3a2414", Hair.Short, Hat.Cap, "1f7a3a", "ffffff"),
        L("1e90ff", "f5f5f5", "f7cfb0", "f2c14e", Hair.Bob, Hat.Headband, "1e90ff", "ffffff"),
        L("b03bd6", "2b1b3a", "e6b08a", "ff5f8a", Hair.Mohawk, Hat.Party, "ffdd33", "33e0a0"),
        L("8d6e63", "4e342e", "f2c9a6", "3e2723", Hair.Spiky, Hat.Viking, "8a8f9a", "ffd54f"),
        L("00b3a4", "114b5f", "ffd7ba", "222222", Hair.Ponytail, Hat.Beanie, "ff5252", "ffffff"),
        L("ff4757", "2f3542", "f1c3a0", "57606f", Hair.Bald, Hat.Knight, "ffd700", "ff4757"),
        L("2ed573", "1e3799", "ffe0c2", "ff9f1a", Hair.Short, Hat.Propeller, "ff4757", "ffd32a"),
        L("a4b0be", "2f3542", "eab790", "2f3542", Hair.Short, Hat.Samurai, "2f3542", "e84118"),
        L("ffa502", "5f27cd", "f6c9a9", "222f3e", Hair.Spiky, Hat.Wizard, "ff6b81", "48dbfb"),
        L("70a1ff", "273c75", "ffdcc0", "c8d6e5", Hair.Bob, Hat.Crown, "dfe4ea", "70a1ff"),
        L("ff6348", "3d3d3d", "d99b72", "1b1b1b", Hair.Short, Hat.Cowboy, "2f2f2f", "ff6348"),
        L("7bed9f", "2f3542", "ffd8bf", "ffffff", Hair.Ponytail, Hat.Cat, "f1f2f6", "ff6b81"),
        L("5352ed", "1e272e", "f0c19c", "ff4757", Hair.Mohawk, Hat.Pirate, "7f1d1d", "ffd32a"),
        L("eccc68", "6a4c93", "f5caa6", "5a3825", Hair.Short, Hat.Chef, "fffaf0", "6a4c93"),
        L("1dd1a1", "10ac84", "ffd6b9", "222222", Hair.Spiky, Hat.Astronaut, "dff9fb", "1dd1a1"),
        L("c44569", "303952", "f3c7a3", "f8c291", Hair.Bob, Hat.Bunny, "ffb8d1", "ffffff"),
        L("f19066", "574b90", "f4c8a2", "3d3d3d", Hair.Short, Hat.Jockey, "e66767", "ffffff"),
        L("222f3e", "0a0a12", "efc09b", "111111", Hair.Spiky, Hat.TopHat, "6c5ce7", "ffd700"),
        L("ffd32a", "ff3f34", "ffdcc4", "ff9f1a", Hair.Spiky, Hat.Crown, "ffb700", "0fbcf9"),
    };

    /// <summary>
    /// Clamping comes before the subtraction, so the index can't go negative: skin 0 or −5 becomes
    /// 1 and gives row 0. The remainder then lets SkinCount exceed the 36 rows; an id of 37, if
    /// SkinCount allows it, starts again at row 0.
    /// </summary>
    internal static Look LookOf(int skin) => Looks[(Math.Clamp(skin, 1, SkinCount) - 1) % Looks.Length];

    // ---- body ----

    private static readonly Quaternion ArmRRest = Euler(-50f, 0f, 8f);
    /// <summary>
    /// Stacks on the upper arm's rest rotation to bring the right hand forward. BuildBody cancels
    /// the product of the two at the weapon point, so either can change without re-aiming the
    /// weapon.
    /// </summary>
    private static readonly Quaternion ForeRRest = Euler(-40f, 0f, 0f);
    private static readonly Quaternion ArmLRest = Euler(0f, 0f, -10f);
    private static readonly Quaternion ForeLRest = Euler(-20f, 0f, 0f);

    /// <summary>
    /// The skull's centre is HeadRadius − 0.02 = 0.28 above the head node, and the mesh, the
    /// collider and the helmet point each work that out for themselves. Many face and hat offsets
    /// are plain numbers fitted to 0.3, so changing this value alone pulls them off the skull.
    /// </summary>
    internal const float HeadRadius = 0.3f;

    /// <summary>
    /// A body model: the root holds the rig description, the name-tag point and the blob shadow; the
    /// bone root "Bip" holds the animator and the centre body (a kinematic trigger on the fighter layer);
    /// the ragdoll bodies below it are kinematic with disabled colliders until the ragdoll is switched on.
    /// </summary>
    public static SceneObject BuildBody(int skin)
    {
        // Only the look is clamped. The node name and the chest emblem use the id as it was passed
        // in.
        var look = LookOf(skin);
        var root = Node("P_Role_" + Nn(skin), null, Vector3.Zero);
        var mp = root.AddComponent<MountPoint>();
        // The name-tag point and the shadow hang from the root, beside "Bip" and not under it, so
        // they keep still when clips move the bones and are left out of the layer change at the
        // end.
        var hud = Node("hud", root.transform, new Vector3(0, 2.05f, 0));
        var shadowGo = Node("shadow", root.transform, new Vector3(0, 0.01f, 0));
        var blob = shadowGo.AddComponent<BlobShadow>();
        blob.radius = 0.5f;
        blob.opacity = 0.4f;

        var bip = Node("Bip", root.transform, Vector3.Zero);
        var center = bip.AddComponent<Rigidbody>();
        center.isKinematic = true;
        center.mass = 5f;
        // Spans 0 to 1.6 above the feet. Unlike the limb colliders it is enabled from the start,
        // and as a trigger it reports overlaps without pushing anything.
        var sensor = bip.AddComponent<CapsuleCollider>();
        sensor.isTrigger = true;
        sensor.radius = 0.42f;
        sensor.height = 1.6f;
        sensor.center = new Vector3(0, 0.8f, 0);
        var anim = bip.AddComponent<Animator>();
        anim.runtimeAnimatorController = BodyController;

        // Torso ("hips": the spine curves of the clips also bend it).
        var hips = Node("hips", bip.transform, new Vector3(0, 0.5f, 0));
        Draw(hips, TorsoMesh(look, skin));
        // Kept in a variable because the head, both upper arms and both legs are jointed to it, so
        // it has to exist before them.
        var hipsRb = Body(hips, 14f * LimbMass);
        Box(hips, new Vector3(0, 0.18f, 0), new Vector3(0.4f, 0.44f, 0.34f));

        var head = Node("head", hips.transform, new Vector3(0, 0.44f, 0));
        Draw(head, HeadMesh(look, skin));
        Body(head, 5f * LimbMass);
        var headCol = head.AddComponent<SphereCollider>();
        headCol.radius = HeadRadius * 0.85f;
        headCol.center = new Vector3(0, HeadRadius - 0.02f, 0);
        headCol.enabled = false;
        Join(head, hipsRb, Vector3.Zero, 35f);
        // The same point as the skull's centre in HeadMesh. Helmets are modelled around it, so
        // moving one without the other makes hats float or sink.
        var helmetPoint = Node("helmet", head.transform, new Vector3(0, HeadRadius - 0.02f, 0));

        var pick = Node("pickPoint", hips.transform, new Vector3(0, 0.25f, 0.1f));
        var effect = Node("effectPoint", bip.transform, new Vector3(0, 0.7f, 0));
        // Null only until the loop below reaches side = 1, which it does on its second and last
        // pass.
        Transform? weaponPoint = null;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "l" : "r";
            var arm = Node("arm_" + s, hips.transform, new Vector3(0.3f * side, 0.36f, 0), side > 0 ? ArmRRest : ArmLRest);
            Draw(arm, Limb(look.shirt, new Vector3(0, -0.02f, 0), new Vector3(0, -0.18f, 0), 0.085f));
            var armRb = Body(arm, 2.2f * LimbMass);
            // Runs from 0.05 above the shoulder to 0.25 below it, past the elbow at 0.2, so the
            // capsules of the arm and forearm overlap and leave no gap at the bend.
            Capsule(arm, new Vector3(0, -0.1f, 0), 0.09f, 0.3f);
            Join(arm, hipsRb, Vector3.Zero, 70f);
            var fore = Node("forearm_" + s, arm.transform, new Vector3(0, -0.2f, 0), side > 0 ? ForeRRest : ForeLRest);
            Draw(fore, ForearmMesh(look));
            Body(fore, 1.8f * LimbMass);
            Capsule(fore, new Vector3(0, -0.1f, 0), 0.085f, 0.3f);
            Join(fore, armRb, Vector3.Zero, 60f);
            var hand = Node("hand_" + s, fore.transform, new Vector3(0, -0.2f, 0));
            if (side > 0)
            {
                // The weapon points ahead of the fighter, a little up, whatever the arm's rest pose.
                var held = Quaternion.Inverse(ArmRRest * ForeRRest) * Euler(-6f, 0f, 0f);
                var wp = Node("weaponPoint", hand.transform, Vector3.Zero);
                // The hand and hips add no rotation of their own, so at rest the chain is arm ×
                // forearm × inverse(arm × forearm) × Euler(−6, 0, 0), which leaves just the −6°
                // pitch. A rest rotation given to the hand would have to go into the inverse too.
                // Normalizing removes rounding drift from the products.
                wp.transform.localRotation = Quaternion.Normalize(held);
                weaponPoint = wp.transform;
            }
        }
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "l" : "r";
            // Legs are children of "Bip" but jointed to the hips' body. Clips that bend the hips
            // therefore leave the feet where they are, while the ragdoll still holds together.
            var leg = Node("leg_" + s, bip.transform, new Vector3(0.12f * side, 0.5f, 0));
            Draw(leg, Limb(look.pants, new Vector3(0, -0.02f, 0), new Vector3(0, -0.2f, 0), 0.095f));
            var legRb = Body(leg, 3.6f * LimbMass);
            Capsule(leg, new Vector3(0, -0.11f, 0), 0.1f, 0.32f);
            Join(leg, hipsRb, Vector3.Zero, 50f);
            var knee = Node("knee_" + s, leg.transform, new Vector3(0, -0.22f, 0));
            Draw(knee, ShinMesh(look));
            Body(knee, 2.7f * LimbMass);
            // Covers shin and shoe in one box, reaching 0.3 below the knee like the sole in
            // ShinMesh. The knee stands at 0.5 − 0.22 = 0.28, so the sole rests 0.02 below the
            // root's height.
            Box(knee, new Vector3(0, -0.15f, 0.03f), new Vector3(0.18f, 0.3f, 0.26f));
            Join(knee, legRb, Vector3.Zero, 45f);
        }

        mp.hud = hud.transform;
        mp.boneRoot = bip.transform;
        mp.head = helmetPoint.transform;
        mp.pickPoint = pick.transform;
        mp.effectPoint = effect.transform;
        mp.weaponPoint = weaponPoint;
        mp.shadow = shadowGo;
        mp.centerRigidbody = center;
        mp.froceRigidbody = hipsRb;
        // The limb bodies and the references above exist by now. A new limb has to be added before
        // this call to be there when it runs.
        mp.SetRigidbody();
        // Done last so that it reaches the whole finished tree under "Bip"; a node attached to the
        // bones later has to be given its layer separately.
        SetLayerRecursive(bip.transform, RoleLayer);
        return root;
    }

    /// <summary>
    /// Scale of the ragdoll's masses. A death pushes the hips seven times with about 30 units of impulse;
    /// a body of some forty units of mass then hops a couple of units high and comes down within the
    /// death's three seconds, where a lighter one would be flung out of the arena.
    /// </summary>
    internal const float LimbMass = 1f;

    /// <summary>
    /// Starts the limb kinematic, so the animator can pose it without physics interfering. The
    /// masses passed in add up to 14 + 5 + 2 × (2.2 + 1.8 + 3.6 + 2.7) = 39.6 before LimbMass
    /// scales them; the centre body's 5 is set apart from this.
    /// </summary>
    private static Rigidbody Body(SceneObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = true;
        return rb;
    }

    /// <summary>
    /// The collider starts disabled so that an animated limb doesn't collide; the same holds in
    /// Capsule.
    /// </summary>
    private static void Box(SceneObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        c.enabled = false;
    }

    private static void Capsule(SceneObject go, Vector3 center, float radius, float height)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.center = center;
        c.radius = radius;
        c.height = height;
        c.enabled = false;
    }

    /// <summary>
    /// The callers pass a zero anchor, so a limb turns about its own origin, which is why each node
    /// is placed at its joint and its mesh hangs below. Swing is chosen per joint, from 35° at the
    /// neck to 70° at the shoulder, while twist is held to ±25° throughout.
    /// </summary>
    private static void Join(SceneObject go, Rigidbody parent, Vector3 anchor, float swing)
    {
        var j = go.AddComponent<CharacterJoint>();
        j.connectedBody = parent;
        j.anchor = anchor;
        j.swingLimit = swing;
        j.lowTwistLimit = -25f;
        j.highTwistLimit = 25f;
    }

    private static Mesh Limb(Color c, Vector3 a, Vector3 b, float r)
        => new Sculpt { detail = 10 }.Limb(a, b, r, c).Build("Limb");

    /// <summary>
    /// Drawn downward from the elbow. The ball at the origin is as wide as the sleeve's upper end
    /// (0.16 against a radius of 0.08) and rounds off the elbow when it bends. The fist is centred
    /// at −0.21, by the hand node at −0.2.
    /// </summary>
    private static Mesh ForearmMesh(Look look)
    {
        var s = new Sculpt { detail = 10 };
        s.Tube(new Vector3(0, 0, 0), new Vector3(0, -0.12f, 0), 0.08f, 0.075f, look.shirt);
        s.Ball(Vector3.Zero, 0.16f, look.shirt);
        s.Torus(new Vector3(0, -0.12f, 0), 0.07f, 0.025f, look.accent);
        s.Tube(new Vector3(0, -0.12f, 0), new Vector3(0, -0.17f, 0), 0.065f, 0.065f, look.skin);
        s.Ball(new Vector3(0, -0.21f, 0), new Vector3(0.17f, 0.16f, 0.17f), look.skin);
        return s.Build("Forearm");
    }

    /// <summary>
    /// The sole is shaded from the shoe colour, itself a shade of the accent, so it stays darker
    /// than the shoe whatever the skin.
    /// </summary>
    private static Mesh ShinMesh(Look look)
    {
        var s = new Sculpt { detail = 10 };
        s.Limb(Vector3.Zero, new Vector3(0, -0.16f, 0), 0.085f, look.pants);
        var shoe = Sculpt.Shade(look.accent, 0.9f);
        s.Ball(new Vector3(0, -0.235f, 0.045f), new Vector3(0.19f, 0.13f, 0.3f), shoe);
        s.Box(new Vector3(0, -0.285f, 0.045f), new Vector3(0.18f, 0.03f, 0.28f), Sculpt.Shade(shoe, 0.55f));
        return s.Build("Shin");
    }

    private static Mesh TorsoMesh(Look look, int skin)
    {
        var s = new Sculpt();
        // pelvis and shorts
        s.Ball(new Vector3(0, 0.02f, 0), new Vector3(0.46f, 0.3f, 0.36f), look.pants);
        // belly and chest
        s.Tube(new Vector3(0, 0.05f, 0), new Vector3(0, 0.34f, 0), 0.23f, 0.21f, look.shirt, 14);
        s.Ball(new Vector3(0, 0.34f, 0), new Vector3(0.44f, 0.2f, 0.38f), look.shirt);
        s.Ball(new Vector3(0, 0.16f, 0.02f), new Vector3(0.47f, 0.36f, 0.4f), look.shirt);
        // belt with a buckle
        s.Torus(new Vector3(0, 0.04f, 0), 0.225f, 0.035f, Sculpt.Shade(look.pants, 0.6f), Quaternion.Identity);
        s.Box(new Vector3(0, 0.04f, 0.23f), new Vector3(0.09f, 0.07f, 0.04f), Sculpt.Hex("ffd24a"));
        // a chest emblem in the accent colour, its shape varying with the skin
        var e = new Vector3(0, 0.24f, 0.205f);
        // Skin 3 gets a disc, 4 a box turned 45° into a diamond, 5 a wide bar. The boxes' front
        // face lies at 0.205 + 0.015 = 0.22, barely ahead of the shirt, about 0.217 in radius at
        // this height, so a smaller z would bury them.
        switch (skin % 3)
        {
            case 0: s.Disc(e, Vector3.UnitZ, 0.075f, 0.03f, look.accent); break;
            case 1: s.Box(e, new Vector3(0.11f, 0.11f, 0.03f), look.accent, Euler(0, 0, 45f)); break;
            default: s.Box(e, new Vector3(0.3f, 0.06f, 0.03f), look.accent); break;
        }
        // neck
        s.Tube(new Vector3(0, 0.38f, 0), new Vector3(0, 0.46f, 0), 0.08f, 0.08f, look.skin);
        return s.Build("Torso");
    }

    /// <summary>
    /// Everything is placed relative to c, the skull's centre, and the layers rely on small
    /// differences in depth to show, so resizing one part means checking what lies beneath it.
    /// </summary>
    private static Mesh HeadMesh(Look look, int skin)
    {
        var s = new Sculpt { detail = 16 };
        float r = HeadRadius;
        var c = new Vector3(0, r - 0.02f, 0);
        s.Ball(c, new Vector3(r * 2f, r * 1.9f, r * 1.95f), look.skin);
        // ears
        s.Ball(c + new Vector3(-r * 0.98f, -0.01f, 0), new Vector3(0.08f, 0.11f, 0.07f), Sculpt.Shade(look.skin, 0.95f));
        s.Ball(c + new Vector3(r * 0.98f, -0.01f, 0), new Vector3(0.08f, 0.11f, 0.07f), Sculpt.Shade(look.skin, 0.95f));
        // big round eyes with a highlight
        var dark = Sculpt.Hex("1d1a26");
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = c + new Vector3(0.1f * side, 0.01f, r * 0.9f);
            s.Ball(eye, new Vector3(0.085f, 0.11f, 0.05f), dark);
            // The highlight is shifted outward by side, so the two eyes mirror each other, and
            // forward by 0.02 so that it stands out from the dark ball.
            s.Ball(eye + new Vector3(0.015f * side, 0.025f, 0.02f), new Vector3(0.03f, 0.03f, 0.02f), Color.white);
            // cheeks
            s.Ball(c + new Vector3(0.17f * side, -0.08f, r * 0.8f), new Vector3(0.08f, 0.05f, 0.03f), Sculpt.Hex("ff8a8a"));
            // brows
            s.Box(c + new Vector3(0.1f * side, 0.085f, r * 0.88f), new Vector3(0.08f, 0.02f, 0.02f), Sculpt.Shade(look.hair, 0.8f), Euler(0, 0, -10f * side));
        }
        // a smile
        s.Torus(c + new Vector3(0, -0.1f, r * 0.9f), 0.05f, 0.014f, Sculpt.Hex("7a2630"), Euler(90f, 0, 0) * Euler(0, 0, 0));
        // The mouth is a full ring. This skin-coloured box hides its middle and the curve of the
        // skull swallows its top, which leaves the lower arc as the smile.
        s.Box(c + new Vector3(0, -0.085f, r * 0.93f), new Vector3(0.12f, 0.04f, 0.03f), look.skin);
        // hair
        var h = look.hair;
        switch (look.hairStyle)
        {
            case Hair.Short:
                s.Ball(c + new Vector3(0, 0.08f, -0.06f), new Vector3(r * 2.1f, r * 1.6f, r * 2.0f), h);
                s.Ball(c + new Vector3(-0.08f, 0.2f, 0.18f), new Vector3(0.22f, 0.1f, 0.14f), h);
                s.Ball(c + new Vector3(0.07f, 0.21f, 0.18f), new Vector3(0.2f, 0.1f, 0.14f), h);
                break;
            case Hair.Spiky:
                s.Ball(c + new Vector3(0, 0.07f, -0.06f), new Vector3(r * 2.1f, r * 1.6f, r * 2.0f), h);
                for (int i = 0; i < 7; i++)
                {
                    // Fans seven spikes from −1.35 to 1.35 radians. The sine both places a spike
                    // and tilts it, so the outer ones lean outward and the middle one, at a = 0,
                    // has no sideways lean.
                    float a = (i - 3) * 0.45f;
                    var baseP = c + new Vector3(MathF.Sin(a) * 0.16f, 0.2f, MathF.Cos(a) * 0.05f - 0.02f);
                    s.Cone(baseP, baseP + new Vector3(MathF.Sin(a) * 0.12f, 0.2f, -0.05f), 0.07f, h, 6);
                }
                break;
            case Hair.Bob:
                s.Ball(c + new Vector3(0, 0.04f, -0.05f), new Vector3(r * 2.25f, r * 1.9f, r * 2.1f), h);
                s.Ball(c + new Vector3(0, 0.19f, 0.17f), new Vector3(0.42f, 0.12f, 0.16f), h);
                break;
            case Hair.Bald:
                // Not an empty case: a low, wide ball set back by 0.14 leaves a fringe of hair
                // round the back and a bare crown.
                s.Ball(c + new Vector3(0, -0.06f, -0.14f), new Vector3(r * 1.9f, r * 0.9f, r * 1.5f), h);
                break;
            case Hair.Ponytail:
                s.Ball(c + new Vector3(0, 0.07f, -0.06f), new Vector3(r * 2.1f, r * 1.65f, r * 2.0f), h);
                s.Ball(c + new Vector3(0, 0.2f, 0.17f), new Vector3(0.4f, 0.1f, 0.15f), h);
                s.Ball(c + new Vector3(0, 0.05f, -0.34f), new Vector3(0.16f, 0.3f, 0.16f), h);
                s.Torus(c + new Vector3(0, 0.17f, -0.31f), 0.05f, 0.02f, look.accent);
                break;
            case Hair.Mohawk:
                s.Ball(c + new Vector3(0, -0.02f, -0.1f), new Vector3(r * 2.02f, r * 1.3f, r * 1.8f), Sculpt.Shade(h, 0.7f));
                for (int i = 0; i < 5; i++)
                {
                    // Five spikes run front to back, z = 0.12, 0.03, −0.06, −0.15, −0.24. The base
                    // drops by 0.3 × |z| to follow the skull, from 0.231 at the second spike to
                    // 0.168 at the last.
                    float z = 0.12f - i * 0.09f;
                    var baseP = c + new Vector3(0, 0.24f - MathF.Abs(z - 0.0f) * 0.3f, z);
                    s.Cone(baseP, baseP + new Vector3(0, 0.16f, -0.04f), 0.07f, h, 6);
                }
                break;
        }
        return s.Build("Head");
    }

    // ---- animator ----

    private static AnimatorController? _bodyController;

    /// <summary>
    /// Idle, walk (blending into run by "speed"), run, "win01" then "win02", "idle03" then idle, the
    /// spin walk "walk02", the board stance "huaban_walk", and a "Mount Layer" with "Mount_run",
    /// "Mount_huaban" and "Mount_fengche".
    /// </summary>
    internal static AnimatorController BodyController => _bodyController ??= MakeBodyController();

    /// <summary>
    /// Maps the clips' spine onto the node "hips". The other bones keep the defaults of
    /// HumanoidBones, so the node names given in BuildBody have to go on matching them.
    /// </summary>
    internal static HumanoidBones Bones { get; } = new() { spine = "hips" };

    private static AnimatorController MakeBodyController()
    {
        var ctl = RigClips.HumanoidController(Bones, 1.5f, 5f);
        ctl.name = "Fighter";
        var body = ctl.baseLayer;
        // The home fidget ends standing, not walking on the spot.
        body.Find("idle03")!.next = "idle";
        body.AddState("walk02", SpinWalk());
        body.AddState("huaban_walk", BoardStance("huaban_walk"));
        var mount = ctl.AddLayer("Mount Layer", 0f);
        mount.AddState("Mount_run", Seated("Mount_run"));
        // The same stance as "huaban_walk", built again so that the clip carries this state's own
        // name.
        mount.AddState("Mount_huaban", BoardStance("Mount_huaban"));
        mount.AddState("Mount_fengche", SeatedSpin());
        return ctl;
    }

    /// <summary>Sitting astride with the knees up, bouncing a little.</summary>
    private static AnimationClip Seated(string name)
    {
        var b = Bones;
        // Additive: the angles are offsets from the rest pose, so the arms' rest rotations still
        // count. There is no curve for the right arm, so this clip leaves the weapon arm alone.
        var c = new AnimationClip(name, ClipWrap.Loop) { additive = true };
        // Equal keys at both ends hold the leg still through the loop: 75° forward and 25°
        // outward, with the other leg mirrored by the sign of z.
        c.Rotation(b.legL, (0f, new Vector3(-75f, 0, -25f)), (0.5f, new Vector3(-75f, 0, -25f)));
        c.Rotation(b.legR, (0f, new Vector3(-75f, 0, 25f)), (0.5f, new Vector3(-75f, 0, 25f)));
        c.Rotation(b.kneeL, (0f, new Vector3(80f, 0, 0)), (0.5f, new Vector3(80f, 0, 0)));
        c.Rotation(b.kneeR, (0f, new Vector3(80f, 0, 0)), (0.5f, new Vector3(80f, 0, 0)));
        // The bounce comes from the spine and the left arm, which both peak at 0.25 and return to
        // their first key at 0.5, so the loop closes without a jump.
        c.Rotation(b.spine, (0f, new Vector3(8f, 0, 0)), (0.25f, new Vector3(14f, 0, 0)), (0.5f, new Vector3(8f, 0, 0)));
        c.Rotation(b.armL, (0f, new Vector3(-40f, 0, -10f)), (0.25f, new Vector3(-48f, 0, -10f)), (0.5f, new Vector3(-40f, 0, -10f)));
        c.length = 0.5f;
        return c;
    }
}
