/*
 * Handles the GPU side of rendering through raylib and its rlgl layer: shader programs, mesh
 * copies and instanced draws. GpuMeshes.Prepare brings a mesh's GPU copy up to date and hands back
 * the raylib mesh, whose vertex array GpuInstancer.Draw binds together with a compiled GpuProgram.
 * GpuProgram remembers the per-draw values it last sent, so those uniforms must be changed through
 * SetDraw alone. GlExtra supplies the native calls for instancing and for a depth-only clear. The
 * GL work needs the owning context to be current.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Brawlor.Engine;

/// <summary>The GPU copy of a <see cref="Mesh"/>, tagged with the GL context it lives in.</summary>
internal struct GpuMesh
{
    public RlMesh mesh;
    /// <summary>
    /// Compared with the caller's context in Prepare and Unload; a mismatch means these GL ids
    /// belong to another context and must not be used or freed in this one.
    /// </summary>
    public int context;
    /// <summary>
    /// The mesh's version at the last upload; a difference from Mesh.version makes Prepare refresh
    /// the copy.
    /// </summary>
    public int version;
    public bool loaded;
}

/// <summary>A compiled shader with its uniform locations and the values last sent (to skip repeats).</summary>
internal sealed unsafe class GpuProgram
{
    public Raylib_cs.Shader shader;
    public RlMaterial material;
    public int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locFogColor, locFogParams, locCameraPos;
    public int locMultiple, locClipRect, locClipOn, locUnlit, locEmission;
    public int locInstance = -1, locMvp = -1, locColDiffuse = -1, locTexture = -1;
    public int frameStamp = -1;
    public bool frameAdditive;
    /// <summary>
    /// NaN compares unequal to any number, so the first SetDraw sends both of these even when the
    /// value is 0.
    /// </summary>
    private float _multiple = float.NaN, _unlit = float.NaN;
    private Vector4 _clipRect = new(float.NaN);
    private int _clipOn = -1;
    private Vector3 _emission = new(float.NaN);

    public static GpuProgram? Compile(Shader s)
    {
        var sh = Raylib.LoadShaderFromMemory(s.VertexSource, s.FragmentSource);
        // raylib hands back its default shader when compilation fails, so a non-zero id alone does
        // not prove success.
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError($"Shader {s.name} did not compile; its materials draw with the default shader");
            return null;
        }
        var p = new GpuProgram { shader = sh };
        p.material = Raylib.LoadMaterialDefault();
        p.material.Shader = sh;
        p.locLightDir = Raylib.GetShaderLocation(sh, "_LightDir");
        p.locLightColor = Raylib.GetShaderLocation(sh, "_LightColor");
        p.locAmbientSky = Raylib.GetShaderLocation(sh, "_AmbientSky");
        p.locAmbientGround = Raylib.GetShaderLocation(sh, "_AmbientGround");
        p.locFogColor = Raylib.GetShaderLocation(sh, "_FogColor");
        p.locFogParams = Raylib.GetShaderLocation(sh, "_FogParams");
        p.locCameraPos = Raylib.GetShaderLocation(sh, "_CameraPos");
        p.locMultiple = Raylib.GetShaderLocation(sh, "_Multiple");
        p.locClipRect = Raylib.GetShaderLocation(sh, "_ClipRect");
        p.locClipOn = Raylib.GetShaderLocation(sh, "_ClipOn");
        p.locUnlit = Raylib.GetShaderLocation(sh, "_Unlit");
        p.locEmission = Raylib.GetShaderLocation(sh, "_Emission");
        // An attribute location, not a uniform one. GpuInstancer.Draw fills four slots in a row
        // from here, and skips the draw when this is -1.
        p.locInstance = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        p.locMvp = Raylib.GetShaderLocation(sh, "mvp");
        p.locColDiffuse = Raylib.GetShaderLocation(sh, "colDiffuse");
        p.locTexture = Raylib.GetShaderLocation(sh, "texture0");
        return p;
    }

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 fogColor, Vector4 fogParams, Vector3 cameraPos)
    {
        Rlgl.EnableShader(shader.Id);
        Vec3(locLightDir, lightDir);
        Vec3(locLightColor, lightColor);
        Vec3(locAmbientSky, sky);
        Vec3(locAmbientGround, ground);
        Vec3(locFogColor, fogColor);
        Vec4(locFogParams, fogParams);
        Vec3(locCameraPos, cameraPos);
    }

    /// <summary>Sends the per-draw values that changed since the last draw with this program.</summary>
    public void SetDraw(in ShaderState s)
    {
        bool bound = false;
        if (s.multiple != _multiple) { Bind(ref bound); _multiple = s.multiple; Float(locMultiple, s.multiple); }
        if (s.unlit != _unlit) { Bind(ref bound); _unlit = s.unlit; Float(locUnlit, s.unlit); }
        int clip = s.clipOn ? 1 : 0;
        if (clip != _clipOn) { Bind(ref bound); _clipOn = clip; Rlgl.SetUniform(locClipOn, &clip, (int)ShaderUniformDataType.Int, 1); }
        // The rectangle is remembered only when sent. If it changes from A to B while clipping is
        // off, _clipRect stays A, and B goes out on the next clipped draw.
        if (s.clipOn && s.clipRect != _clipRect) { Bind(ref bound); _clipRect = s.clipRect; Vec4(locClipRect, s.clipRect); }
        if (s.emission != _emission) { Bind(ref bound); _emission = s.emission; Vec3(locEmission, s.emission); }
    }

    /// <summary>
    /// Uniform calls write to the bound program, so this must run before the first send; the flag
    /// saves binding again within the same SetDraw.
    /// </summary>
    private void Bind(ref bool bound)
    {
        if (bound) return;
        Rlgl.EnableShader(shader.Id);
        bound = true;
    }

    private static void Float(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void Vec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Unload()
    {
        Raylib.UnloadShader(shader);
        // The material's maps were allocated by raylib; the shader is already gone.
        Raylib.MemFree(material.Maps);
    }
}

/// <summary>GL calls raylib does not wrap.</summary>
internal static class GlExtra
{
    [DllImport("raylib", EntryPoint = "rlSetVertexAttributeDivisor")]
    public static extern void SetVertexAttributeDivisor(uint index, int divisor);

    [DllImport("raylib", EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    public static extern unsafe void DrawElementsInstanced(int offset, int count, void* buffer, int instances);

    private const int DepthBufferBit = 0x00000100;
    /// <summary>
    /// Set when the library or entry point is missing; ClearDepth then returns false without trying
    /// or warning again.
    /// </summary>
    private static bool _failed;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(int mask);

    /// <summary>Clears depth only (a camera drawing on top of another); false when it cannot.</summary>
    public static bool ClearDepth()
    {
        if (_failed) return false;
        try
        {
            GlClear(DepthBufferBit);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
            Debug.LogWarning("Depth-only camera clears are unavailable (no libGL.so.1): " + ex.Message);
            return false;
        }
    }
}

/// <summary>Draws many copies of one mesh in one call from a per-copy buffer of 16 floats each.</summary>
internal sealed unsafe class GpuInstancer
{
    private uint _vbo;
    private int _capacity; // copies

    public void Draw(GpuProgram p, in RlMesh mesh, Matrix4x4[] copies, int count, in Matrix4x4 viewProj, uint texture, in ShaderState state)
    {
        // Without the instance attribute, casting -1 to uint further down would give a meaningless
        // slot number.
        if (count <= 0 || p.locInstance < 0) return;
        Rlgl.EnableShader(p.shader.Id);
        p.SetDraw(state);
        // Matrix4x4 keeps its translation in the fourth row, while raylib's matrix type expects
        // the transposed layout.
        Rlgl.SetUniformMatrix(p.locMvp, Matrix4x4.Transpose(viewProj));
        var white = Vector4.One;
        if (p.locColDiffuse >= 0) Rlgl.SetUniform(p.locColDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        int slot = 0;
        if (p.locTexture >= 0) Rlgl.SetUniform(p.locTexture, &slot, (int)ShaderUniformDataType.Int, 1);

        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Colors == null)
        {
            var c = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &c, (int)ShaderAttributeDataType.Vec4, 4); // no vertex colours: white
        }
        if (count > _capacity || _vbo == 0)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            // Grows to at least double, so rising counts do not reallocate each time: with room
            // for 100, a draw of 130 makes room for 200, or 12,800 bytes. A first draw of 10 gets
            // the minimum of 64.
            _capacity = Math.Max(count, _capacity * 2);
            _capacity = Math.Max(_capacity, 64);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * 64, true);
        }
        fixed (Matrix4x4* data = copies) Rlgl.UpdateVertexBuffer(_vbo, data, count * 64, 0);
        Rlgl.EnableVertexBuffer(_vbo);
        uint loc = (uint)p.locInstance;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(loc + i);
            // Each matrix row is one vec4: slot i starts i * 16 bytes in, and the next copy lies
            // 64 bytes further on, so i = 2 reads bytes 32 to 47 of each copy.
            Rlgl.SetVertexAttribute(loc + i, 4, 0x1406, false, 64, (int)(i * 16)); // GL_FLOAT
            GlExtra.SetVertexAttributeDivisor(loc + i, 1);
        }
        // The index buffer binding belongs to the mesh's vertex array already; never unbind it while that is bound.
        GlExtra.DrawElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        // Divisors and enabled slots are stored in the mesh's vertex array, so they are put back
        // before it is unbound; otherwise a later ordinary draw of the mesh would still read this
        // buffer.
        for (uint i = 0; i < 4; i++)
        {
            GlExtra.SetVertexAttributeDivisor(loc + i, 0);
            Rlgl.DisableVertexAttribute(loc + i);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Unload()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }
}

internal static unsafe class GpuMeshes
{
    /// <summary>Uploads or refreshes the GPU copy of a mesh for the current context.</summary>
    public static ref RlMesh Prepare(Mesh m, int context, List<Mesh> uploaded)
    {
        ref var g = ref m.gpu;
        if (g.loaded && g.context == context)
        {
            if (g.version == m.version) return ref g.mesh;
            if (m.dynamic)
            {
                UpdateDynamic(m, ref g.mesh);
                g.version = m.version;
                return ref g.mesh;
            }
            Raylib.UnloadMesh(g.mesh);
            g.loaded = false;
        }
        g.mesh = Build(m);
        Raylib.UploadMesh(ref g.mesh, m.dynamic);
        g.loaded = true;
        g.context = context;
        g.version = m.version;
        // Reached on each full upload, so a mesh may be listed more than once; a repeated Unload
        // does nothing because the first clears loaded.
        uploaded.Add(m);
        return ref g.mesh;
    }

    public static void Unload(Mesh m, int context)
    {
        ref var g = ref m.gpu;
        if (g.loaded && g.context == context) Raylib.UnloadMesh(g.mesh);
        g.loaded = false;
    }

    /// <summary>
    /// The arrays come from raylib's allocator because UnloadMesh frees them with it. For 4
    /// vertices and 6 indices that is 48 bytes of positions, 48 of normals, 32 of UVs, 12 of
    /// indices, and 16 of colours if present.
    /// </summary>
    private static RlMesh Build(Mesh m)
    {
        int n = m.vertexCount;
        var r = new RlMesh { VertexCount = n, TriangleCount = m.indexCount / 3 };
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
        // A negative drawIndexCount or dynamicVertexCount means all. With 400 vertices, 600
        // indices, a draw count of 60 and a dynamic count of 40, this sends 480 bytes of positions
        // and 120 of indices; the rest of the buffers keeps its old contents.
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
            // The index-buffer binding is part of vertex array state, so the mesh's own array is
            // bound first; otherwise the update would change the binding of whichever array was
            // bound.
            Rlgl.EnableVertexArray(r.VaoId);
            Rlgl.UpdateVertexBufferElements(r.VboId[RlMesh.VboIdIndexIndices], r.Indices, used * 2, 0);
            Rlgl.DisableVertexArray();
        }
    }
}
