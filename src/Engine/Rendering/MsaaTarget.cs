/*
 * Renders the 3D pass into an OpenGL framebuffer with multisampled colour and depth, then blits
 * the averaged colour into the window's framebuffer, number 0. Begin checks the request, creates
 * or recreates the buffers when size or sample count differ, and binds them; Resolve copies the
 * result out and gives the window back. Begin must come before Resolve in a frame, with the GL
 * context current. The buffers live on between frames until Release or a changed request. Missing
 * GL functions or an incomplete framebuffer turn the feature off for this instance, and drawing
 * goes straight to the window.
 */
using System.Runtime.InteropServices;

namespace Brawlor.Engine;

/// <summary>
/// A multisampled colour and depth target the size of the window: the 3D pass draws into it and it is
/// resolved into the window's own buffer before the UI pass. Made and resized on demand, so the number
/// of samples can change at any frame without reopening the window.
/// </summary>
internal sealed unsafe class MsaaTarget
{
    /// <summary>
    /// Binding to Framebuffer sets the read and draw targets together; the blit in Resolve needs
    /// them set apart.
    /// </summary>
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    private const int FramebufferComplete = 0x8CD5, MaxSamples = 0x8D57, ColorBufferBit = 0x4000, Nearest = 0x2600;

    /// <summary>
    /// GL object ids, created and deleted together. Zero in _fbo means that nothing is allocated,
    /// and the other methods test only that one.
    /// </summary>
    private uint _fbo, _color, _depth;
    private int _w, _h, _samples;
    /// <summary>
    /// Once set it stays set, so a failed setup is not retried and its warning not logged again
    /// each frame.
    /// </summary>
    private bool _failed;
    /// <summary>
    /// Negative until the driver's limit has been queried.
    /// </summary>
    private int _maxSamples = -1;

    /// <summary>Samples actually in use (0 when off or unavailable).</summary>
    public int Samples => _fbo != 0 ? _samples : 0;
    /// <summary>
    /// True from a successful Begin until Resolve or Release; Rebind does nothing outside that
    /// span.
    /// </summary>
    public bool Bound { get; private set; }

    /// <summary>The open window's target, so that an off-screen render in the middle of the 3D pass can give it back.</summary>
    internal static MsaaTarget? Active;

    /// <summary>Binds the target again after something else bound its own framebuffer and then the window's.</summary>
    public void Rebind()
    {
        if (Bound) BindFramebuffer(Framebuffer, _fbo);
    }

    /// <summary>Binds the target for the 3D pass; false (the window's buffer stays bound) when off or not possible.</summary>
    public unsafe bool Begin(int samples, int width, int height)
    {
        if (_failed || samples <= 0 || width <= 0 || height <= 0)
        {
            // Turning antialiasing off also frees the GPU memory.
            Release();
            return false;
        }
        try
        {
            // Queried here rather than at construction because the call needs a current GL
            // context.
            if (_maxSamples < 0)
            {
                int m = 0;
                GetIntegerv(MaxSamples, &m);
                _maxSamples = m;
            }
            // Clamp before comparing with _samples: a request for 8 on a driver limited to 4
            // becomes 4 and matches the existing target, where the raw 8 would force a rebuild
            // every frame.
            samples = Math.Min(samples, _maxSamples);
            if (samples <= 1) { Release(); return false; }
            if (_fbo == 0 || width != _w || height != _h || samples != _samples) Create(samples, width, height);
            // Create leaves _fbo at 0 when the driver rejects the combination.
            if (_fbo == 0) return false;
            BindFramebuffer(Framebuffer, _fbo);
            Bound = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
            Debug.LogWarning("Antialiasing is unavailable (GL framebuffer calls missing): " + ex.Message);
            return false;
        }
    }

    /// <summary>Resolves the samples into the window's buffer and binds that again.</summary>
    public void Resolve()
    {
        if (!Bound) return;
        Bound = false;
        BindFramebuffer(ReadFramebuffer, _fbo);
        BindFramebuffer(DrawFramebuffer, 0);
        // Source and destination rectangles are equal because a multisampled blit cannot scale.
        // Only colour is copied, so the window's depth buffer does not receive the 3D pass's
        // depth.
        BlitFramebuffer(0, 0, _w, _h, 0, 0, _w, _h, ColorBufferBit, Nearest);
        BindFramebuffer(Framebuffer, 0);
    }

