using System.Collections;

/// <summary>
/// The controller of one fighter: moves and turns it while enabled, and speaks for it on the match bus
/// (deaths, kills, victories). Created disabled; <see cref="Begin"/> enables it.
/// </summary>
public class RoleBehaviour : Behaviour
{
    /// <summary>The light pillar and the slate of a fighter's victory.</summary>
    public static readonly ResKey PassPillar = new("Effect/EffectPrefabs/P_Effect_GuangZhu_01");
    public static readonly ResKey PassSlate = new("Prefabs/Item/p_prop_slate");

    public Rigidbody? _rigidbody;
    public BaseRole? role;
    public float angleSpeed;
    public float minSpeed;
    public float acce = 1000f;
    public bool freezeRotate;

    public virtual void Init(BaseRole role)
    {
        this.role = role;
        var cfg = GameOtherConfig.Instance;
        angleSpeed = cfg.roleAngleSpeed;
        minSpeed = cfg.roleMinSpeed;
        acce = cfg.roleAngleAcc;
        enabled = false;
        freezeRotate = false;
    }

    public void Begin() => enabled = true;

    public virtual void Stop()
    {
        enabled = false;
        MsgCenter.Instance.SendMsg(MsgType.AnyOneDie, new object[] { role! });
    }

    public void Pass()
    {
        enabled = false;
        // A disabled component runs no routines here, so the fighter carries the victory; removing the
        // fighter stops it like its other sequences.
        role?.StartRoutine(Succee());
    }

    public virtual void OnDead() => StopAllRoutines();

    public virtual void OnKillRole(BaseRole victim) => role?.AddGrowWeapon(0.01f);

    public virtual void OnDeadAnitionComplat(string kind) { }

    public virtual void OnSucceAnitionComplat() { }

    public void FreezeRotate(bool freeze) => freezeRotate = freeze;

    public void Rotate(Quaternion rotation)
    {
        if (!freezeRotate) transform.rotation = rotation;
    }

    /// <summary>The victory: "win01", a light column, "win02" and a rise out of the arena, then the fighter is finished.</summary>
    public IEnumerator Succee()
    {
        var r = role!;
        var cfg = GameOtherConfig.Instance;
        float duration = 0.6f;
        var anim = r.animator;
        if (anim != null)
        {
            anim.Play("win01");
            var len = anim.runtimeAnimatorController?.GetClipLength("win01");
            if (len is { } l) duration = l;
        }
        EffectHelp.Instance.PlayEffect(PassPillar, transform.position, duration + cfg.passTime);
        yield return new WaitSeconds(duration);
        anim?.Play("win02");
        EffectHelp.Instance.PlayEffect(PassSlate, transform, cfg.passTime);
        var cam = CameraControl.HasInstance ? CameraControl.Instance.transform : null;
        if (cam != null)
        {
            var f = -cam.forward;
            f.Y = 0f;
            if (f.LengthSquared() > 1e-8f) transform.rotation = MathX.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
        }
        float cur = 0f;
        while (cur < cfg.passTime)
        {
            float dt = Time.deltaTime;
            cur += dt;
            transform.position += Vector3.UnitY * (cfg.passSpeed * dt);
            yield return null;
        }
        OnSucceAnitionComplat();
        r.Kill();
    }
}
