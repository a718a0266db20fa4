/// <summary>Super speed: extra speed on a skateboard, which follows the fighter onto and off its mount.</summary>
public class AddMoveSpeed2 : BaseBuff
{
    public const int Id = 2;
    public static readonly ResKey BoardRes = new("huaban/huaban");
    public static readonly ResKey GetEffect = new("Effect/EffectPrefabs/P_Effect_SuperSpeedBuffGet_01");
    public float add;
    public string mountRes = "";
    /// <summary>
    /// Summed durations of the super speed buffs running on each fighter, shared by all instances
    /// and keyed by object identity. With the effects table it lets overlapping buffs share one
    /// board.
    /// </summary>
    public static readonly Dictionary<BaseRole, float> time = new(ReferenceEqualityComparer.Instance);
    public static readonly Dictionary<BaseRole, SceneObject> effects = new(ReferenceEqualityComparer.Instance);

    public override void OnActive()
    {
        var role = target!;
        add = GameOtherConfig.Instance.surperAddSpeed * role.BaseSpeed;
        role.Speed += add;
        mountRes = role.MountRes ?? "";
        // Two overlapping buffs of 5 s bring the sum to 10. The first to end leaves 5, so the
        // board stays; the second leaves 0 and the board is recycled.
        time[role] = time.TryGetValue(role, out var sum) ? sum + Duration : Duration;
        MountChange();
    }

    /// <summary>Puts the board under the fighter: on the mount's effect point when mounted, else its own.</summary>
    public void MountChange()
    {
        var role = target!;
        var mp = role.MountPoint;
        // A mounted fighter whose mount has no effect point falls back to the fighter's own;
        // without a mount point the anchor is null and the board isn't moved.
        var anchor = HasMount(role) ? mp?.mEffectPoint ?? mp?.effectPoint : mp?.effectPoint;
        if (!effects.TryGetValue(role, out var board))
        {
            board = ResourcesBuilder.Instance.GetSceneObject(BoardRes);
            if (board != null) effects[role] = board;
        }
        if (board != null)
        {
            var t = board.transform;
            if (anchor != null)
            {
                // The world pose is set before parenting because SetParent is told to keep it, so
                // the board lands exactly on the anchor.
                t.SetPositionAndRotation(anchor.position, anchor.rotation);
                t.SetParent(anchor, true);
            }
            t.localScale = Vector3.One;
            board.SetActive(true);
        }
        var fx = anchor != null ? EffectHelp.Instance.PlayEffect(GetEffect, anchor, 1.5f) : null;
        if (fx != null) fx.transform.localScale = Vector3.One * role.BodySize;
        PlayStates(role);
    }

    private static void PlayStates(BaseRole role)
    {
        if (role.MountGo != null)
        {
            Play(role.Animator, "Mount_huaban");
            Play(role.MAnimator, "huaban");
        }
        else
        {
            Play(role.Animator, "huaban_walk");
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var role = target!;
        // Replayed on every update because OnDie of an overlapping buff sets the walk or run state
        // while this one is still active.
        PlayStates(role);
        var now = role.MountRes ?? "";
        // A missing mount counts as an empty string, so mounting, dismounting and swapping mounts
        // all differ from the remembered value and move the board to the new anchor.
        if (now != mountRes)
        {
            MountChange();
            mountRes = now;
        }
    }

    public override void OnDie()
    {
        var role = target!;
        role.Speed -= add;
        if (time.TryGetValue(role, out var sum))
        {
            sum -= Duration;
            // The margin of 0.1 absorbs float rounding left by adding and subtracting durations,
            // which might otherwise keep a finished board alive.
            if (sum < 0.1f)
            {
                if (effects.Remove(role, out var board)) ResourcesBuilder.Instance.Recycle(board);
                time.Remove(role);
            }
            else
            {
                time[role] = sum;
            }
        }
        if (role.MountGo != null)
        {
            Play(role.Animator, "Mount_run");
            Play(role.MAnimator, "run");
        }
        else
        {
            Play(role.Animator, "walk");
        }
    }
}
