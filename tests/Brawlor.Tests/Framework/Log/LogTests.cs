/*
 * Checks the static framework log through what it leaves behind: lines handed to subscribers, the
 * in-memory cache, the log file and the engine's error list. LogCapture subscribes for the length
 * of a using block, and a GameRuntime surrounds the tests that touch the log's state. Because the
 * settings are static, a test pins Clock and its sizes or switches before it calls Initialize,
 * then writes and compares exact text. Lines enter either through the log's own methods or through
 * the engine's Debug calls, and several tests check that an error taking both routes is recorded
 * once. The last test drives the same settings through the ExtensionXMain host.
 */
using System.Globalization;
using System.Text;
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Logging;

/// <summary>Collects what the framework log hands its subscribers.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(string line, string stack, LogType type)> Lines = new();
    /// <summary>
    /// Kept in a field because unregistering needs a delegate equal to the registered one; a second
    /// lambda with the same body would not match.
    /// </summary>
    private readonly LogCallbackDelegate _cb;

    public LogCapture()
    {
        _cb = (l, s, t) => Lines.Add((l, s, t));
        ExtensionX.Log.LogCallback = true;
        ExtensionX.Log.RegisterLogCallback(_cb);
    }

    public void Dispose() => ExtensionX.Log.UnregisterLogCallback(_cb);
}

public class LogTests
{
    /// <summary>
    /// The single-digit minute and second make the zero padding visible: the expected stamp is
    /// 14:07:09, not 14:7:9.
    /// </summary>
    private static readonly DateTime At = new(2024, 3, 5, 14, 7, 9);

