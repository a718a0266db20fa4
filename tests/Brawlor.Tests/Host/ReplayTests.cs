/*
 * Records a run through a scripted window, replays the recording headless and compares the two
 * JSON reports. Record installs the window through the static GameHost.WindowFactory and clears it
 * again, so Replay runs without it. The tests then damage the recording in different ways (a moved
 * pointer, a cut line, a wrong first line) and check what the host says about it. The digests in
 * the replay report are the measure of whether the two runs agree.
 */
using System.Text.Json;

namespace Brawlor.Tests.Host;

/// <summary>Recording a person's windowed run and playing it back headless, as a bug report would be.</summary>
public class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-replay-").FullName;

    public void Dispose()
    {
        // The factory is static and Record clears it only when its run succeeds, so it is cleared
        // here too, or a failed recording would leave the scripted window to later tests.
        GameHost.WindowFactory = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A window without a display: uneven frame steps like a real one, and a person's pointer that presses
    /// start on the home screen, then holds and circles the joystick in the match.
    /// </summary>
    private sealed class ScriptedWindow : IBackend
    {
        /// <summary>
        /// _pressedAt is -1 until the start button has been found; after that it holds the frame of
        /// the press, which also stops the search.
        /// </summary>
        private int _frame, _pressedAt = -1;
        public bool HasGraphics => false;
        public bool ShouldClose => false;
        public int Width => 540;
        public int Height => 960;
        public Color ClearColor { get; set; }
        public string? LastScreenshot => null;
        public void Open(EngineRuntime runtime) { }
        public void BeginDraw() { }
        public void EndDraw() { }
        public void SetTargetFrameRate(int fps) { }
        public bool RequestScreenshot(string path) => false;
        public void Close() { }

        public float BeginFrame(InputState input)
        {
            _frame++;
            input.screenWidth = Width;
            input.screenHeight = Height;
            // The pointer moves onto the button two frames before it goes down. If the button is
            // found at frame 151, the press falls on frame 153.
            if (_pressedAt < 0 && _frame > 150 && StartButton() is { } start)
            {
                input.mousePosition = start.WorldBounds().center;
                _pressedAt = _frame + 2;
            }
            // The press on start lasts a single frame. With _pressedAt at 153 the button is up
            // from 154 to 213 and held from 214 on, when the joystick drag begins.
            bool down = _pressedAt > 0 && (_frame == _pressedAt || _frame > _pressedAt + 60);
            if (_frame > _pressedAt + 60 && _pressedAt > 0)
            {
                // The pointer circles (270, 300) at a radius of 60, so x stays within 210 to 330
                // and y within 240 to 360.
                float a = _frame * 0.05f;
                input.mousePosition = new Vector2(270 + 60 * MathF.Cos(a), 300 + 60 * MathF.Sin(a));
            }
            input.SetMouseButton(0, down);
            // 50-70 frames a second, never the same two frames running.
            return 1f / 60f * (1f + 0.15f * MathF.Sin(_frame * 0.7f));
        }

        /// <summary>
        /// Gives null while the home panel is missing or its button is hidden, so BeginFrame simply
        /// tries again on the next frame.
        /// </summary>
        private static RectTransform? StartButton()
        {
            var home = EngineObject.FindObjectOfType<HomePanel>();
            var t = home?.home_panel?.transform.Find("StartBtn");
            return t != null && t.gameObject.activeInHierarchy ? t as RectTransform : null;
        }
    }

    /// <summary>
    /// Runs the host with a fixed seed and returns the path of the recording. The report goes to
    /// recorded.json, where Recorded picks it up.
    /// </summary>
    private string Record(int frames)
    {
        var rec = Path.Combine(_dir, "run.jsonl");
        GameHost.WindowFactory = () => new ScriptedWindow();
        var args = new[] { "--record", rec, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "9",
            "--data-dir", Path.Combine(_dir, "data"), "--report", Path.Combine(_dir, "recorded.json") };
        Assert.Equal(0, GameHost.Run(args));
        GameHost.WindowFactory = null;
        return rec;
    }

    private JsonElement Replay(string recording, string name)
    {
        var report = Path.Combine(_dir, name + ".json");
        // Neither the seed nor the frame count is passed, so the replay has only the recording to
        // go by.
        Assert.Equal(0, GameHost.Run(new[] { "--replay", recording, "--report", report }));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return; an element of the disposed
        // document would throw when read.
        return doc.RootElement.Clone();
    }

    private JsonElement Recorded()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "recorded.json")));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_recorded_windowed_session_replays_to_the_same_state_and_a_tampered_input_names_the_frame()
    {
        var rec = Record(1500);
        var lines = File.ReadAllLines(rec);
        Assert.Contains(lines, l => l.Contains("\"buttons\":1", StringComparison.Ordinal)); // the pointer was recorded
        // The scripted steps run from about 0.0142 to 0.0192 seconds, so they begin with 0.01.
        // Leaving out 0.016666668, the fixed 1/60 step, proves that real uneven steps were
        // written.
        Assert.Contains(lines, l => l.Contains("\"dt\":0.01", StringComparison.Ordinal) && !l.Contains("0.016666668", StringComparison.Ordinal));

        var b = Replay(rec, "replayed");
        var replay = b.GetProperty("replay");
        Assert.True(replay.GetProperty("digestsMatched").GetBoolean(), replay.GetRawText());
        // 1500 frames with 25 digests makes one for every 60 frames.
        Assert.Equal(25, replay.GetProperty("digests").GetInt32());
        Assert.Equal(rec, b.GetProperty("replayOf").GetString());
        var a = Recorded();
        Assert.Equal(a.GetProperty("frames").GetInt32(), b.GetProperty("frames").GetInt32());
        Assert.Equal(a.GetProperty("gameSeconds").GetDouble(), b.GetProperty("gameSeconds").GetDouble());

        // The press on start, moved off the button: the match never starts, and the replay says where it parted.
        int press = Array.FindIndex(lines, l => l.Contains("\"buttons\":1", StringComparison.Ordinal));
        int pressFrame = JsonDocument.Parse(lines[press]).RootElement.GetProperty("f").GetInt32();
        var tampered = (string[])lines.Clone();
        // The pointer reached the button two frames before the press, so the lines just before it
        // are rewritten as well; changing only the press line could leave the pointer resting on
        // the button.
        for (int i = press - 3; i <= press; i++)
            if (tampered[i].Contains("\"pointer\"", StringComparison.Ordinal))
                tampered[i] = System.Text.RegularExpressions.Regex.Replace(tampered[i], "\"pointer\":\\[[^\\]]*\\]", "\"pointer\":[5,5]");
        var bad = Path.Combine(_dir, "tampered.jsonl");
        File.WriteAllLines(bad, tampered);
        var c = Replay(bad, "tampered").GetProperty("replay");
        Assert.False(c.GetProperty("digestsMatched").GetBoolean());
        int at = c.GetProperty("divergedAtFrame").GetInt32();
        // A difference shows only when a digest is compared. At one digest in 60 frames, the limit
        // of 120 leaves room for two of them after the press.
        Assert.True(at > pressFrame && at <= pressFrame + 120, $"diverged at {at}, the press was at {pressFrame}");
        Assert.False(string.IsNullOrEmpty(c.GetProperty("difference").GetString()));
    }

    [Fact]
    public void A_recording_cut_off_mid_line_replays_up_to_its_last_whole_frame()
    {
        var rec = Record(700);
        var text = File.ReadAllText(rec);
        int cut = text.IndexOf("{\"f\":601,", StringComparison.Ordinal);
        Assert.True(cut > 0);
        // The search text is 9 characters long, so 12 keeps three more and leaves frame 601 as
        // broken JSON. The 600 whole frames before it carry 600 / 60 = 10 digests.
        File.WriteAllText(rec, text[..(cut + 12)]); // as a crash would leave it, in the middle of frame 601
        var b = Replay(rec, "cut");
        var replay = b.GetProperty("replay");
        Assert.True(replay.GetProperty("cut").GetBoolean());
        Assert.Equal(600, b.GetProperty("frames").GetInt32());
        Assert.Equal(10, replay.GetProperty("digests").GetInt32());
        Assert.True(replay.GetProperty("digestsMatched").GetBoolean(), replay.GetRawText());
    }

    [Theory]
    [InlineData("not json at all\n", "not a recording")]
    [InlineData("{\"recording\":99}\n", "not a recording of this game")]
    public void A_file_that_is_not_a_recording_is_a_usage_error(string content, string message)
    {
        var bad = Path.Combine(_dir, "bad.jsonl");
        // A well-formed frame line follows in both cases, so the refusal has to come from the
        // first line.
        File.WriteAllText(bad, content + "{\"f\":1}\n");
        var err = new StringWriter();
        var was = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(GameHost.ExitUsage, GameHost.Run(new[] { "--replay", bad })); }
        finally { Console.SetError(was); }
        Assert.Contains(message, err.ToString());
    }
}
