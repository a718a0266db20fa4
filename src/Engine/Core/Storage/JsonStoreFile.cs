using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawlor.Engine;

/// <summary>
/// Shared loading and writing of a JSON store file. Nothing the player earned is ever overwritten by
/// defaults: a file that does not parse, or cannot be read, is moved aside as *.corrupt before the store
/// starts empty; when it cannot even be moved (or the folder cannot be written) the store keeps its
/// values in memory for this run and says so.
/// </summary>
public abstract class JsonStoreFile
{
    /// <summary>Larger than any real store by far; reading more would only exhaust memory.</summary>
    public const long MaxFileBytes = 64L << 20;

    private readonly string _what;
    private bool _writable = true;
    private bool _failing;
    private int _failedWrites;

    protected JsonStoreFile(string path, string what, StorageStatus? status, bool writable)
    {
        Name = Path.GetFileName(Path.GetFullPath(path));
        // A store that is a link is kept a link: its target is read and replaced, in the target's folder.
        FilePath = AtomicFile.ResolveLinks(Path.GetFullPath(path));
        _what = what;
        Status = status ?? new StorageStatus();
        if (!writable) _writable = false;
        if (_writable) RemoveStaleTemp();
        Root = Load();
    }

    /// <summary>Where the store is read and written (the target, when the path given was a link).</summary>
    public string FilePath { get; }

    /// <summary>The file name the store was opened as ("prefs.json"): its name in a journal.</summary>
    public string Name { get; }

    public StorageStatus Status { get; }

    /// <summary>The journal that groups this store's changes with the other stores' into durable steps, if any.</summary>
    internal StoreJournal? Journal { get; set; }

    /// <summary>True while the memory holds changes the file does not.</summary>
    internal bool Dirty { get; set; }

    /// <summary>False when this store keeps its values in memory only (nothing it holds reaches the disk).</summary>
    public bool Writable => _writable;

    protected JsonObject Root { get; set; }

