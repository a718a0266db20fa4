/// <summary>
/// The main camera's follow: it looks at <see cref="target"/> from a fixed yaw and pitch at a distance,
/// approaching with an accelerating, speed-limited glide and a rate-limited turn. Views are switched by
/// setting the target, <see cref="SetParamter"/> and, for a cut, <see cref="SkipAnimation"/>.
/// </summary>
public sealed class CameraControl : MonoSingleton<CameraControl>
{
    public Transform? target;
    public float zoom = 10f;
    public float yaw = 150f;
    public float pitch = 45f;
    public float acceleration = 10f;
    public float speed = 60f;
    public float angleSpeed = 120f;
    public float lastSpeed;
    private Camera? main;
    private Transform? _boundTarget;
    private Func<Vector3, Vector3>? _bound;
    // Where the camera last looked at a live target: a target put away (a body gone back to its pool while
    // the result screen shows) is watched where it was last seen, not wherever the pool keeps it.
    private Transform? _seen;
    private Vector3 _seenAt;

    /// <summary>
    /// While the camera follows <paramref name="t"/>, it looks at <paramref name="clamp"/> of its position
    /// instead (a body flung over the water is watched from the arena's edge). Following anything else ends it.
    /// </summary>
    public void KeepInside(Transform t, Func<Vector3, Vector3> clamp)
    {
        _boundTarget = t;
        _bound = clamp;
    }

    /// <summary>The point the camera looks at now (the target's, or its clamp), or null without a target.</summary>
    public Vector3? LookPoint => target != null ? TargetPosition(target) : null;

    private Vector3 TargetPosition(Transform t)
    {
        if (!t.gameObject.activeInHierarchy && ReferenceEquals(t, _seen)) return _seenAt;
        var p = _bound != null && ReferenceEquals(t, _boundTarget) ? _bound(t.position) : t.position;
        _seen = t;
        _seenAt = p;
        return p;
    }

    public Transform? Target { get => target; set => target = value; }
    public float ZoomValue { get => zoom; set => zoom = value; }
    public float YawAngle { get => yaw; set => yaw = value; }
    public float PitchAngle { get => pitch; set => pitch = value; }
    public float Acceleration { get => acceleration; set => acceleration = value; }
    public float Speed { get => speed; set => speed = value; }
    public float AngleSpeed { get => angleSpeed; set => angleSpeed = value; }

    /// <summary>The camera on the same object, found on first use.</summary>
    public Camera? Main => main != null ? main : main = GetComponent<Camera>();

    public void SetParamter(CameraParamter p)
    {
        speed = p.speed;
        angleSpeed = p.angleSpeed;
        zoom = p.zoom;
        yaw = p.yaw;
        pitch = p.pitch;
        acceleration = p.acceleration;
    }

    public CameraParamter GetParamter() => new()
    {
        zoom = zoom, yaw = yaw, pitch = pitch, acceleration = acceleration, speed = speed, angleSpeed = angleSpeed,
    };

    /// <summary>The rotation of the view for the current yaw and pitch.</summary>
    public Quaternion GoalRotation => MathX.FromEuler(-pitch, yaw, 0f);

    /// <summary>Where the camera ends up for a target at <paramref name="targetPos"/>.</summary>
    public Vector3 GoalPosition(Vector3 targetPos) => targetPos + Vector3.Transform(-Vector3.UnitZ, GoalRotation) * zoom;

    /// <summary>Jumps to the goal at once (after a switch of view).</summary>
    public void SkipAnimation()
    {
        if (target == null) return;
        transform.rotation = GoalRotation;
        transform.position = GoalPosition(TargetPosition(target));
    }

    protected override void OnEnable() => lastSpeed = 0f;

    protected override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.deltaTime;
        // A paused frame moves nothing; dividing by it would make the speed NaN.
        if (dt <= 0f) return;
        var rot = GoalRotation;
        var goal = GoalPosition(TargetPosition(target));
        float v = Math.Clamp(lastSpeed + acceleration * dt, 0f, speed);
        var from = transform.position;
        var to = MathX.MoveTowards(from, goal, v * dt);
        lastSpeed = Vector3.Distance(from, to) / dt;
        transform.position = to;
        transform.rotation = MathX.RotateTowards(transform.rotation, rot, angleSpeed * dt);
    }
}
