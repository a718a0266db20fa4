using System.Reflection;
using System.Runtime.InteropServices;

namespace Brawlor.Engine;

/// <summary>
/// GL entry points that raylib does not wrap, taken from raylib's own loader (its "glad_gl…" pointers,
/// filled when the window opens). Loading libGL a second time from here would keep it mapped across
/// windows, and the next window's context would then fail to compile even raylib's own shaders.
/// </summary>
internal static unsafe class GlProcs
{
    private static IntPtr _raylib;

    /// <summary>The current context's entry point of <paramref name="name"/> (for example "glBlitFramebuffer"), or 0.</summary>
    public static IntPtr Get(string name)
    {
        if (_raylib == IntPtr.Zero && !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _raylib)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(_raylib, "glad_" + name, out var slot)) return IntPtr.Zero;
        return *(IntPtr*)slot;
    }

    /// <summary>As <see cref="Get"/>, or an exception naming the missing entry point.</summary>
    public static IntPtr Require(string name)
    {
        var p = Get(name);
        return p != IntPtr.Zero ? p : throw new EntryPointNotFoundException(name + " is not available in this GL context");
    }
}
