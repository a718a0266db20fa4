/*
 * Checks how a game window gets its size and place, and how a missing or unusable display is
 * reported before raylib opens a window. The placement tests feed WindowPlacement plain numbers
 * and temporary files, and one opens a real window through RaylibBackend. The display tests parse
 * names, then point DISPLAY and WAYLAND_DISPLAY at absent or limited servers, some of them Xvfb
 * processes started here. Those variables and the current EngineRuntime belong to the whole
 * process, so the tests that set them clean up in finally blocks.
 */
namespace Brawlor.Engine.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The height on offer is the work area less 48: 728 gives 680, and the width follows as 540 ×
    /// 680 / 960 = 382.5, cut to 382. In the wide row the width decides instead: 1008 of 1024, then
    /// 900 × 1008 / 1600 = 567.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Fits => new()
    {
        // asked w×h, work area w×h → opened w×h
        { 540, 960, 1920, 1040, 540, 960 },   // fits as it is
        { 540, 960, 1366, 728, 382, 680 },    // a laptop: shrunk, still 9:16
        { 540, 960, 1280, 1024, 540, 960 },   // just fits with the title bar
        { 1600, 900, 1024, 768, 1008, 567 },  // too wide: shrunk on width
        { 540, 960, 200, 300, 240, 320 },     // never below the minimum
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_first_size_fits_the_work_area_and_keeps_its_shape(int w, int h, int workW, int workH, int ew, int eh)
    {
        var (fw, fh) = WindowPlacement.Fit(w, h, (0, 0, workW, workH));
        Assert.Equal((ew, eh), (fw, fh));
        // In the last row 300 less the frame allowance is under the minimum height, so the bound
        // is the larger of the two.
        Assert.True(fh <= Math.Max(workH - WindowPlacement.FrameAllowance, WindowPlacement.MinHeight));
        // Whole pixels bend the shape a little (382 / 680 is 0.5618 against 0.5625), hence two
        // decimals. A side held at its minimum gives up the shape: 240 × 320 is 3:4, not 9:16.
        if (fw > WindowPlacement.MinWidth && fh > WindowPlacement.MinHeight) Assert.Equal((double)w / h, (double)fw / fh, 2);
        Assert.Equal((w, h), WindowPlacement.Fit(w, h, null)); // no desktop known: as asked
    }

    [Fact]
    public void A_remembered_place_is_kept_on_screen_or_dropped()
    {
        // As x, y, width, height: the usable ground starts 24 down and ends at 24 + 744 = 768.
        var work = (0, 24, 1366, 744);
        Assert.Equal((400, 600, ((int, int)?)(100, 40)), WindowPlacement.Restore(new WindowGeometry(100, 40, 400, 600, false), work));
        // a monitor that is gone: centred instead
        Assert.Null(WindowPlacement.Restore(new WindowGeometry(3000, 40, 400, 700, false), work).at);
        // too tall for today's screen: shrunk, and moved up so the bottom shows
        var (w, h, at) = WindowPlacement.Restore(new WindowGeometry(10, 300, 540, 960, false), work);
        // Left at y = 300 the window would end at 300 + 696 = 996, past 768, so y has to come up
        // to 72 or less.
        Assert.Equal((391, 696), (w, h));
        Assert.True(at!.Value.y + h <= 24 + 744);
    }

    /// <summary>
    /// The x may be of either case, yet well-formed text can still be refused for its numbers, as
    /// 100x100 is. The zeros in the refused rows are not compared.
    /// </summary>
    [Theory]
    [InlineData("720x1280", true, 720, 1280)]
    [InlineData("720X1280", true, 720, 1280)]
    [InlineData("100x100", false, 0, 0)]
    [InlineData("720", false, 0, 0)]
    [InlineData("-5x900", false, 0, 0)]
    [InlineData("720x1280x3", false, 0, 0)]
    [InlineData("99999x99999", false, 0, 0)]
    public void Window_sizes_are_read_strictly(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, WindowPlacement.TryParseSize(text, out var pw, out var ph));
        if (ok) Assert.Equal((w, h), (pw, ph));
    }

    [Theory]
    [InlineData("{\"x\":1,\"y\":2,\"width\":300,\"height\":600,\"fullscreen\":true}", true)]
    [InlineData("{\"x\":1,\"y\":2,\"width\":30,\"height\":600}", false)]
    [InlineData("{\"x\":1,\"width\":300,\"height\":600}", false)]
    [InlineData("not json", false)]
    public void A_geometry_file_is_used_only_when_whole(string content, bool usable)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("brawlor-geo-").FullName, "window.json");
        File.WriteAllText(path, content);
        // Load answers null, and does not throw, for text that is not JSON or lacks fields.
        var g = WindowPlacement.Load(path);
        Assert.Equal(usable, g != null);
        if (usable) Assert.Equal(new WindowGeometry(1, 2, 300, 600, true), g);
    }

    [DisplayFact]
    public void A_real_window_opens_at_its_remembered_size_and_remembers_it_at_close()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-win-").FullName;
        // Unlike the 540 × 960 asked for below, so finding 300 × 560 after one step shows that the
        // file was used.
        File.WriteAllText(Path.Combine(dir, "window.json"), "{\"x\":20,\"y\":30,\"width\":300,\"height\":560,\"fullscreen\":false}");
        var backend = new RaylibBackend(540, 960, "window test") { FitToScreen = true, GeometryFileName = "window.json" };
        using (var rt = EngineRuntime.Create(new EngineOptions { Backend = backend, DataDir = dir, EchoLog = false }))
        {
            rt.Step();
            Assert.Equal((300, 560), (backend.Width, backend.Height));
        }
        // Read only after the using block, because disposing the runtime is what closes the
        // window. The position is left out of the comparison.
        var kept = WindowPlacement.Load(Path.Combine(dir, "window.json"));
        Assert.Equal((300, 560, false), (kept!.Value.Width, kept.Value.Height, kept.Value.Fullscreen));
    }
}

