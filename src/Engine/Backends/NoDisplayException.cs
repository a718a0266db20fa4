using Raylib_cs;
using RlColor = Raylib_cs.Color;
namespace Brawlor.Engine;

public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string? detail = null)
        : base("No display found (neither DISPLAY nor WAYLAND_DISPLAY is set)" + (detail is null ? "" : ": " + detail)
            + ". Run with --headless, or start a virtual display, for example: xvfb-run -a dotnet run --project src/Brawlor") { }
}
