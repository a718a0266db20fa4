/*
 * Pins how an antialiasing level is chosen: a run-only value from the command line wins over the
 * stored choice, and the default applies when nothing valid is stored. The first test works on
 * live settings and preferences, the two theories on CommandLine.Parse alone.
 */
using Brawlor.Testing;
using ExtensionX;

namespace Brawlor.Tests.Framework;

public class GraphicsOptionsTests
{
    [Fact]
    public void The_chosen_antialiasing_is_applied_remembered_and_the_command_line_wins_for_one_run()
    {
        using var t = new TestRuntime();
        // The level is reached through static members of QualitySettings, so the finally block
        // resets it even when an assertion fails.
        try
        {
            // Headless has no GL renderer: the default is that of a graphics card.
            GraphicsOptions.Apply();
            Assert.Equal(GraphicsOptions.DefaultMsaa, QualitySettings.antiAliasing);

            GraphicsOptions.ChooseMsaa(2);
            Assert.Equal(2, QualitySettings.antiAliasing);
            // Only what went to the preferences can bring the 2 back after this.
            t.Relaunch();
            GraphicsOptions.Apply();
            Assert.Equal(2, QualitySettings.antiAliasing);

            GraphicsOptions.Apply(forThisRun: 0);
            Assert.Equal(0, QualitySettings.antiAliasing);
            Assert.Equal(2, GraphicsOptions.StoredMsaa); // the command line is not remembered

            // ChooseMsaa refuses 3, but a 16 written straight to the preferences bypasses that
            // check, so StoredMsaa has to validate on reading too.
            Assert.Throws<ArgumentOutOfRangeException>(() => GraphicsOptions.ChooseMsaa(3));
            Prefs.SetInt(GraphicsOptions.MsaaKey, 16); // hand-edited preferences
            Assert.Equal(GraphicsOptions.DefaultMsaa, GraphicsOptions.StoredMsaa);
        }
        finally { QualitySettings.Reset(); }
    }

    [Theory]
    [InlineData("--msaa 0", 0)]
    [InlineData("--msaa=2", 2)]
    [InlineData("--msaa 4", 4)]
    public void Antialiasing_can_be_given_for_a_run(string line, int samples)
        => Assert.Equal(samples, CommandLine.Parse(line.Split(' ')).Msaa);

    [Theory]
    [InlineData("--msaa 3", "--msaa takes 0, 2 or 4")]
    [InlineData("--msaa lots", "--msaa needs a whole number")]
    [InlineData("--headless --msaa 4", "--msaa needs a window")]
    public void A_bad_antialiasing_option_is_a_usage_error(string line, string says)
        => Assert.Contains(says, Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(line.Split(' '))).Message);
}
