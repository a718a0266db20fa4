namespace Brawlor;

/// <summary>
/// Every skin in ranks on a sunny arena floor, each holding a weapon, one riding the mount and one
/// tumbling as a ragdoll, with the shop icons along the bottom. Shown by <c>--models FILE</c>.
/// </summary>
public static class FighterLineup
{
    /// <summary>The frame the run saves: the poses have settled and the ragdoll is mid-fall.</summary>
    public const int ShotFrame = 40;

    public static readonly StageLook Look = new()
    {
        fogColor = new Color(0.62f, 0.82f, 0.98f), fogDensity = 0.018f,
        ambient = new Color(0.58f, 0.6f, 0.68f), ambientGround = new Color(0.4f, 0.38f, 0.34f),
        fieldOfView = 40f, cameraAt = new Vector3(0, 16.5f, -9.8f), lookAt = new Vector3(0, 0.3f, 1.6f),
        sunPitch = 50f, sunYaw = 30f, sunColor = new Color(1f, 0.96f, 0.9f), sunIntensity = 1f,
    };

    public static void Build(EngineRuntime rt)
    {
        Fighters.Register(rt);
        Stage.Build(rt, Look);

        // A round lawn island with a sandy shore in a blue sea, like the arenas.
        var sea = new SceneObject("Sea").AddComponent<MeshRenderer>();
        sea.mesh = new MeshBuilder().Color(new Color(0.3f, 0.62f, 0.95f)).Plane(new Vector2(90, 90)).Build("Sea");
        sea.sharedMaterial = Material.Lit(Color.white, "Sea");
        sea.transform.position = new Vector3(0, -0.35f, 0);
        var island = new SceneObject("Island").AddComponent<MeshRenderer>();
        var ib = new MeshBuilder();
        ib.Color(new Color(0.95f, 0.86f, 0.6f)).At(new Vector3(0, -0.2f, 2f));
        ib.Cylinder(9.6f, 9.4f, 0.4f, 64);
        ib.At(new Vector3(0, 0.001f, 2f));
        for (int ring = 0; ring < 9; ring++)
        {
            ib.Color((ring & 1) == 0 ? new Color(0.55f, 0.83f, 0.45f) : new Color(0.5f, 0.77f, 0.41f));
            ib.placement = Matrix4x4.CreateTranslation(0, 0.001f + ring * 0.0005f, 2f);
            ib.Disc(Vector3.Zero, 9f - ring, Vector3.UnitY, 64);
        }
        island.mesh = ib.Build("Island");
        island.sharedMaterial = Material.Lit(Color.white, "Island");
        var ground = new SceneObject("Ground");
        var gc = ground.AddComponent<BoxCollider>();
        gc.size = new Vector3(40, 0.2f, 40);
        gc.center = new Vector3(0, -0.1f, 0);

        const int cols = 6;
        // The mounted skin and the tumbling one stand in the middle, where they are seen best.
        var order = new List<int>();
        for (int s = 1; s <= Fighters.SkinCount; s++) if (s != 34 && s != 36) order.Add(s);
        order.Insert(Math.Min(order.Count, 14), 34);
        order.Insert(Math.Min(order.Count, 21), 36);
        for (int i = 0; i < order.Count; i++)
        {
            int skin = order[i];
            int row = i / cols, col = i % cols;
            var pos = new Vector3((col - (cols - 1) * 0.5f) * 1.6f + (row % 2) * 0.35f, 0, 8.2f - row * 2.05f);
            string state = ((i * 7) % 5) switch { 0 => "idle", 1 => "walk", 2 => "run", 3 => "win01", _ => "idle" };
            bool mounted = skin == 34;
            bool ragdoll = skin == 36;
            var f = Dress(skin, (skin - 1) % Fighters.WeaponCount + 1, mounted, pos, 215f);
            var anim = f.GetComponentInChildren<MountPoint>()!.boneRoot!.gameObject.GetComponent<Animator>()!;
            anim.SetFloat("speed", state == "walk" ? 1.6f : 4.5f);
            anim.Play(mounted ? "walk" : state, 0, (i * 0.137f) % 1f);
            if (ragdoll) f.AddComponent<Tumble>();
        }

        // The shop icons under the ranks (canvas units: 1080 across), on a soft card.
        var canvas = UI.Canvas("Icons");
        canvas.Image("card", UISprites.Rounded, c => c.At(Anchor.Bottom, 0, 14, 1060, 330).Color(1f, 1f, 1f, 0.55f));
        for (int i = 0; i < Fighters.SkinCount; i++)
        {
            int k = i;
            canvas.Image("Skin" + (k + 1), Resources.Load<Sprite>(Fighters.SkinIconPath(k + 1)), c => c.At(Anchor.BottomLeft, 27 + (k % 12) * 86f, 250 - (k / 12) * 86f, 84, 84));
        }
        for (int i = 0; i < Fighters.WeaponCount; i++)
        {
            int k = i;
            canvas.Image("Weapon" + (k + 1), Resources.Load<Sprite>(Fighters.WeaponIconPath(k + 1)), c => c.At(Anchor.BottomLeft, 24 + k * 43f, 24, 44, 44));
        }
    }

