namespace Brawlor;

/// <summary>
/// The fighters' models, built in code and registered under the resource paths the design tables name:
/// bodies ("Role/Role_Prefabs/P_Role_NN"), helmets ("Role/Helmet_Prefabs/P_Helmet_NN"), weapons
/// ("Weapon/Weapon_Prefabs/P_Weapon_NN"), the mount, the death burst and the shop icons. Every template
/// is made on first load.
/// </summary>
public static partial class Fighters
{
    public const int SkinCount = 36;
    public const int WeaponCount = 24;
    public static ResKey MountPath => GameDataHelp.MountRes;
    public static ResKey DeathPath => BaseRole.DeathBurst;

    // Collision layers of the fighter parts.
    internal const int RoleLayer = 16;
    internal const int WeaponLayer = 10;

    public static string Nn(int id) => id.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    public static string BodyPath(int skin) => "Role/Role_Prefabs/P_Role_" + Nn(skin);
    public static string HelmetPath(int skin) => "Role/Helmet_Prefabs/P_Helmet_" + Nn(skin);
    public static string WeaponPath(int weapon) => "Weapon/Weapon_Prefabs/P_Weapon_" + Nn(weapon);
    public static string SkinIconPath(int skin) => "UI/Icon/Skin/Skin_" + Nn(skin);
    public static string WeaponIconPath(int weapon) => "UI/Icon/Weapon/Weapon_" + Nn(weapon);

    /// <summary>Registers a factory for every fighter path that nothing else provides.</summary>
    public static void Register(EngineRuntime rt)
    {
        var store = rt.Resources;
        // A second call would find the factories and build every model just to see that it is there.
        if (Registered.TryGetValue(store, out _)) return;
        Registered.Add(store, new object());
        for (int i = 1; i <= SkinCount; i++)
        {
            int id = i;
            Add(store, BodyPath(id), () => BuildBody(id));
            Add(store, HelmetPath(id), () => BuildHelmet(id));
            Add(store, SkinIconPath(id), () => FighterIcons.Skin(id));
        }
        for (int i = 1; i <= WeaponCount; i++)
        {
            int id = i;
            Add(store, WeaponPath(id), () => BuildWeapon(id));
            Add(store, WeaponIconPath(id), () => FighterIcons.Weapon(id));
        }
        Add(store, MountPath, BuildMount);
        Add(store, DeathPath, BuildDeathBurst);
        Add(store, SlatePath, BuildSlate);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ResourceStore, object> Registered = new();

    private static void Add(ResourceStore store, string path, Func<object?> make)
    {
        if (store.Load(path) != null) return;
        store.RegisterFactory(path, make);
    }

    /// <summary>The one material of the fighters' meshes: white, lit, coloured by the vertices.</summary>
    internal static Material Paint => _paint ??= Material.Lit(Color.white, "Fighter");
    private static Material? _paint;

    internal static SceneObject Node(string name, Transform? parent, Vector3 local, Quaternion? rot = null)
    {
        var go = SceneObject.CreateTemplate(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        if (rot is { } r) go.transform.localRotation = r;
        return go;
    }

    internal static MeshRenderer Draw(SceneObject go, Mesh mesh)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = Paint;
        return mr;
    }

    internal static void SetLayerRecursive(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayerRecursive(t.GetChild(i), layer);
    }

    internal static Quaternion Euler(float x, float y, float z) => MathX.FromEuler(x, y, z);
}
