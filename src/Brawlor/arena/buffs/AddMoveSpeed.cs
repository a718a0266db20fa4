/// <summary>The medal's speed buff: extra speed and a speed trail on the fighter.</summary>
public class AddMoveSpeed : BaseBuff
{
    public const int Id = 1;
    /// <summary>
    /// Speed this instance added; OnDie subtracts this stored figure rather than working it out
    /// again, since BaseSpeed may differ by then.
    /// </summary>
    public float add;
    // Per fighter: the summed durations of this kind running on it, and its one trail object.
    public static readonly Dictionary<BaseRole, float> time = new(ReferenceEqualityComparer.Instance);
    public static readonly Dictionary<BaseRole, SceneObject> effects = new(ReferenceEqualityComparer.Instance);

    public override void OnActive()
    {
        var role = target!;
        add = GameOtherConfig.Instance.medalAddSpeed * role.BaseSpeed;
        role.Speed += add;
        var point = EffectPoint(role);
        // An entry means the trail was already dealt with for this fighter, so only the sum grows:
        // two buffs of 5 seconds give 10, the first end leaves 5 and the second 0.
        if (time.TryGetValue(role, out var sum))
        {
            time[role] = sum + Duration;
        }
        else
        {
            var fx = string.IsNullOrEmpty(role.SpeedEffectRes) ? null : ResourcesBuilder.Instance.GetSceneObject(role.SpeedEffectRes);
            if (fx != null)
            {
                var t = fx.transform;
                if (point != null)
                {
                    t.SetPositionAndRotation(point.position, point.rotation);
                    t.SetParent(point, true);
                }
                t.localScale = Vector3.One;
                fx.SetActive(true);
                effects[role] = fx;
            }
            // Recorded even without a trail object, because OnDie returns early when the fighter
            // has no entry.
            time[role] = Duration;
        }
        if (!string.IsNullOrEmpty(role.SpeedBlastEffectRes))
            EffectHelp.Instance.PlayEffect(role.SpeedBlastEffectRes, point != null ? point.position : role.transform.position, 1.5f);
    }

    public override void OnDie()
    {
        var role = target!;
        role.Speed -= add;
        if (!time.TryGetValue(role, out var sum)) return;
        // The full Duration comes off, not the time that passed, so a buff ended early also clears
        // its share; the 0.1 margin below absorbs float rounding in the sum.
        sum -= Duration;
        if (sum < 0.1f)
        {
            if (effects.Remove(role, out var fx)) ResourcesBuilder.Instance.Recycle(fx);
            time.Remove(role);
        }
        else
        {
            time[role] = sum;
        }
    }
}
