/// <summary>
/// A timed shake of a camera's view. While it runs, each frame just before the camera draws, its position
/// force and rotation force, scaled by their curves at the fraction of the run done, offset the camera's
/// view (not its transform, so the follow keeps steering the transform undisturbed). Enabling the
/// component starts it; at the end of its run, or when disabled, the offset goes back to zero.
/// </summary>
public sealed class CameraShake : ShakeTiming
{
    public enum Space { World, Self }

    public Camera? camera;
    public Space space = Space.Self;
    public Vector3 positionForce = new(0.25f, 0.25f, 0f);
    public AnimationCurve positionCurve = new(new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.25f, -0.8f),
        new Keyframe(0.45f, 0.5f), new Keyframe(0.65f, -0.25f), new Keyframe(1f, 0f));
    public Vector3 rotationForce = new(1.2f, 0f, 1.5f);
    public AnimationCurve rotationCurve = new(new Keyframe(0f, 0f), new Keyframe(0.15f, -1f), new Keyframe(0.35f, 0.7f),
        new Keyframe(0.6f, -0.3f), new Keyframe(1f, 0f));
    public float runTime;
    public (Vector3 position, Quaternion rotation) lastOffset = (Vector3.Zero, Quaternion.Identity);
    public bool isModify;

    // Shared by every shake: the running ones, how many shake components exist (the draw hook is
    // registered while there is one) and the camera transform the offsets are based on.
    private static readonly List<CameraShake> Running = new();
    private static int _refCount;
    private static bool _hooked;
    private static Transform? _baseTransform;

    static CameraShake()
    {
        EngineRuntime.ApplicationQuit += () =>
        {
            Running.Clear();
            _refCount = 0;
            _baseTransform = null;
            Unhook();
        };
    }

    /// <summary>Shakes running now, in the order they started.</summary>
    internal static int RunningCount => Running.Count;

    protected override void OnInitialize()
    {
        _refCount++;
        if (!_hooked)
        {
            _hooked = true;
            Camera.onPreRender += ApplyTo;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Leave();
        if (--_refCount <= 0)
        {
            _refCount = 0;
            Unhook();
        }
    }

    private static void Unhook()
    {
        if (!_hooked) return;
        _hooked = false;
        Camera.onPreRender -= ApplyTo;
    }

    protected override void OnEnter()
    {
        runTime = 0f;
        if (camera == null || Running.Contains(this)) return;
        Running.Add(this);
        _baseTransform = camera.transform;
    }

    protected override void OnStay(float selfTime) => runTime = selfTime;

    protected override void OnExit() => Leave();

    protected override void OnDisable()
    {
        base.OnDisable();
        Leave();
    }

    private void Leave()
    {
        if (!Running.Remove(this)) return;
        isModify = false;
        lastOffset = (Vector3.Zero, Quaternion.Identity);
        if (camera != null && !HasRunningShake(camera)) camera.ResetViewOffset();
        if (Running.Count == 0) _baseTransform = null;
    }

    private static bool HasRunningShake(Camera cam)
    {
        for (int i = 0; i < Running.Count; i++) if (Running[i].camera == cam) return true;
        return false;
    }

    /// <summary>This shake's offset now: a world position offset and a rotation in the camera's own axes.</summary>
    internal (Vector3 position, Quaternion rotation) Offset()
    {
        float t = duration > 0f ? runTime / duration : 1f;
        var p = positionForce * positionCurve.Evaluate(t);
        if (space == Space.Self && camera != null) p = Vector3.Transform(p, camera.transform.rotation);
        var e = rotationForce * rotationCurve.Evaluate(t);
        return (p, MathX.FromEuler(e.X, e.Y, e.Z));
    }

    /// <summary>Sets the view offset of a camera from every shake running on it (the draw hook).</summary>
    internal static void ApplyTo(Camera cam)
    {
        bool any = false;
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        for (int i = 0; i < Running.Count; i++)
        {
            var s = Running[i];
            if (s.camera != cam) continue;
            var o = s.Offset();
            s.lastOffset = o;
            s.isModify = true;
            pos += o.position;
            rot *= o.rotation;
            any = true;
        }
        if (any) cam.SetViewOffset(pos, rot);
    }
}

/// <summary>
/// The timing of a shake: after <see cref="delayed"/> seconds it enters, stays for <see cref="duration"/>
/// seconds (told the time run so far) and exits, then applies its completion task. Enabling it starts over;
/// disabling it after it started exits it.
/// </summary>
public abstract class ShakeTiming : Behaviour
{
    public enum ComplateTask { Destory = 0, Disable = 1, Restart = 2, None = 3 }

    public float duration = 1f;
    public float delayed;
    public ComplateTask complateTask = ComplateTask.Disable;
    public float lastTime;
    public float executeTime;
    public bool isComplate;

    protected virtual void OnExit() { }
    protected virtual void OnEnter() { }
    protected virtual void OnStay(float selfTime) { }
    protected virtual void OnInitialize() { }

    protected override void Awake() => OnInitialize();

    protected override void OnEnable()
    {
        isComplate = false;
        lastTime = 0f;
        executeTime = 0f;
    }

    protected override void OnDisable()
    {
        if (!isComplate && executeTime != 0f) OnExit();
    }

    protected override void Update()
    {
        if (isComplate) return;
        float dt = Time.deltaTime;
        if (lastTime >= delayed)
        {
            if (executeTime == 0f) OnEnter();
            OnStay(executeTime);
            if (executeTime >= duration)
            {
                isComplate = true;
                OnExit();
                switch (complateTask)
                {
                    case ComplateTask.Destory: EngineObject.Destroy(gameObject); break;
                    case ComplateTask.Disable: enabled = false; break;
                    case ComplateTask.Restart: isComplate = false; lastTime = 0f; executeTime = 0f; return;
                }
                return;
            }
            executeTime = Math.Clamp(executeTime + dt, 0f, duration);
        }
        lastTime += dt;
    }
}
