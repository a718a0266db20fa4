/*
 * Checks the runtime wrapper itself: what survives a relaunch, which log lines it captures, and
 * that disposal removes its folder.
 */
namespace Brawlor.Engine.Tests;

/// <summary>The shared test runtime does what the tests built on it take for granted.</summary>
public class TestKitTests
{
    [Fact]
    public void A_relaunch_keeps_the_data_folder_and_the_seed_it_was_started_with()
    {
        using var t = new TestRuntime(seed: 42);
        int firstDraw = t.Rt.Random.Next();
        Prefs.SetInt("kit_launches", 1);

        t.Relaunch();

        Assert.Equal(42, t.Rt.Seed);
        // An equal draw shows that the relaunched generator starts over from the seed instead of
        // carrying on its sequence.
        Assert.Equal(firstDraw, t.Rt.Random.Next());
        Assert.Equal(1, Prefs.GetInt("kit_launches", 0));
    }

    [Fact]
    public void Error_lines_are_caught_and_the_own_folder_goes_at_the_end()
    {
        // Declared outside the using block because the folder can only be checked after disposal.
        string dir;
        using (var t = new TestRuntime())
        {
            dir = t.DataDir;
            Debug.LogWarning("kit: a warning");
            Debug.LogError("kit: an error");
            Assert.Equal(new[] { "kit: an error" }, t.Errors);
            Assert.Equal(new[] { "kit: a warning" }, t.Warnings);
        }
        Assert.False(Directory.Exists(dir));
    }
}
