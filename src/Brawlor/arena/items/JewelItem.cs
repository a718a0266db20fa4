using SDK;

/// <summary>
/// A jewel: grows the collector's body by its weapon growth. Jewels burst out of a killed fighter are flung
/// first and can only be collected once they have settled; a collected jewel flies to its collector.
/// </summary>
public class JewelItem : BaseItem
{
    private Transform? _transform;
    private bool _isAnima;
    private bool _isGround;
    private Vector3 _direction;
    private Vector3 _force;
    private float _mass = 10;
    public BaseRole? role;
    public Transform? target;
    public float speed;
    public Vector3 overlaySpeed;
    public bool flying;

    /// <summary>True while the jewel is being flung and can't be collected yet.</summary>
    public bool IsAnima => _isAnima;

    protected override void Awake()
    {
        base.Awake();
        _transform = transform;
    }

    public override void Init(ItemManager.ItemType type)
    {
        base.Init(type);
        _transform ??= transform;
        _isAnima = false;
        _isGround = false;
        flying = false;
        role = null;
        target = null;
        speed = GameOtherConfig.Instance.jewelFlySpeed;
    }

    public override void Dead()
    {
        flying = false;
        role = null;
        target = null;
        _isAnima = false;
    }

    /// <summary>Flings the jewel in a random upward direction; it becomes collectable when it comes to rest.</summary>
    public void SetForce()
    {
        _isAnima = true;
        _isGround = false;
        Util.ChangeLayer(gameObject, 0);
        if (collider != null) collider.enabled = false;
        var d = new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(0f, 2f), GameRandom.Range(-2f, 2f));
        // An all-zero draw has no direction; straight up keeps the fling well defined.
        _direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        _force = new Vector3(GameRandom.Range(2f, 3f), GameRandom.Range(2f, 3f), GameRandom.Range(2f, 3f));
    }

    protected override void Update()
    {
        if (flying) Fly();
        if (_isAnima) Fling(Time.deltaTime);
    }

    private void Fling(float dt)
    {
        var t = _transform!;
        var p = t.position;
        var f = _force;
        float y;
        if (_isGround)
        {
            _force.X = f.X <= 0 ? 0 : f.X - dt * _mass;
            _force.Z = f.Z <= 0 ? 0 : f.Z - dt * _mass;
            y = p.Y;
        }
        else
        {
            _force.Y = f.Y - dt * _mass;
            y = p.Y + dt * _direction.Y * f.Y;
        }
        var np = new Vector3(p.X + dt * _direction.X * f.X, y, p.Z + dt * _direction.Z * f.Z);
        bool ground = np.Y <= 0;
        if (ground != _isGround)
        {
            _isGround = ground;
            if (ground)
            {
                _force.Y = 0;
                np.Y = 0;
            }
        }
        t.position = np;
        if (_force.Length() < 0.1f)
        {
            _isAnima = false;
            // A jewel that comes to rest in water sinks: no one could ever reach it, and while it lay there
            // it would count towards the level's jewels and keep the spawner from adding reachable ones.
            if (InWater(np))
            {
                isDead = true;
                return;
            }
            if (collider != null) collider.enabled = true;
            Util.ChangeLayer(gameObject, (int)GameLayer.Item);
        }
    }

    private static readonly Collider[] WaterHits = new Collider[1];

    private static bool InWater(Vector3 p)
        => Physics.OverlapSphereNonAlloc(p, 0.15f, WaterHits, 1 << GameLayers.Water) > 0;

    public override void OnRoleEnter(BaseRole role)
    {
        this.role = role;
        target = role.MountPoint?.effectPoint;
        if (target != null)
        {
            var d = target.position - _transform!.position;
            d.Y = 0;
            overlaySpeed = MathX.NormalizedOrZero(d) * GameOtherConfig.Instance.jewelFlyoverlaySpeed;
        }
        flying = true;
        if (IsLocalPlayer(role)) Misc.Vibrator(0.05f);
    }

    private void Fly()
    {
        var collector = role;
        var goal = target;
        // A collector that left the arena (destroyed, or back in its pool) is gone too.
        if (collector == null || goal == null || !collector.gameObject.activeInHierarchy)
        {
            flying = false;
            isDead = true;
            return;
        }
        float dt = Time.deltaTime;
        overlaySpeed *= 0.97f;
        var t = _transform!;
        var goalPos = goal.position;
        var np = MathX.MoveTowards(t.position + overlaySpeed * dt, goalPos, speed * dt);
        if (Vector3.Distance(np, goalPos) < 0.01f)
        {
            flying = false;
            isDead = true;
            collector.JewelGrowWeapon();
            ArenaStats.JewelsCollected++;
            if (IsLocalPlayer(collector))
            {
                ArenaStats.JewelsByPlayer++;
                new PickBeanMsg(collector.WeaponGrowth).Send();
            }
            return;
        }
        t.LookAt(np);
        t.position = np;
    }

    internal static bool IsLocalPlayer(BaseRole role)
        => RoleManager.HasInstance && ReferenceEquals(RoleManager.Instance.LocalPlayer, role);
}
