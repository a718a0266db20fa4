/*
 * Drives MouseTrail with a simulated pointer and reads back the LineRenderer it fills. Holding and
 * moving the pointer adds points in world space, the trail turns them into a smoothed line, and
 * time or a release empties it again. Each move needs a frame before its effect can be read.
 */
using Brawlor.Tests.Framework;

namespace Brawlor.Tests.Effects;

public class MouseTrailTests
{
    [Fact]
    public void A_drag_draws_a_smoothed_line_that_shrinks_away_and_a_release_hides_it()
    {
        using var g = new GameRuntime();
        var pointer = new PointerDriver(g.Rt);
        pointer.Place(new Vector2(100, 300));
        var camGo = new SceneObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.isMainCamera = true;
        // Ten units in front of the plane z = 0, which is why the depth passed to
        // ScreenToWorldPoint below is 10.
        camGo.transform.position = new Vector3(0, 0, -10);

        var trailGo = new SceneObject("Trail");
        trailGo.SetActive(false);
        var line = trailGo.AddComponent<LineRenderer>();
        var trail = trailGo.AddComponent<MouseTrail>();
        trailGo.SetActive(true);

        pointer.Hold(true);
        g.Frames(1);
        Assert.Single(trail.points);
        Assert.True(line.enabled);
        // One point makes no line, so the renderer is on but has nothing to draw.
        Assert.Equal(0, line.positionCount);
        pointer.Place(new Vector2(200, 300));
        g.Frames(1);
        Assert.Equal(2, line.positionCount); // two points: a straight segment
        pointer.Place(new Vector2(300, 360));
        g.Frames(1);
        // Three points make two segments of precision steps each, plus the starting point.
        Assert.Equal(1 + 2 * trail.precision, line.positionCount);
        // The curve passes through the points, which lie on the trail's plane.
        Assert.True(Vector3.Distance(trail.points[2], line.GetPosition(line.positionCount - 1)) < 1e-4f);
        Assert.All(trail.points, p => Assert.Equal(0f, p.Z));
        var world = cam.ScreenToWorldPoint(new Vector3(300, 360, 10));
        Assert.True(Vector3.Distance(new Vector3(world.X, world.Y, 0), trail.points[2]) < 1e-3f);

        // Held still: the points run out one by one and the line goes.
        g.RunUntil(g.Rt.Time.time + 0.2f);
        // After 0.2 s some points are still alive; 0.3 s later all have expired.
        Assert.True(trail.points.Count >= 2);
        g.RunUntil(g.Rt.Time.time + 0.3f);
        Assert.Empty(trail.points);
        Assert.Equal(0, line.positionCount);

        pointer.Place(new Vector2(320, 380));
        g.Frames(1);
        pointer.Hold(false);
        g.Frames(1);
        Assert.False(line.enabled);
        Assert.Empty(trail.points);
        Assert.Empty(g.Errors);
    }
}
