using ExtensionX;

/// <summary>
/// Keeps the arena stocked with scene items: for every type the level asks for a minimum that is created
/// when the arena is built and topped up one item per interval during play. Collected items mark
/// themselves dead and are swept here; jewels burst out where a fighter is killed.
/// </summary>
public class ItemManager : MonoSingleton<ItemManager>
{
    public enum ItemType
    {
        Jewel = 0,
        Medaltem = 1,
        GoldItem = 2,
        SurperItem = 3,
        RotateItem = 4,
        BladeFrame = 5,
        GreatAxe = 6,
        SawBlade = 7,
        SpearLauncher = 8,
        Count = 9,
        MountItem = 10,
    }

    private const int TypeCount = (int)ItemType.Count;

    public LevelConfig? cfg;
    public readonly List<SceneItem> items = new();
    public readonly int[] itemsMinCount = new int[TypeCount];
    public readonly int[] itemsCount = new int[TypeCount];
    private readonly ItemType[] temp = new ItemType[TypeCount];
    // Types whose missing resource has been reported for this level: the top-up retries every interval.
    private int _reportedMissing;
    public float lastTime = float.MaxValue;

    public override void Init()
    {
        GameAI.RobotTrees.Install();
    }

    /// <summary>Stores the level's minimum counts and switches spawning off until the arena is built.</summary>
    public void SceneInit(LevelConfig cfg)
    {
        this.cfg = cfg;
        itemsMinCount[(int)ItemType.Jewel] = cfg.JewelNum;
        itemsMinCount[(int)ItemType.Medaltem] = cfg.AddSpeedNum;
        itemsMinCount[(int)ItemType.GoldItem] = cfg.GoldNum;
        itemsMinCount[(int)ItemType.SurperItem] = cfg.SurperSpeedNum;
        itemsMinCount[(int)ItemType.RotateItem] = cfg.RotateNum;
        itemsMinCount[(int)ItemType.BladeFrame] = cfg.BladeFrameNum;
        itemsMinCount[(int)ItemType.GreatAxe] = cfg.GreatAxeNum;
        itemsMinCount[(int)ItemType.SawBlade] = cfg.SawBladeNum;
        itemsMinCount[(int)ItemType.SpearLauncher] = cfg.SpearLauncherNum;
        lastTime = float.MaxValue;
        _reportedMissing = 0;
    }

    /// <summary>Switches spawning on and creates every type's minimum.</summary>
    public void CreateSceneItems()
    {
        lastTime = 0;
        for (int i = 0; i < TypeCount; i++) CreateItems((ItemType)i, itemsMinCount[i]);
    }

    /// <summary>Removes every live item. Spawning stays off until the next level's items are created.</summary>
    public void DestoryItems()
    {
        for (int i = 0; i < items.Count; i++) RemoveItem(items[i]);
        items.Clear();
        // Between a teardown and the next level nothing may be topped up on the old level's counts.
        lastTime = float.MaxValue;
    }