    /// <summary>A dressed fighter as the roster builds one: body, helmet on the head point, weapon in the hand, and the mount if asked.</summary>
    public static SceneObject Dress(int skin, int weapon, bool mounted, Vector3 position, float yaw)
    {
        var fighter = new SceneObject("fighter" + skin);
        fighter.transform.position = position;
        fighter.transform.rotation = MathX.FromEuler(0, yaw, 0);
        var body = EngineObject.Instantiate(Resources.Load<SceneObject>(Fighters.BodyPath(skin))!);
        var mp = body.GetComponent<MountPoint>()!;
        Attach(body.transform, fighter.transform);
        Attach(EngineObject.Instantiate(Resources.Load<SceneObject>(Fighters.HelmetPath(skin))!).transform, mp.head!);
        Attach(EngineObject.Instantiate(Resources.Load<SceneObject>(Fighters.WeaponPath(weapon))!).transform, mp.weaponPoint!);
        mp.Init();
        var anim = mp.boneRoot!.gameObject.GetComponent<Animator>()!;
        if (mounted)
        {
            var mount = EngineObject.Instantiate(Resources.Load<SceneObject>(Fighters.MountPath)!);
            Attach(mount.transform, fighter.transform);
            var seat = FindDeep(mount.transform, "mount")!;
            mp.boneRoot.SetParent(seat, false);
            mp.boneRoot.localPosition = Vector3.Zero;
            mp.boneRoot.localRotation = Quaternion.Identity;
            mp.mFroceRigidbody = mount.GetComponentInChildren<Rigidbody>();
            mount.GetComponent<Animator>()!.Play("run");
            int layer = anim.GetLayerIndex("Mount Layer");
            anim.SetLayerWeight(layer, 1f);
            anim.Play("Mount_run", layer);
            mp.shadow?.SetActive(false);
        }
        return fighter;
    }

    private static void Attach(Transform t, Transform parent)
    {
        t.SetParent(parent, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    internal static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var hit = FindDeep(t.GetChild(i), name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Throws the fighter's rig into the air as a ragdoll, as a blow would.</summary>
    private sealed class Tumble : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            _frames++;
            if (_frames != 12) return;
            var mp = GetComponentInChildren<MountPoint>()!;
            mp.boneRoot!.gameObject.GetComponent<Animator>()!.enabled = false;
            if (mp.weaponPoint!.childCount > 0) mp.weaponPoint.GetChild(0).SetParent(transform, true);
            mp.EnableRagDoll(true);
            foreach (var b in mp.bodys) b.velocity = new Vector3(0.8f, 5.5f, 1.2f);
            mp.froceRigidbody!.angularVelocity = new Vector3(4f, 1f, -3f);
        }
    }
}
