/*
 * Draws one uploaded mesh many times with a single call, reading a matrix per copy from a vertex
 * buffer it owns and reuses between draws. Draw sets the program's uniforms, attaches the buffer
 * to the mesh's own vertex array, draws, and then detaches it. Unload frees the buffer, and a
 * later Draw makes a new one.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
namespace Brawlor.Engine;

/// <summary>Draws many copies of one mesh in one call from a per-copy buffer of 16 floats each.</summary>
internal sealed unsafe class GpuInstancer
{
    private uint _vbo;
    private int _capacity; // copies

    /// <summary>
    /// The mesh must be uploaded already, and copies must hold at least count matrices, since count
    /// * 64 bytes are read from it.
    /// </summary>
    public void Draw(GpuProgram p, in RlMesh mesh, Matrix4x4[] copies, int count, in Matrix4x4 viewProj, uint texture, in ShaderState state)
    {
        if (count <= 0 || p.locInstance < 0) return;
        // Bound here because SetDraw binds the program only when some value has changed, and the
        // uniforms after it need it bound.
        Rlgl.EnableShader(p.shader.Id);
        p.SetDraw(state);
        Rlgl.SetUniformMatrix(p.locMvp, Matrix4x4.Transpose(viewProj));
        var white = Vector4.One;
        if (p.locColDiffuse >= 0) Rlgl.SetUniform(p.locColDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        int slot = 0;
        if (p.locTexture >= 0) Rlgl.SetUniform(p.locTexture, &slot, (int)ShaderUniformDataType.Int, 1);

        Rlgl.EnableVertexArray(mesh.VaoId);
        // Slot 3 has no array in this case, so the shader reads a constant instead.
        if (mesh.Colors == null)
        {
            var c = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &c, (int)ShaderAttributeDataType.Vec4, 4); // no vertex colours: white
        }
        if (count > _capacity || _vbo == 0)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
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
            Rlgl.SetVertexAttribute(loc + i, 4, 0x1406, false, 64, (int)(i * 16)); // GL_FLOAT
            // Moves the attribute on once per copy; at 0 it would move on per vertex.
            GlExtra.SetVertexAttributeDivisor(loc + i, 1);
        }
        // The index buffer binding belongs to the mesh's vertex array already; never unbind it while that is bound.
        GlExtra.DrawElementsInstanced(0, mesh.TriangleCount * 3, null, count);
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
