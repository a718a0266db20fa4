using Raylib_cs;

namespace Brawlor.Engine;

public sealed partial class RenderSystem
{
    private Material? _groundShadowMaterial;
    private long[] _casterKeys = new long[256];
    private int[] _casterItems = new int[256];

    /// <summary>
    /// Sun shadows as flattened copies: every opaque caster the camera draws is projected along the
    /// sun's direction onto the ground plane and drawn dark and see-through, one instanced call per
    /// mesh. The stencil lets each pixel darken once, so overlapping shadows stay one shade. Cheaper
    /// than a shadow map and the lit shader stays as it is; the price is that shadows fall only on
    /// the flat ground, never on other objects.
    /// </summary>
    private void DrawGroundShadows(Camera cam, in Frame frame)
    {
        if (!cam.groundShadows || _opaqueCount == 0) return;
        float strength = MathX.Clamp01(RenderSettings.groundShadowStrength);
        if (strength <= 0f) return;
        float h = RenderSettings.groundShadowHeight;
        // The direction light travels; a low sun is held at about 20° so shadows stay short enough to read.
        var l = -frame.lightDir;
        if (l.Y > -0.35f) l = MathX.NormalizedOrZero(new Vector3(l.X, -0.35f, l.Z));
        float kx = l.X / l.Y, kz = l.Z / l.Y;
        // Row-vector projection onto y = h along l: p' = p − l (p.y − h) / l.y.
        var flatten = new Matrix4x4(
            1, 0, 0, 0,
            -kx, 0, -kz, 0,
            0, 0, 1, 0,
            kx * h, h, kz * h, 1);
        _groundShadowMaterial ??= new Material(Shader.FlatInstanced) { color = Color.black, blendMode = BlendMode.Alpha, doubleSided = true, name = "GroundShadow" };
        var color = new Vector4(0, 0, 0, strength);
        // The stencil is set outside raylib: nothing may stay batched or bound across it.
        _instancer.End();
        Rlgl.DrawRenderBatchActive();
        bool once = GlExtra.BeginOncePerPixel();
        // Casters grouped by mesh (the opaque list is ordered by material first): one call per mesh.
        int casters = 0;
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var it = ref _opaque[i];
            var r = it.renderer;
            if (!r.castShadows || !ReferenceEquals(it.material, r.sharedMaterial)) continue;
            // Things lying flat on the ground would only darken themselves.
            var wb = it.mesh.bounds.Transformed(it.world);
            if (wb.max.Y < h + 0.05f) continue;
            if (_casterKeys.Length <= casters)
            {
                Array.Resize(ref _casterKeys, _casterKeys.Length * 2);
                Array.Resize(ref _casterItems, _casterItems.Length * 2);
            }
            _casterKeys[casters] = ((long)ShadowMesh(it.mesh).id << 24) | (uint)i; // mesh, then the list's own order
            _casterItems[casters++] = i;
        }
        Array.Sort(_casterKeys, _casterItems, 0, casters);
        int n = 0;
        Mesh? batchMesh = null;
        for (int c = 0; c < casters; c++)
        {
            ref var it = ref _opaque[_casterItems[c]];
            var mesh = ShadowMesh(it.mesh);
            if (!ReferenceEquals(mesh, batchMesh) && n > 0)
            {
                DrawBatch(batchMesh!, _groundShadowMaterial, _groundShadowMaterial.state, n, frame);
                n = 0;
            }
            batchMesh = mesh;
            if (_instances.Length <= n) Array.Resize(ref _instances, _instances.Length * 2);
            _instances[n++] = Pack(it.world * flatten, color, 1f, Vector3.Zero);
        }
        if (n > 0) DrawBatch(batchMesh!, _groundShadowMaterial, _groundShadowMaterial.state, n, frame);
        _instancer.End();
        Rlgl.DrawRenderBatchActive();
        if (once) GlExtra.EndOncePerPixel();
    }

    /// <summary>A flat dark shape shows only its outline: one level coarser than the model drawn does.</summary>
    private static Mesh ShadowMesh(Mesh drawn) => drawn.lowDetail ?? drawn;
}
