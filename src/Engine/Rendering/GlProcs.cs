using System.Runtime.InteropServices;

namespace Brawlor.Engine;

/// <summary>
/// GL entry points that raylib does not wrap, taken from raylib's own loader (its "glad_gl…" pointers,
/// filled when a window opens). Loading libGL a second time from here would keep it mapped across
/// windows, and the next window's context would then fail to compile even raylib's own shaders.
/// </summary>
internal static class GlProcs
{
    private static IntPtr _raylib;

    /// <summary>Where raylib keeps the pointer of <paramref name="name"/> (for example "glBlitFramebuffer"), or 0.</summary>
    internal static IntPtr Slot(string name)
    {
        if (_raylib == IntPtr.Zero && !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _raylib)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(_raylib, "glad_" + name, out var slot) ? slot : IntPtr.Zero;
    }
}

/// <summary>One GL entry point: its slot is looked up once, the pointer read at each call (a new window brings new ones).</summary>
internal sealed unsafe class GlProc
{
    private readonly string _name;
    private IntPtr _slot;

    public GlProc(string name) => _name = name;

    /// <summary>The current context's pointer; throws <see cref="EntryPointNotFoundException"/> when there is none.</summary>
    public IntPtr Ptr
    {
        get
        {
            if (_slot == IntPtr.Zero) _slot = GlProcs.Slot(_name);
            var p = _slot != IntPtr.Zero ? *(IntPtr*)_slot : IntPtr.Zero;
            return p != IntPtr.Zero ? p : throw new EntryPointNotFoundException(_name + " is not available in this GL context");
        }
    }
}