    private void RemoveStaleTemp()
    {
        var tmp = FilePath + ".tmp";
        try
        {
            AtomicFile.Check("delete", tmp);
            if (File.Exists(tmp)) File.Delete(tmp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless by itself: the next write replaces it. A folder that refuses it is found out then.
            Debug.LogWarning($"Cannot remove the stale temporary file {tmp}: {ex.Message}");
        }
    }

    private JsonObject Load()
    {
        byte[] bytes;
        try
        {
            AtomicFile.Check("read", FilePath);
            var kind = AtomicFile.KindOf(FilePath);
            if (kind == FileKind.Missing) return new JsonObject();
            // Opening a FIFO would wait for a writer for ever; a device or a folder is no store either.
            if (kind != FileKind.Regular) return SetAside($"it is not a regular file but {AtomicFile.Describe(kind)}");
            using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.Length > MaxFileBytes) return SetAside($"it is {fs.Length} bytes, far more than a {_what} file can be");
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (UnauthorizedAccessException ex)
        {
            // Most likely a permissions mistake (a file made by another user): leave it exactly as it is.
            KeepInMemory($"The {_what} file {FilePath} cannot be read ({ex.Message}). It is left untouched; fix its permissions. "
                + $"This run keeps the {_what} in memory only: nothing is saved.");
            return new JsonObject();
        }
        catch (IOException ex)
        {
            return SetAside($"it cannot be read: {ex.Message}");
        }

        JsonObject root;
        try { root = StoreJson.Parse(bytes); }
        catch (FormatException ex) { return SetAside(ex.Message); }
        Validate(root);
        return root;
    }

    /// <summary>Keeps a file that cannot serve aside as *.corrupt; if that fails too, nothing is written over it.</summary>
    private JsonObject SetAside(string why)
    {
        if (!_writable)
        {
            Debug.LogError($"The {_what} file {FilePath} is unreadable ({why}); it is left as it is and it starts empty, in memory only.");
            return new JsonObject();
        }
        try
        {
            var moved = AtomicFile.Quarantine(FilePath);
            Debug.LogError($"The {_what} file {FilePath} is unreadable ({why}); it was moved to {moved} and it starts empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"The {_what} file {FilePath} is unreadable ({why}) and cannot be moved aside ({ex.Message}). "
                + $"It is left untouched; this run keeps the {_what} in memory only: nothing is saved.");
        }
        return new JsonObject();
    }

    private void KeepInMemory(string message)
    {
        _writable = false;
        Debug.LogError(message);
        Status.MemoryOnly(message);
    }

    /// <summary>Logs, by key, every entry that cannot be read as any of the store's types (it is kept as it is).</summary>
    protected abstract void Validate(JsonObject root);

    protected void LogUnusable(string key, JsonNode? value, string expected)
    {
        var text = value?.ToJsonString() ?? "null";
        if (text.Length > 80) text = text[..77] + "...";
        Debug.LogError($"The {_what} file {FilePath}: the key \"{key}\" holds {text}, which is not {expected}; it reads as the default until it is written again.");
    }

    /// <summary>A change: written now, or with the rest of its step when a journal groups the stores.</summary>
    protected void Persist()
    {
        Dirty = true;
        if (Journal != null) Journal.Changed();
        else WriteNow();
    }

    /// <summary>Writes the whole store now; false (told once per spell of failures) when it could not.</summary>
    internal bool WriteNow()
    {
        if (!_writable)
        {
            Dirty = false;
            return true;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, SerializeRoot());
            Dirty = false;
            if (_failing)
            {
                _failing = false;
                Debug.Log($"The {_what} file {FilePath} is written again (after {_failedWrites} failed writes).");
                _failedWrites = 0;
                Status.Resume();
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failedWrites++;
            if (_failing) return false; // told once per spell of failures; every change still tries again
            _failing = true;
            var reason = IsDiskFull(ex) ? "the disk is full" : ex.Message;
            Debug.LogError($"Cannot write the {_what} file {FilePath}: {reason}. Progress is kept in memory and written at the next change that succeeds.");
            Status.Stop($"progress is not being saved ({reason})");
            return false;
        }
    }

    /// <summary>Writes again if the last write failed (at quit: one more chance for the last changes).</summary>
    public void Flush()
    {
        if (!Dirty) return;
        if (Journal != null) Journal.Flush();
        else WriteNow();
    }

    /// <summary>A copy of everything the store holds (a step's way back, a journal's content).</summary>
    internal JsonObject Snapshot() => (JsonObject)Root.DeepClone();

    /// <summary>Puts back what <see cref="Snapshot"/> took (a step that did not finish), or takes a journal's newer content.</summary>
    internal void Restore(JsonObject root) => Root = root;

    internal static string Serialize(JsonNode node) => node.ToJsonString(JsonOpts);

    // The whole store is written at every change (a coin picked up in a fight is one): into one buffer kept
    // by the store, the same bytes as Serialize gives, without a string and its copy each time.
    private readonly System.Buffers.ArrayBufferWriter<byte> _out = new(4096);
    private Utf8JsonWriter? _writer;

    internal ReadOnlySpan<byte> SerializeRoot()
    {
        _out.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_out, new JsonWriterOptions { Indented = true, Encoder = JsonOpts.Encoder });
        else _writer.Reset(_out);
        Root.WriteTo(_writer, JsonOpts);
        _writer.Flush();
        return _out.WrittenSpan;
    }

    internal static bool IsDiskFull(Exception ex)
    {
        // ENOSPC and EDQUOT.
        int code = ex.HResult & 0xFFFF;
        return code is 28 or 122
            || ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            || ex.Message.Contains("quota", StringComparison.OrdinalIgnoreCase);
    }

    // Plain UTF-8 so people can read their own files.
    private static readonly JsonSerializerOptions JsonOpts = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
