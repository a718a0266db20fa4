using System.Text.Json.Nodes;

namespace Brawlor.Engine;

/// <summary>
/// Makes one player action one durable step across several store files: all of its changes reach the disk
/// together or none do. Changes made inside a step stay in memory until it completes. A step that changed
/// one file replaces that file (atomic by itself); a step that changed more first writes their new content
/// as one journal file, then replaces each store, then deletes the journal. A journal found at start is an
/// interrupted step: it is written into the stores before they load (<see cref="Recover"/>).
/// Outside a step every change is a step of its own.
/// </summary>
public sealed class StoreJournal
{
    public const string FileName = "journal.json";

    private readonly List<JsonStoreFile> _stores = new();
    private readonly List<JsonStoreFile> _dirty = new();
    private bool _committing;
    private readonly StorageStatus _status;
    private readonly bool _writable;
    private int _depth;
    private string _step = "";
    private bool _abandoned;
    private (JsonObject Root, bool Dirty)[]? _before;
    // A journal is still on disk (its removal failed, or a commit stopped half way): until one is removed,
    // every step goes through it, or an older journal would be replayed over newer files at the next start.
    private bool _onDisk;
    private bool _failing;
    private int _failedWrites;

    public StoreJournal(string path, StorageStatus status, bool writable = true)
    {
        FilePath = Path.GetFullPath(path);
        _status = status;
        _writable = writable;
        _onDisk = writable && AtomicFile.KindOf(FilePath) != FileKind.Missing;
    }

    public string FilePath { get; }

    /// <summary>True while a step is open (its changes are held in memory).</summary>
    public bool InStep => _depth > 0;

    /// <summary>Test hook: a step's writes start (with its name; "" for a change made outside any step).</summary>
    internal static Action<string>? StepWriting;

    /// <summary>Steps completed that wrote more than one file through the journal (tests read it).</summary>
    internal int JournalWrites { get; private set; }

    public void Attach(JsonStoreFile store)
    {
        store.Journal = this;
        _stores.Add(store);
    }

    /// <summary>Content a recovery could not write yet: the stores take it, and the next step writes it.</summary>
    public void Adopt(IReadOnlyDictionary<string, JsonObject> pending)
    {
        foreach (var s in _stores)
        {
            if (!pending.TryGetValue(s.Name, out var root)) continue;
            s.Restore((JsonObject)root.DeepClone());
            s.Dirty = true;
            _onDisk = true;
        }
    }

    /// <summary>Opens a step; steps opened inside it join it. Call <see cref="StoreStep.Complete"/> at its end.</summary>
    public StoreStep Begin(string name)
    {
        if (_depth++ == 0)
        {
            _step = name;
            _abandoned = false;
            _before = new (JsonObject, bool)[_stores.Count];
            for (int i = 0; i < _stores.Count; i++) _before[i] = (_stores[i].Snapshot(), _stores[i].Dirty);
        }
        return new StoreStep(this);
    }

    /// <summary>Runs <paramref name="body"/> as one step; when it throws, none of its changes are kept.</summary>
    public void Run(string name, Action body)
    {
        var step = Begin(name);
        try
        {
            body();
            step.Complete();
        }
        finally { step.Dispose(); }
    }

    public T Run<T>(string name, Func<T> body)
    {
        T result = default!;
        Run(name, () => { result = body(); });
        return result;
    }

    internal void End(bool completed)
    {
        if (_depth == 0) return;
        if (!completed) _abandoned = true;
        if (--_depth > 0) return;
        var before = _before!;
        _before = null;
        if (_abandoned)
        {
            // Whatever the step changed before it failed goes back; the stores are as they were.
            for (int i = 0; i < _stores.Count; i++)
            {
                _stores[i].Restore(before[i].Root);
                _stores[i].Dirty = before[i].Dirty;
            }
            Debug.LogWarning($"The step \"{_step}\" did not finish; none of its changes are kept.");
            _step = "";
            return;
        }
        if (_holds == 0) Commit();
        _step = "";
    }

    /// <summary>A store changed: written now unless a step or a hold keeps it.</summary>
    internal void Changed()
    {
        if (_depth == 0 && _holds == 0) Commit();
    }

    private int _holds;

    /// <summary>True while a hold keeps writes back.</summary>
    public bool Holding => _holds > 0;

    /// <summary>
    /// Keeps back the writes of changes made outside a step, and of steps completed meanwhile, until the
    /// hold is released: they stay in memory and reach the disk together, as one step named
    /// <paramref name="name"/>, at the release. Steps keep their own all-or-nothing rule inside it.
    /// </summary>
    public StoreHold Hold(string name)
    {
        _holds++;
        return new StoreHold(this, name);
    }

    internal void Release(string name)
    {
        if (_holds == 0 || --_holds > 0 || _depth > 0) return;
        _step = name;
        Commit();
        _step = "";
    }

    /// <summary>Writes what earlier failed to write and what a hold keeps back (at quit: one more chance).</summary>
    public void Flush()
    {
        if (_depth == 0) Commit();
    }

    /// <summary>False when some change could not be written (it stays in memory and goes with the next step).</summary>
    private bool Commit()
    {
        // The list of a commit is kept for the next; one started inside another (a hook, a log line) gets its own.
        if (_committing) return Commit(new List<JsonStoreFile>(_stores.Count));
        _committing = true;
        try { return Commit(_dirty); }
        finally { _committing = false; }
    }

