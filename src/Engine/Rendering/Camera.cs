namespace Brawlor.Engine;

/// <summary>
/// A view into the scene: perspective (or orthographic), clip planes, clear colour, the layers it draws
/// (<see cref="cullingMask"/>, bit n = layer n) and its place on screen (<see cref="viewportRect"/>).
/// The view can be offset without touching the transform (<see cref="SetViewOffset"/>, used by shakes);
/// projections use the offset view, so they match what is drawn.
/// Screen points are pixels with the origin at the bottom-left, y up; viewport points are 0..1 with the
/// same orientation; the z of both is the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    [NotCloned] internal RenderSystem? registeredIn;

    /// <summary>Vertical field of view in degrees (default 60).</summary>
    public float fieldOfView = 60f;
    /// <summary>Distance of the near clip plane in world units (default 0.3).</summary>
    public float nearClipPlane = 0.3f;
    /// <summary>Distance of the far clip plane in world units (default 1000).</summary>
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Layers drawn, bit n for layer n (default all).</summary>
    public int cullingMask = -1;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;
    /// <summary>Normalised x, y, width, height on screen (origin bottom-left).</summary>
    public Vector4 viewportRect = new(0, 0, 1, 1);
    /// <summary>The camera that <see cref="main"/> answers.</summary>
    public bool isMainCamera;
    /// <summary>Draw sun shadows of opaque renderers onto the ground plane (see <see cref="RenderSettings.groundShadowHeight"/>).</summary>
    public bool groundShadows;
    private Vector3 _offsetPos;
    private Quaternion _offsetRot = Quaternion.Identity;

    /// <summary>Raised just before a camera draws (view offsets such as shakes are applied here).</summary>
    public static event Action<Camera>? onPreRender;
    /// <summary>Raised after a camera's 3D pass, while its matrices are still set (overlays, debug lines).</summary>
    public static event Action<Camera>? onPostRender;
    internal static void RaisePreRender(Camera c) => onPreRender?.Invoke(c);
    internal static void RaisePostRender(Camera c) => onPostRender?.Invoke(c);

    /// <summary>The enabled camera marked <see cref="isMainCamera"/>, else the first enabled one, else null.</summary>
    public static Camera? main => RenderSystem.ForCurrent()?.MainCamera;

    public static int allCamerasCount => RenderSystem.ForCurrent()?.CameraCount ?? 0;

    /// <summary>World offset of the view position, and rotation offset in the camera's own axes.</summary>
    public void SetViewOffset(Vector3 worldPosition, Quaternion localRotation)
    {
        _offsetPos = worldPosition;
        _offsetRot = Quaternion.Normalize(localRotation);
    }

    public void ResetViewOffset()
    {
        _offsetPos = Vector3.Zero;
        _offsetRot = Quaternion.Identity;
    }

    public Vector3 viewOffsetPosition => _offsetPos;
    public Quaternion viewOffsetRotation => _offsetRot;

    /// <summary>Position of the view, offset included.</summary>
    public Vector3 viewPosition => transform.position + _offsetPos;
    public Quaternion viewRotation => Quaternion.Normalize(transform.rotation * _offsetRot);

    public int pixelWidth => Math.Max(1, (int)MathF.Round(ScreenWidth * viewportRect.Z));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(ScreenHeight * viewportRect.W));
    /// <summary>Width over height of the camera's rectangle on screen.</summary>
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>Size of what is drawn into: the window, or the texture of an off-screen render.</summary>
    internal static int ScreenWidth => targetOverride?.w ?? EngineRuntime.CurrentOrNull?.Backend.Width ?? 540;
    internal static int ScreenHeight => targetOverride?.h ?? EngineRuntime.CurrentOrNull?.Backend.Height ?? 960;
    internal static (int w, int h)? targetOverride;

    /// <summary>
    /// Draws this camera's view now, on top of what is on screen (clearing as its flags say). For cameras
    /// kept disabled so that the frame's 3D pass skips them: the UI pass calls it where 3D models must
    /// show between its layers. Only during the frame's drawing; does nothing without graphics.
    /// </summary>
    public void Render() => RenderSystem.ForCurrent()?.RenderNow(this);

    /// <summary>
    /// Draws this camera's view once into a new texture of the given size (icons of models); null without
    /// graphics. The texture's rows run top to bottom like any other texture.
    /// </summary>
    public Texture2D? RenderToTexture(int width, int height)
        => RenderSystem.ForCurrent()?.RenderToTexture(this, width, height);

    /// <summary>
    /// World → view. View space is GL's (x right, y up, looking down −Z) with the camera's own right
    /// (+X) on screen right: the picture is that of a left-handed world, so with forward +Z and up +Y,
    /// +X shows on the right, as game code written for such engines expects. Faces therefore wind
    /// clockwise on screen; the renderer culls accordingly.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var rot = viewRotation;
            var p = viewPosition;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }

    /// <summary>View → clip with GL depth (−1..1), row-vector convention like the rest of System.Numerics.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = MathF.Max(nearClipPlane, 1e-4f), f = MathF.Max(farClipPlane, n + 1e-3f);
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
            float x = y / aspect;
            return new Matrix4x4(
                x, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float depth = -view.Z;
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ndcX = viewport.X * 2f - 1f, ndcY = viewport.Y * 2f - 1f;
        Vector3 viewPoint;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            viewPoint = new Vector3(ndcX * w, ndcY * h, -viewport.Z);
        }
        else
        {
            float t = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
            viewPoint = new Vector3(ndcX * t * aspect * viewport.Z, ndcY * t * viewport.Z, -viewport.Z);
        }
        Matrix4x4.Invert(worldToCameraMatrix, out var camToWorld);
        return Vector3.Transform(viewPoint, camToWorld);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 v)
        => new(ScreenWidth * viewportRect.X + v.X * pixelWidth, ScreenHeight * viewportRect.Y + v.Y * pixelHeight, v.Z);

    public Vector3 ScreenToViewportPoint(Vector3 s)
        => new((s.X - ScreenWidth * viewportRect.X) / pixelWidth, (s.Y - ScreenHeight * viewportRect.Y) / pixelHeight, s.Z);

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (orthographic)
        {
            var o = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 0f));
            return new Ray(o, Vector3.Transform(Vector3.UnitZ, viewRotation));
        }
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f));
        var origin = viewPosition;
        return new Ray(origin, far - origin);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    protected internal override void OnEnable() => RenderSystem.ForCurrent()?.Register(this);
    protected internal override void OnDisable() => registeredIn?.Unregister(this);
    protected internal override void OnDetached() => registeredIn?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        registeredIn = null;
        ResetViewOffset();
    }
}
