/*
 * Checks easing values and the life of a tween: completion, killing, delay and looping. xUnit
 * creates a new class instance for each test case, so each has its own runtime, which Dispose
 * ends. Tweens advance only when a test steps frames, and the expected values fit about 60 frames
 * a second.
 */
using System.Collections;

namespace Brawlor.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Back easings leave the 0 to 1 range: InBack at 0.5 is 2.70158 * 0.125 - 1.70158 * 0.25 =
    /// -0.0876975, and OutBack mirrors it to 1.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Easings_follow_the_equations_and_start_at_0_and_end_at_1(Ease ease, float t, float expected)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    private sealed class Panel : Behaviour
    {
        public int done;
        public IEnumerator Hide()
        {
            // Read before the tween starts and written back after the wait; a tween still running
            // by then would overwrite the restored scale.
            var keep = transform.localScale;
            transform.TweenScale(Vector3.Zero, 0.3f).SetEase(Ease.InBack).OnComplete(() => done++);
            yield return new WaitSeconds(0.3f);
            transform.localScale = keep;
            gameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_routine_waiting_as_long_as_its_tween_finds_it_done_and_its_restore_stands()
    {
        var go = new SceneObject("panel");
        var p = go.AddComponent<Panel>();
        p.StartRoutine(p.Hide());
        _t.Frames(9);
        // Nine frames are about 0.15 s, half of the tween, where InBack gives about -0.088 and the
        // scale is near 1.088.
        Assert.True(go.transform.localScale.X > 1f, "back-in pulls back past the start first");
        _t.Frames(40);
        Assert.Equal(1, p.done);
        Assert.False(go.activeSelf);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_stops_a_tween_or_jumps_it_to_its_end_and_stale_handles_do_nothing()
    {
        var go = new SceneObject("box");
        int completed = 0;
        var h = go.transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        _t.Frames(30);
        Assert.InRange(go.transform.localPosition.X, 4.9f, 5.1f);
        h.Kill();
        _t.Frames(10);
        Assert.InRange(go.transform.localPosition.X, 4.9f, 5.1f);
        Assert.Equal(0, completed);
        Assert.False(h.IsActive);

        var h2 = go.transform.TweenScale(2f, 1f);
        h.Kill(true); // stale handle: must not touch the new tween
        Assert.True(h2.IsActive);
        // Killing by target returns how many tweens ended, and completing puts the scale at 2
        // without another frame.
        Assert.Equal(1, Tweens.Kill(go.transform, complete: true));
        Assert.Equal(new Vector3(2f), go.transform.localScale);

        // A destroyed target ends its tween quietly.
        var h3 = go.transform.TweenMove(Vector3.One, 1f);
        EngineObject.Destroy(go);
        _t.Frames(3);
        Assert.False(h3.IsActive);
    }

    [Fact]
    public void Getter_setter_tweens_drive_any_value_with_delay_and_loops()
    {
        Vector2 pos = Vector2.Zero;
        var h = Tweens.To(() => pos, v => pos = v, new Vector2(0, 100), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        // 31 frames are about 0.52 s, just past the delay; 15 more bring the move to about half of
        // its 0.5 s.
        _t.Frames(31);
        Assert.InRange(pos.Y, 0f, 4f);
        _t.Frames(15);
        Assert.InRange(pos.Y, 45f, 55f);
        _t.Frames(20);
        Assert.Equal(100f, pos.Y);
        Assert.False(h.IsActive);

        float f = 0f;
        Tweens.To(() => f, v => f = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // Two yoyo loops go up and back in 0.5 s: 16 frames end just past the top, 36 after the
        // return to 0.
        _t.Frames(16);
        Assert.InRange(f, 0.9f, 1f);
        _t.Frames(20);
        Assert.Equal(0f, f);
    }
}