    /// <summary>Bursts <paramref name="count"/> jewels out of <paramref name="center"/>.</summary>
    public void BlastJewel(Vector3 center, Vector3 forward, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = CreateItem(GetCreateRes(ItemType.Jewel), ItemType.Jewel, center, null);
            if (item is JewelItem jewel)
            {
                jewel.SetForce();
                ArenaStats.JewelsFlung++;
            }
        }
    }

    public void CreateItems(ItemType type, int count)
    {
        for (int i = 0; i < count; i++) CreateItem(type);
    }

    public SceneItem? CreateItem(ItemType type) => CreateItem(GetCreateRes(type), type, GetCreatePos(type), null);

    public SceneItem? CreateItem(string res, ItemType type, Vector3 pos, object? arg)
    {
        if (string.IsNullOrEmpty(res))
        {
            if (ReportOnce(type)) Debug.LogError($"ItemManager: no resource for {type}; check the resource lists of GameOtherConfig");
            return null;
        }
        Vector4 range = default;
        if (type == ItemType.BladeFrame)
        {
            var ranges = GameOtherConfig.Instance.bladeFrameRange;
            if (ranges == null || ranges.Length == 0)
            {
                if (ReportOnce(type)) Debug.LogError("ItemManager: the level asks for blade frames but bladeFrameRange is empty");
                return null;
            }
            range = ranges[itemsCount[(int)type] % ranges.Length];
        }
        if (Resources.Load<SceneObject>(res) == null)
        {
            if (ReportOnce(type)) Debug.LogError($"ItemManager: the {type} resource \"{res}\" does not exist");
            return null;
        }
        var go = ResourcesBuilder.Instance.GetSceneObject(res);
        if (go == null) return null; // the builder has logged why
        var t = go.transform;
        t.SetParent(null, true);
        t.position = pos;
        t.eulerAngles = GetCreateAngle(type, range);
        SceneItem item = Attach(go, type, range);
        items.Add(item);
        if ((uint)type < TypeCount) itemsCount[(int)type]++;
        item.Init(type);
        go.SetActive(true);
        return item;
    }

    private bool ReportOnce(ItemType type)
    {
        int bit = 1 << (int)type;
        if ((_reportedMissing & bit) != 0) return false;
        _reportedMissing |= bit;
        return true;
    }

    private static SceneItem Attach(SceneObject go, ItemType type, Vector4 range)
    {
        SceneItem item;
        switch (type)
        {
            case ItemType.Jewel: item = Reuse<JewelItem>(go); break;
            case ItemType.Medaltem: item = Reuse<MedalItem>(go); break;
            case ItemType.GoldItem: item = Reuse<GoldItem>(go); break;
            case ItemType.SurperItem: item = Reuse<BuffItem>(go); ((BuffItem)item).BuffID = AddMoveSpeed2.Id; break;
            case ItemType.RotateItem: item = Reuse<BuffItem>(go); ((BuffItem)item).BuffID = BigPinwheel.Id; break;
            case ItemType.BladeFrame: item = Reuse<BladeFrameTrap>(go); ((BladeFrameTrap)item).MoveRange = range; break;
            default: item = ReuseTrap(go); break;
        }
        item.enabled = true;
        return item;
    }

    private static T Reuse<T>(SceneObject go) where T : SceneItem, new()
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && t.GetType() == typeof(T)) return t;
        return go.AddComponent<T>();
    }

    private static Trap ReuseTrap(SceneObject go) => Reuse<Trap>(go);

    /// <summary>
    /// Ends an item: its clean-up runs, its behaviour is switched off (kept on the pooled object for the next
    /// use) and the object goes back to its pool. The caller takes it out of <see cref="items"/>.
    /// </summary>
    public void RemoveItem(SceneItem item)
    {
        if (item == null) return;
        item.Dead();
        item.enabled = false;
        var type = item.Type;
        if ((uint)type < TypeCount) itemsCount[(int)type]--;
        ResourcesBuilder.Instance.Recycle(item.gameObject);
    }

    public int GetItemCount(ItemType type) => (uint)type < TypeCount ? itemsCount[(int)type] : 0;

    public Vector3 GetCreatePos(ItemType type)
    {
        var c = GameOtherConfig.Instance;
        switch (type)
        {
            case ItemType.GreatAxe: return RandomIn(c.greatAxeResRange);
            case ItemType.SawBlade: return RandomIn(c.sawBladeRange);
            case ItemType.SpearLauncher: return RandomIn(c.spearLauncherRange);
            default: return RandomGroundPos();
        }
    }

    /// <summary>
    /// A point of the arena for a pick-up: on walkable ground when the map has navigation data, so that
    /// nothing lies in a hole in the ice for a fighter to drown reaching for, else anywhere in the arena.
    /// </summary>
    private static Vector3 RandomGroundPos()
    {
        var nav = NavMeshHelp.instance;
        if (nav != null && nav.HasData) return nav.GetWalkableRandomPos();
        return GameWorld.Instance.GetItemRandomPos();
    }

    private static Vector3 RandomIn(Vector4 r) => new(GameRandom.Range(r.X, r.Z), 0, GameRandom.Range(r.Y, r.W));

    /// <summary>The facing of a new item; a blade frame's depends on the track it will take.</summary>
    public Vector3 GetCreateAngle(ItemType type)
    {
        Vector4 range = default;
        if (type == ItemType.BladeFrame)
        {
            var ranges = GameOtherConfig.Instance.bladeFrameRange;
            if (ranges != null && ranges.Length > 0) range = ranges[itemsCount[(int)type] % ranges.Length];
        }
        return GetCreateAngle(type, range);
    }

    internal static Vector3 GetCreateAngle(ItemType type, Vector4 range)
    {
        switch (type)
        {
            case ItemType.Jewel:
            case ItemType.GreatAxe:
            case ItemType.SawBlade:
                return new Vector3(0, GameRandom.Range(0, 360), 0);
            case ItemType.BladeFrame:
                return BladeFrameFacing(range);
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>Euler angles that turn a blade frame across its track, towards the arena centre.</summary>
    internal static Vector3 BladeFrameFacing(Vector4 r)
    {
        var d = new Vector3(r.X - r.Z, 0, r.Y - r.W);
        var c = -new Vector3((r.X + r.Z) / 2, 0, (r.Y + r.W) / 2);
        float s = SignedAngleY(d, c) < 0 ? -1 : 1;
        var facing = Vector3.Transform(d, MathX.AngleAxis(s * 90, Vector3.UnitY));
        // A track of length 0 has no direction: the frame keeps the default facing.
        if (facing.LengthSquared() < 1e-12f) return Vector3.Zero;
        return MathX.ToEuler(MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY));
    }

    /// <summary>Signed angle from a to b about the up axis, in degrees; the sign is that of (a × b) · up.</summary>
    internal static float SignedAngleY(Vector3 a, Vector3 b)
    {
        float angle = MathX.Angle(a, b);
        float sign = Vector3.Dot(Vector3.UnitY, Vector3.Cross(a, b));
        return sign < 0 ? -angle : angle;
    }

    public string GetCreateRes(ItemType type)
    {
        var c = GameOtherConfig.Instance;
        switch (type)
        {
            case ItemType.Jewel: return Pick(c.jewelRes);
            case ItemType.Medaltem: return Pick(c.medalRes);
            case ItemType.GoldItem: return Pick(c.goldRes);
            case ItemType.SurperItem: return Pick(c.surperSpeedRes);
            case ItemType.RotateItem: return Pick(c.rotateRes);
            case ItemType.BladeFrame: return c.bladeFrameRes;
            case ItemType.GreatAxe: return c.greatAxeRes;
            case ItemType.SawBlade: return c.sawBladeRes;
            case ItemType.SpearLauncher: return c.spearLauncherRes;
            default: return "";
        }
    }

    private static string Pick(string[]? list)
        => list == null || list.Length == 0 ? "" : list[GameRandom.Range(0, list.Length)] ?? "";

    protected override void Update() => Step();

    /// <summary>The frame step: top-up, then the sweep of finished items.</summary>
    internal void Step()
    {
        AddSceneItem();
        for (int i = 0; i < items.Count;)
        {
            var item = items[i];
            if (item == null || item.IsDead)
            {
                items.RemoveAt(i);
                if (item != null) RemoveItem(item);
                continue;
            }
            i++;
        }
    }

    /// <summary>Top-up: at most one item per interval, of a type drawn from those below their minimum.</summary>
    private void AddSceneItem()
    {
        float now = Time.time;
        if (!(lastTime < now)) return;
        lastTime = now + GameOtherConfig.Instance.itemAddInterval;
        int n = 0;
        for (int i = 0; i < TypeCount; i++)
            if (itemsCount[i] < itemsMinCount[i]) temp[n++] = (ItemType)i;
        if (n > 0) CreateItem(temp[GameRandom.Range(0, n)]);
    }
}
