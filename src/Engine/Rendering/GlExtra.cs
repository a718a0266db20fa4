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

    [DllImport("libGL.so.1", EntryPoint = "glEnable")]
    private static extern void GlEnable(int cap);
    [DllImport("libGL.so.1", EntryPoint = "glDisable")]
    private static extern void GlDisable(int cap);
    [DllImport("libGL.so.1", EntryPoint = "glStencilFunc")]
    private static extern void GlStencilFunc(int func, int reference, uint mask);
    [DllImport("libGL.so.1", EntryPoint = "glStencilOp")]
    private static extern void GlStencilOp(int fail, int zfail, int zpass);
    [DllImport("libGL.so.1", EntryPoint = "glStencilMask")]
    private static extern void GlStencilMask(uint mask);

    private const int StencilTest = 0x0B90, StencilBufferBit = 0x00000400, Equal = 0x0202, Keep = 0x1E00, Incr = 0x1E02;

    /// <summary>
    /// From here on each pixel takes one draw only (the stencil counts it): overlapping shadows darken
    /// once. False when GL cannot be reached; without a stencil buffer every draw passes.
    /// </summary>
    public static bool BeginOncePerPixel()
    {
        if (_failed) return false;
        try
        {
            GlStencilMask(0xFF);
            GlClear(StencilBufferBit);
            GlEnable(StencilTest);
            GlStencilFunc(Equal, 0, 0xFF);
            GlStencilOp(Keep, Keep, Incr);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
            Debug.LogWarning("Stencil passes are unavailable (no libGL.so.1): " + ex.Message);
            return false;
        }
    }

    public static void EndOncePerPixel()
    {
        if (_failed) return;
        GlDisable(StencilTest);
    }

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