    /// <summary>
    /// The first value picks the method to call, the second is the tag expected in the text. They
    /// differ for warnings: the method is Waring, the written tag is Warring.
    /// </summary>
    [Theory]
    [InlineData("Info", "Info", LogType.Log)]
    [InlineData("Waring", "Warring", LogType.Warning)]
    [InlineData("Error", "Error", LogType.Error)]
    public void A_level_writes_one_formatted_line_and_nothing_once_switched_off(string level, string tag, LogType type)
    {
        using var g = new GameRuntime();
        // CurrentCulture outlives the test body, so it is saved here and put back in the finally
        // block, whichever assertion fails.
        var culture = CultureInfo.CurrentCulture;
        // A culture whose time separator is not ':' must not change the line.
        var dotted = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // In a custom time format ':' stands for the culture's separator, so a culture-dependent
        // stamp would come out as 14.07.09 and fail the comparison below.
        dotted.DateTimeFormat.TimeSeparator = ".";
        CultureInfo.CurrentCulture = dotted;
        try
        {
            ExtensionX.Log.Clock = () => At;
            ExtensionX.Log.CacheSize = 1024;
            using var cap = new LogCapture();
            Action<string> write = level switch
            {
                "Info" => m => ExtensionX.Log.Info(m),
                "Waring" => m => ExtensionX.Log.Waring(m),
                _ => m => ExtensionX.Log.Error(m),
            };

            write("before init"); // no cache yet: subscribers only
            Assert.Null(ExtensionX.Log.CacheText);
            ExtensionX.Log.Initialize();
            write("hello");
            var line = $"[14:07:09] [{tag}] hello";
            // Subscribers get both lines in order, each with an empty stack, while the cache below
            // holds just the one written after Initialize.
            Assert.Equal(new[] { ($"[14:07:09] [{tag}] before init", "", type), (line, "", type) }, cap.Lines);
            Assert.Equal(line + "\n", ExtensionX.Log.CacheText);

            ExtensionX.Log.EnabledInfo = ExtensionX.Log.EnabledWaring = ExtensionX.Log.EnabledError = false;
            // The Error case has already echoed its two lines to the engine log, so the list must
            // be emptied for the final Assert.Empty to speak of the dropped line alone.
            g.Errors.Clear();
            write("dropped");
            // Neither this call nor the one above may add to the two captured lines or the cached
            // text.
            ExtensionX.Log.Debug("never written");
            Assert.Equal(2, cap.Lines.Count);
            Assert.Equal(line + "\n", ExtensionX.Log.CacheText);
            Assert.Empty(g.Errors);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_cache_is_emptied_before_a_line_once_it_has_grown_past_its_size()
    {
        using var g = new GameRuntime();
        ExtensionX.Log.Clock = () => At;
        ExtensionX.Log.CacheSize = 40; // each line below is 20 characters with its break
        ExtensionX.Log.Initialize();
        var lengths = new List<int>();
        foreach (var m in new[] { "a", "b", "c", "d", "e" })
        {
            ExtensionX.Log.Info(m);
            // Taken after each write, so the sequence shows that the size check comes before the
            // append: the cache may stand at 60 with a limit of 40 until the next line arrives.
            lengths.Add(ExtensionX.Log.CacheText!.Length);
        }
        // 40 is not past 40, so the third line is still appended; the fourth finds 60 and starts afresh.
        Assert.Equal(new[] { 20, 40, 60, 20, 40 }, lengths);
        Assert.Equal("[14:07:09] [Info] d\n[14:07:09] [Info] e\n", ExtensionX.Log.CacheText);
    }

    [Fact]
    public void Log_file_names_tell_a_morning_run_from_an_evening_run()
    {
        // The two times are twelve hours apart, so a 12-hour format would name both files 11_23
        // and the later run would take the earlier one's name.
        var morning = ExtensionX.Log.ResolveFileName("name_game_log_T.txt", "Brawlor", new DateTime(2026, 12, 30, 11, 23, 0));
        var evening = ExtensionX.Log.ResolveFileName("name_game_log_T.txt", "Brawlor", new DateTime(2026, 12, 30, 23, 23, 0));
        Assert.Equal(("Brawlor_game_log_26_12_30_11_23.txt", "Brawlor_game_log_26_12_30_23_23.txt"), (morning, evening));
    }

    /// <summary>
    /// "Total" starts with the letter that marks the time in the name pattern. If the time were
    /// filled in after the product, that T would be replaced too. Month and day stay unpadded
    /// (3_5), the minute is padded (07).
    /// </summary>
    [Theory]
    [InlineData("Arena", "Arena_game_log_24_3_5_14_07.txt")]
    [InlineData("Total", "Total_game_log_24_3_5_14_07.txt")]
    public void The_log_file_is_named_from_product_and_time_and_receives_every_line(string product, string expected)
    {
        using var g = new GameRuntime();
        g.Rt.App.productName = product;
        ExtensionX.Log.Clock = () => new DateTime(2024, 3, 5, 14, 7, 0);
        var path = Path.Combine(g.DataDir, expected);
        // Leftover content under the very name the log will resolve; its absence further down
        // proves that opening the file starts it afresh instead of appending.
        File.WriteAllText(path, "an older run\n");

        ExtensionX.Log.WriteLog = true;
        ExtensionX.Log.Initialize();
        Assert.Equal(expected, ExtensionX.Log.LogFileName);
        Assert.Equal(path, ExtensionX.Log.LogFilePath);
        ExtensionX.Log.Info("héllo 中文");
        Debug.LogError("engine trouble");
        ExtensionX.Log.Error("mine"); // also echoed to the engine log, but written once
        // With the file open, the lines go there and the cache is left empty rather than null.
        Assert.Equal("", ExtensionX.Log.CacheText);

        // Read while WriteLog is still on, so each line must have reached the file without waiting
        // for a close.
        var bytes = File.ReadAllBytes(path);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB, "no byte-order mark");
        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        Assert.Equal("[14:07:00] [Info] héllo 中文", lines[0]);
        Assert.Equal("[14:07:00] [Error] engine trouble", lines[1]);
        Assert.Equal("[14:07:00] [Error] mine", lines[2]); // an error line is one located line, no code trace
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l == "[14:07:00] [Error] mine");
        Assert.Single(lines, l => l.EndsWith("] mine"));
        Assert.DoesNotContain(lines, l => l.Contains("older run"));

        // Behind the debug switch, the code trace of each error follows its line.
        ExtensionX.Log.ErrorTraces = true;
        try { Debug.LogError("traced"); }
        finally { ExtensionX.Log.ErrorTraces = false; }
        // Skips up to and including the line ending in "] traced" and takes the next one. If no
        // trace follows, that is an empty string or null, and the check fails.
        var traced = File.ReadAllText(path).Split('\n').SkipWhile(l => !l.EndsWith("] traced")).Skip(1).FirstOrDefault();
        Assert.StartsWith("   at ", traced);

        // Closing releases the file; reopening later keeps the resolved name and starts it afresh.
        ExtensionX.Log.WriteLog = false;
        // Opening with FileShare.None throws while another handle holds the file, so getting
        // through this line is the proof of release.
        using (File.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        // A name resolved again would now carry 25_1_1; the last assertion reads the old path, so
        // the 2024 name must have been kept while the line stamp follows the new clock.
        ExtensionX.Log.Clock = () => new DateTime(2025, 1, 1, 9, 0, 0);
        ExtensionX.Log.WriteLog = true;
        ExtensionX.Log.Info("second");
        // Destroy also switches WriteLog off, after which the file holds exactly the one line
        // written since reopening.
        ExtensionX.Log.Destroy();
        Assert.False(ExtensionX.Log.WriteLog);
        Assert.Equal("[09:00:00] [Info] second\n", File.ReadAllText(path));
    }

    [Fact]
    public void Engine_errors_assertions_and_exceptions_are_taken_in_with_their_stack()
    {
        using var g = new GameRuntime();
        ExtensionX.Log.Clock = () => At;
        // Large enough that the stack traces do not push the cache past its size, which would
        // empty it between the messages compared below.
        ExtensionX.Log.CacheSize = 100_000;
        ExtensionX.Log.Initialize();
        using var cap = new LogCapture();

        // Plain engine messages and warnings are not taken in: five calls are made here and three
        // lines are expected.
        Debug.Log("plain");
        Debug.LogWarning("careful");
        Debug.LogError("boom");
        Debug.Assert(false, "x > 0");
        Debug.LogException(new InvalidOperationException("bad state"));

        Assert.Equal(
            new[] { ("[14:07:09] [Error] boom", LogType.Error), ("[14:07:09] [Assert] Assertion failed: x > 0", LogType.Assert),
                    ("[14:07:09] [Exception] InvalidOperationException: bad state", LogType.Exception) },
            cap.Lines.Select(l => (l.line, l.type)));
        // Lines from the engine come with a stack, unlike those written through the log's own
        // methods, whose stack is empty.
        Assert.All(cap.Lines, l => Assert.False(string.IsNullOrWhiteSpace(l.stack)));

        // The cache (the file) holds an assertion or an exception with its stack trace, an error as its one line.
        var cache = ExtensionX.Log.CacheText!;
        int boom = cache.IndexOf("[Error] boom\n", StringComparison.Ordinal);
        Assert.True(boom >= 0);
        // The assertion line must begin right after the error's line break, which leaves no room
        // for a trace of the error.
        Assert.StartsWith("[14:07:09] [Assert]", cache[(boom + "[Error] boom\n".Length)..]);
        int assert = cache.IndexOf("[Assert] Assertion failed: x > 0\n", StringComparison.Ordinal);
        // The trailing break is trimmed so the comparison holds however the cache ends the stack
        // text.
        Assert.StartsWith(cap.Lines[1].stack.TrimEnd('\n'), cache[(assert + "[Assert] Assertion failed: x > 0\n".Length)..]);
        Assert.DoesNotContain("plain", cache);
        Assert.DoesNotContain("careful", cache);

        // A framework error echoed to the engine log is not taken in a second time.
        cap.Lines.Clear();
        // The message appears in g.Errors, so the echo did happen, yet the subscriber sees it
        // once.
        ExtensionX.Log.Error("once");
        Assert.Single(cap.Lines);
        Assert.Contains("once", g.Errors);

        // After Destroy the engine log is no longer taken in.
        ExtensionX.Log.Destroy();
        cap.Lines.Clear();
        Debug.LogError("later");
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void The_host_applies_its_settings_and_carries_on_when_the_log_file_cannot_be_created()
    {
        using var g = new GameRuntime();
        ExtensionX.Log.Clock = () => new DateTime(2024, 3, 5, 14, 7, 0);
        // A folder where the file should go makes creating it fail.
        Directory.CreateDirectory(Path.Combine(g.DataDir, "Brawlor_game_log_24_3_5_14_07.txt"));

        var go = new SceneObject("ExtensionX");
        // The object is inactive while the component is added and its fields are set, so the host
        // wakes at SetActive(true) below and finds its settings complete.
        go.SetActive(false);
        var host = go.AddComponent<ExtensionXMain>();
        host._enableLogWriteFile = true;
        host._logCacheSize = 512;
        // Port 0 lets the system choose a free port, so the test does not depend on a fixed one
        // being available.
        host._commandPort = 0;
        go.SetActive(true);

        Assert.Contains(g.Errors, e => e.StartsWith("Log: cannot create the log file", StringComparison.Ordinal) && e.Contains("Brawlor_game_log_24_3_5_14_07.txt"));
        // The host asked for file writing; the failed creation turns it off again, and the
        // remaining start-up steps checked below still ran.
        Assert.False(ExtensionX.Log.WriteLog);
        Assert.True(ExtensionX.Log.EnabledInfo && ExtensionX.Log.EnabledWaring && ExtensionX.Log.EnabledError && ExtensionX.Log.LogCallback && ExtensionX.Log.UseUlog);
        Assert.Equal(512, ExtensionX.Log.CacheSize);
        Assert.NotNull(I18NMgr.Instance.CurrentLanguageData); // localization still started
        var console = Assert.IsType<CommandService>(host.Command);
        Assert.True(console.IsListening);
        Assert.Equal("127.0.0.1", console.Ip);
        // The console keeps its own cache size, independent of the 512 given to the log.
        Assert.Equal(1024, console.CacheSize);

        EngineObject.Destroy(go);
        // Destroy takes effect when the frame ends, so one frame must run before the console can
        // be seen to have stopped.
        g.Frames(1);
        Assert.False(console.IsListening);
        Assert.NotNull(ExtensionX.Log.CacheText);
    }
}
