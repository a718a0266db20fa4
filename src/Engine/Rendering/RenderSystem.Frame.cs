using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Engine;

public sealed partial class RenderSystem
{

    public void PreRender()
    {
        float dt = _rt.Time.deltaTime;
        for (int i = 0; i < _simulated.Count; i++)
        {
            var r = _simulated[i];
            // Caught one by one, so a failing renderer does not stop the others.
            try { r.Simulate(dt); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    public void Render3D()
    {
        if (++_framesSinceSweep >= SweepFrames)
        {
            _framesSinceSweep = 0;
            _uploaded.Sweep();
        }
        _drawing = true;
        DrawCalls = 0;
        TrianglesDrawn = 0;
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].isVisible = false;
        int n = 0;
        for (int i = 0; i < _cameras.Count && n < _camOrder.Length; i++)
            if (_cameras[i].isActiveAndEnabled) _camOrder[n++] = _cameras[i];
        // Insertion sort: a handful of cameras, stable for equal depths.
        for (int i = 1; i < n; i++)
        {
            var c = _camOrder[i];
            int j = i - 1;
            while (j >= 0 && _camOrder[j].depth > c.depth) { _camOrder[j + 1] = _camOrder[j]; j--; }
            _camOrder[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            try { RenderCamera(_camOrder[i]); }
            catch (Exception ex) { Debug.LogException(ex); }
            _camOrder[i] = null!;
        }
    }

    // How often the GPU copies of collected meshes are freed (a handful of frames' work every ten seconds).
    private const int SweepFrames = 600;
    private int _framesSinceSweep;

    /// <summary>Meshes whose GPU copy is held (tests: a mesh let go is freed by the sweep).</summary>
    internal int UploadedMeshCount => _uploaded.Count;

    /// <summary>Frees the GPU copies of collected meshes now (normally every few seconds while drawing).</summary>
    internal int SweepUploads() => _uploaded.Sweep();

    public void Shutdown()
    {
        if (!_rt.Backend.HasGraphics) return;
        _uploaded.UnloadAll(_context);
        foreach (var s in _compiled)
            if (s.glContext == _context && s.program != null) { s.program.Unload(); s.program = null; }
        _instancer.Unload();
        _compiled.Clear();
        foreach (var t in _textures)
            if (t.glContext == _context && t.glId != 0) { Rlgl.UnloadTexture(t.glId); t.glId = 0; }
        _textures.Clear();
        if (_cachedSys == this) { _cachedSys = null; _cachedRt = null; }
    }
}
