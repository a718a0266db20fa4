/*
 * Pins down the order of steps within one engine frame, and how time scale and injected input
 * behave over several frames. Recorder logs the component callbacks and Sys the engine system's
 * steps, both into one static list, so their relative order can be compared as a whole. Frames are
 * advanced by hand through TestRuntime.
 */
namespace Brawlor.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a runtime and has to be cleared before a test reads it.
        /// </summary>
        public static readonly List<string> Log = new();
        protected internal override void Start() => Log.Add("start");
        protected internal override void FixedUpdate() => Log.Add("fixed");
        protected internal override void Update()
        {
            Log.Add("update");
            // Starts the routine in the first frame only. Its body runs at once up to the yield,
            // so "routine-begin" follows "update" directly; the rest comes after Update in the
            // next frame.
            if (Time.frameCount == 1) StartRoutine(Body());
        }
        protected internal override void LateUpdate() => Log.Add("late");
        protected internal override void OnDestroy() => Log.Add("destroy");

        private System.Collections.IEnumerator Body()
        {
            Log.Add("routine-begin");
            yield return null;
            Log.Add("routine");
        }
    }

    private sealed class Sys : IEngineSystem
    {
        public void InputStep() => Recorder.Log.Add("input");
        public void FixedStep(float dt) => Recorder.Log.Add("physics");
        public void PreRender() => Recorder.Log.Add("prerender");
        public void EndFrame() => Recorder.Log.Add("end");
    }

    [Fact]
    public void One_frame_runs_input_fixed_update_routines_late_and_destruction_in_that_order()
    {
        using var t = new TestRuntime();
        Recorder.Log.Clear();
        t.Rt.AddSystem(new Sys());
        t.Rt.InputInjection += _ => Recorder.Log.Add("inject");
        var go = new SceneObject("r");
        go.AddComponent<Recorder>();
        t.Frames(1);
        Assert.Equal(new[] { "inject", "input", "start", "fixed", "physics", "update", "routine-begin", "late", "prerender", "end" }, Recorder.Log);
        Recorder.Log.Clear();
        // Destruction is deferred: the object still goes through the whole next frame and gets
        // OnDestroy between the pre-render and end steps.
        EngineObject.Destroy(go);
        t.Frames(1);
        Assert.Equal(new[] { "inject", "input", "fixed", "physics", "update", "routine", "late", "prerender", "destroy", "end" }, Recorder.Log);
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_wall_time_and_injected_input_has_edges()
    {
        using var t = new TestRuntime();
        t.Rt.Time.timeScale = 0.5f;
        bool down = false;
        // The handler reads the captured variable in each frame, so changing down later changes
        // the injected button.
        t.Rt.InputInjection += i => { i.SetMouseButton(0, down); i.mousePosition = new Vector2(10, 20); };
        t.Frames(60);
        // Sixty frames make one second of wall time, and half of that in game time at a scale of
        // 0.5.
        Assert.Equal(0.5f, t.Rt.Time.time, 3);
        Assert.Equal(1f, t.Rt.Time.unscaledTime, 3);
        down = true;
        t.Frames(1);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        t.Frames(1);
        // The button is still held and the position is the same, so the touch is stationary.
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        down = false;
        t.Frames(1);
        // The release is visible as Ended for one frame before the touch disappears.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        t.Frames(1);
        Assert.Equal(0, Input.touchCount);
    }
}
