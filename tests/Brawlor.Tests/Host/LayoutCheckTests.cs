/*
 * Exercises the layout check from both sides: it must report planted faults, and it must find none
 * in the game itself. The first test registers a template full of known faults, hands it with a
 * matching state to LayoutCheck.Run in this process, and reads the report back from a
 * StringWriter. The second starts the game's own assembly as a child process and reads its
 * standard output. The planted widgets are tied to the assertions by name, so the template and the
 * expected lines have to change together.
 */
using System.Diagnostics;
using ExtensionX;

namespace Brawlor.Tests.Host;

/// <summary>A screen built to be wrong in each way the layout check looks for.</summary>
public sealed class PlantedPanel : BaseUI { }

public class LayoutCheckTests
{
    /// <summary>
    /// The body runs only when the states are enumerated, so UIManager.Instance is read during the
    /// check and not when Planted is called. The state pairs a delegate that shows the panel with
    /// one that destroys it; the HomePanel argument goes unused.
    /// </summary>
    private static IEnumerable<LayoutCheck.State> Planted(HomePanel? _)
    {
        var ui = UIManager.Instance;
        yield return new LayoutCheck.State(nameof(PlantedPanel), "planted",
            () => ui.Show<PlantedPanel>(PanelLayer.Pop, false, true, null, null), p => ui.DestroyUI(p, null), Siblings: true);
    }

    private static void RegisterPlanted() => PanelKit.Template(nameof(PlantedPanel), p =>
    {
        p.Get<PlantedPanel>();
        // Under and Cover are the same size and sit 60 apart, so Cover hides a strip 240 wide of
        // the 300 wide button.
        p.Button("Under", "Under", b => b.At(Anchor.Center, 0, 0, 300, 120));
        p.Image("Cover", UISprites.Rounded, c => c.At(Anchor.Center, 60, 0, 300, 120)); // drawn later, takes the press
        p.Button("Outside", "Outside", b => b.At(Anchor.Right, 150, 300, 260, 120));
        p.Button("Low", "Low", b => b.At(Anchor.Bottom, 0, -90, 300, 100)); // into the banner's strip
        p.Button("Fine", "Fine", b => b.At(Anchor.Top, 0, -200, 300, 120));
        p.Text("Long", "A label far too long for its little box", 60, t => t.At(Anchor.Top, 0, -400, 200, 70).NoWrap());
        // A counter run into the box beside it, and a slot with its key drawn inside it (layering, not a fault).
        p.Image("Counter", UISprites.Rounded, c => c.At(Anchor.Top, -200, -560, 300, 100).Text("N", "120", 50, t => t.Stretch()));
        // Counter lies 240 to the left and both are 300 wide, so they share a strip 60 wide; the
        // step of 20 in height leaves 80 of their 100 in common.
        p.Image("Box", UISprites.Rounded, c => c.At(Anchor.Top, 40, -580, 300, 100).Text("N", "Level", 50, t => t.Stretch()));
        p.Image("Slot", UISprites.Rounded, c => c.At(Anchor.Top, 330, -780, 300, 200).Text("N", "Slot", 40, t => t.At(Anchor.Top, 0, 0, 280, 60)));
        p.Image("Key", UISprites.Rounded, c => c.At(Anchor.Top, 330, -800, 200, 100).Text("N", "Key", 40, t => t.Stretch()));
        p.Text("Caption", "Drag", 50, t => t.At(Anchor.Bottom, 0, -80, 300, 70)); // a caption in the banner's strip
    });

    [Fact]
    public void Catches_covered_off_screen_and_banner_buttons_overflowing_texts_and_widgets_run_into_each_other()
    {
        var output = new StringWriter();
        // Only the templates: the rest of the game is the other test's, in its own process.
        var parts = new GameScene.Parts { Framework = false, Analytics = false, Ads = false, Sound = false, Tasks = false, Guide = false, Match = false, Markers = false, Main = false };
        int problems = LayoutCheck.Run(output, new[] { (540, 960) }, everyLanguage: false, states: Planted, setup: RegisterPlanted, parts: parts);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("540x960 PlantedPanel Under: under Cover", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("540x960 PlantedPanel Outside: off-screen", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("540x960 PlantedPanel Low: under the banner", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("540x960 PlantedPanel Long: text overflows its box", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("540x960 PlantedPanel Outside/Text: text cut by the screen's edge", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("540x960 PlantedPanel Counter: overlaps Box", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("540x960 PlantedPanel Caption: text under the banner", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("540x960 PlantedPanel Low/Text: text under the banner", StringComparison.Ordinal));
        // The leading space ties the match to the start of a name, and it also catches these
        // widgets as the second party, as in "overlaps Slot".
        Assert.DoesNotContain(lines, l => l.Contains(" Fine", StringComparison.Ordinal) || l.Contains(" Slot", StringComparison.Ordinal) || l.Contains(" Key", StringComparison.Ordinal));
        // Outside and Low count twice, once for the button and once for its text; Under, Long,
        // Counter and Caption count once, which makes 8. As the eight lines are matched above, the
        // exact count rules out a ninth fault. The full report is the failure message.
        Assert.True(problems == 8, output.ToString());
        Assert.Equal("8 problems", lines[^1]);
    }

    /// <summary>The real command, in its own process as a person or CI runs it (every size, every language).</summary>
    [Fact]
    public async Task Every_screen_of_the_game_is_usable_at_every_window_size_in_every_language()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(typeof(GameHost).Assembly.Location);
        psi.ArgumentList.Add("--layout-check");
        psi.Environment["BRAWLOR_NO_AUDIO"] = "1";
        using var p = Process.Start(psi)!;
        // Reading of stderr starts before stdout is awaited, because a child that fills an unread
        // pipe would block and never close the other.
        var err = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(240_000), "the layout check did not finish");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{output}\n{await err}");
        Assert.Equal("0 problems", output.Trim());
    }
}
