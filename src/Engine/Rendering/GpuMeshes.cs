/*
 * Keeps the GPU copy held in a mesh's gpu field in step with its managed arrays. Prepare compares
 * context and version, then returns the copy as it stands, rewrites its buffers in place for a
 * dynamic mesh, or builds and uploads a new one. Both refresh paths go through Fill, which copies
 * into native arrays that the raylib mesh owns.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
namespace Brawlor.Engine;

internal static unsafe class GpuMeshes
{
    /// <summary>Uploads or refreshes the GPU copy of a mesh for the current context.</summary>
    public static ref RlMesh Prepare(Mesh m, int context, UploadedMeshes uploaded)
    {
        ref var g = ref m.gpu;
        if (g.loaded && g.context == context)
        {
            if (g.version == m.version) return ref g.mesh;
            if (m.dynamic)
            {
                // Writes into the arrays and buffers sized by the last Build, so a dynamic mesh
                // must not outgrow the counts it had then.
                UpdateDynamic(m, ref g.mesh);
                g.version = m.version;
                return ref g.mesh;
            }
            Raylib.UnloadMesh(g.mesh);
            g.loaded = false;
        }
        g.mesh = Build(m);
        g.instanceLayout = 0; // a new vertex array
        Raylib.UploadMesh(ref g.mesh, m.dynamic);
        g.loaded = true;
        g.context = context;
        g.version = m.version;
        uploaded.Added(m);
        return ref g.mesh;
    }

    /// <summary>
    /// GL ids mean something only in their own context, so a copy from another one is just
    /// forgotten. Clearing the flag makes the next Prepare build again.
    /// </summary>
    public static void Unload(Mesh m, int context)
    {
        ref var g = ref m.gpu;
        if (g.loaded && g.context == context) Raylib.UnloadMesh(g.mesh);
        g.loaded = false;
    }

    private static RlMesh Build(Mesh m)
    {
        int n = m.vertexCount;
        var r = new RlMesh { VertexCount = n, TriangleCount = m.indexCount / 3 };
        // Raylib's allocator is used because UnloadMesh frees these arrays. Sizes are in bytes: 12
        // for three floats, 8 for two; 10 vertices take 120 for positions and 80 for texture
        // coordinates.
        r.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        r.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        r.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        r.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, m.indexCount) * 2));
        if (m.colors != null) r.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        Fill(m, ref r);
        return r;
    }

    private static void Fill(Mesh m, ref RlMesh r) => Fill(m, ref r, m.vertexCount, m.indexCount);

    private static void Fill(Mesh m, ref RlMesh r, int n, int indexCount)
    {
        // MemoryCopy checks only the sizes passed to it, so each source array must hold at least n
        // entries.
        fixed (Vector3* v = m.vertices) Buffer.MemoryCopy(v, r.Vertices, n * 12, n * 12);
        fixed (Vector3* v = m.normals) Buffer.MemoryCopy(v, r.Normals, n * 12, n * 12);
        fixed (Vector2* v = m.uv) Buffer.MemoryCopy(v, r.TexCoords, n * 8, n * 8);
        fixed (ushort* i = m.indices) Buffer.MemoryCopy(i, r.Indices, indexCount * 2, indexCount * 2);
        if (m.colors != null && r.Colors != null)
        {
            var cs = m.colors;
            for (int i = 0; i < n; i++)
            {
                var c = cs[i];
                r.Colors[i * 4] = c.R8; r.Colors[i * 4 + 1] = c.G8; r.Colors[i * 4 + 2] = c.B8; r.Colors[i * 4 + 3] = c.A8;
            }
        }
    }

    private static void UpdateDynamic(Mesh m, ref RlMesh r)
    {
        int n = m.vertexCount;
        // A negative count means the whole array. With 300 indices and a drawIndexCount of 90, 90
        // are copied and 180 bytes sent.
        int used = m.drawIndexCount < 0 ? m.indexCount : Math.Min(m.drawIndexCount, m.indexCount);
        // Only the vertices the indices reach need to travel; dynamic builders fill from the start.
        int verts = Math.Min(n, m.dynamicVertexCount < 0 ? n : m.dynamicVertexCount);
        Fill(m, ref r, verts, used);
        if (verts > 0)
        {
            Raylib.UpdateMeshBuffer(r, RlMesh.VboIdIndexVertices, r.Vertices, verts * 12, 0);
            Raylib.UpdateMeshBuffer(r, RlMesh.VboIdIndexTexCoords, r.TexCoords, verts * 8, 0);
            Raylib.UpdateMeshBuffer(r, RlMesh.VboIdIndexNormals, r.Normals, verts * 12, 0);
            if (r.Colors != null) Raylib.UpdateMeshBuffer(r, RlMesh.VboIdIndexColors, r.Colors, verts * 4, 0);
        }
        if (used > 0)
        {
            // The index buffer binding is vertex array state: updating with another array bound
            // would replace that array's index buffer.
            Rlgl.EnableVertexArray(r.VaoId);
            Rlgl.UpdateVertexBufferElements(r.VboId[RlMesh.VboIdIndexIndices], r.Indices, used * 2, 0);
            Rlgl.DisableVertexArray();
        }
    }
}
