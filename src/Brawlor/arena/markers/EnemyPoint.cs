/// <summary>
/// Off-screen markers of the HUD: every living fighter other than the local player that is out of the
/// camera's view gets an icon pinned to the rim of this component's rectangle in its direction, with an
/// arrow turned towards it. Markers are pooled and shown only during a match. The template has two
/// children, the ordinary and the special robot's icon, each with its arrow as first child; an arrow is
/// drawn pointing down (−y) and turned by the direction's angle plus 90°.
/// </summary>
public class EnemyPoint : Behaviour
{
    /// <summary>Resource path of the default marker template, used when none is set on the component.</summary>
    public static readonly ResKey MarkerRes = new("UI/EnemyPoint/Marker");
    public const string UICameraPath = "UIRoot/UICamera";

    public SceneObject? mimap_perfab;
    public InstancePool? minimap_pool;
    public readonly Dictionary<BaseRole, SceneObject> minimap_map = new(ReferenceEqualityComparer.Instance);
    public bool is_game_start;
    public UICamera? uiCamera;

    private EventListenerDelegate? _onStart, _onStop;

    /// <summary>
    /// A layer of the game scene's own that stands in when no HUD shows markers (runs that skip the home
    /// screen): it keeps quiet whenever another marker layer is on screen.
    /// </summary>
    public bool standby;
    private static readonly List<EnemyPoint> Live = new();
    private EngineRuntime? _runtime;

    /// <summary>Adds the stand-by layer: a screen canvas under the panels with a marker layer over it.</summary>
    public static EnemyPoint AddStandby()
    {
        var go = SceneObject.CreateWith<RectTransform>("EnemyPointLayer");
        go.layer = UI.UILayer;
        var rt = (RectTransform)go.transform;
        rt.Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = -1; // over the arena, under every panel
        ExtensionX.ScreenShape.Configure(go.AddComponent<CanvasScaler>()); // markers keep their size in a wide window
        var ep = Create(rt);
        var own = (RectTransform)ep.transform;
        own.offsetMin = new Vector2(24, 24);
        own.offsetMax = new Vector2(-24, -24);
        ep.standby = true;
        return ep;
    }

    /// <summary>True while a marker layer other than a stand-by one is on screen.</summary>
    private static bool OtherLayerShown(EnemyPoint self)
    {
        var rt = EngineRuntime.CurrentOrNull;
        for (int i = 0; i < Live.Count; i++)
        {
            var ep = Live[i];
            if (ReferenceEquals(ep, self) || ep.standby || !ReferenceEquals(ep._runtime, rt)) continue;
            if (ep.isActiveAndEnabled && ep.is_game_start) return true;
        }
        return false;
    }

    /// <summary>Builds the marker layer inside a HUD rectangle, stretched over it.</summary>
    public static EnemyPoint Create(RectTransform parent, SceneObject? template = null)
    {
        var go = SceneObject.CreateWith<RectTransform>("EnemyPoint", parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        var ep = go.AddComponent<EnemyPoint>();
        if (template != null) ep.mimap_perfab = template;
        return ep;
    }

    private bool _reportedMissing;

    protected override void Awake()
    {
        _runtime = EngineRuntime.CurrentOrNull;
        Live.Add(this);
        var camGo = SceneObject.Find(UICameraPath);
        if (camGo != null) uiCamera = camGo.GetComponent<UICamera>();
        // The HUD shows this layer in answer to the very messages it listens for (the match panel opens on
        // GameStart and Revive), so it listens for as long as it exists rather than only while shown: a
        // listener added during a dispatch would miss the message that switched it on.
        _onStart ??= OnGameStart;
        _onStop ??= OnGameStop;
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.GameStart, _onStart);
        mc.RegisterObserver(MsgType.Revive, _onStart);
        mc.RegisterObserver(MsgType.PlayerDead, _onStop);
        mc.RegisterObserver(MsgType.Win, _onStop);
        // Woken by the start itself (a HUD whose match panel first opens then): a listener added during
        // the dispatch hears the next message only, so take this one as heard.
        if (Dispatching(mc, MsgType.GameStart) || Dispatching(mc, MsgType.Revive)) is_game_start = true;
    }

    private static bool Dispatching(MsgCenter mc, MsgType type)
        => mc.notifications.TryGetValue(type, out var info) && info.isExecute;

    protected override void OnDestroy()
    {
        Live.Remove(this);
        var mc = MsgCenter.Instance;
        mc.RemoveObserver(MsgType.GameStart, _onStart!);
        mc.RemoveObserver(MsgType.Revive, _onStart!);
        mc.RemoveObserver(MsgType.PlayerDead, _onStop!);
        mc.RemoveObserver(MsgType.Win, _onStop!);
    }

