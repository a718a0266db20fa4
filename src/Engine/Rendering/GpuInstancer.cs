using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
namespace Brawlor.Engine;

/// <summary>One copy of an instanced draw: the placement with the colour in its last column, then "_Multiple" and the emission.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 placement;
    public Vector4 extra; // x: _Multiple, yzw: emission

    public const int Stride = 80;
    /// <summary>Attribute locations fixed in every instanced program (the placement takes four).</summary>
    public const uint PlacementLocation = 10, ExtraLocation = 14;
}

/// <summary>
/// Draws many copies of one mesh in one call from a per-copy buffer. Consecutive batches share what they
/// can: the program (and its view-projection for the frame's camera), the texture and the mesh's vertex
/// array, whose per-copy attribute layout is set once per vertex array and instance buffer; <see cref="End"/>
/// gives GL back to raylib before any other draw.
/// </summary>
internal sealed unsafe class GpuInstancer
{
    private uint _vbo;
    private int _capacity; // copies
    private int _vboGeneration;
    private static int _generations; // across runtimes, so that a mesh's recorded layout never matches a stale buffer
    private GpuProgram? _program;
    private uint _vao, _texture;
    private bool _active;

    public void Draw(GpuProgram p, ref GpuMesh g, InstanceData[] copies, int count, in Matrix4x4 viewProj, int viewProjStamp, uint texture, in ShaderState state)
    {
        if (count <= 0 || p.locInstance < 0) return;
        ref var mesh = ref g.mesh;
        if (count > _capacity || _vbo == 0)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(Math.Max(count, _capacity * 2), 64);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * InstanceData.Stride, true);
            _vboGeneration = Interlocked.Increment(ref _generations);
        }
        if (!ReferenceEquals(_program, p) || !_active)
        {
            Rlgl.EnableShader(p.shader.Id);
            _program = p;
            var white = Vector4.One;
            if (p.locColDiffuse >= 0) Rlgl.SetUniform(p.locColDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
            int slot = 0;
            if (p.locTexture >= 0) Rlgl.SetUniform(p.locTexture, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            _texture = uint.MaxValue;
            _vao = 0;
        }
        _active = true;
        if (p.viewProjStamp != viewProjStamp)
        {
            p.viewProjStamp = viewProjStamp;
            Rlgl.SetUniformMatrix(p.locMvp, Matrix4x4.Transpose(viewProj));
        }
        p.SetDraw(state);
        if (p.locTexture >= 0 && texture != _texture)
        {
            Rlgl.EnableTexture(texture);
            _texture = texture;
        }
        if (mesh.VaoId != _vao)
        {
            _vao = mesh.VaoId;
            Rlgl.EnableVertexArray(mesh.VaoId);
            if (mesh.Colors == null)
            {
                var c = Vector4.One;
                Rlgl.SetVertexAttributeDefault(3, &c, (int)ShaderAttributeDataType.Vec4, 4); // no vertex colours: white
            }
        }
        fixed (InstanceData* data = copies) Rlgl.UpdateVertexBuffer(_vbo, data, count * InstanceData.Stride, 0);
        if (g.instanceLayout != _vboGeneration)
        {
            // Attribute pointers and divisors live in the vertex array: once per array and instance buffer, at the
            // locations every instanced program declares, whichever program happens to draw the mesh first.
            g.instanceLayout = _vboGeneration;
            Rlgl.EnableVertexBuffer(_vbo);
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.EnableVertexAttribute(InstanceData.PlacementLocation + i);
                Rlgl.SetVertexAttribute(InstanceData.PlacementLocation + i, 4, 0x1406, false, InstanceData.Stride, (int)(i * 16)); // GL_FLOAT
                GlExtra.SetVertexAttributeDivisor(InstanceData.PlacementLocation + i, 1);
            }
            Rlgl.EnableVertexAttribute(InstanceData.ExtraLocation);
            Rlgl.SetVertexAttribute(InstanceData.ExtraLocation, 4, 0x1406, false, InstanceData.Stride, 64);
            GlExtra.SetVertexAttributeDivisor(InstanceData.ExtraLocation, 1);
        }
        // The index buffer binding belongs to the mesh's vertex array already; never unbind it while that is bound.
        GlExtra.DrawElementsInstanced(0, mesh.TriangleCount * 3, null, count);
    }

    /// <summary>Unbinds what the batches left bound (before raylib draws anything else).</summary>
    public void End()
    {
        if (!_active) return;
        _active = false;
        _program = null;
        _vao = 0;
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
        _vboGeneration = 0;
        _active = false;
        _program = null;
    }
}
