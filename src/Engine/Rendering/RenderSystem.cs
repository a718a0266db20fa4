using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Engine;

/// <summary>
/// The 3D pass. Keeps the live renderers, cameras, lights and blob shadows; in PreRender steps particle
/// systems and trails; in Render3D draws every enabled camera in depth order: clear, opaque renderers
/// (grouped by material and mesh), blob shadows, then transparent renderers back to front (render
/// queue, sorting layer, sorting order, distance). The UI pass of the frame comes after all cameras.
/// Headless runtimes keep the lists and the simulation but never touch GL.
/// </summary>
public sealed partial class RenderSystem : IEngineSystem
{
    private static int _contextCounter;
    private static bool _resetHooked;
    private static EngineRuntime? _cachedRt;
    private static RenderSystem? _cachedSys;

    private readonly EngineRuntime _rt;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _simulated = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly UploadedMeshes _uploaded = new();
    private readonly List<Shader> _compiled = new();
    private readonly List<Texture2D> _textures = new();
    private readonly Camera[] _camOrder = new Camera[16];
    private DrawItem[] _opaque = new DrawItem[256];
    private ulong[] _opaqueKeys = new ulong[256];
    private int _opaqueCount;
    private DrawItem[] _transparent = new DrawItem[128];
    private ulong[] _transparentKeys = new ulong[128];
    private int _transparentCount;
    private readonly Plane[] _frustum = new Plane[6];
    private readonly int _context;
    /// <summary>The GL context textures are uploaded for (the UI shares it).</summary>
    internal int GlContext => _context;
    private Material? _shadowMaterial;
    private readonly GpuInstancer _instancer = new();
    private InstanceData[] _instances = new InstanceData[256];
    private readonly Dictionary<BatchKey, int> _batchSigs = new();
    private Matrix4x4 _viewProj;
    private int _frameStamp;
    private BlendMode _blend;
    private bool _cullOff;
    private bool _depthWriteOff;

    private struct DrawItem
    {
        public Renderer renderer;
        public Mesh mesh;
        public Material material;
        public Matrix4x4 world;
        public ShaderState state; // the material's values with the renderer's overrides
        public int sig; // batch signature, −1 when drawn alone
    }

    /// <summary>What must match for opaque draws of one mesh to go out as one instanced call (colour, "_Multiple" and emission may differ).</summary>
    private readonly record struct BatchKey(Shader Shader, Texture2D? Texture, float Unlit, bool Clip, Vector4ClipRect ClipRect, bool DoubleSided, int Queue);

    private readonly record struct Vector4ClipRect(float X, float Y, float Z, float W);

    private RenderSystem(EngineRuntime rt)
    {
        _rt = rt;
        _context = Interlocked.Increment(ref _contextCounter);
        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineRuntime.ApplicationQuit += RenderSettings.Reset;
            EngineRuntime.ApplicationQuit += QualitySettings.Reset;
        }
    }

    /// <summary>The render system of a runtime, added on first use.</summary>
    public static RenderSystem Get(EngineRuntime rt)
    {
        if (_cachedRt == rt && _cachedSys != null) return _cachedSys;
        var s = rt.GetSystem<RenderSystem>();
        if (s == null)
        {
            s = new RenderSystem(rt);
            rt.AddSystem(s);
        }
        _cachedRt = rt;
        _cachedSys = s;
        return s;
    }

    /// <summary>The render system of the running engine, made on first use; null when no engine runs.</summary>
    public static RenderSystem? ForCurrent()
    {
        var rt = EngineRuntime.CurrentOrNull;
        return rt == null ? null : Get(rt);
    }

    public int Order => 100;

    /// <summary>Draw calls of the last frame (all cameras).</summary>
    public int DrawCalls { get; private set; }
    public int TrianglesDrawn { get; private set; }
    public int RendererCount => _renderers.Count;
    public int CameraCount => _cameras.Count;
    internal IReadOnlyList<Renderer> Renderers => _renderers;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.isMainCamera) return c;
                first ??= c;
            }
            return first;
        }
    }
}
