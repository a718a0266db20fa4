/// <summary>The spin attack: the fighter whirls round while it keeps running along its heading, its weapon head trailing.</summary>
public class BigPinwheel : BaseBuff
{
    public const int Id = 3;
    public SceneObject? trail;

    public override void OnActive()
    {
        var role = target!;
        PlayStates(role);
        var head = role.weapon?.Head;
        var t = head != null ? head.Find("Trail") : null;
        trail = t?.gameObject;
        if (trail != null) trail.SetActive(true);
        if (role.Behaviour != null) role.Behaviour.freezeRotate = true;
    }

    private static void PlayStates(BaseRole role)
    {
        if (role.MountGo != null)
        {
            Play(role.Animator, "Mount_fengche");
            Play(role.MAnimator, "fengche");
        }
        else
        {
            Play(role.Animator, "walk02");
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var role = target!;
        PlayStates(role);
        role.transform.Rotate(new Vector3(0, GameOtherConfig.Instance.rotateSpeed * Time.deltaTime, 0));
    }

    public override void OnDie()
    {
        var role = target!;
        if (role.MountGo != null)
        {
            Play(role.Animator, "Mount_run");
            Play(role.MAnimator, "run");
        }
        else
        {
            Play(role.Animator, "walk");
        }
        // The controller may steer again whether or not the weapon had a trail to show.
        if (role.Behaviour != null) role.Behaviour.freezeRotate = false;
        if (trail != null) trail.SetActive(false);
    }
}