    /// <summary>Builds the pool on first need, from the template set on the component or the default one.</summary>
    private bool EnsurePool()
    {
        if (minimap_pool != null) return true;
        mimap_perfab ??= Resources.Load<SceneObject>(MarkerRes);
        if (mimap_perfab == null)
        {
            if (!_reportedMissing) Debug.LogError($"EnemyPoint: the marker template \"{MarkerRes}\" is missing; no markers are shown");
            _reportedMissing = true;
            return false;
        }
        minimap_pool = new InstancePool
        {
            Builded = o =>
            {
                o.transform.SetParent(transform, false);
                Hide(o);
            },
            Recycled = Hide,
        };
        minimap_pool.CreatePool(mimap_perfab, 0);
        return true;
    }

    private static void Hide(SceneObject marker)
    {
        var t = marker.transform;
        for (int i = 0; i < t.childCount && i < 2; i++) t.GetChild(i).gameObject.SetActive(false);
        marker.SetActive(false);
    }

    private void OnGameStart(MsgType type, object[] args) => is_game_start = true;

    private void OnGameStop(MsgType type, object[] args)
    {
        is_game_start = false;
        HideAllMap();
    }

    public void HideAllMap()
    {
        if (minimap_pool != null)
            foreach (var kv in minimap_map) minimap_pool.Recycle(kv.Value);
        minimap_map.Clear();
    }

    /// <summary>Whether a world point shows on screen; a point behind the camera counts as shown.</summary>
    public bool IsVisiable(Vector3 point)
    {
        var cam = Camera.main;
        if (cam == null) return true;
        var v = cam.WorldToViewportPoint(point);
        if (v.Z < 0) return true;
        return v.X > 0 && v.X < 1 && v.Y > 0 && v.Y <= 1;
    }

    protected override void LateUpdate()
    {
        if (!is_game_start || !RoleManager.HasInstance || !EnsurePool()) return;
        if (standby && OtherLayerShown(this))
        {
            if (minimap_map.Count > 0) HideAllMap();
            return;
        }
        var rm = RoleManager.Instance;
        var local = rm.LocalPlayer;
        var roles = rm.Roles;
        for (int i = 0; i < roles.Count; i++)
        {
            var r = roles[i];
            if (r == null) continue;
            var hud = r.MountPoint?.hud ?? r.transform;
            if (!minimap_map.TryGetValue(r, out var marker))
            {
                if (!r.Alive || ReferenceEquals(r, local) || IsVisiable(hud.position)) continue;
                marker = minimap_pool!.Spawn()!;
                if (marker == null) return;
                marker.transform.SetParent(transform, false);
                marker.transform.localPosition = Vector3.Zero;
                var kindChild = Kind(marker, r);
                if (kindChild != null) kindChild.gameObject.SetActive(true);
                minimap_map[r] = marker;
                marker.SetActive(true);
            }
            else if (!r.Alive || IsVisiable(hud.position))
            {
                minimap_pool!.Recycle(marker);
                minimap_map.Remove(r);
                continue;
            }
            var icon = Kind(marker, r);
            if (icon == null || icon.childCount == 0) continue;
            SetOthersAt(local != null ? local.transform.position : Vector3.Zero, r.transform.position, icon, icon.GetChild(0));
        }
    }

    private static Transform? Kind(SceneObject marker, BaseRole r)
    {
        var t = marker.transform;
        int k = r.Flag != 0 ? 1 : 0;
        return k < t.childCount ? t.GetChild(k) : null;
    }

    /// <summary>Pins an icon to the rim in the fighter's direction and turns its arrow towards it.</summary>
    public void SetOthersAt(Vector3 playerPosition, Vector3 otherPosition, Transform parent, Transform showUI)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var v = cam.WorldToViewportPoint(otherPosition);
        var pv = cam.WorldToViewportPoint(playerPosition);
        var d = MathX.NormalizedOrZero(new Vector2(v.X - pv.X, v.Y - pv.Y));
        var depth = parent.position.Z;
        var world = uiCamera != null
            ? uiCamera.ViewportToWorldPoint(new Vector3(MathX.Clamp01(v.X), MathX.Clamp01(v.Y), depth))
            : new Vector3(MathX.Clamp01(v.X) * Screen.width, MathX.Clamp01(v.Y) * Screen.height, depth);
        world.Z = depth;
        parent.position = world;
        showUI.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg + 90);
        if (transform is not RectTransform own) return;
        var size = own.rect.size;
        var iconSize = parent is RectTransform irt ? irt.rect.size : Vector2.Zero;
        float hx = MathF.Max(0, (size.X - iconSize.X) * 0.5f), hy = MathF.Max(0, (size.Y - iconSize.Y) * 0.5f);
        var lp = parent.localPosition;
        parent.localPosition = new Vector3(Math.Clamp(lp.X, -hx, hx), Math.Clamp(lp.Y, -hy, hy), lp.Z);
    }
}
