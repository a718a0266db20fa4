namespace Brawlor.Testing;

/// <summary>A test that needs a display (a real window, GL); skipped with a reason where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Brawlor.Engine.RaylibBackend.DisplayAvailable())
            Skip = "needs a display: run under xvfb-run (CI does)";
    }
}
