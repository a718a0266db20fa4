/*
 * Runs one fighter from set-up through play to its end, and back into play on a revive. Init finds
 * the parts and leaves the fighter out of play; Begin sets alive and starts the immunity flash,
 * whose end arms the weapon. A hit, a drowning or a pass clears alive first and then hands over to
 * a death sequence or to behaviour. The handles _immuno and _dying let a later call stop or
 * respect a running sequence. When a part is swapped, its property is set first and AttChange then
 * refreshes what was derived from it, as DisMount shows for the mount.
 */
using System.Collections;

/// <summary>
/// One fighter of the arena, the local player or a robot: its numbers, its parts (body, helmet, weapon,
/// optional mount), what a kill does to both fighters, growth, hits, water, mount loss, and which
/// collision layer each part is on at each moment. Its timed sequences (immunity flash, death, water
/// death) run as routines of this component and stop when the fighter is removed.
/// </summary>
public partial class BaseRole : Behaviour
{
    public static readonly ResKey StreakEffect = new("Effect/EffectPrefabs/P_Effect_Weapen_01");
    public static readonly ResKey SpinStreakEffect = new("Effect/EffectPrefabs/P_Effect_Weapen_02");
    public static readonly ResKey DeathBurst = new("Role/Role_Prefabs/P_boy01_die");
    public static readonly ResKey WaterSplash = new("Effect/EffectPrefabs/P_Effect_FallingWater_01");
    /// <summary>Body growth of a kill.</summary>
    public const float KillGrowth = 0.01f;

    public string Res { get; set; } = "";
    public string WeaponRes { get; set; } = "";
    public string MountRes { get; set; } = "";
    public string SpeedEffectRes { get; set; } = "";
    public string SpeedBlastEffectRes { get; set; } = "";
    public string HitEffectRes { get; set; } = "";
    public int Flag { get; set; }
    public SceneObject? Body { get; set; }
    public SceneObject? Weapon { get; set; }
    public SceneObject? Helmet { get; set; }
    public SceneObject? MountGo { get; set; }
    public int CollectGoldNum { get; set; }
    /// <summary>
    /// While true, CheckPass does nothing, even when curKill has reached killNum.
    /// </summary>
    public bool ProtectionState { get; set; }

    public int killstreaks;
    /// <summary>
    /// Kills that count towards killNum; unseating a mounted victim adds nothing.
    /// </summary>
    public int curKill;
    public float speed;
    public float baseSpeed;
    public float weaponSize;
    public float weaponGrowth;
    public float extGrowth;
    /// <summary>
    /// The full sum of growth, which may exceed Cfg.bodySizeLimit; AddGrowWeapon caps only the
    /// drawn scale.
    /// </summary>
    public float bodySize = 1f;
    public int killNum;
    public Weapon? weapon;
    public MountPoint? mountPoint;
    public RoleBehaviour? behaviour;
    public Animator? animator;
    public Transform? mount;
    public Animator? mAnimator;
    public bool isDead;
    public bool alive;
    /// <summary>
    /// Time of the last counted kill. Negative infinity makes the first kill fail the interval
    /// test, so a streak starts at 1.
    /// </summary>
    public float lastTime = float.NegativeInfinity;
    public Transform? killstreaksEffect;
    public List<Renderer> renderers = new();

    /// <summary>
    /// Paired with renderers by index during the flash, so it must be at least as long; ClearRender
    /// keeps the blocks for reuse.
    /// </summary>
    private readonly List<MaterialPropertyBlock> _blocks = new();
    private GrowthPop? _pop;
    private Routine? _immuno;
    /// <summary>
    /// Non-null while a death or water sequence runs; OnStruck reads it so as not to start a second
    /// one.
    /// </summary>
    private Routine? _dying;

