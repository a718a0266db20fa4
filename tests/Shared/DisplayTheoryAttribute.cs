namespace Brawlor.Testing;

/// <summary>A table of cases that needs a display (a real window, GL); skipped with a reason where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Brawlor.Engine.RaylibBackend.DisplayAvailable())
            Skip = "needs a display: run under xvfb-run (CI does)";
    }
}
