/*
 * Tests how the host guards the data folder, what it reports when output fails, and how it ends.
 * Some tests call GameHost.Run in this process with stderr captured; those on signals and terminal
 * output start the game as a child process instead. xUnit creates a new instance for each test
 * case, so each gets its own temporary folder. Disk failures are injected through StoreFaults, a
 * static hook that Dispose clears again.
 */
using System.Diagnostics;
using System.Text.Json;
using Brawlor.Tests.Panels;

namespace Brawlor.Tests.Host;

/// <summary>The host never trades progress for an output file, and ends cleanly however it is asked to.</summary>
public class HostHardeningTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-host-").FullName;

    public void Dispose()
    {
        // The hook is static and outlives this instance, so a fault left in place would break the
        // storage of tests that run later in this process.
        StoreFaults.Set(null);
        // A file still held open can make the delete fail; a leftover temporary folder must not
        // turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the host in this process and returns its exit code with everything it wrote to stderr.
    /// Console.Error belongs to the whole process, so the old writer is put back even when the run
    /// throws.
    /// </summary>
    private (int rc, string err) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // Tuple parts are evaluated from left to right, so the text is read only after the run has
        // ended. Swapping the two would return an empty string.
        try { return (GameHost.Run(args), err.ToString()); }
        finally { Console.SetError(old); }
    }

    [Theory]
    [InlineData("prefs.json", true)]
    [InlineData("save.json", false)]        // not written yet: still the store's own name
    [InlineData("prefs.json.corrupt", true)]
    [InlineData("analytics_log.jsonl", true)] // any file already in the data folder
    [InlineData("window.json", false)]
    [InlineData("new.json", false)]           // or a new one: the folder is the game's
    [InlineData("logs/new.json", false)]
    public void A_report_naming_a_file_of_the_data_folder_is_refused(string name, bool exists)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var target = Path.Combine(data, name);
        // The gold of 900 marks the file: after the refusal the same text must still be there.
        // Where no file existed, the check is that none was created.
        if (exists) File.WriteAllText(target, "{\"key_gold\":{\"int\":900}}");
        var (rc, err) = Run("--headless", "--frames", "5", "--data-dir", data, "--report", target);
        Assert.Equal(GameHost.ExitUsage, rc);
        Assert.Contains("would overwrite", err);
        if (exists) Assert.Equal("{\"key_gold\":{\"int\":900}}", File.ReadAllText(target));
        else Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_report_through_a_link_to_the_data_folder_is_refused_even_for_a_new_file()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"key_gold\":{\"int\":900}}");
        var link = Path.Combine(_dir, "link");
        Directory.CreateSymbolicLink(link, data);
        Assert.Equal(GameHost.ExitUsage, Run("--headless", "--frames", "5", "--data-dir", data, "--report", Path.Combine(link, "prefs.json")).rc);
        // Reading it back through the store shows that the file still parses as preferences and
        // was not replaced by a report.
        Assert.Equal(900, new PreferenceStore(Path.Combine(data, "prefs.json")).GetInt("key_gold"));

        // This name does not exist yet, so there is no file to compare with the folder's contents.
        // Only resolving the link in the parent folder reveals where the report would go.
        var fresh = Path.Combine(link, "run-report.json");
        Assert.Equal(GameHost.ExitUsage, Run("--headless", "--frames", "5", "--data-dir", data, "--report", fresh).rc);
        Assert.False(File.Exists(fresh));
    }

    [Fact]
    public async Task A_report_to_a_device_or_a_pipe_is_written_into_it_and_never_replaced()
    {
        var data = Path.Combine(_dir, "d");
        Assert.Equal(GameHost.ExitOk, Run("--headless", "--frames", "60", "--data-dir", data, "--report", "/dev/null").rc);
        // Writing a temporary file and renaming it over the target would turn the device into a
        // regular file. The kind is checked after the run to show that it was written into
        // directly.
        Assert.Equal(FileKind.Special, AtomicFile.KindOf("/dev/null"));
        // Every write to /dev/full fails with a full-disk error, so the run itself completes and
        // only its report is lost, which must still give a failing exit code.
        var (rc, err) = Run("--headless", "--frames", "5", "--data-dir", data, "--report", "/dev/full");
        Assert.Equal(GameHost.ExitCrash, rc);
        Assert.Contains("cannot write the report", err);
        Assert.Equal(FileKind.Special, AtomicFile.KindOf("/dev/full"));

        var fifo = Path.Combine(_dir, "report.fifo");
        using (var mk = Process.Start("mkfifo", new[] { fifo })) mk.WaitForExit();
        // Opening a pipe for writing blocks until someone opens it for reading. The reader
        // therefore has to be started on another thread before the run, or the run would hang at
        // its report.
        var reader = Task.Run(() => File.ReadAllText(fifo));
        Assert.Equal(GameHost.ExitOk, Run("--headless", "--frames", "5", "--data-dir", data, "--report", fifo).rc);
        // The read returns only when the host closes its end, so the awaited text is the complete
        // report.
        using var doc = JsonDocument.Parse(await reader);
        Assert.Equal(5, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Output_files_that_cannot_be_written_get_one_line_before_the_run()
    {
        // A plain file used as a parent folder makes a path that cannot be created whatever rights
        // the user has, so these cases hold for an administrator too.
        var aFile = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(aFile, "x");
        var cases = new (string option, string path, string says)[]
        {
            ("--report", _dir, "is a folder"),
            ("--report", Path.Combine(aFile, "r.json"), "cannot be written"),
            ("--screenshot", Path.Combine(aFile, "s.png"), "cannot be written"),
            ("--gallery", _dir, "is a folder"),
            ("--capture-wav", Path.Combine(aFile, "a.wav"), "cannot be written"),
        };
        foreach (var (option, path, says) in cases)
        {
            var problem = OutputFiles.Check(option, path, Path.Combine(_dir, "data"));
            Assert.NotNull(problem);
            Assert.Contains(says, problem);
            Assert.StartsWith(option, problem);
            // The message goes to the terminal as it is, so it has to stay on one line and start
            // with the option at fault.
            Assert.DoesNotContain('\n', problem);
        }
        var (rc, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "d"), "--report", Path.Combine(aFile, "r.json"));
        Assert.Equal(GameHost.ExitUsage, rc);
        // A run that had started would also have printed its log line. A single line on stderr
        // thus shows that the host stopped before running.
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void A_report_that_fails_at_the_end_makes_the_exit_code_non_zero()
    {
        var report = Path.Combine(_dir, "r.json");
        // The fault matches both the operation and the report's path, so the game's own saves work
        // and only the report fails.
        StoreFaults.Set((op, p) => op == "write" && p == report ? new IOException("No space left on device", 28) : null);
        var (rc, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "d"), "--report", report);
        Assert.Equal(GameHost.ExitCrash, rc);
        Assert.Contains("cannot write the report", err);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_runs_says_so_and_reports()
    {
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "r.json");
        // Only creating folders fails here. The report goes to a folder that already exists, so it
        // can still be written and describe the storage state.
        StoreFaults.Set((op, p) => op == "mkdir" ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null);
        var (rc, err) = Run("--headless", "--frames", "30", "--data-dir", data, "--report", report);
        Assert.Equal(GameHost.ExitOk, rc);
        // Thirty frames pass without a usable folder, but the notice may appear only once.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(err, "Progress is not saved"));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var storage = doc.RootElement.GetProperty("storage");
        Assert.False(storage.GetProperty("saving").GetBoolean());
        Assert.True(storage.GetProperty("inMemory").GetBoolean());
    }

    [Fact]
    public void A_failing_disk_is_told_to_the_player_once()
    {
        using var r = new MinorPanelRig();
        StorageNotice.Attach(r.Game.Rt);
        r.Game.Frames(2);
        // The counter is static and may already be above zero from an earlier test, so the check
        // below compares with this starting value.
        int shown = StorageNotice.Shown;
        // Passes when there is no toast or when the existing one is hidden; only a visible toast
        // reaches Assert.Null as an object and fails it.
        Assert.Null(Toast.toast?.tip?.gameObject.activeSelf == true ? Toast.toast : null);
        StoreFaults.Set((op, _) => op == "write" ? new IOException("No space left on device", 28) : null);
        // Each round changes a value and gives the game three frames to meet the failure. Five
        // failed saves must add one notice, not five.
        for (int i = 0; i < 5; i++)
        {
            Prefs.SetInt("key_gold", i);
            r.Game.Frames(3);
        }
        Assert.Equal(shown + 1, StorageNotice.Shown);
        Assert.Equal(StorageNotice.Text, Toast.toast!.tip!.text);
        StoreFaults.Set(null);
        Prefs.SetInt("key_gold", 9);
        // No frame runs between the last SetInt and this check, so Saving has to be true as soon
        // as that call returns.
        Assert.True(r.Game.Rt.Storage.Saving);
    }

    [Fact]
    public void A_named_display_that_is_not_there_exits_1_with_the_clear_message()
    {
        // The variable belongs to the whole process, so the old value is restored in the finally
        // block. A null value there removes it again, as it was before.
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", ":97");
            var (rc, err) = Run("--frames", "5", "--data-dir", Path.Combine(_dir, "d"));
            Assert.Equal(GameHost.ExitNoDisplay, rc);
            Assert.Contains("No display found", err);
            Assert.Contains(":97", err);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", d); }
    }

    /// <summary>
    /// The second case covers the joined spelling and a capital X between the numbers.
    /// </summary>
    [Theory]
    [InlineData("--window 720x1280", 720, 1280)]
    [InlineData("--window=300X500", 300, 500)]
    public void A_window_size_can_be_asked_for(string line, int w, int h)
    {
        var o = CommandLine.Parse(line.Split(' '));
        Assert.Equal((w, h), (o.WindowWidth, o.WindowHeight));
    }

    /// <summary>
    /// "7x12" has the right form but is too small, and it gets the same message as a word. The last
    /// case has a good size that makes no sense without a window.
    /// </summary>
    [Theory]
    [InlineData("--window 7x12", "--window needs a size like")]
    [InlineData("--window big", "--window needs a size like")]
    [InlineData("--headless --window 720x1280", "needs a window")]
    public void A_bad_window_size_is_a_usage_error(string line, string says)
        => Assert.Contains(says, Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(line.Split(' '))).Message);

    [DisplayFact]
    public void A_windowed_start_prints_only_the_log_path_and_real_errors()
    {
        // A child process is needed here: native libraries write straight to the process's
        // streams, where a replaced Console.Error would not see them.
        using var game = Start("--frames", "40", "--data-dir", Path.Combine(_dir, "d"));
        // Both streams are read while the game runs. If one were left until after the wait, its
        // pipe could fill up, block the game and end in the timeout.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        bool ended = game.WaitForExit(60000);
        // The kill comes before the assert, so a game that hangs is not left running when the test
        // fails.
        if (!ended) game.Kill(entireProcessTree: true);
        Assert.True(ended);
        var lines = (stdout.Result + stderr.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[Info]", StringComparison.Ordinal) || l.Contains("[Warring]", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("INFO:", StringComparison.Ordinal));
        var logLine = Assert.Single(lines, l => l.StartsWith("brawlor: log: ", StringComparison.Ordinal));
        // Beyond the unwanted patterns above, each line must carry one of the two known prefixes,
        // so any new kind of chatter fails as well.
        Assert.All(lines, l => Assert.True(l.StartsWith("brawlor: ", StringComparison.Ordinal) || l.StartsWith("error: ", StringComparison.Ordinal), l));
        var log = File.ReadAllText(logLine["brawlor: log: ".Length..].Trim());
        Assert.Contains("[Info]", log); // what the terminal was spared is in the file
    }

    [Fact]
    public void Only_the_latest_log_files_are_kept()
    {
        var t0 = DateTime.UtcNow.AddHours(-1);
        for (int i = 0; i < 15; i++)
        {
            // File i is dated i minutes after the start, so 00 is the oldest and 14 the newest.
            var f = Path.Combine(_dir, $"Brawlor_game_log_{i:00}.txt");
            File.WriteAllText(f, "x");
            File.SetLastWriteTimeUtc(f, t0.AddMinutes(i));
        }
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{}");
        var current = Path.Combine(_dir, "Brawlor_game_log_00.txt"); // the oldest by time, but this run's own
        LogFiles.Prune(_dir, current);
        var left = Directory.GetFiles(_dir, "*_game_log_*.txt").Select(Path.GetFileName).OrderBy(n => n).ToArray();
        // The current log counts towards Keep, and the other places go to the newest files. The
        // check on 05 therefore holds while Keep is at most 10: file 00 plus the nine from 06 to
        // 14.
        Assert.Equal(LogFiles.Keep, left.Length);
        Assert.Contains("Brawlor_game_log_00.txt", left);
        Assert.Contains("Brawlor_game_log_14.txt", left);
        Assert.DoesNotContain("Brawlor_game_log_05.txt", left);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json")));
    }

    private static string GameDll => typeof(GameHost).Assembly.Location;

    /// <summary>
    /// Runs the game's assembly through the dotnet command. The arguments go in one by one through
    /// ArgumentList, so paths with spaces need no quoting.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Process.Kill would end the game at once with a signal it cannot handle, so the kill command
    /// is used to send the named one. The wait here is for that command to finish, not for the
    /// game.
    /// </summary>
    private static void Signal(Process p, string signal)
    {
        using var k = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        k.WaitForExit();
    }

    [Fact]
    public void SIGTERM_ends_the_run_like_closing_the_window_and_a_second_instance_is_turned_away()
        => EndsCleanlyOn("TERM", secondInstance: true);

    [SigIntFact]
    public void Ctrl_C_ends_the_run_like_closing_the_window() => EndsCleanlyOn("INT", secondInstance: false);

    /// <summary>
    /// Starts a game without a frame limit, waits until it is ready, sends the signal, then expects
    /// exit code 0 and a finished report. The report is the evidence of a proper shutdown, since it
    /// is written at the end of a run.
    /// </summary>
    private void EndsCleanlyOn(string signal, bool secondInstance)
    {
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "r.json");
        using var game = Start("--headless", "--data-dir", data, "--report", report);
        try
        {
            // The log line comes once the scene is built, with the data folder taken and the signal handler
            // in place; the frame loop is next. Read, not waited on a clock for.
            string? line;
            while ((line = game.StandardError.ReadLine()) != null && !line.Contains("brawlor: log: ", StringComparison.Ordinal)) { }
            // ReadLine gives null when the game closes stderr, so a null here means that it ended
            // before it was ready. Sending the signal then would prove nothing.
            Assert.NotNull(line);
            // The rest of stderr is drained and dropped, so that a full pipe cannot block the game
            // before it handles the signal.
            _ = game.StandardError.ReadToEndAsync();

            if (secondInstance)
            {
                // The second instance runs inside the test process while the child holds the
                // folder. This only works after the log line, when the folder is known to be
                // taken.
                var (rc, err) = Run("--headless", "--frames", "5", "--data-dir", data);
                Assert.Equal(GameHost.ExitDataFolderInUse, rc);
                Assert.Contains("already running", err);
            }

            Signal(game, signal);
            Assert.True(game.WaitForExit(30000), "the game did not end on SIG" + signal);
            Assert.Equal(0, game.ExitCode);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.True(doc.RootElement.GetProperty("frames").GetInt32() >= 0); // the signal may come before the first frame
            Assert.Equal(0, doc.RootElement.GetProperty("exitCode").GetInt32());
        }
        finally
        {
            // Never leave a game running: it would keep the data folder (and anything the test runner holds).
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}

/// <summary>Needs SIGINT to reach a child; a process started in the background ignores it, and so do its children.</summary>
public sealed class SigIntFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip is set, so the reason is decided as the attribute
    /// is created, before any game is started.
    /// </summary>
    public SigIntFactAttribute()
    {
        if (SigIntIgnored()) Skip = "SIGINT is ignored in this process (started in the background), so a child cannot receive it";
    }

    private static bool SigIntIgnored()
    {
        try
        {
            // The SigIgn line holds a hexadecimal mask in which signal n has bit n - 1, so SIGINT,
            // number 2, is 0x2. A mask ending in 6, for example, has that bit set and means
            // ignored. The slice drops the seven characters of "SigIgn:".
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return (Convert.ToUInt64(line[7..].Trim(), 16) & 0x2) != 0;
        }
        catch (IOException) { }
        // Without the file or the line nothing is known, as on a system without /proc, and the
        // test is then allowed to run.
        return false;
    }
}

/// <summary>The engine's store fault hook (internal there), for the host's tests.</summary>
internal static class StoreFaults
{
    /// <summary>
    /// The field is found by name at run time, so renaming it in AtomicFile still compiles;
    /// GetField then gives null and the first Set call throws.
    /// </summary>
    private static readonly System.Reflection.FieldInfo Field =
        typeof(AtomicFile).GetField("Fault", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;

    /// <summary>
    /// The delegate receives an operation name, such as "write" or "mkdir", and a path. It returns
    /// the exception to raise, or null to let the operation through; passing null instead of a
    /// delegate removes the hook.
    /// </summary>
    public static void Set(Func<string, string, Exception?>? fault) => Field.SetValue(null, fault);
}