public class DisplayCheckTests
{
    /// <summary>
    /// An empty host stands for a name without one, and the screen after the dot is dropped: :1.0
    /// is display 1.
    /// </summary>
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData(":1.0", true, "", 1)]
    [InlineData("unix:12", true, "unix", 12)]
    [InlineData("remote.example:10.2", true, "remote.example", 10)]
    [InlineData("nonsense", false, "", 0)]
    [InlineData(":x", false, "", 0)]
    public void Display_names_are_read_as_host_and_number(string display, bool ok, string host, int number)
    {
        Assert.Equal(ok, X11.TryParse(display, out var h, out var n));
        if (ok) Assert.Equal((host, number), (h, n));
    }

    public static TheoryData<string?, string?, string> Environments => new()
    {
        { null, null, "neither DISPLAY nor WAYLAND_DISPLAY" },
        { null, "wayland-0", "Wayland-only" },
        { ":97", null, "\":97\"" },           // named, but no server there
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void A_display_that_is_not_there_is_found_out_before_the_window_opens(string? display, string? wayland, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (d, w) = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            // Setting null removes the variable, so the first row runs with neither of them.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            var problem = RaylibBackend.DisplayProblem();
            Assert.NotNull(problem);
            Assert.Contains(says, problem);
            Assert.False(RaylibBackend.DisplayAvailable());
            // The probe and the real start must agree: Create has to give up with the same reason
            // in its message.
            var ex = Assert.Throws<NoDisplayException>(() => EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(), EchoLog = false, MemoryOnlyStorage = true }));
            Assert.Contains(says, ex.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", d);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", w);
            // Create is expected to throw; if it did not, its runtime would stay current and leak
            // into later tests.
            EngineRuntime.CurrentOrNull?.Dispose();
        }
    }

    [Fact]
    public void A_server_that_resets_when_its_last_client_leaves_still_takes_the_next_connection()
    {
        // Xvfb, as xvfb-run starts it, resets when its last client leaves and drops connections that arrive
        // meanwhile: a window opened right after the probe (or the window before) closed lost its connection,
        // and raylib crashed on the missing GL context. Back to back, a plain open fails a few times in a hundred.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With -displayfd 1 the server picks a free display number itself and prints it on
        // standard output, so no fixed number can clash with a server already running.
        foreach (var a in new[] { "-nolisten", "tcp", "-displayfd", "1" }) psi.ArgumentList.Add(a);
        using var x = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // Waits until the server has written its number; null means it ended first.
            var number = x.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number));
            int refused = 0;
            // Each round gives back its connection before the next one, so the server keeps losing
            // its last client. If an open failed 3 times in 100, 150 rounds would all pass by luck
            // only about once in a hundred runs.
            for (int i = 0; i < 150; i++)
            {
                var d = X11.Connect(":" + number);
                if (d == IntPtr.Zero) refused++;
                else X11.Release(d);
            }
            Assert.Equal(0, refused);
        }
        finally
        {
            x.Kill();
            x.WaitForExit();
        }
    }

    [Fact]
    public void An_x_server_without_glx_is_refused_with_the_reason_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-extension", "GLX", "-nolisten", "tcp", "-displayfd", "1" }) psi.ArgumentList.Add(a);
        using var x = System.Diagnostics.Process.Start(psi)!;
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var number = x.StandardOutput.ReadLine(); // written once the server is ready
            Assert.False(string.IsNullOrEmpty(number));
            // The number is known only once the server has answered, so DISPLAY can't be set
            // before the process starts.
            Environment.SetEnvironmentVariable("DISPLAY", ":" + number);
            var problem = RaylibBackend.DisplayProblem();
            Assert.NotNull(problem);
            Assert.Contains("GLX", problem);
            var ex = Assert.Throws<NoDisplayException>(() => EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(), EchoLog = false, MemoryOnlyStorage = true }));
            Assert.Contains("GLX", ex.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", d);
            // Disposed before the server is killed, so a runtime that did start closes while its
            // display still exists.
            EngineRuntime.CurrentOrNull?.Dispose();
            x.Kill();
            x.WaitForExit();
        }
    }
}