    private bool Commit(List<JsonStoreFile> dirty)
    {
        dirty.Clear();
        foreach (var s in _stores)
        {
            if (!s.Dirty) continue;
            if (s.Writable) dirty.Add(s);
            else s.Dirty = false;
        }
        if (dirty.Count == 0) return true;
        StepWriting?.Invoke(_step);
        if (dirty.Count == 1 && !_onDisk) return dirty[0].WriteNow();
        if (!_writable) return false;

        var files = new JsonObject();
        foreach (var s in dirty) files[s.Name] = s.Snapshot();
        var doc = new JsonObject { ["step"] = _step, ["stores"] = files };
        try { AtomicFile.WriteAllText(FilePath, JsonStoreFile.Serialize(doc)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed(ex);
            return false;
        }
        _onDisk = true;
        JournalWrites++;
        foreach (var s in dirty)
            if (!s.WriteNow()) return false; // the journal stays: the next start (or the next step) finishes it
        Remove();
        if (_failing)
        {
            _failing = false;
            Debug.Log($"The journal {FilePath} is written again (after {_failedWrites} failed writes).");
            _failedWrites = 0;
            _status.Resume();
        }
        return true;
    }

    private void Remove()
    {
        try
        {
            AtomicFile.Check("delete", FilePath);
            File.Delete(FilePath);
            AtomicFile.SyncFolder(Path.GetDirectoryName(FilePath)!);
            _onDisk = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless while it matches the stores: every later step rewrites it before touching them.
            if (!_failing) Debug.LogWarning($"Cannot remove the journal {FilePath}: {ex.Message}");
        }
    }

    private void Failed(Exception ex)
    {
        _failedWrites++;
        if (_failing) return;
        _failing = true;
        var reason = JsonStoreFile.IsDiskFull(ex) ? "the disk is full" : ex.Message;
        Debug.LogError($"Cannot write the journal {FilePath}: {reason}. Progress is kept in memory and written at the next change that succeeds.");
        _status.Stop($"progress is not being saved ({reason})");
    }

    /// <summary>
    /// Finishes a step a crash interrupted: the journal in <paramref name="dir"/>, if any, is written into
    /// the stores it names (only <paramref name="storeNames"/>, in that folder) and removed. Returns the
    /// content it could not write (nothing to write with, or the write failed): the stores must take it.
    /// A journal that cannot be read is set aside as *.corrupt and the stores are used as they are.
    /// </summary>
    public static Dictionary<string, JsonObject> Recover(string dir, IReadOnlyCollection<string> storeNames, bool writable)
    {
        var pending = new Dictionary<string, JsonObject>();
        var path = Path.Combine(Path.GetFullPath(dir), FileName);
        if (writable)
        {
            try
            {
                AtomicFile.Check("delete", path + ".tmp");
                if (AtomicFile.KindOf(path + ".tmp") == FileKind.Regular) File.Delete(path + ".tmp");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        JsonObject doc;
        try
        {
            AtomicFile.Check("read", path);
            var kind = AtomicFile.KindOf(path);
            if (kind == FileKind.Missing) return pending;
            if (kind != FileKind.Regular) throw new FormatException($"it is not a regular file but {AtomicFile.Describe(kind)}");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.Length > JsonStoreFile.MaxFileBytes) throw new FormatException($"it is {fs.Length} bytes");
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            doc = StoreJson.Parse(bytes);
            if (doc["stores"] is not JsonObject stores) throw new FormatException("it names no stores");
            foreach (var (name, node) in stores)
            {
                if (!storeNames.Contains(name)) throw new FormatException($"it names \"{name}\", which is no store of the game");
                if (node is not JsonObject) throw new FormatException($"its \"{name}\" is not an object");
            }
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The journal {path} cannot be used ({ex.Message}); the stores are used as they are.");
            if (writable)
            {
                try { AtomicFile.Quarantine(path); }
                catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"The journal {path} cannot be moved aside either ({ex2.Message}).");
                }
            }
            return pending;
        }

        var step = doc["step"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        foreach (var (name, node) in (JsonObject)doc["stores"]!) pending[name] = (JsonObject)node!;
        if (!writable)
        {
            Debug.LogWarning($"The step \"{step}\" was interrupted; its journal {path} is used in memory (the folder cannot be written).");
            return pending;
        }
        try
        {
            foreach (var (name, root) in pending.ToArray())
            {
                AtomicFile.WriteAllText(Path.Combine(Path.GetDirectoryName(path)!, name), JsonStoreFile.Serialize(root));
                pending.Remove(name);
            }
            AtomicFile.Check("delete", path);
            File.Delete(path);
            AtomicFile.SyncFolder(Path.GetDirectoryName(path)!);
            Debug.Log($"The step \"{step}\" was interrupted; it is completed from the journal {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The step \"{step}\" was interrupted and cannot be completed on disk yet ({ex.Message}); it is kept in memory and in {path}.");
        }
        return pending;
    }
}

/// <summary>One open step of a <see cref="StoreJournal"/>; disposing it without completing it drops its changes.</summary>
public sealed class StoreStep : IDisposable
{
    private StoreJournal? _journal;

    internal StoreStep(StoreJournal journal) => _journal = journal;

    /// <summary>Ends the step; the outermost one writes everything the step changed.</summary>
    public void Complete()
    {
        var j = _journal;
        _journal = null;
        j?.End(completed: true);
    }

    public void Dispose()
    {
        var j = _journal;
        _journal = null;
        j?.End(completed: false);
    }
}
