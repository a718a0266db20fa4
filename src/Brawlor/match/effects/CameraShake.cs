/// <summary>
/// Shakes a camera's view (never its transform, so the follow logic keeps moving it undisturbed):
/// while running, just before the camera renders, the view is offset by the position force and the
/// rotation force, each scaled by its curve over the run. Several shakes of one camera add up.
/// </summary>
public class CameraShake : EffectBase
{
    public enum Space { World, Self }

    public Camera? camera;
    public Space space = Space.Self;
    public Vector3 positionForce = new(0.18f, 0.22f, 0f);
    public AnimationCurve? positionCurve = Wobble();
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotationForce = new(1.2f, 0.8f, 1.5f);
    public AnimationCurve? rotationCurve = Wobble();
    public float runTime;
    public Vector3 lastOffset;
    public bool isModify;

    // Shared by all shakes.
    private static readonly List<CameraShake> Running = new();
    private static int _refCount;
    private static Transform? _cameraTransform;
    private static bool _hooked;
    private static readonly Action<Camera> PreRender = OnCameraPreRender;

    static CameraShake()
    {
        // A later runtime in the same process starts with no shakes running.
        EngineRuntime.ApplicationQuit += () =>
        {
            Running.Clear();
            _refCount = 0;
            _cameraTransform = null;
        };
    }

    public CameraShake()
    {
        duration = 0.3f;
    }

    /// <summary>A decaying back-and-forth over 0..1 that ends at rest.</summary>
    public static AnimationCurve Wobble() => new(
        new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.25f, -0.8f), new Keyframe(0.45f, 0.55f),
        new Keyframe(0.65f, -0.3f), new Keyframe(0.85f, 0.1f), new Keyframe(1f, 0f));

    /// <summary>The shakes running now.</summary>
    public static int RunningCount => Running.Count;

    /// <summary>The camera transform the running shakes are based on (none when none runs).</summary>
    public static Transform? BaseTransform => _cameraTransform;

    protected override void OnEnter()
    {
        runTime = 0f;
        if (camera == null || Running.Contains(this)) return;
        if (!_hooked)
        {
            Camera.onPreRender += PreRender;
            _hooked = true;
        }
        Running.Add(this);
        _refCount++;
        _cameraTransform = camera.transform;
    }

    protected override void OnStay(float selfTime) => runTime = selfTime;

    protected override void OnExit() => Finish();

    private void Finish()
    {
        runTime = 0f;
        if (!Running.Remove(this)) return;
        _refCount--;
        if (camera != null) camera.ResetViewOffset();
        lastOffset = Vector3.Zero;
        isModify = false;
        if (_refCount <= 0)
        {
            _refCount = 0;
            _cameraTransform = null;
        }
    }

    protected override void OnDestroy()
    {
        // Destroyed while running: leave the set so that nothing keeps offsetting the view.
        Finish();
    }

    /// <summary>Applies every running shake of <paramref name="cam"/> to its view, relative to its transform's pose now.</summary>
    internal static void OnCameraPreRender(Camera cam)
    {
        if (Running.Count == 0) return;
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        bool any = false;
        for (int i = Running.Count - 1; i >= 0; i--)
        {
            var s = Running[i];
            if (s == null || s.camera == null) { Running.RemoveAt(i); _refCount = Math.Max(0, _refCount - 1); continue; }
            if (!ReferenceEquals(s.camera, cam)) continue;
            float t = s.duration > 0f ? Math.Clamp(s.runTime / s.duration, 0f, 1f) : 1f;
            var p = s.positionForce * (s.positionCurve?.Evaluate(t) ?? 0f);
            if (s.space == Space.Self) p = Vector3.Transform(p, cam.transform.rotation);
            var e = s.rotationForce * (s.rotationCurve?.Evaluate(t) ?? 0f);
            s.lastOffset = p;
            s.isModify = true;
            pos += p;
            rot *= MathX.FromEuler(e.X, e.Y, e.Z);
            any = true;
        }
        if (any) cam.SetViewOffset(pos, rot);
    }
}
