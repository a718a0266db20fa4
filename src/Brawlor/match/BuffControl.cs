/// <summary>The running buffs of one fighter: adds them by the group rules, ticks them and ends them.</summary>
public class BuffControl : Behaviour
{
    public BaseRole? role;
    public readonly List<BaseBuff> buffList = new();

    public void Init(BaseRole role) => this.role = role;

    /// <summary>Adds a buff; false when a running buff of its group keeps the new one out (or the id is unknown).</summary>
    public bool AddBuff(int buffId, BaseRole? attacker)
    {
        if (role == null) return false;
        int g = BaseBuff.GetBuffGroupID(buffId);
        for (int i = 0; i < buffList.Count; i++)
        {
            var b = buffList[i];
            if (b.KeepOld && b.GroupID == g) return false;
        }
        var buff = BaseBuff.CreateBuff(buffId);
        if (buff == null)
        {
            Debug.LogError($"BuffControl: no buff with id {buffId}");
            return false;
        }
        buff.Init(role, attacker);
        for (int i = 0; i < buffList.Count; i++)
        {
            var b = buffList[i];
            if (b.GroupID != g) continue;
            if (b.IsOnlyOne)
            {
                ImmediatelyRemoveEffect(b.ID);
                break;
            }
            if (b.IsMix)
            {
                b.Mix(buff);
                Taken(buffId);
                return true;
            }
        }
        buffList.Add(buff);
        buff.OnActive();
        Taken(buffId);
        return true;
    }

    /// <summary>A fighter has taken a buff: (the fighter, the buff's id). The arena counts them for the report.</summary>
    public static event Action<BaseRole, int>? BuffTaken;

    private void Taken(int buffId) => BuffTaken?.Invoke(role!, buffId);

    /// <summary>Marks the first replaceable buff with the id as ended; the next tick removes it.</summary>
    public void RemoveBuff(int buffID)
    {
        for (int i = 0; i < buffList.Count; i++)
        {
            var b = buffList[i];
            if (b.ID == buffID && b.IsOnlyOne)
            {
                b.IsDie = true;
                return;
            }
        }
    }

    /// <summary>Ends the first buff with the id now (its end step runs); false when there is none.</summary>
    public bool ImmediatelyRemoveEffect(int id)
    {
        for (int i = 0; i < buffList.Count; i++)
        {
            var b = buffList[i];
            if (b.ID != id) continue;
            buffList.RemoveAt(i);
            b.Finish();
            return true;
        }
        return false;
    }

    public bool CheckHasSuchBuff(int buffID) => FindEffect(buffID) != null;

    public BaseBuff? FindEffect(int id)
    {
        for (int i = 0; i < buffList.Count; i++)
            if (buffList[i].ID == id) return buffList[i];
        return null;
    }

    public void Foreach(Action<BaseBuff>? action)
    {
        if (action == null) return;
        for (int i = 0; i < buffList.Count; i++) action(buffList[i]);
    }

    /// <summary>Ends every buff (each end step runs once) and empties the list.</summary>
    public void Clear()
    {
        // A buff marked ended but not yet swept has not had its end step either: it gets it here too,
        // or what it added (speed, size, immunity) would outlive it. An end step may reach back here (the
        // special buff's end re-checks the level), which the per-buff flag makes harmless.
        for (int i = 0; i < buffList.Count; i++) buffList[i].Finish();
        buffList.Clear();
    }

    protected override void Update() => Step();

    /// <summary>The frame step: ticks the running buffs, then ends those that are over.</summary>
    internal void Step()
    {
        for (int i = 0; i < buffList.Count; i++)
        {
            var b = buffList[i];
            if (!b.IsDie) b.OnUpdate();
        }
        for (int i = 0; i < buffList.Count;)
        {
            var b = buffList[i];
            if (b.IsDie)
            {
                buffList.RemoveAt(i);
                b.Finish();
                continue;
            }
            i++;
        }
    }
}
