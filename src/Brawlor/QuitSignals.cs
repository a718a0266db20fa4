using System.Runtime.InteropServices;

namespace Brawlor;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the running game to quit, as closing its window does: the frame loop
/// ends, the quit steps run, the report is written and the exit code is 0. A second signal while that
/// runs ends the process at once, as a user pressing Ctrl+C twice expects.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public static QuitSignals Register(EngineRuntime rt)
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { q._registrations.Add(PosixSignalRegistration.Create(signal, ctx => q.On(ctx, rt))); }
            catch (PlatformNotSupportedException) { }
        }
        return q;
    }

    private void On(PosixSignalContext ctx, EngineRuntime rt)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // default handling: terminate now
        ctx.Cancel = true;
        rt.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
