namespace Brawlor.Engine;

/// <summary>What the window's GL context is (empty before a window opens, and headless).</summary>
public static class SystemInfo
{
    /// <summary>The GL renderer string, for example "llvmpipe (LLVM 15.0.6, 256 bits)".</summary>
    public static string graphicsDeviceName { get; internal set; } = "";
    public static string graphicsDeviceVersion { get; internal set; } = "";

    /// <summary>True when the GL renderer draws on the CPU (Mesa's llvmpipe, softpipe, swrast): every sample costs CPU time.</summary>
    public static bool graphicsDeviceIsSoftware => IsSoftwareRenderer(graphicsDeviceName);

    public static bool IsSoftwareRenderer(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase);
}