    public float FinalLength => weaponSize + extGrowth;
    public bool CanCollision => alive && !isDead;
    public bool IsDead => isDead;
    public bool Alive => alive;
    public int CurKill { get => curKill; set => curKill = value; }
    public int Killstreaks => killstreaks;
    public int KillNum { get => killNum; set => killNum = value; }
    public float BodySize { get => bodySize; set => bodySize = value; }
    public float BaseSpeed { get => baseSpeed; set => baseSpeed = value; }
    public float Speed { get => speed; set => speed = value; }
    public float WeaponLength => weaponSize;
    public float WeaponGrowth => weaponGrowth;
    public MountPoint? MountPoint => mountPoint;
    public RoleBehaviour? Behaviour => behaviour;
    public Animator? Animator => animator;
    public Animator? MAnimator => mAnimator;
    /// <summary>The fighter is the local player (its controller is the player's).</summary>
    public bool IsLocalPlayer => behaviour is LocalPlayBehaviour;
    /// <summary>The body the death impulses push and the camera follows while the fighter dies.</summary>
    public Rigidbody? ForceBody => mountPoint != null ? mountPoint.froceRigidbody : null;

    /// <summary>Raised when a playing fighter dies, with the cause (<see cref="DeathCause"/>); the run report counts these.</summary>
    public static event Action<BaseRole, string>? Died;

    private static GameOtherConfig Cfg => GameOtherConfig.Instance;

    /// <summary>
    /// Animator, weapon and mount point must be found before EnableRagDoll, which acts on all
    /// three. bodySize is not reset: the value already there becomes the scale.
    /// </summary>
    public void Init()
    {
        Flag = 0;
        behaviour = GetComponent<RoleBehaviour>();
        if (_pop == null)
        {
            _pop = GetComponent<GrowthPop>();
            if (_pop == null) { _pop = gameObject.AddComponent<GrowthPop>(); _pop.enabled = false; }
        }
        _pop.End();
        InitBuffs();
        mountPoint = GetComponentInChildren<MountPoint>(true);
        if (Weapon != null)
        {
            weapon = Weapon.GetComponent<Weapon>() ?? Weapon.AddComponent<Weapon>();
        }
        FindAnimator();
        if (mountPoint?.boneRoot != null) SetLayer(mountPoint.boneRoot, 0);
        behaviour?.Init(this);
        // Plain weaponSize is passed because extGrowth, perhaps left from earlier play, is zeroed
        // only further down.
        weapon?.Init(this, weaponSize);
        EnableRagDoll(false);
        isDead = false;
        alive = false;
        ProtectionState = false;
        extGrowth = 0f;
        killstreaks = 0;
        curKill = 0;
        CollectGoldNum = 0;
        transform.localScale = new Vector3(bodySize, bodySize, bodySize);
    }

    /// <summary>
    /// Searches from the bone root, not from the fighter: a mount has an animator of its own, and a
    /// rider's bones hang under its seat. Without bones the animator becomes null.
    /// </summary>
    private void FindAnimator()
    {
        var bones = mountPoint != null ? mountPoint.boneRoot : null;
        animator = bones != null ? bones.gameObject.GetComponentInChildren<Animator>(true) : null;
    }

    /// <summary>Starts play with a period of immunity: body immune, weapon inert until the flash ends.</summary>
    public void Begin()
    {
        alive = true;
        if (mountPoint?.boneRoot != null) SetLayer(mountPoint.boneRoot, (int)GameLayer.Immuno);
        if (HasMount)
        {
            if (animator != null)
            {
                int layer = animator.GetLayerIndex("Mount Layer");
                animator.Play("Mount_run", layer);
            }
            mAnimator?.Play("run");
            SetLayer(MountGo!.transform, (int)GameLayer.Immuno);
        }
        else animator?.Play("walk");
        // Layer 0 holds only until the flash ends and calls weapon.Begin.
        if (Weapon != null) SetLayer(Weapon.transform, 0);
        behaviour?.Begin();
        // Begin can come during a flash, for instance when a mount is lost. The older routine
        // would finish first and put the body on the Role layer and arm the weapon before the new
        // immunity time is over.
        if (_immuno != null) StopRoutine(_immuno);
        // A stopped flash leaves its property blocks on the renderers, and CollectRenderers
        // empties the list without resetting them, so they are reset here.
        ClearRender();
        _immuno = StartRoutine(ImmunoFlash());
    }

