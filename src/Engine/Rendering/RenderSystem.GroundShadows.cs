using Raylib_cs;

namespace Brawlor.Engine;

public sealed partial class RenderSystem
{
    private Material? _groundShadowMaterial;
    private Mesh? _shadowMerge;
    private const int MergeVertices = 32768, MergeIndices = 98304;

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
        // Every caster flattened into one mesh on the CPU: one call for all, where one per mesh was one per fighter
        // part (each fighter's parts are meshes of their own). The stencil makes the order of no matter.
        var merged = _shadowMerge ??= Mesh.CreateDynamic("Ground shadows", MergeVertices, MergeIndices, withColors: false);
        int verts = 0, indices = 0;
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var it = ref _opaque[i];
            var r = it.renderer;
            if (!r.castShadows || !ReferenceEquals(it.material, r.sharedMaterial)) continue;
            // Things lying flat on the ground would only darken themselves.
            var wb = it.mesh.bounds.Transformed(it.world);
            if (wb.max.Y < h + 0.05f) continue;
            var mesh = ShadowMesh(it.mesh);
            int nv = mesh.dynamic && mesh.dynamicVertexCount >= 0 ? Math.Min(mesh.dynamicVertexCount, mesh.vertexCount) : mesh.vertexCount;
            int ni = mesh.drawIndexCount < 0 ? mesh.indexCount : Math.Min(mesh.drawIndexCount, mesh.indexCount);
            if (nv == 0 || ni == 0) continue;
            var place = it.world * flatten;
            if (nv > MergeVertices || ni > MergeIndices)
            {
                // Too big to merge: a call of its own.
                _instances[0] = Pack(place, color, 1f, Vector3.Zero);
                _instancer.End();
                DrawBatch(mesh, _groundShadowMaterial, _groundShadowMaterial.state, 1, frame);
                continue;
            }
            if (verts + nv > MergeVertices || indices + ni > MergeIndices)
            {
                DrawMerged(merged, verts, indices, color, frame);
                verts = indices = 0;
            }
            var src = mesh.vertices;
            var dst = merged.vertices;
            for (int k = 0; k < nv; k++) dst[verts + k] = Vector3.Transform(src[k], place);
            var si = mesh.indices;
            var di = merged.indices;
            for (int k = 0; k < ni; k++) di[indices + k] = (ushort)(si[k] + verts);
            verts += nv;
            indices += ni;
        }
        if (indices > 0) DrawMerged(merged, verts, indices, color, frame);
        _instancer.End();
        Rlgl.DrawRenderBatchActive();
        if (once) GlExtra.EndOncePerPixel();
    }

    private void DrawMerged(Mesh merged, int verts, int indices, Vector4 color, in Frame frame)
    {
        merged.dynamicVertexCount = verts;
        merged.drawIndexCount = indices;
        merged.MarkChanged();
        _instances[0] = Pack(Matrix4x4.Identity, color, 1f, Vector3.Zero);
        // Refreshing the mesh's buffers binds its vertex array behind the instancer's back.
        _instancer.End();
        DrawBatch(merged, _groundShadowMaterial!, _groundShadowMaterial!.state, 1, frame);
    }

    /// <summary>A flat dark shape shows only its outline: one level coarser than the model drawn does.</summary>
    private static Mesh ShadowMesh(Mesh drawn) => drawn.lowDetail ?? drawn;
}
