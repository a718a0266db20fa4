/// <summary>
/// On the home and shop screens the camera faces the fighter, so a weapon held straight ahead points at the
/// lens: the pole vanishes and the head covers the torso or the face. While the fighter is on show (from the
/// return home to the next start or revive) its weapon is drawn raised at its side instead. The pose is put on
/// only while the main camera draws and taken off right after, so physics, the kill rule and every frame step
/// see the weapon exactly where the hand holds it: matches play as they would without it.
/// </summary>
public class ShowcasePose : Behaviour
{
    /// <summary>The pole's direction in the fighter's own frame: up, out to its weapon side, a little towards the camera.</summary>
    public Vector3 direction = new(0.32f, 0.86f, 0.42f);
    /// <summary>The same in the shop, whose camera is close: held out to the side, a little up, where the screen is open.</summary>
    public Vector3 shopDirection = new(0.8f, 0.35f, 0.45f);

    private bool _onShow;
    private Transform? _posed;
    private EventListenerDelegate? _home, _play;
    private Action<Camera>? _beforeDraw, _afterDraw;

    /// <summary>Whether the fighter is on show now (between a return home and the next start).</summary>
    public bool OnShow => _onShow;

    protected override void Awake()
    {
        _home = (_, _) => _onShow = true;
        _play = (_, _) => { _onShow = false; Restore(); };
        _beforeDraw = c => { if (this == null) { Unhook(); return; } if (_onShow && c.isMainCamera) Apply(); };
        _afterDraw = _ => { if (this == null) { Unhook(); return; } Restore(); };
    }

    protected override void OnEnable()
    {
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.BackHome, _home!, 0);
        mc.RegisterObserver(MsgType.GameStart, _play!, 0);
        mc.RegisterObserver(MsgType.Revive, _play!, 0);
        Camera.onPreRender += _beforeDraw;
        Camera.onPostRender += _afterDraw;
    }

    protected override void OnDisable()
    {
        var mc = MsgCenter.Instance;
        mc.RemoveObserver(MsgType.BackHome, _home!);
        mc.RemoveObserver(MsgType.GameStart, _play!);
        mc.RemoveObserver(MsgType.Revive, _play!);
        Unhook();
        Restore();
    }

    private void Unhook()
    {
        Camera.onPreRender -= _beforeDraw;
        Camera.onPostRender -= _afterDraw;
    }

    /// <summary>Raises the local player's weapon for the picture; false when there is nothing to pose.</summary>
    public bool Apply()
    {
        if (!RoleManager.HasInstance) return false;
        var p = RoleManager.Instance.localPlayer;
        var weapon = p != null ? p.Weapon : null;
        var point = p != null && p.mountPoint != null ? p.mountPoint.weaponPoint : null;
        if (p == null || weapon == null || point == null || weapon.transform.parent != point) return false;
        Restore();
        var t = weapon.transform;
        var fighter = p.transform;
        var along = Vector3.Normalize(fighter.TransformDirection(InShop() ? shopDirection : direction));
        // The weapon's own up faces the camera in front of the fighter, so flat heads show their face.
        var world = MathX.LookRotation(along, fighter.forward);
        t.localRotation = Quaternion.Normalize(Quaternion.Inverse(point.rotation) * world);
        _posed = t;
        return true;
    }

    /// <summary>Gives the hand its own pose back, exactly.</summary>
    public void Restore()
    {
        if (_posed != null) _posed.localRotation = Quaternion.Identity;
        _posed = null;
    }

    private static bool InShop()
        => GameWorld.HasInstance && CameraControl.HasInstance && GameWorld.Instance.shop_pos != null
           && CameraControl.Instance.target == GameWorld.Instance.shop_pos;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _onShow = false;
        _posed = null;
        _home = _play = null;
        _beforeDraw = _afterDraw = null;
    }
}
