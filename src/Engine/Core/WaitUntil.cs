using System.Collections;
namespace Brawlor.Engine;

/// <summary>Yield to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _cond;
    public WaitUntil(Func<bool> condition) => _cond = condition;
    public bool KeepWaiting => !_cond();
}
