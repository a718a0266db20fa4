namespace Brawlor;

/// <summary>
/// A short celebration when the player wins a level: a burst of confetti over the fighter. Looks only:
/// the effect has its own random source, so play is the same with it.
/// </summary>
public sealed class WinCelebration : Behaviour
{
    public static readonly ResKey Confetti = new("Effect/EffectPrefabs/P_Effect_Confetti_01");
    private EventListenerDelegate? _onWin;

    protected override void OnEnable() => MsgCenter.Instance.RegisterObserver(MsgType.Win, _onWin ??= OnWin);

    protected override void OnDisable()
    {
        if (_onWin != null) MsgCenter.Instance.RemoveObserver(MsgType.Win, _onWin);
    }

    // The bus outlives the engine: a run that ends leaves no listener behind.
    protected override void OnApplicationQuit() => OnDisable();

    protected override void OnDestroy() => OnDisable();

    private void OnWin(MsgType type, object[] args)
    {
        if (EngineRuntime.CurrentOrNull == null) return;
        var me = RoleManager.HasInstance ? RoleManager.Instance.localPlayer : null;
        if (me == null || !EffectHelp.HasInstance) return;
        EffectHelp.Instance.PlayEffect(Confetti, me.transform.position + new Vector3(0f, 2.5f, 0f), 2.5f);
    }
}
