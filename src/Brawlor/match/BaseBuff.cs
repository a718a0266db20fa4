/// <summary>
/// A timed change to one fighter. Buffs of one group exclude each other by their flags: a new buff of the
/// group replaces one that is <see cref="IsOnlyOne"/>, is merged into one that <see cref="IsMix"/>, and is
/// refused while one that <see cref="KeepOld"/> runs. Every end step undoes exactly what its start added.
/// </summary>
public class BaseBuff
{
    private static int unique;

    public int ID { get; set; }
    public int UniqueID { get; set; }
    public int GroupID { get; set; }
    public int Type { get; set; }
    public float Duration { get; set; }
    public float passTime;
    public float Remain => Duration - passTime;
    public bool IsDie { get; set; }
    public bool IsOnlyOne { get; set; }
    public bool IsMix { get; set; }
    public bool KeepOld { get; set; }
    public bool Persist { get; set; }
    public BaseRole? target;
    public BaseRole? attacker;
    public string name = "";
    public SceneObject? effect;

    public virtual void Init(BaseRole target, BaseRole? attacker)
    {
        this.target = target;
        this.attacker = attacker;
    }

    public virtual void Mix(BaseBuff buff) => Duration += buff.Duration;

    public virtual void OnActive() { }

    public virtual void OnUpdate()
    {
        passTime += Time.deltaTime;
        if (Duration <= passTime) IsDie = true;
    }

    public virtual void OnDie() { }

    /// <summary>True once the end step has run; it runs exactly once whatever ends the buff.</summary>
    internal bool Finished { get; private set; }

    internal void Finish()
    {
        IsDie = true;
        if (Finished) return;
        Finished = true;
        OnDie();
    }

    // The kinds of buff by id, each made with its duration from the config; the arena registers them.
    private static readonly Dictionary<int, Func<GameOtherConfig, BaseBuff>> Kinds = new();

    /// <summary>Registers the buff made for an id (a later registration of the id replaces it).</summary>
    public static void RegisterKind(int buffID, Func<GameOtherConfig, BaseBuff> make) => Kinds[buffID] = make;

    /// <summary>Builds the buff for an id with its flags and duration; nothing for an unknown id.</summary>
    public static BaseBuff? CreateBuff(int buffID)
    {
        var c = GameOtherConfig.Instance;
        if (!Kinds.TryGetValue(buffID, out var make)) return null;
        var buff = make(c);
        buff.ID = buffID;
        buff.Type = buffID;
        buff.GroupID = GetBuffGroupID(buffID);
        buff.UniqueID = GetUniqueNum();
        buff.IsOnlyOne = true;
        buff.IsMix = false;
        buff.KeepOld = false;
        buff.Persist = false;
        return buff;
    }

    public static int GetBuffGroupID(int buffID) => buffID switch
    {
        1 or 2 or 3 => 1,
        4 => 2,
        _ => 0,
    };

    public static int GetUniqueNum() => ++unique;

    // Shared by the buffs below.
    internal static Transform? EffectPoint(BaseRole role) => role.MountPoint?.effectPoint;

    internal static bool HasMount(BaseRole role) => !string.IsNullOrEmpty(role.MountRes) && role.MountGo != null;

    // Ride and spin states a rig lacks: said once each, since the buffs ask for them every frame.
    private static readonly HashSet<string> MissingStates = new(StringComparer.Ordinal);

    internal static void Play(Animator? animator, string state)
    {
        if (animator == null) return;
        for (int i = 0; i < animator.layerCount; i++)
        {
            if (!animator.HasState(i, state)) continue;
            animator.Play(state, i);
            return;
        }
        if (animator.layerCount > 0 && MissingStates.Add(state))
            Debug.LogWarning($"Buffs: the rig of {animator.name} has no animation state \"{state}\"; it keeps its current one");
    }
}
