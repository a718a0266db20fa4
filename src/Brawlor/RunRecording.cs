/*
 * Records a run to a text file and plays it back, checking that the game reaches the same state.
 * RunRecorder hooks the engine's InputInjection and FrameTime to catch each frame's input and time
 * step, and its EndFrame, called after the frame, writes what differs from the frame before.
 * Recording.Read loads such a file, and RunReplayer answers the same two hooks from it, while its
 * own EndFrame compares digests. Both sides share RunRecording.Frame as the form of the input, and
 * because lines hold only changes, playback has to apply them in order from the first frame.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawlor;

/// <summary>
/// What a recording holds: the run's seed, options, version and calendar start, then one line per frame with
/// the frame's time step and whatever the game read from outside that changed (pointer, keys, pad, window
/// size), and every 60 frames a digest of the game's state. JSON lines, flushed per frame, so a crash
/// leaves a file that replays up to its last whole line.
/// </summary>
internal static class RunRecording
{
    /// <summary>
    /// Written as the first field of the header; Recording.Read refuses a file with any other
    /// number, so raise it when the meaning of a line changes.
    /// </summary>
    public const int Format = 1;
    /// <summary>
    /// Only the recorder uses this, writing a digest at frames 60, 120 and so on. A replay compares
    /// wherever a line holds a digest, so changing the number leaves existing recordings usable.
    /// </summary>
    public const int DigestEvery = 60;

    /// <summary>The state a replay compares every <see cref="DigestEvery"/> frames: fighters' positions, gold, level.</summary>
    public static SortedDictionary<string, string> Digest()
    {
        // Ordinal order makes the digest's fields come out in the same sequence on each machine.
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        d["gold"] = PlayerData.Instance.GetGold().ToString(CultureInfo.InvariantCulture);
        d["level"] = PlayerData.Instance.GetCurrentLevel().ToString(CultureInfo.InvariantCulture);
        if (RoleManager.HasInstance)
        {
            var roles = RoleManager.Instance.Roles;
            for (int i = 0; i < roles.Count; i++)
            {
                var r = roles[i];
                // An empty slot is skipped but still counts in the index, so the fighters after it
                // keep their names: with slot 1 empty, the keys are fighter00 and fighter02.
                if (r == null) continue;
                var p = r.transform.position;
                // Three decimals in the invariant culture: 1.23449 becomes "1.234", so drift too
                // small to change the rounded text does not count as a divergence, and a decimal
                // comma cannot creep in.
                d["fighter" + i.ToString("D2", CultureInfo.InvariantCulture)] = string.Create(CultureInfo.InvariantCulture, $"{p.X:F3},{p.Y:F3},{p.Z:F3}");
            }
        }
        return d;
    }

    /// <summary>The outside input of one frame, in the form a line stores it.</summary>
    internal sealed class Frame
    {
        /// <summary>
        /// Pointer position and scroll. The pointer carries over from line to line, while scroll
        /// belongs to a single frame.
        /// </summary>
        public float mx, my, scroll;
        public int width, height;
        public bool pad;
        /// <summary>
        /// The lengths 3, 16 and 6 of these arrays are repeated as literals in the loops of Read
        /// and Write and in CopyTo; change them together.
        /// </summary>
        public readonly bool[] mouse = new bool[3];
        public readonly bool[] keys = new bool[InputState.KeyCount];
        public readonly bool[] padButtons = new bool[16];
        public readonly float[] axes = new float[6];
        public readonly List<int> chars = new();

        /// <summary>
        /// Copies the values out of the live input state, so whatever is added to that state later
        /// in the frame does not reach the recording.
        /// </summary>
        public void Read(InputState i)
        {
            mx = i.mousePosition.X; my = i.mousePosition.Y; scroll = i.scrollDelta;
            width = i.screenWidth; height = i.screenHeight; pad = i.gamepadAvailable;
            for (int b = 0; b < 3; b++) mouse[b] = i.GetMouseButton(b);
            for (int k = 0; k < keys.Length; k++) keys[k] = i.GetKey((Key)k);
            for (int b = 0; b < 16; b++) padButtons[b] = i.GetGamepadButton((GamepadButton)b);
            for (int a = 0; a < 6; a++) axes[a] = i.GetAxis((GamepadAxis)a);
            chars.Clear();
            chars.AddRange(i.typedChars);
        }

        /// <summary>
        /// Sets the whole state, unchanged values included, so real input from the window cannot
        /// leak into the fields a replay controls.
        /// </summary>
        public void Write(InputState i)
        {
            i.mousePosition = new Vector2(mx, my);
            i.scrollDelta = scroll;
            i.screenWidth = width; i.screenHeight = height; i.gamepadAvailable = pad;
            for (int b = 0; b < 3; b++) i.SetMouseButton(b, mouse[b]);
            for (int k = 0; k < keys.Length; k++) i.SetKey((Key)k, keys[k]);
            for (int b = 0; b < 16; b++) i.SetGamepadButton((GamepadButton)b, padButtons[b]);
            for (int a = 0; a < 6; a++) i.SetAxis((GamepadAxis)a, axes[a]);
            i.typedChars.Clear();
            i.typedChars.AddRange(chars);
        }

        /// <summary>Writes the fields that differ from <paramref name="was"/> (all of them for the first frame).</summary>
        public void WriteChanges(Utf8JsonWriter w, Frame? was)
        {
            // Pointer x and y go out as a pair even when one of them moved, since Apply reads both
            // elements.
            if (was == null || was.mx != mx || was.my != my) { w.WriteStartArray("pointer"); w.WriteNumberValue(mx); w.WriteNumberValue(my); w.WriteEndArray(); }
            if (was == null || !was.mouse.AsSpan().SequenceEqual(mouse)) w.WriteNumber("buttons", Mask(mouse));
            if (was == null || was.width != width || was.height != height) { w.WriteStartArray("size"); w.WriteNumberValue(width); w.WriteNumberValue(height); w.WriteEndArray(); }
            // Tested against zero and not against the previous frame: two frames that each scroll
            // by 1 both need the value, because Apply resets scroll on each line.
            if (scroll != 0f) w.WriteNumber("scroll", scroll);
            if (was == null || !was.keys.AsSpan().SequenceEqual(keys))
            {
                // Lists the indexes of the held keys, not the changes. Releasing the last key
                // therefore writes an empty array, which Apply reads as all keys up.
                w.WriteStartArray("keys");
                for (int k = 0; k < keys.Length; k++) if (keys[k]) w.WriteNumberValue(k);
                w.WriteEndArray();
            }
            if (was == null || was.pad != pad) w.WriteBoolean("pad", pad);
            if (was == null || !was.padButtons.AsSpan().SequenceEqual(padButtons)) w.WriteNumber("padButtons", Mask(padButtons));
            if (was == null || !was.axes.AsSpan().SequenceEqual(axes))
            {
                w.WriteStartArray("axes");
                foreach (var a in axes) w.WriteNumberValue(a);
                w.WriteEndArray();
            }
            if (chars.Count > 0)
            {
                w.WriteStartArray("chars");
                foreach (var c in chars) w.WriteNumberValue(c);
                w.WriteEndArray();
            }
        }

        /// <summary>Takes the changes a line names; what it does not name stays as it was (scroll and typed text last one frame).</summary>
        public void Apply(JsonElement line)
        {
            // The two one-frame values are cleared before the line is read, otherwise a single
            // scroll or typed letter would repeat on each following line.
            scroll = 0f;
            chars.Clear();
            if (line.TryGetProperty("pointer", out var p)) { mx = p[0].GetSingle(); my = p[1].GetSingle(); }
            if (line.TryGetProperty("buttons", out var b)) Unmask(b.GetInt32(), mouse);
            if (line.TryGetProperty("size", out var s)) { width = s[0].GetInt32(); height = s[1].GetInt32(); }
            if (line.TryGetProperty("scroll", out var sc)) scroll = sc.GetSingle();
            if (line.TryGetProperty("keys", out var k))
            {
                // The line holds the complete set of held keys, so the old set goes first; a key
                // missing from the list is thereby released.
                Array.Clear(keys);
                // The cast to uint turns a negative index into a huge one, so this single test
                // drops indexes off either end of the array.
                foreach (var e in k.EnumerateArray()) { int n = e.GetInt32(); if ((uint)n < keys.Length) keys[n] = true; }
            }
            if (line.TryGetProperty("pad", out var pd)) pad = pd.GetBoolean();
            if (line.TryGetProperty("padButtons", out var pb)) Unmask(pb.GetInt32(), padButtons);
            // Values beyond the sixth are ignored; with fewer, the remaining axes keep what they
            // had.
            if (line.TryGetProperty("axes", out var ax)) { int a = 0; foreach (var e in ax.EnumerateArray()) if (a < axes.Length) axes[a++] = e.GetSingle(); }
            if (line.TryGetProperty("chars", out var ch)) foreach (var e in ch.EnumerateArray()) chars.Add(e.GetInt32());
        }

        /// <summary>
        /// Copies element by element into the target's own arrays. Sharing them would make the
        /// previous frame change along with the current one, and WriteChanges would find no
        /// differences in them.
        /// </summary>
        public void CopyTo(Frame f)
        {
            f.mx = mx; f.my = my; f.scroll = scroll; f.width = width; f.height = height; f.pad = pad;
            Array.Copy(mouse, f.mouse, 3); Array.Copy(keys, f.keys, keys.Length);
            Array.Copy(padButtons, f.padButtons, 16); Array.Copy(axes, f.axes, 6);
            f.chars.Clear(); f.chars.AddRange(chars);
        }

        /// <summary>
        /// Packs the flags into one number, index 0 as the lowest bit: mouse buttons 0 and 2 held
        /// give 1 + 4 = 5. An int has room for 32 flags; the longest array passed here has 16.
        /// </summary>
        private static int Mask(bool[] bits)
        {
            int m = 0;
            for (int i = 0; i < bits.Length; i++) if (bits[i]) m |= 1 << i;
            return m;
        }

        /// <summary>
        /// The reverse of Mask: 5 over three flags gives true, false, true. Each flag is assigned,
        /// so released buttons are cleared too, and bits beyond the array are ignored.
        /// </summary>
        private static void Unmask(int m, bool[] bits)
        {
            for (int i = 0; i < bits.Length; i++) bits[i] = (m & (1 << i)) != 0;
        }
    }

    /// <summary>
    /// Taken from the assembly's informational version attribute, or "unknown" without one.
    /// Recording.Read does not compare it; the replay only passes the recorded text on to its
    /// report.
    /// </summary>
    public static string Version =>
        typeof(RunRecording).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion : "unknown";

    /// <summary>The data folder's stores as they were when the run began, so a replay starts from the same progress.</summary>
    public static readonly string[] StoreFiles = { EngineRuntime.PrefsFileName, EngineRuntime.SaveFileName, SDK.AdSettings.FileName };
}

/// <summary>Writes a recording as the run goes (see <see cref="RunRecording"/>).</summary>
internal sealed class RunRecorder : IDisposable
{
    private readonly FileStream _file;
    private readonly Utf8JsonWriter _json;
    private readonly EngineRuntime _rt;
    private readonly RunRecording.Frame _now = new();
    /// <summary>
    /// The previous frame's input, null until the first EndFrame, which makes that first line hold
    /// the full starting state.
    /// </summary>
    private RunRecording.Frame? _was;
    /// <summary>
    /// The step last passed through the FrameTime hook, kept for EndFrame to write.
    /// </summary>
    private float _dt;
    private int _frame;
    /// <summary>
    /// Both handlers are kept in fields so that Dispose can remove, and recognise, the very
    /// delegates it installed.
    /// </summary>
    private readonly Action<InputState> _onInput;
    private readonly Func<float, float> _onStep;

    public RunRecorder(string path, EngineRuntime rt, string[] args, DateTime calendar, Dictionary<string, string> stores)
    {
        _rt = rt;
        // Replaces an existing file at the path; others may read the recording while it is being
        // written.
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // The relaxed encoder leaves characters such as accents, < and & readable in arguments and
        // stores. Line breaks inside strings are still escaped, which the one-object-per-line
        // layout depends on.
        _json = new Utf8JsonWriter(_file, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _json.WriteStartObject();
        _json.WriteNumber("recording", RunRecording.Format);
        _json.WriteString("version", RunRecording.Version);
        _json.WriteNumber("seed", rt.Seed);
        // Seven fractional digits keep the full tick precision of DateTime. Recording.Read parses
        // with exactly this pattern, so the two must change together.
        _json.WriteString("date", calendar.ToString("yyyy-MM-ddTHH:mm:ss.fffffff", CultureInfo.InvariantCulture));
        _json.WriteBoolean("window", rt.Backend.HasGraphics);
        _json.WriteStartArray("args");
        foreach (var a in args) _json.WriteStringValue(a);
        _json.WriteEndArray();
        _json.WriteStartObject("stores");
        foreach (var (name, text) in stores) _json.WriteString(name, text);
        _json.WriteEndObject();
        _json.WriteEndObject();
        EndLine();
        // The first to hear a frame's input: what the window delivered, before any bot adds its own.
        _onInput = i => { _now.Read(i); };
        // The assignment's value is also the result, so the step is noted and handed back
        // unchanged.
        _onStep = dt => _dt = dt;
        rt.InputInjection += _onInput;
        rt.FrameTime = _onStep;
    }

    /// <summary>After each frame: its line (and a digest every 60 frames).</summary>
    public void EndFrame()
    {
        _frame = _rt.Time.frameCount;
        _json.WriteStartObject();
        _json.WriteNumber("f", _frame);
        _json.WriteNumber("dt", _dt);
        // Has to run before _now is copied into _was below, or the comparison would find nothing
        // new.
        _now.WriteChanges(_json, _was);
        if (_frame % RunRecording.DigestEvery == 0)
        {
            _json.WriteStartObject("digest");
            foreach (var (k, v) in RunRecording.Digest()) _json.WriteString(k, v);
            _json.WriteEndObject();
        }
        _json.WriteEndObject();
        EndLine();
        _was ??= new RunRecording.Frame();
        _now.CopyTo(_was);
    }

    /// <summary>
    /// Ends one JSON object and its line. The writer is flushed first so its bytes precede the
    /// newline, which goes straight to the file; Reset then lets the writer begin another top-level
    /// object, which it would otherwise reject.
    /// </summary>
    private void EndLine()
    {
        _json.Flush();
        _json.Reset();
        _file.WriteByte((byte)'\n');
        _file.Flush();
    }

    /// <summary>
    /// Unhooks first, then writes an "end" line that tells the reader the run closed normally. A
    /// failed write there is ignored so that the writer and file are still closed.
    /// </summary>
    public void Dispose()
    {
        _rt.InputInjection -= _onInput;
        // Cleared only while it is still this recorder's handler, so one installed since then
        // stays in place.
        if (_rt.FrameTime == _onStep) _rt.FrameTime = null;
        try
        {
            _json.WriteStartObject();
            _json.WriteNumber("end", _rt.Time.frameCount);
            _json.WriteEndObject();
            EndLine();
        }
        catch (IOException) { }
        _json.Dispose();
        _file.Dispose();
    }
}

/// <summary>A recording read back: its header and its whole frame lines (a line cut off by a crash is left out).</summary>
internal sealed class Recording
{
    public int Seed;
    public string Version = "";
    public DateTime Date;
    public bool Window;
    public string[] Args = Array.Empty<string>();
    public readonly Dictionary<string, string> Stores = new();
    /// <summary>
    /// Lines by frame number, kept as raw JSON and interpreted only when the replay reaches that
    /// frame.
    /// </summary>
    public readonly Dictionary<int, JsonElement> Frames = new();
    public int LastFrame;
    /// <summary>
    /// Set when the file's tail could not be parsed; the whole lines before it are still used.
    /// </summary>
    public bool Cut;

    public static Recording Read(string path)
    {
        var r = new Recording();
        var lines = File.ReadAllText(path).Split('\n');
        bool header = false;
        for (int n = 0; n < lines.Length; n++)
        {
            var text = lines[n];
            if (text.Length == 0) continue;
            JsonElement line;
            // Clone detaches the element from its document, which is disposed right here; without
            // it the stored lines would be unusable later.
            try { using var doc = JsonDocument.Parse(text); line = doc.RootElement.Clone(); }
            catch (JsonException)
            {
                // Only the last line may be cut (the run ended while writing it); anything else is a damaged file.
                if (n >= lines.Length - 2) { r.Cut = true; break; }
                throw new CommandLine.UsageException($"--replay: line {n + 1} of {path} is not a recording line");
            }
            if (!header)
            {
                if (!line.TryGetProperty("recording", out var fmt) || fmt.GetInt32() != RunRecording.Format)
                    throw new CommandLine.UsageException($"--replay: {path} is not a recording of this game (format {RunRecording.Format})");
                r.Seed = line.GetProperty("seed").GetInt32();
                r.Version = line.GetProperty("version").GetString() ?? "";
                r.Date = DateTime.ParseExact(line.GetProperty("date").GetString()!, "yyyy-MM-ddTHH:mm:ss.fffffff", CultureInfo.InvariantCulture);
                r.Window = line.GetProperty("window").GetBoolean();
                r.Args = line.GetProperty("args").EnumerateArray().Select(a => a.GetString() ?? "").ToArray();
                foreach (var s in line.GetProperty("stores").EnumerateObject()) r.Stores[s.Name] = s.Value.GetString() ?? "";
                header = true;
                continue;
            }
            // Nothing after the end marker is read.
            if (line.TryGetProperty("end", out _)) break;
            int f = line.GetProperty("f").GetInt32();
            r.Frames[f] = line;
            r.LastFrame = Math.Max(r.LastFrame, f);
        }
        // Reached with an empty file, and also when the header itself was the line cut off.
        if (!header) throw new CommandLine.UsageException($"--replay: {path} holds no recording");
        return r;
    }
}

/// <summary>Plays a recording's input and time steps into a run and compares its digests.</summary>
internal sealed class RunReplayer : IDisposable
{
    private readonly Recording _rec;
    private readonly EngineRuntime _rt;
    /// <summary>
    /// Lives across frames because a line names only changes: a key pressed at frame 10 stays down
    /// until a later line lists the keys without it.
    /// </summary>
    private readonly RunRecording.Frame _now = new();
    private readonly Action<InputState> _onInput;
    private readonly Func<float, float> _onStep;
    private int _digests;
    /// <summary>
    /// The first frame whose digest differed, or null; _what holds the differences found there.
    /// </summary>
    private int? _divergedAt;
    private string? _what;

    public RunReplayer(Recording rec, EngineRuntime rt)
    {
        _rec = rec;
        _rt = rt;
        _onInput = i =>
        {
            if (_rec.Frames.TryGetValue(_rt.Time.frameCount, out var line)) _now.Apply(line);
            _now.Write(i);
        };
        // Looks one frame ahead, unlike the input handler: with the counter at 11 it returns the
        // step recorded for frame 12. This relies on the engine asking for the step before it
        // advances the counter. A frame without a recorded step keeps the engine's own.
        _onStep = dt => _rec.Frames.TryGetValue(_rt.Time.frameCount + 1, out var line) && line.TryGetProperty("dt", out var d) ? d.GetSingle() : dt;
        rt.InputInjection += _onInput;
        rt.FrameTime = _onStep;
    }

    public bool Diverged => _divergedAt != null;

    /// <summary>After each frame: compares the digest when the recording has one for this frame.</summary>
    public void EndFrame()
    {
        int f = _rt.Time.frameCount;
        if (!_rec.Frames.TryGetValue(f, out var line) || !line.TryGetProperty("digest", out var want)) return;
        _digests++;
        // Digests are still counted after a divergence but no longer compared, so the report names
        // the first difference and not its consequences.
        if (_divergedAt != null) return;
        var have = RunRecording.Digest();
        var diffs = new List<string>();
        foreach (var p in want.EnumerateObject())
        {
            var was = p.Value.GetString();
            if (!have.TryGetValue(p.Name, out var now)) diffs.Add($"{p.Name} {was} recorded, missing now");
            else if (now != was) diffs.Add($"{p.Name} {was} recorded, {now} now");
        }
        // The loop above covers what the recording has; this one finds values only the replay has,
        // such as an extra fighter.
        foreach (var k in have.Keys) if (!want.TryGetProperty(k, out _)) diffs.Add($"{k} {have[k]} now, missing in the recording");
        if (diffs.Count == 0) return;
        _divergedAt = f;
        _what = string.Join("; ", diffs);
        Console.Error.WriteLine($"brawlor: the replay diverged at frame {f}: {_what}");
    }

    /// <summary>
    /// The fields a replay adds to the run's report. digestsMatched means that no difference was
    /// found among the digests reached, so read it together with their count.
    /// </summary>
    public Dictionary<string, object?> Report(string path) => new()
    {
        ["replayOf"] = path,
        ["replay"] = new Dictionary<string, object?>
        {
            ["frames"] = _rec.LastFrame,
            ["cut"] = _rec.Cut,
            ["digests"] = _digests,
            ["digestsMatched"] = _divergedAt == null,
            ["divergedAtFrame"] = _divergedAt,
            ["difference"] = _what,
            ["recordedVersion"] = _rec.Version,
        },
    };

    /// <summary>
    /// Gives input and time steps back to the engine, leaving alone a FrameTime handler that
    /// someone else has set meanwhile.
    /// </summary>
    public void Dispose()
    {
        _rt.InputInjection -= _onInput;
        if (_rt.FrameTime == _onStep) _rt.FrameTime = null;
    }
}
