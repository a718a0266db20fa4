using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brawlor.Engine;

/// <summary>
/// Keeps the sound library's own complaints off the terminal. Without a sound card, ALSA writes some forty
/// lines to stderr while the device is probed; whether sound is on is said once in our log instead.
/// </summary>
internal static unsafe class AudioQuiet
{
    private static bool _done;

    public static void SilenceAlsa()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        // The same library instance the audio back-end loads later, so the handler is the one it uses.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Ignore);
    }

    // The real signature ends in "..."; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
