/// <summary>
/// The local fighter's special-power gauge, run by the match whether or not a HUD shows it: a kill of a
/// special robot charges the stored count (not while the power runs), and on the frame step after the
/// count reaches its target the power (the advance buff) goes to the fighter and the count starts over.
/// </summary>
public sealed class PowerGauge
{
    /// <summary>Raised with the stored count after each charge, for the HUD.</summary>
    public static event Action<int>? Charged;

    private bool _running, _due;

    /// <summary>The special power is running on the fighter.</summary>
    public bool PowerRunning => _running;

    /// <summary>Counts a kill by its victim's flag.</summary>
    public void OnKill(int victimFlag)
    {
        var data = PlayerData.Instance;
        if (!MetaRules.ChargeSpecial(data, victimFlag, _running)) return;
        _due = true;
        Charged?.Invoke(data.GetSpecialNum());
    }

    /// <summary>Follows the special buff's start and end.</summary>
    public void OnBuff(BuffEventMsg msg)
    {
        if (msg.IsSpecial) _running = msg.Started;
    }

    /// <summary>The frame step after a charge: a full gauge gives <paramref name="fighter"/> the power and empties.</summary>
    public void Step(BaseRole? fighter)
    {
        if (!_due) return;
        _due = false;
        if (!MetaRules.TakeFullGauge(PlayerData.Instance)) return;
        var buffs = fighter != null ? fighter.GetComponent<BuffControl>() : null;
        buffs?.AddBuff(MetaRules.SpecialBuff, null);
    }
}
