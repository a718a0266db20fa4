/*
 * Checks CameraControl by stepping a headless GameRuntime frame by frame, and checks Coord by
 * calling it directly. The constructor builds one main camera and one target for each test and
 * runs a frame; a test then sets the target and settings, advances frames and reads the speed and
 * pose that result. Dispose ends the runtime afterwards. The Coord tests need no frames, since the
 * value depends on the fields and the argument alone.
 */
namespace Brawlor.Tests.Match;

/// <summary>The camera follow and the zoom response curve.</summary>
public sealed class CameraTests : IDisposable
{
    private readonly GameRuntime _game = new();
    private readonly CameraControl _cam;
    private readonly Transform _target;

    public CameraTests()
    {
        var go = new SceneObject("Main Camera");
        go.AddComponent<Camera>().isMainCamera = true;
        _cam = go.AddComponent<CameraControl>();
        _target = new SceneObject("Target").transform;
        _game.Frames(1);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void From_rest_the_chase_builds_up_to_top_speed_in_about_six_seconds()
    {
        _cam.SetParamter(new CameraParamter { acceleration = 10, speed = 60 });
        _cam.target = _target;
        // The target is far enough away that the camera can't arrive during the test: even at 60
        // units a second, about seven seconds cover less than 420 of the 5000 units, so no slowing
        // near the goal disturbs the figures.
        _target.position = new Vector3(0, 0, 5000);
        // 180 frames are 3 seconds at 60 frames a second, so 10 units/s² gives about 30. The next
        // 175 frames bring it to about 59, just under the limit, and the last 60 show that the
        // speed stops at exactly 60.
        _game.Frames(180);
        Assert.InRange(_cam.lastSpeed, 29f, 31f);
        _game.Frames(175);
        Assert.InRange(_cam.lastSpeed, 58f, 60f);
        _game.Frames(60);
        Assert.Equal(60f, _cam.lastSpeed, 3);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        _cam.target = _target;
        _target.position = new Vector3(30, 0, 0);
        // Twenty frames of chase set the camera moving, so the checks below also prove that no
        // leftover speed carries it on once the target is gone.
        _game.Frames(20);
        _cam.target = null;
        var pos = _cam.transform.position;
        var rot = _cam.transform.rotation;
        _game.Frames(30);
        Assert.Equal(pos, _cam.transform.position);
        Assert.Equal(rot, _cam.transform.rotation);
    }

    [Fact]
    public void A_skip_lands_on_the_goal_above_the_target_and_stays_there_at_rest()
    {
        _target.position = new Vector3(4, 0, -3);
        _cam.target = _target;
        _cam.SetParamter(new CameraParamter { zoom = 12, yaw = 150, pitch = -50 });
        // The skip comes after the target and the settings, because the goal it jumps to depends
        // on both.
        _cam.SkipAnimation();
        var goal = _cam.GoalPosition(_target.position);
        _game.Frames(10);
        Assert.Equal(goal, _cam.transform.position);
        Assert.Equal(0f, _cam.lastSpeed);
        // Zoom is the distance from the target. With pitch -50 the height is 12 · sin 50° ≈ 9.2,
        // which is why the next check can ask for more than 8.
        Assert.Equal(12f, Vector3.Distance(goal, _target.position), 3);
        // A negative pitch puts the camera above the target, looking down at it.
        Assert.True(goal.Y > 8f);
        var toTarget = Vector3.Normalize(_target.position - goal);
        Assert.Equal(1f, Vector3.Dot(toTarget, _cam.transform.forward), 3);
    }

    [Fact]
    public void A_paused_frame_moves_nothing_and_keeps_the_speed()
    {
        _cam.target = _target;
        _target.position = new Vector3(0, 0, 500);
        _game.Frames(30);
        float speed = _cam.lastSpeed;
        var pos = _cam.transform.position;
        // The time scale is global, so it is put back in a finally block; otherwise a failing
        // frame would leave later tests paused.
        Time.timeScale = 0f;
        try { _game.Frames(5); }
        finally { Time.timeScale = 1f; }
        Assert.Equal(pos, _cam.transform.position);
        Assert.Equal(speed, _cam.lastSpeed);
        // Equal accepts NaN against NaN, so a speed that was already NaN before the pause would
        // pass the check above; this one catches it.
        Assert.False(float.IsNaN(_cam.lastSpeed));
    }

    [Fact]
    public void Settings_go_in_and_come_back_as_a_record()
    {
        var p = new CameraParamter { zoom = 18, yaw = 90, pitch = -40, acceleration = 5, speed = 30, angleSpeed = 200 };
        _cam.SetParamter(p);
        var back = _cam.GetParamter();
        Assert.NotSame(p, back);
        Assert.Equal((18f, 90f, -40f, 5f, 30f, 200f), (back.zoom, back.yaw, back.pitch, back.acceleration, back.speed, back.angleSpeed));
        Assert.Same(_cam, CameraControl.Instance);
        Assert.NotNull(_cam.Main);
    }

    [Theory]
    // minX, maxX, minY, maxY, x, expected (curve: linear 0..1 over 0..1, clamped outside)
    [InlineData(1f, 3f, 10f, 20f, 1f, 10f)]
    [InlineData(1f, 3f, 10f, 20f, 2f, 15f)]
    [InlineData(1f, 3f, 10f, 20f, 3f, 20f)]
    [InlineData(1f, 3f, 10f, 20f, 9f, 20f)]   // beyond the range: the curve's own end value
    [InlineData(1f, 3f, 10f, 20f, -5f, 10f)]
    [InlineData(3f, 1f, 10f, 20f, 2.5f, 12.5f)] // a falling range
    [InlineData(2f, 2f, 10f, 20f, 1.9f, 10f)] // zero width: a step at minX, never NaN
    [InlineData(2f, 2f, 10f, 20f, 2f, 20f)]
    public void Coord_maps_a_range_through_its_curve(float minX, float maxX, float minY, float maxY, float x, float expected)
    {
        // The argument becomes a fraction of the x range, goes through the curve and is spread
        // over the y range. For x = 2 in 1..3 the fraction is 0.5, giving 10 + 0.5 · 10 = 15; in
        // the falling range 3..1, x = 2.5 gives 0.25 and so 12.5.
        var c = new Coord { minX = minX, maxX = maxX, minY = minY, maxY = maxY, curve = AnimationCurve.Linear(0, 0, 1, 1) };
        Assert.Equal(expected, c.GetValue(x), 3);
        Assert.Equal(minY, c.MinY);
    }

    [Fact]
    public void Coord_with_an_empty_curve_answers_its_minimum()
        => Assert.Equal(4f, new Coord { minY = 4, maxY = 9 }.GetValue(0.7f));
}