    public void Revive()
    {
        if (Body != null) Body.SetActive(true);
        if (Weapon != null) Weapon.SetActive(true);
        // Left running, the sequence would hide the weapon again and report a finished death to
        // behaviour.
        if (_dying != null) StopRoutine(_dying);
        _dying = null;
        EnableRagDoll(false);
        // SetLayer reaches all children, so these resets come before Begin, which puts the bones
        // on the Immuno layer.
        if (Body != null) SetLayer(Body.transform, 0);
        if (Helmet != null) SetLayer(Helmet.transform, 0);
        Begin();
    }

    public void Stop()
    {
        _pop?.End();
        // Lets behaviour and weapon be stopped once per Begin; repeated calls only end the growth
        // pop.
        if (!alive || isDead) return;
        // Cleared before the buffs end, because a buff's end step may call CheckPass, which must
        // then find the fighter out of play.
        alive = false;
        ClearBuffs();
        behaviour?.Stop();
        weapon?.Stop();
    }

    /// <summary>
    /// Sets the flags only: no sequence starts and Died is not raised. A later Stop returns early.
    /// </summary>
    public void Kill()
    {
        _pop?.End();
        isDead = true;
        alive = false;
    }

    public void OnDead()
    {
        // Routines stop before ClearRender, or the flash would write its blocks again. The handles
        // are emptied too, since a stale _dying would make OnStruck skip the next death.
        StopAllRoutines();
        _immuno = null;
        _dying = null;
        ClearRender();
        behaviour?.OnDead();
        ClearBuffs();
        RecycleStreakEffect();
    }

    public void OnKillRole(BaseRole victim)
    {
        // A mounted victim loses only its mount, so neither the kill count nor the streak moves.
        // This reads the victim's MountRes, so it must run before the victim's OnStruck, which
        // empties it.
        if (!string.IsNullOrEmpty(victim.MountRes))
        {
            behaviour?.OnKillRole(victim);
            ShowGrowth(GrowthPop.KillAmount);
            return;
        }
        curKill += 1;
        float now = Time.time;
        // With an interval of 5 seconds, kills at 10, 14 and 20 give streaks of 1, 2 and 1: 14 is
        // within 15, but 20 is past 19.
        killstreaks = now <= lastTime + Cfg.killstreaksInterval ? killstreaks + 1 : 1;
        behaviour?.OnKillRole(victim);
        ShowGrowth(GrowthPop.KillAmount);
        if (killstreaks >= 3 && killstreaksEffect == null && weapon?.Head != null)
        {
            var path = weapon.Ani != null ? SpinStreakEffect : StreakEffect;
            // Played without an end time; Update recycles it when the streak lapses or the fighter
            // leaves play.
            var fx = EffectHelp.Instance.PlayEffect(path, weapon.Head, float.PositiveInfinity);
            if (fx != null)
            {
                fx.transform.localScale = Vector3.One;
                killstreaksEffect = fx.transform;
            }
        }
        lastTime = now;
        // Last, because a pass ends play, and ShowGrowth works only while alive.
        CheckPass();
    }

    /// <summary>
    /// Both are needed: DisMount empties MountRes while the object still exists, and from then on
    /// the fighter counts as unmounted.
    /// </summary>
    private bool HasMount => !string.IsNullOrEmpty(MountRes) && MountGo != null;

    /// <summary>Struck by anything but a weapon (a trap): loses the mount, or dies.</summary>
    public void OnStruck() => OnStruck(DeathCause.Trap);

    public void OnStruck(string cause)
    {
        // The mount takes the hit in the rider's place, and Begin grants a fresh immunity time.
        if (HasMount)
        {
            DisMount();
            Begin();
            return;
        }
        // Read before Stop clears alive, so that further hits on a dying body do not raise Died
        // again.
        bool wasAlive = CanCollision;
        Stop();
        if (wasAlive) Died?.Invoke(this, cause);
        if (_dying != null) return;
        _dying = StartRoutine(DeadSequence());
    }

    /// <summary>
    /// A mount gives no protection here. A running death is replaced, so a body flung into water
    /// reports "drop" instead of "fail"; Died is not raised twice, as the first hit already cleared
    /// alive.
    /// </summary>
    public void OnEnterWater()
    {
        if (CanCollision) Died?.Invoke(this, DeathCause.Water);
        Stop();
        if (_dying != null) StopRoutine(_dying);
        _dying = StartRoutine(WaterSequence());
    }