    private unsafe void Create(int samples, int width, int height)
    {
        // The ids are overwritten below, so the old objects must be deleted first or they would
        // leak.
        Release();
        uint id;
        GenFramebuffers(1, &id); _fbo = id;
        GenRenderbuffers(1, &id); _color = id;
        GenRenderbuffers(1, &id); _depth = id;
        BindRenderbuffer(Renderbuffer, _color);
        RenderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        BindRenderbuffer(Renderbuffer, _depth);
        // Depth uses the same sample count as colour; a mismatch would make the framebuffer
        // incomplete.
        RenderbufferStorageMultisample(Renderbuffer, samples, Depth24Stencil8, width, height);
        BindRenderbuffer(Renderbuffer, 0);
        BindFramebuffer(Framebuffer, _fbo);
        FramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, _color);
        FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, _depth);
        int status = CheckFramebufferStatus(Framebuffer);
        // Done before the status is examined, so the window's buffer is bound on the failure path
        // too.
        BindFramebuffer(Framebuffer, 0);
        if (status != FramebufferComplete)
        {
            Debug.LogWarning($"Antialiasing with {samples} samples is unavailable (framebuffer status 0x{status:X}); drawing without it");
            Release();
            _failed = true;
            return;
        }
        // Recorded only on success; Begin compares the next request with these.
        _w = width; _h = height; _samples = samples;
    }

    public unsafe void Release()
    {
        Bound = false;
        if (_fbo == 0) return;
        uint id = _fbo; DeleteFramebuffers(1, &id);
        id = _color; DeleteRenderbuffers(1, &id);
        id = _depth; DeleteRenderbuffers(1, &id);
        // Zeroing _fbo makes a repeated Release harmless and forces the next Begin to create,
        // whatever size is still stored.
        _fbo = _color = _depth = 0;
    }

    /// <summary>The renderer and version strings of the current context.</summary>
    public static (string renderer, string version) ContextStrings()
    {
        try
        {
            // A null pointer from GL becomes an empty string.
            return (Marshal.PtrToStringAnsi(GetString(0x1F01)) ?? "", Marshal.PtrToStringAnsi(GetString(0x1F02)) ?? "");
        }
        catch (EntryPointNotFoundException)
        {
            return ("", "");
        }
    }

    private static readonly GlProc PGetString = new("glGetString"), PGetIntegerv = new("glGetIntegerv"),
        PGenFramebuffers = new("glGenFramebuffers"), PDeleteFramebuffers = new("glDeleteFramebuffers"),
        PGenRenderbuffers = new("glGenRenderbuffers"), PDeleteRenderbuffers = new("glDeleteRenderbuffers"),
        PBindFramebuffer = new("glBindFramebuffer"), PBindRenderbuffer = new("glBindRenderbuffer"),
        PStorage = new("glRenderbufferStorageMultisample"), PAttach = new("glFramebufferRenderbuffer"),
        PStatus = new("glCheckFramebufferStatus"), PBlit = new("glBlitFramebuffer");

    /// <summary>
    /// Each wrapper casts the looked-up address to an unmanaged signature. The compiler cannot
    /// check it against the GL function, so parameter order and widths must match exactly.
    /// </summary>
    private static IntPtr GetString(int name) => ((delegate* unmanaged<int, IntPtr>)PGetString.Ptr)(name);
    private static void GetIntegerv(int name, int* value) => ((delegate* unmanaged<int, int*, void>)PGetIntegerv.Ptr)(name, value);
    private static void GenFramebuffers(int n, uint* ids) => ((delegate* unmanaged<int, uint*, void>)PGenFramebuffers.Ptr)(n, ids);
    private static void DeleteFramebuffers(int n, uint* ids) => ((delegate* unmanaged<int, uint*, void>)PDeleteFramebuffers.Ptr)(n, ids);
    private static void GenRenderbuffers(int n, uint* ids) => ((delegate* unmanaged<int, uint*, void>)PGenRenderbuffers.Ptr)(n, ids);
    private static void DeleteRenderbuffers(int n, uint* ids) => ((delegate* unmanaged<int, uint*, void>)PDeleteRenderbuffers.Ptr)(n, ids);
    private static void BindFramebuffer(int target, uint id) => ((delegate* unmanaged<int, uint, void>)PBindFramebuffer.Ptr)(target, id);
    private static void BindRenderbuffer(int target, uint id) => ((delegate* unmanaged<int, uint, void>)PBindRenderbuffer.Ptr)(target, id);
    private static void RenderbufferStorageMultisample(int target, int samples, int format, int w, int h)
        => ((delegate* unmanaged<int, int, int, int, int, void>)PStorage.Ptr)(target, samples, format, w, h);
    private static void FramebufferRenderbuffer(int target, int attachment, int rbTarget, uint rb)
        => ((delegate* unmanaged<int, int, int, uint, void>)PAttach.Ptr)(target, attachment, rbTarget, rb);
    private static int CheckFramebufferStatus(int target) => ((delegate* unmanaged<int, int>)PStatus.Ptr)(target);
    private static void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, int mask, int filter)
        => ((delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)PBlit.Ptr)(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, filter);
}
