/// <summary>
/// The weapon on a fighter's hand: sized to the fighter's weapon length, armed and disarmed, the kill
/// rule, and the switch between held and loose (ragdoll) states. The model points along its local z:
/// a handle end at the origin, a "rod" scaled along its own y and a "head" joined by a fixed joint.
/// </summary>
public class Weapon : Behaviour
{
    public BaseRole? role;
    public Transform? head;
    public Transform? rod;
    public FixedJoint? headJoint;
    public Rigidbody? rigidbody;
    public CapsuleCollider? capsuleCollider;
    public AnimationPlayer? ani;
    public List<Rigidbody> rigidbodies = new();
    public List<Collider> colliders = new();
    public float length;

    private bool _found;
    private bool _armed;
    private Action<Transform, Collider>? _onTrigger;
    private static readonly Quaternion HeadRest = MathX.FromEuler(-90f, 0f, 0f);

    public Transform? Head => head;
    public AnimationPlayer? Ani => ani;
    /// <summary>The triggers report touches (between <see cref="Begin"/> and <see cref="Stop"/>).</summary>
    public bool Armed => _armed;

    public void Init(BaseRole role, float length)
    {
        this.role = role;
        if (!_found) Find();
        ani?.Play();
        SetLength(length);
    }

    private void Find()
    {
        _found = true;
        rigidbody = GetComponent<Rigidbody>();
        capsuleCollider = GetComponent<CapsuleCollider>();
        head = transform.Find("head");
        rod = transform.Find("rod");
        if (head != null)
        {
            ani = head.gameObject.GetComponent<AnimationPlayer>();
            headJoint = head.gameObject.GetComponent<FixedJoint>();
        }
        rigidbodies.Clear();
        rigidbodies.AddRange(GetComponentsInChildren<Rigidbody>(true));
        colliders.Clear();
        colliders.AddRange(GetComponentsInChildren<Collider>(true));
    }

    public void SetLength(float L)
    {
        length = L;
        float rodScale = GameOtherConfig.Instance.weaponRodScale;
        float handle = GameOtherConfig.Instance.weaponHandleLen;
        if (rod != null) rod.localScale = new Vector3(1f, L / rodScale, 1f);
        if (head != null) head.localPosition = new Vector3(0f, 0f, L);
        if (capsuleCollider != null)
        {
            float h = handle + L + 0.5f;
            capsuleCollider.height = h;
            var c = capsuleCollider.center;
            capsuleCollider.center = new Vector3(c.X, c.Y, h * 0.5f - handle);
        }
        // The joint's anchor is taken when it connects: detach, move the head, connect again.
        if (headJoint != null) headJoint.connectedBody = null;
        if (rod != null) rod.localScale = new Vector3(1f, L / rodScale, 1f);
        if (head != null)
        {
            head.localPosition = new Vector3(0f, 0f, L);
            head.localRotation = HeadRest;
        }
        if (headJoint != null) headJoint.connectedBody = rigidbody;
    }

    /// <summary>Arms the weapon: on the weapon layer, its bodies' triggers report to the kill rule.</summary>
    public void Begin()
    {
        SetLayer();
        _onTrigger ??= TriggerEnter;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var go = rigidbodies[i].gameObject;
            var relay = go.GetComponent<PhysicEvent>() ?? go.AddComponent<PhysicEvent>();
            relay.TriggerEnter = _onTrigger;
        }
        _armed = true;
    }

    public void SetLayer() => SetLayerRecursive(transform, (int)GameLayer.Weapon);

    public void Stop()
    {
        _armed = false;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var relay = rigidbodies[i].gameObject.GetComponent<PhysicEvent>();
            if (relay != null) relay.TriggerEnter = null;
        }
        StopAnimation();
    }

    public void StopAnimation() => ani?.Stop();

    public void EnableRagDoll(bool active)
    {
        if (role == null) return;
        if (active)
        {
            if (headJoint != null) headJoint.connectedBody = null;
            transform.SetParent(role.transform, true);
            if (headJoint != null) headJoint.connectedBody = rigidbody;
        }
        else
        {
            var point = role.mountPoint != null ? role.mountPoint.weaponPoint : null;
            if (point != null)
            {
                transform.SetParent(point, false);
                transform.localPosition = Vector3.Zero;
                transform.localRotation = Quaternion.Identity;
                transform.localScale = Vector3.One;
            }
        }
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            if (i < colliders.Count && colliders[i] != null) colliders[i].enabled = true;
            rigidbodies[i].isKinematic = !active;
        }
    }

    /// <summary>The kill rule: an armed weapon touching another fighter's body on the fighter layer kills it.</summary>
    public void TriggerEnter(Transform sensor, Collider other)
    {
        if (!_armed || role == null || other == null) return;
        if (other.gameObject.layer != (int)GameLayer.Role) return;
        var victim = other.GetComponentInParent<BaseRole>();
        if (victim == null || !victim.CanCollision || victim == role) return;
        var d = other.transform.position - transform.position;
        var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : transform.forward;
        role.OnKillRole(victim);
        victim.OnStruck(DeathCause.Weapon);
        var pick = victim.mountPoint != null && victim.mountPoint.pickPoint != null ? victim.mountPoint.pickPoint.position : victim.transform.position;
        FighterKilled?.Invoke(role, victim, pick, dir);
    }

    /// <summary>
    /// A weapon has killed a fighter: (killer, victim, the victim's pick point, the strike's direction).
    /// Raised after both fighters have taken the kill; the arena bursts the victim's jewels here.
    /// </summary>
    public static event Action<BaseRole, BaseRole, Vector3, Vector3>? FighterKilled;

    internal static void SetLayerRecursive(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayerRecursive(t.GetChild(i), layer);
    }
}
