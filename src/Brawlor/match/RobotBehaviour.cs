/// <summary>
/// A robot's controller: walks towards the target its behaviour tree gives it, turning at a limited
/// rate. The tree is a child object made from the template for the robot's quality.
/// </summary>
public class RobotBehaviour : RoleBehaviour
{
    /// <summary>Closer than this to its target a robot stands still.</summary>
    public const float ArriveDistance = 0.1f;
    /// <summary>How far <see cref="GetAroundRobot"/> looks.</summary>
    public const float AroundRadius = 10f;

    public int Quality { get; set; }
    public bool isMoving;
    public Vector3 target;
    public BehaviourTree? tree;

    private static readonly Collider[] Around = new Collider[32];

    public bool IsMoving => isMoving;

    public override void Init(BaseRole role)
    {
        base.Init(role);
        angleSpeed = GameOtherConfig.Instance.AiroleAngleSpeed;
        target = transform.position;
        if (tree != null) Destroy(tree.gameObject);
        tree = null;
        var templates = GameOtherConfig.Instance.aiTreeTemplates;
        var template = Quality >= 0 && Quality < templates.Length ? templates[Quality] : null;
        if (template == null) return;
        var go = Instantiate(template, transform);
        go.transform.localPosition = Vector3.Zero;
        tree = go.GetComponent<BehaviourTree>();
        tree?.SetVariableValue("self", role);
    }

    public override void Stop()
    {
        base.Stop();
        if (tree != null) tree.enabled = false;
    }

    protected override void OnEnable()
    {
        if (tree != null) tree.enabled = true;
    }

    protected override void OnDisable()
    {
        if (tree != null) tree.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (tree != null) Destroy(tree.gameObject);
        tree = null;
    }

    public override void OnDeadAnitionComplat(string kind) => role?.Kill();

    public void SetTarget(Vector3 point)
    {
        target = point;
        isMoving = true;
    }

    protected override void Update()
    {
        if (role == null) return;
        var d = target - transform.position;
        float m = d.Length();
        if (m < ArriveDistance)
        {
            isMoving = false;
            return;
        }
        isMoving = true;
        float dt = Time.deltaTime;
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() > 1e-10f)
            Rotate(MathX.RotateTowards(transform.rotation, MathX.LookRotation(flat, Vector3.UnitY), angleSpeed * dt));
        var dir = freezeRotate ? d / m : transform.forward;
        transform.position += dir * MathF.Min(m, role.speed * dt);
    }

    /// <summary>
    /// Another fighter whose body sensor (on the fighter layer) is within <see cref="AroundRadius"/>. The robot's own sensor is
    /// skipped by owner rather than by its place in the results, whose order the engine does not promise.
    /// </summary>
    public BaseRole? GetAroundRobot()
    {
        int n = Physics.OverlapSphereNonAlloc(transform.position, AroundRadius, Around, 1 << (int)GameLayer.Role);
        BaseRole? found = null;
        for (int i = 0; i < n && found == null; i++)
        {
            var other = Around[i].GetComponentInParent<BaseRole>();
            if (other != null && other != role) found = other;
        }
        Array.Clear(Around, 0, n);
        return found;
    }
}
