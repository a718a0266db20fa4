/*
 * Assembles two versions of one toy figure out of primitive meshes: an animated one and a loose
 * one for physics. Build nests empty joint objects, from the hips down to hands and knees, and
 * hangs scaled mesh parts on them, so a turn of one joint carries whatever is below it.
 * BuildRagdoll instead lays its bodies side by side under one root and ties them together with
 * physics joints. Both take their materials from a Palette, and the animated figures share one
 * cached controller.
 */
namespace Brawlor;

/// <summary>
/// A toy humanoid of 20 mesh parts on the bones <see cref="RigClips"/> animates, and a ragdoll of the
/// same build made of rigid bodies and character joints. Used by the gallery and the render benchmark.
/// </summary>
public static class DemoRig
{
    public sealed class Palette
    {
        public Material skin = Material.Lit(new Color(1f, 0.8f, 0.65f), "Skin");
        public Material shirt = Material.Lit(new Color(0.2f, 0.5f, 0.95f), "Shirt");
        public Material pants = Material.Lit(new Color(0.22f, 0.24f, 0.33f), "Pants");
        public Material hat = Material.Lit(new Color(0.95f, 0.3f, 0.25f), "Hat");
        public Material dark = Material.Lit(new Color(0.08f, 0.08f, 0.1f), "Eyes");
        public Material wood = Material.Lit(new Color(0.6f, 0.42f, 0.25f), "Wood");
        public Material metal = Material.Lit(new Color(0.75f, 0.78f, 0.85f), "Metal");

        /// <summary>
        /// The field initialisers run first and the object initialiser then replaces shirt and hat,
        /// so the other five materials keep their defaults.
        /// </summary>
        public static Palette Of(Color shirt, Color hat) => new()
        {
            shirt = Material.Lit(shirt, "Shirt"),
            hat = Material.Lit(hat, "Hat"),
        };
    }

