using SDK;

/// <summary>
/// The player's controller: the joystick chooses the heading, the fighter always runs forward at its
/// own speed. It announces the player's kills, death, end of match and victory.
/// </summary>
public class LocalPlayBehaviour : RoleBehaviour
{
    /// <summary>Turning rate of a sharp turn (more than 90° off), degrees per second.</summary>
    public const float SharpTurnSpeed = 1280f;
    /// <summary>Seconds between the idle fidgets at home.</summary>
    public const float IdleInterval = 45f;
    /// <summary>How far a water death moves the revive point towards the arena centre.</summary>
    public const float DrownPullBack = 8f;

    public Vector3 deadPos;
    public float curSpeed;
    public Vector3 forward;
    public Quaternion taregetRotation = Quaternion.Identity;
    public int timerID;

    /// <summary>The special-power gauge this fighter's kills charge.</summary>
    public PowerGauge gauge = new();

    private EventListenerDelegate? _onBuff;

    public Vector3 RevivePos => deadPos;

    public override void Init(BaseRole role)
    {
        base.Init(role);
        InputControl.Instance.OnInput = SetForward;
        curSpeed = 0f;
        ClearTimer();
        timerID = Timer.Instance.AddTimer(IdleInterval, 0, PlayIdle);
    }

    private bool _enabledBefore;

    protected override void OnEnable()
    {
        taregetRotation = transform.rotation;
        // Only the first time: a revive after a fall keeps the reversed heading the fall set.
        if (!_enabledBefore) forward = transform.forward;
        _enabledBefore = true;
        ClearTimer();
        _onBuff ??= OnBuffEvent;
        MsgCenter.Instance.RegisterObserver(MsgType.BuffEvent, _onBuff);
    }

    protected override void OnDisable()
    {
        if (_onBuff != null) MsgCenter.Instance.RemoveObserver(MsgType.BuffEvent, _onBuff);
    }

    // The bus outlives the engine (a test or tool may start another); a run that ends leaves no listener behind.
    protected override void OnApplicationQuit() => OnDisable();

    /// <summary>A new heading from the joystick. A zero heading (a tap without a drag) keeps the current one.</summary>
    public void SetForward(Vector3 v)
    {
        if (v.LengthSquared() < 1e-12f || float.IsNaN(v.X) || float.IsNaN(v.Z)) return;
        forward = v;
        taregetRotation = MathX.LookRotation(v, Vector3.UnitY);
        curSpeed = MathX.Angle(transform.rotation, taregetRotation) > 90f ? SharpTurnSpeed : 0f;
    }

    protected override void Update()
    {
        if (role == null) return;
        gauge.Step(role);
        float dt = Time.deltaTime;
        float r;
        if (curSpeed > 1f) r = curSpeed;
        else
        {
            float a = MathX.Angle(transform.rotation, taregetRotation);
            r = MathF.Min(angleSpeed, a * a * acce + minSpeed);
        }
        Rotate(MathX.RotateTowards(transform.rotation, taregetRotation, r * dt));
        var dir = freezeRotate ? forward : transform.forward;
        transform.position += dir * (role.speed * dt);
    }

    public override void OnKillRole(BaseRole victim)
    {
        base.OnKillRole(victim);
        var r = role!;
        if (string.IsNullOrEmpty(victim.MountRes))
        {
            gauge.OnKill(victim.Flag);
            new KillEnemyMsg(r.curKill, r.killstreaks, r.weaponGrowth * 2f, victim.Flag).Send();
        }
        Misc.Vibrator(0.03f);
        ShakeCamera();
    }

    public override void Stop()
    {
        base.Stop();
        deadPos = transform.position;
        new PlayerDeadMsg(role!.curKill).Send();
    }

    public override void OnDead()
    {
        base.OnDead();
        if (InputControl.HasInstance && InputControl.Instance.OnInput == SetForward) InputControl.Instance.OnInput = null;
        ClearTimer();
    }

    public override void OnDeadAnitionComplat(string kind)
    {
        if (kind == "drop")
        {
            var center = GameWorld.HasInstance ? GameWorld.Instance.CenterPos : Vector3.Zero;
            var d = center - deadPos;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f) deadPos += Vector3.Normalize(d) * DrownPullBack;
            forward = -forward;
        }
        var r = role!;
        // Everything a match's end stores (counters, result gold) is one durable step.
        PlayerData.Step("match lost", () => new GameOverMsg(r.curKill, r.CollectGoldNum, kind).Send());
    }

    public override void OnSucceAnitionComplat()
    {
        var r = role!;
        // The level, the win count, the chest keys and the win's gold are one durable step.
        PlayerData.Step("match won", () => new WinMsg(r.curKill, r.CollectGoldNum).Send());
    }

    public void OnBuffEvent(MsgType type, object[] args)
    {
        if (BuffEventMsg.Read(args) is not { IsSpecial: true } msg) return;
        gauge.OnBuff(msg);
        if (role == null) return;
        if (msg.Started) role.ProtectionState = true;
        else
        {
            role.ProtectionState = false;
            role.CheckPass();
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        gauge = new PowerGauge();
    }

    public void PlayIdle() => role?.animator?.Play("idle03");

    public void ClearTimer()
    {
        if (timerID != 0 && Timer.HasInstance) Timer.Instance.RemoveTimer(timerID);
        timerID = 0;
    }

    private static void ShakeCamera()
    {
        if (!CameraControl.HasInstance) return;
        var shake = CameraControl.Instance.GetComponent<CameraShake>();
        if (shake == null) return;
        // Re-enabling restarts the shake from its beginning.
        shake.enabled = false;
        shake.enabled = true;
    }
}