    /// <summary>
    /// With killNum 3, the call after the third counted kill passes. Clearing alive before
    /// ClearBuffs keeps a buff's end step from passing a second time.
    /// </summary>
    public void CheckPass()
    {
        // A dead fighter never passes: a drowning during the special power ends that power too.
        if (!alive || curKill < killNum || ProtectionState) return;
        DisMount();
        alive = false;
        if (mountPoint?.boneRoot != null) SetLayer(mountPoint.boneRoot, 0);
        if (MountGo != null) SetLayer(MountGo.transform, 0);
        ClearBuffs();
        behaviour?.Pass();
    }

    /// <summary>
    /// The amount goes into bodySize; weaponSize and extGrowth stay unchanged.
    /// </summary>
    public void JewelGrowWeapon()
    {
        AddGrowWeapon(weaponGrowth);
        ShowGrowth(GrowthPop.JewelAmount);
    }

    /// <summary>Swells the drawn fighter for a moment (a kill, a jewel); its true size and colliders stay as they are.</summary>
    public void ShowGrowth(float amount)
    {
        if (alive && _pop != null) _pop.Pop(amount);
    }

    public void AddGrowWeapon(float add)
    {
        // The sum stays uncapped so that adding and later subtracting the same amount cancels out.
        // With a limit of 1.5, 1.49 plus 0.02 is stored as 1.51 and drawn at 1.5; taking 0.02 away
        // returns to 1.49.
        bodySize += add;
        float s = MathF.Min(bodySize, Cfg.bodySizeLimit);
        transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// Unlike in Begin, the weapon goes on its Weapon layer, so the fighter is immune yet armed.
    /// </summary>
    public void SetImmuno()
    {
        if (mountPoint?.boneRoot != null) SetLayer(mountPoint.boneRoot, (int)GameLayer.Immuno);
        if (MountGo != null) SetLayer(MountGo.transform, (int)GameLayer.Immuno);
        if (Weapon != null) SetLayer(Weapon.transform, (int)GameLayer.Weapon);
    }

    public void CancelImmuno()
    {
        if (mountPoint?.boneRoot != null) SetLayer(mountPoint.boneRoot, (int)GameLayer.Role);
        if (MountGo != null) SetLayer(MountGo.transform, (int)GameLayer.Role);
        if (Weapon != null) SetLayer(Weapon.transform, (int)GameLayer.Weapon);
    }

    public void AttChange(bool weaponChange, bool skinChange, bool mountChange)
    {
        _pop?.End();
        if (skinChange)
        {
            mountPoint = Body != null ? Body.GetComponentInChildren<MountPoint>(true) : GetComponentInChildren<MountPoint>(true);
            FindAnimator();
            EnableRagDoll(false);
            Helmet?.SetActive(true);
            Body?.SetActive(true);
            if (Body != null) SetLayer(Body.transform, 0);
            // The bones may hang under the fighter or a mount's seat, where the recursion from
            // Body does not reach them.
            if (mountPoint?.boneRoot != null) SetLayer(mountPoint.boneRoot, 0);
        }
        if (weaponChange && Weapon != null)
        {
            weapon = Weapon.GetComponent<Weapon>() ?? Weapon.AddComponent<Weapon>();
            weapon.Init(this, extGrowth + weaponSize);
            EnableRagDoll(false);
            Weapon.SetActive(true);
            SetLayer(Weapon.transform, 0);
        }
        if (mountChange && mountPoint != null)
        {
            if (MountGo != null)
            {
                mountPoint.mEffectPoint = MountGo.transform.Find("Mount Effect Point");
                var rbs = MountGo.GetComponentsInChildren<Rigidbody>(true);
                // The first rigidbody found is the one DeadSequence pushes along with the body.
                mountPoint.mFroceRigidbody = rbs.Length > 0 ? rbs[0] : null;
                mAnimator = MountGo.GetComponent<Animator>() ?? MountGo.GetComponentInChildren<Animator>(true);
                mAnimator?.Play("idle");
                if (animator != null) animator.SetLayerWeight(animator.GetLayerIndex("Mount Layer"), 1f);
            }
            else
            {
                mountPoint.mEffectPoint = null;
                mountPoint.mFroceRigidbody = null;
                mAnimator = null;
                if (animator != null)
                {
                    int l = animator.GetLayerIndex("Mount Layer");
                    if (l >= 0) animator.SetLayerWeight(l, 0f);
                }
            }
            EnableRagDoll(false);
        }
        weapon?.SetLength(extGrowth + weaponSize);
    }

    /// <summary>Places the body's rig on the fighter, or on the mount's seat when mounted.</summary>
    public void ObjLayerChange()
    {
        var bones = mountPoint != null ? mountPoint.boneRoot : null;
        if (HasMount)
        {
            var m = MountGo!.transform;
            m.SetPositionAndRotation(transform.position, transform.rotation);
            m.SetParent(transform, true);
            // Set after parenting, which kept the world size, so that the mount takes on the
            // fighter's scale.
            m.localScale = Vector3.One;
            var seat = FindDeep(m, "mount");
            if (bones != null && seat != null)
            {
                bones.SetPositionAndRotation(seat.position, seat.rotation);
                bones.SetParent(seat, true);
            }
            MountGo.SetActive(true);
            SetLayer(m, 0);
            return;
        }
        // The bones leave the seat before the mount is recycled, or the rig would go with it.
        if (bones != null)
        {
            bones.SetPositionAndRotation(transform.position, transform.rotation);
            bones.SetParent(transform, true);
        }
        if (MountGo != null)
        {
            MountGo.SetActive(false);
            ResourcesBuilder.Instance.Recycle(MountGo);
            MountGo = null;
        }
    }

    public void DisMount()
    {
        if (string.IsNullOrEmpty(MountRes) && MountGo == null) return;
        // Emptied first so that ObjLayerChange takes its unmounted branch and drops MountGo;
        // AttChange then finds it null and clears the mount's fields.
        MountRes = "";
        ObjLayerChange();
        AttChange(false, false, true);
    }

    public void EnableRagDoll(bool active)
    {
        // Animators are off while the ragdoll is on, or they would keep overwriting the pose
        // physics gives the bones.
        if (animator != null) animator.enabled = !active;
        if (mAnimator != null) mAnimator.enabled = !active;
        mountPoint?.EnableRagDoll(active);
        weapon?.EnableRagDoll(active);
        if (Helmet != null)
        {
            // The helmet rides on the ragdoll's head through every death: loose, it rolled off and came
            // to rest apart from the body (once on a treetop off the arena).
            var col = Helmet.GetComponent<Collider>();
            if (col != null) col.enabled = false;
            var rb = Helmet.GetComponent<Rigidbody>();
            if (rb != null) rb.isKinematic = true;
            if (mountPoint?.head == null) { if (active) Helmet.transform.SetParent(transform, true); }
            else
            {
                Helmet.transform.SetParent(mountPoint.head, false);
                Helmet.transform.localPosition = Vector3.Zero;
                Helmet.transform.localRotation = Quaternion.Identity;
                Helmet.transform.localScale = Vector3.One;
            }
        }
    }

    public void ClearRender()
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] != null) renderers[i].SetPropertyBlock(null);
        renderers.Clear();
    }

    protected override void Update()
    {
        if (alive && animator != null) animator.SetFloat("speed", speed);
        // Uses the same interval as OnKillRole, so the effect goes when the next kill would start
        // again at 1.
        if (killstreaksEffect != null && (!alive || Time.time > lastTime + Cfg.killstreaksInterval)) RecycleStreakEffect();
    }

    private void RecycleStreakEffect()
    {
        if (killstreaksEffect == null) return;
        if (EffectHelp.HasInstance) EffectHelp.Instance.Recycle(killstreaksEffect.gameObject);
        killstreaksEffect = null;
    }

    /// <summary>
    /// Overwrites the whole subtree; where parts are nested, the last call wins.
    /// </summary>
    internal static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Depth-first search by exact name. The starting transform itself is not tested, and null
    /// means no descendant matched.
    /// </summary>
    internal static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }
}