    /// <summary>
    /// The offset is written after parenting, so it is measured from the parent joint. Scale stays
    /// untouched, which keeps the joints further down from being stretched.
    /// </summary>
    private static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    /// <summary>
    /// Size goes on this separate object and not on the bone, because scaling the bone would
    /// distort the joints and parts nested under it.
    /// </summary>
    private static MeshRenderer Part(string name, Transform bone, Mesh mesh, Material mat, Vector3 local, Vector3 scale, Vector3? euler = null)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(bone, false);
        go.transform.localPosition = local;
        go.transform.localScale = scale;
        if (euler is { } e) go.transform.localEulerAngles = e;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = mat;
        return mr;
    }

    /// <summary>Builds a fighter-sized figure (about 1.8 units tall) with an animator playing "idle".</summary>
    public static SceneObject Build(string name, Palette p, Vector3 position, float yaw = 0f)
    {
        var root = new SceneObject(name);
        root.transform.position = position;
        root.transform.rotation = MathX.FromEuler(0, yaw, 0);
        var t = root.transform;
        // Joint offsets add up from the root, whose origin is the ground between the feet: hips at
        // 0.95, leg at 0.87, knee at 0.45, foot centre at 0.05. With a foot 0.08 thick the sole
        // ends 0.01 above the ground, so a change in leg length needs a matching hip height.
        var hips = Bone("hips", t, new Vector3(0, 0.95f, 0));
        Part("pelvis", hips, Primitives.Cube, p.pants, new Vector3(0, 0, 0), new Vector3(0.42f, 0.22f, 0.26f));
        var spine = Bone("spine", hips, new Vector3(0, 0.1f, 0));
        Part("torso", spine, Primitives.Capsule, p.shirt, new Vector3(0, 0.28f, 0), new Vector3(0.46f, 0.27f, 0.3f));
        var head = Bone("head", spine, new Vector3(0, 0.62f, 0));
        Part("skull", head, Primitives.Sphere, p.skin, new Vector3(0, 0.16f, 0), new Vector3(0.36f, 0.36f, 0.36f));
        Part("eye_l", head, Primitives.Sphere, p.dark, new Vector3(-0.07f, 0.19f, 0.16f), new Vector3(0.06f));
        Part("eye_r", head, Primitives.Sphere, p.dark, new Vector3(0.07f, 0.19f, 0.16f), new Vector3(0.06f));
        Part("hat", head, Primitives.Cone, p.hat, new Vector3(0, 0.4f, 0), new Vector3(0.34f, 0.3f, 0.34f));
        // Runs twice, with side -1 and then 1; multiplying the x offsets by it mirrors the limbs,
        // so arm_l sits at -0.3 and arm_r at 0.3.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "l" : "r";
            var arm = Bone("arm_" + s, spine, new Vector3(0.3f * side, 0.48f, 0));
            Part("upperarm_" + s, arm, Primitives.Capsule, p.shirt, new Vector3(0, -0.15f, 0), new Vector3(0.13f, 0.17f, 0.13f));
            var fore = Bone("forearm_" + s, arm, new Vector3(0, -0.32f, 0));
            Part("lowerarm_" + s, fore, Primitives.Capsule, p.skin, new Vector3(0, -0.13f, 0), new Vector3(0.11f, 0.15f, 0.11f));
            var hand = Bone("hand_" + s, fore, new Vector3(0, -0.3f, 0));
            Part("fist_" + s, hand, Primitives.Sphere, p.skin, Vector3.Zero, new Vector3(0.13f));
            // The right hand alone holds the weapon. A cylinder is two units tall at scale 1, so
            // the rod is 1.1 long; the 90 degree turn lays it along z from -0.2 to 0.9, where the
            // head, centred at 0.95 with radius 0.12, overlaps its tip.
            if (side > 0)
            {
                Part("rod", hand, Primitives.Cylinder, p.wood, new Vector3(0, 0, 0.35f), new Vector3(0.06f, 0.55f, 0.06f), new Vector3(90, 0, 0));
                Part("weapon_head", hand, Primitives.Sphere, p.metal, new Vector3(0, 0, 0.95f), new Vector3(0.24f));
            }
            var leg = Bone("leg_" + s, hips, new Vector3(0.12f * side, -0.08f, 0));
            Part("thigh_" + s, leg, Primitives.Capsule, p.pants, new Vector3(0, -0.2f, 0), new Vector3(0.16f, 0.22f, 0.16f));
            var knee = Bone("knee_" + s, leg, new Vector3(0, -0.42f, 0));
            Part("shin_" + s, knee, Primitives.Capsule, p.pants, new Vector3(0, -0.19f, 0), new Vector3(0.14f, 0.2f, 0.14f));
            Part("foot_" + s, knee, Primitives.Cube, p.dark, new Vector3(0, -0.4f, 0.06f), new Vector3(0.14f, 0.08f, 0.26f));
        }
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = SharedController;
        root.AddComponent<BlobShadow>().radius = 0.45f;
        return root;
    }

    /// <summary>
    /// Filled by the first read of SharedController and reused afterwards, so building many figures
    /// makes one controller.
    /// </summary>
    private static AnimatorController? _controller;
    public static AnimatorController SharedController => _controller ??= RigClips.HumanoidController();

    /// <summary>
    /// A ragdoll of eight bodies (pelvis, chest, head, arms, legs) joined by character joints, placed at
    /// <paramref name="position"/> and tipped by <paramref name="euler"/>.
    /// </summary>
    public static SceneObject BuildRagdoll(string name, Palette p, Vector3 position, Vector3 euler)
    {
        // The root is left unplaced: position and tilt go to each body, and having no rigid body
        // of its own, the root does not follow the fall.
        var root = new SceneObject(name);
        var rot = MathX.FromEuler(euler);
        Rigidbody Body(string n, Mesh mesh, Material mat, Vector3 local, Vector3 size, float mass, bool sphere = false)
        {
            var go = new SceneObject(n);
            go.transform.SetParent(root.transform, false);
            // Here position marks the pelvis centre, not the ground as in Build. The offset is
            // rotated before it is added, so the figure tips as a whole about the pelvis:
            // untilted, the head is 0.86 above position; rolled by 180 degrees, 0.86 below.
            go.transform.position = position + Vector3.Transform(local, rot);
            go.transform.rotation = rot;
            // The mesh gets its own scaled child, which leaves the body at scale 1 so that
            // collider sizes and joint anchors can be given in plain units.
            var vis = new SceneObject(n + "_mesh");
            vis.transform.SetParent(go.transform, false);
            vis.transform.localScale = size;
            var mr = vis.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.sharedMaterial = mat;
            // The capsule mesh is two units tall at scale 1, so its box doubles y: the chest's
            // 0.27 becomes 0.54. The sphere halves x for its radius, 0.36 to 0.18.
            if (sphere) go.AddComponent<SphereCollider>().radius = size.X * 0.5f;
            else go.AddComponent<BoxCollider>().size = mesh == Primitives.Capsule ? new Vector3(size.X, size.Y * 2f, size.Z) : size;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.angularDrag = 0.3f;
            return rb;
        }
        // The joint sits on the child and the anchor is measured from the child's centre, so
        // moving or resizing a body means working it out again. For the head, 0.86 - 0.2 = 0.66,
        // just above the chest's top at 0.38 + 0.27 = 0.65.
        void Join(Rigidbody child, Rigidbody parent, Vector3 anchorLocal, float swing)
        {
            var j = child.gameObject.AddComponent<CharacterJoint>();
            j.connectedBody = parent;
            j.anchor = anchorLocal;
            j.swingLimit = swing;
        }
        var pelvis = Body("pelvis", Primitives.Cube, p.pants, new Vector3(0, 0, 0), new Vector3(0.42f, 0.24f, 0.26f), 3f);
        var chest = Body("chest", Primitives.Capsule, p.shirt, new Vector3(0, 0.38f, 0), new Vector3(0.46f, 0.27f, 0.3f), 3f);
        var head = Body("head", Primitives.Sphere, p.skin, new Vector3(0, 0.86f, 0), new Vector3(0.36f), 1f, true);
        Join(chest, pelvis, new Vector3(0, -0.24f, 0), 30f);
        Join(head, chest, new Vector3(0, -0.2f, 0), 40f);
        for (int side = -1; side <= 1; side += 2)
        {
            var arm = Body(side < 0 ? "arm_l" : "arm_r", Primitives.Capsule, p.shirt, new Vector3(0.33f * side, 0.32f, 0), new Vector3(0.13f, 0.3f, 0.13f), 1f);
            Join(arm, chest, new Vector3(0, 0.28f, 0), 80f);
            var leg = Body(side < 0 ? "leg_l" : "leg_r", Primitives.Capsule, p.pants, new Vector3(0.12f * side, -0.5f, 0), new Vector3(0.16f, 0.38f, 0.16f), 1.5f);
            Join(leg, pelvis, new Vector3(0, 0.36f, 0), 60f);
        }
        var hat = Body("hat", Primitives.Cone, p.hat, new Vector3(0, 1.15f, 0), new Vector3(0.34f, 0.3f, 0.34f), 0.3f);
        Join(hat, head, new Vector3(0, -0.15f, 0), 20f);
        // The shadow belongs to the pelvis because that body moves while the root stays behind.
        pelvis.gameObject.AddComponent<BlobShadow>().radius = 0.5f;
        return root;
    }
}
