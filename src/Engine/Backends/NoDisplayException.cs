namespace Brawlor.Engine;

public sealed class NoDisplayException : Exception
{
    /// <param name="reason">what is missing; null: no display is named at all</param>
    public NoDisplayException(string? reason = null)
        : base("No display found (" + (reason ?? "neither DISPLAY nor WAYLAND_DISPLAY is set") + ")") { }
}
