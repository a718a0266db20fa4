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
    /// <summary>
    /// Latched on the first failed lookup, so later calls return false at once and the warning is
    /// logged just once.
    /// </summary>
    private static bool _failed;

    // From raylib's loader (see GlProcs): a second copy of libGL breaks every later window of the process.
    private static readonly GlProc PClear = new("glClear"), PEnable = new("glEnable"), PDisable = new("glDisable"),
        PStencilFunc = new("glStencilFunc"), PStencilOp = new("glStencilOp"), PStencilMask = new("glStencilMask");

    private static unsafe void GlClear(int mask) => ((delegate* unmanaged<int, void>)PClear.Ptr)(mask);
    private static unsafe void GlEnable(int cap) => ((delegate* unmanaged<int, void>)PEnable.Ptr)(cap);
    private static unsafe void GlDisable(int cap) => ((delegate* unmanaged<int, void>)PDisable.Ptr)(cap);
    private static unsafe void GlStencilFunc(int func, int reference, uint mask) => ((delegate* unmanaged<int, int, uint, void>)PStencilFunc.Ptr)(func, reference, mask);
    private static unsafe void GlStencilOp(int fail, int zfail, int zpass) => ((delegate* unmanaged<int, int, int, void>)PStencilOp.Ptr)(fail, zfail, zpass);
    private static unsafe void GlStencilMask(uint mask) => ((delegate* unmanaged<uint, void>)PStencilMask.Ptr)(mask);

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
            Debug.LogWarning("Stencil passes are unavailable: " + ex.Message);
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
