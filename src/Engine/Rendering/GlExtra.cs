using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
namespace Brawlor.Engine;

/// <summary>GL calls raylib does not wrap.</summary>
internal static class GlExtra
{
    [DllImport("raylib", EntryPoint = "rlSetVertexAttributeDivisor")]
    public static extern void SetVertexAttributeDivisor(uint index, int divisor);

    [DllImport("raylib", EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    public static extern unsafe void DrawElementsInstanced(int offset, int count, void* buffer, int instances);

    private const int DepthBufferBit = 0x00000100;
    private static bool _failed;

    private static unsafe void GlClear(int mask) => ((delegate* unmanaged<int, void>)GlProcs.Require("glClear"))(mask);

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
            Debug.LogWarning("Depth-only camera clears are unavailable: " + ex.Message);
            return false;
        }
    }
}
