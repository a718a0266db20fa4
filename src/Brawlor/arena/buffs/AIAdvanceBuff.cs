/// <summary>The special power: double speed, double size and a shield of immunity for a short while.</summary>
public class AIAdvanceBuff : BaseBuff
{
    public const int Id = BuffEventMsg.SpecialBuff;
    public static readonly ResKey ShieldRes = new("Effect/EffectPrefabs/P_Effect_HuDun_01");
    public const float speedAdd = 1.0f;
    public const float bigAdd = 1.0f;
    public float addS;
    public float addB;

    public override void OnActive()
    {
        var role = target!;
        // The bonus is taken from BaseSpeed, not the current Speed, so other speed buffs don't
        // inflate it: a base of 4 adds 4. It is kept in a field so that OnDie takes off the same
        // amount.
        addS = role.BaseSpeed * speedAdd;
        role.Speed += addS;
        addB = role.BodySize * bigAdd;
        role.AddGrowWeapon(addB);
        role.SetImmuno();
        effect = ResourcesBuilder.Instance.GetSceneObject(ShieldRes);
        if (effect != null)
        {
            var t = effect.transform;
            // Parenting without keeping the world pose, then resetting the local one, clears
            // whatever placement the pooled shield had from an earlier use.
            t.SetParent(role.transform, false);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
            effect.SetActive(true);
        }
        new BuffEventMsg(Id, true).Send();
    }

    public override void OnDie()
    {
        var role = target!;
        role.Speed -= addS;
        role.AddGrowWeapon(-addB);
        role.CancelImmuno();
        if (effect != null)
        {
            // The shield goes back to the pool, and the reference is dropped so this buff can't
            // touch an object that may be reused.
            ResourcesBuilder.Instance.Recycle(effect);
            effect = null;
        }
        new BuffEventMsg(Id, false).Send();
    }
}
