/*
 * Runs EffectBase through its life cycle with a probe that counts the callbacks. Make builds the
 * effect, the runtime advances the clock, and the tests compare the counters with the state the
 * effect reports. Together they pin down the order of delay, enter, stay and exit, what each
 * completion task leaves behind, and that an exit is paired with an enter.
 */
using Brawlor.Tests.Framework;

namespace Brawlor.Tests.Effects;

public class EffectBaseTests
{
    private sealed class Probe : EffectBase
    {
        public int enters, exits, stays, inits;
        /// <summary>
        /// Starts below zero so that a run without any stay step can't be mistaken for one that
        /// reported time 0.
        /// </summary>
        public float lastStay = -1f;
        protected override void OnInitialize() => inits++;
        protected override void OnEnter() => enters++;
        protected override void OnExit() => exits++;
        protected override void OnStay(float selfTime) { stays++; lastStay = selfTime; }
    }

    /// <summary>
    /// The node is inactive while the fields are filled in, so the effect first wakes with its
    /// task, duration and delay already set.
    /// </summary>
    private static Probe Make(EffectBase.ComplateTask task, float duration = 0.5f, float delayed = 0f)
    {
        var go = new SceneObject("fx");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.complateTask = task;
        p.duration = duration;
        p.delayed = delayed;
        go.SetActive(true);
        return p;
    }

    // After a second (the run is half a second): enabled, destroyed, finished, enters, exits.
    [Theory]
    [InlineData(EffectBase.ComplateTask.Destory, false, true, true, 1, 1)]
    [InlineData(EffectBase.ComplateTask.Disable, false, false, true, 1, 1)]
    [InlineData(EffectBase.ComplateTask.Restart, true, false, false, 2, 1)]
    [InlineData(EffectBase.ComplateTask.None, true, false, true, 1, 1)]
    public void The_completion_task_decides_what_follows_the_run(EffectBase.ComplateTask task, bool enabled, bool destroyed, bool complete, int enters, int exits)
    {
        using var g = new GameRuntime();
        var p = Make(task);
        // One second is twice the run. With Restart the second run has begun by then but not
        // ended, hence two enters and one exit; the other tasks run once.
        g.RunUntil(1f);
        Assert.Equal(destroyed, p.IsDestroyed);
        // A destroyed effect has no state worth reading, so enabled and isComplate are compared
        // only for the survivors.
        if (!destroyed)
        {
            Assert.Equal(enabled, p.enabled);
            Assert.Equal(complete, p.isComplate);
        }
        // Initialization happens once per component, even when Restart makes it enter twice.
        Assert.Equal(1, p.inits);
        Assert.Equal(enters, p.enters);
        Assert.Equal(exits, p.exits);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_delayed_run_starts_late_steps_to_its_full_duration_and_a_restart_enters_again()
    {
        using var g = new GameRuntime();
        var p = Make(EffectBase.ComplateTask.Restart, duration: 0.25f, delayed: 0.2f);
        g.RunUntil(0.15f);
        Assert.Equal(0, p.enters);
        g.RunUntil(0.3f);
        Assert.Equal(1, p.enters);
        // The last step of a run sees the whole duration, then the run starts over from zero.
        while (p.exits == 0) g.Frames(1);
        Assert.Equal(0.25f, p.lastStay, 4);
        Assert.Equal(0f, p.executeTime);
        // 0.21 s is longer than the 0.2 s delay but shorter than delay plus run (0.45 s), so
        // exactly one more enter is expected.
        g.RunUntil(g.Rt.Time.time + 0.21f);
        Assert.Equal(2, p.enters);
    }

    [Fact]
    public void Finished_with_None_it_stays_idle_until_enabled_again_and_a_disable_mid_run_exits_once()
    {
        using var g = new GameRuntime();
        var p = Make(EffectBase.ComplateTask.None, duration: 0.2f);
        g.RunUntil(0.5f);
        int stays = p.stays;
        g.Frames(30);
        Assert.Equal(stays, p.stays);
        Assert.Equal(1, p.exits);

        p.enabled = false; // already finished: no second exit
        Assert.Equal(1, p.exits);
        p.enabled = true;
        // Three frames are enough to start the run again and far too few to finish its 0.2 s, so
        // the disable that follows falls in the middle.
        g.Frames(3);
        Assert.Equal(2, p.enters);
        p.enabled = false; // started, not finished
        Assert.Equal(2, p.exits);
        // No frame passes between these two lines, so the run never enters and there is nothing to
        // exit.
        p.enabled = true;
        p.enabled = false; // enabled but not started yet
        Assert.Equal(2, p.exits);
    }
}
