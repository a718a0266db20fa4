namespace Brawlor.Engine;

public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string? detail = null)
        : base("No display found (neither DISPLAY nor WAYLAND_DISPLAY is set)" + (detail is null ? "" : ": " + detail)) { }
}
