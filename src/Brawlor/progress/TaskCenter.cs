using ExtensionX;

/// <summary>
/// One progress counter per row of the item table, indexed by the row id. Meta-game events advance the
/// rows of their kind; the shop and the home screen read the counters for progress bars, red dots and the
/// receive button. Counters never pass their targets and are kept in the save file.
/// </summary>
public class TaskCenter : MonoSingleton<TaskCenter>
{
    public const string SaveKey = "key_task_data";
    /// <summary>Length of the counter arrays; item row ids must be below it.</summary>
    public const int Capacity = 128;

    private readonly int[] _maxCount = new int[Capacity];
    private readonly int[] _currentCount = new int[Capacity];
    private RoleSkinsConfig[] _allConf = Array.Empty<RoleSkinsConfig>();

    // Rows advanced by the current count by kind; their events go out after the save.
    private readonly int[] _changed = new int[Capacity];
    private readonly List<long> _handles = new();
    private bool _loaded;

    /// <summary>Where the item rows come from; the game's table store unless a test sets another.</summary>
    internal ConfigMgr? configSource;

    public override void Init()
    {
        var bus = EventMgr.Instance;
        Subscribe(bus, EventList.KillMonster, TaskType.Kill);
        Subscribe(bus, EventList.WatchAd, TaskType.SeeAD);
        Subscribe(bus, EventList.StageClear, TaskType.Win);
        Subscribe(bus, EventList.UnlockSkin, TaskType.UnlockSkin);
        Subscribe(bus, EventList.UnlockWeapon, TaskType.UnlockWeapon);
        Subscribe(bus, EventList.OpenChest, TaskType.OpenChest);
        Subscribe(bus, EventList.SignInOfDay, TaskType.Login);
        Subscribe(bus, EventList.GainFreeGold, TaskType.FreeCoin);
    }

    private void Subscribe(EventMgr bus, int eventId, TaskType type)
        => _handles.Add(bus.Add(eventId, _ => AddCount(type), -1));

    protected override void Start() => EnsureLoaded();

    /// <summary>Adds one to every row counting <paramref name="type"/>, in table order, then saves.</summary>
    public void AddCount(TaskType type)
    {
        EnsureLoaded();
        int changed = 0;
        for (int i = 0; i < _allConf.Length; i++)
        {
            var row = _allConf[i];
            if (row.task_type == (int)type && Advance(row.id)) _changed[changed++] = row.id;
        }
        SaveData();
        // After the save: a listener that throws cannot cost the counts already made.
        for (int i = 0; i < changed; i++) EventMgr.Instance.Send(EventList.OnSkinCountChanged, _changed[i]);
    }

    /// <summary>Adds one to row <paramref name="id"/> unless it is at its target; a change is saved and announced.</summary>
    public void AddCount(int id)
    {
        EnsureLoaded();
        if (!InRange(id))
        {
            Debug.LogError($"TaskCenter: no task counter {id} (ids are 0 to {Capacity - 1}); nothing counted");
            return;
        }
        if (!Advance(id)) return;
        // Saved at once: a video spent on an item must not be lost if the game closes before the next event.
        SaveData();
        EventMgr.Instance.Send(EventList.OnSkinCountChanged, id);
    }

    public bool IsComplete(int id)
    {
        EnsureLoaded();
        return InRange(id) && _currentCount[id] >= _maxCount[id];
    }

    public int GetCount(int id)
    {
        EnsureLoaded();
        return InRange(id) ? _currentCount[id] : 0;
    }

    public int GetMaxCount(int id)
    {
        EnsureLoaded();
        return InRange(id) ? _maxCount[id] : 0;
    }

    /// <summary>Stores the whole counter array under "key_task_data".</summary>
    public void SaveData()
    {
        EnsureLoaded();
        SaveFile.SetIntArray(SaveKey, _currentCount);
    }

    private static bool InRange(int id) => (uint)id < Capacity;

    private bool Advance(int id)
    {
        if (_currentCount[id] >= _maxCount[id]) return false;
        _currentCount[id]++;
        return true;
    }

    /// <summary>
    /// Reads the rows and the stored counters once. Runs at start, or earlier when an event or a query
    /// comes first (the home screen counts the day's login from its own start), so that a count made
    /// before this component's start never overwrites the stored counters with zeros.
    /// </summary>
    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;

        RoleSkinsConfig[] rows;
        try { rows = (configSource ?? ConfigMgr.Instance).GetAllConfig<RoleSkinsConfig>(); }
        catch (ConfigLoadException ex)
        {
            Debug.LogError("TaskCenter: the item table cannot be read, no task counts: " + ex.Message);
            rows = Array.Empty<RoleSkinsConfig>();
        }
        var usable = new List<RoleSkinsConfig>(rows.Length);
        foreach (var row in rows)
        {
            if (InRange(row.id)) usable.Add(row);
            else Debug.LogError($"TaskCenter: item row {row.id} has no task counter (ids are 0 to {Capacity - 1}); its task is not counted");
        }
        _allConf = usable.ToArray();

        if (SaveFile.HasKey(SaveKey))
        {
            var stored = SaveFile.GetIntArray(SaveKey);
            if (stored.Length != Capacity)
                Debug.LogWarning($"TaskCenter: the save file's \"{SaveKey}\" holds {stored.Length} counters instead of {Capacity}; "
                    + (stored.Length < Capacity ? "the missing ones start at 0" : $"those past {Capacity - 1} are dropped"));
            Array.Copy(stored, _currentCount, Math.Min(stored.Length, Capacity));
        }

        foreach (var row in _allConf)
        {
            _maxCount[row.id] = row.num;
            int stored = _currentCount[row.id];
            int kept = Math.Clamp(stored, 0, Math.Max(row.num, 0));
            if (kept != stored)
            {
                Debug.LogWarning($"TaskCenter: stored counter {stored} of item row {row.id} is outside 0 to {row.num}; it is {kept} now");
                _currentCount[row.id] = kept;
            }
        }
    }

    protected override void OnApplicationQuit() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    // The event manager outlives a runtime; a counter of a finished run must not write into the next one's save.
    private void Unsubscribe()
    {
        var bus = EventMgr.Instance;
        for (int i = 0; i < _handles.Count; i++) bus.RemoveSingle(_handles[i]);
        _handles.Clear();
    }
}
