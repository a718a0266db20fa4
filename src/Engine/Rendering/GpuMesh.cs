using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
namespace Brawlor.Engine;

/// <summary>The GPU copy of a <see cref="Mesh"/>, tagged with the GL context it lives in.</summary>
internal struct GpuMesh
{
    public RlMesh mesh;
    public int context;
    public int version;
    public bool loaded;
    /// <summary>The instance buffer this copy's vertex array has its per-copy attributes pointing at (0: none yet).</summary>
    public int instanceLayout;
    /// <summary>The render system's list of uploads that holds this copy, and where (a mesh may outlive one runtime).</summary>
    public UploadedMeshes? listedIn;
    public int slot;
}
