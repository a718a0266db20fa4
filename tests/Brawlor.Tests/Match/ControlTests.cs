/*
 * Checks the way from input to movement in a running match: finger, mouse, key or bot to the
 * joystick, the joystick's OnInput to a heading, and the heading to a turning, running fighter.
 * Each test builds its own MatchRig, brings the match to the state it needs and then advances
 * frames. Several tests replace OnInput with a wrapper that records headings and passes them on,
 * so the player is still steered while being watched. Robots are tested apart, since they walk to
 * a target and use no joystick.
 */
using Brawlor.Testing;

namespace Brawlor.Tests.Match;

public class ControlTests
{
    [Fact]
    public void A_finger_dragged_past_the_radius_drags_the_base_and_a_new_touch_starts_a_new_base()
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        var stick = m.Stick;
        Assert.True(stick.Interactable);
        float r = stick.screenLimit;
        Assert.True(r > 10f, $"joystick radius {r} px");
        var headings = new List<Vector3>();
        // This replaces the game's own handler, so in this test the headings are recorded but do
        // not reach the player.
        stick.OnInput = headings.Add;

        var down = new Vector2(200, 300);
        stick.FingerDown(down);
        Assert.True(stick.Inputting);
        // With a radius of 50, a finger dragged from x = 200 to 350 pulls the base to 300, one
        // radius behind it.
        stick.Input(down + new Vector2(3 * r, 0));
        // The base follows so that the knob stays at the rim, straight behind the finger.
        Assert.Equal(down.X + 2 * r, stick.bPos.X, 2);
        Assert.Equal(down.Y, stick.bPos.Y, 2);
        var knob = stick.dot!.localPosition;
        // The knob's offset is in the joystick's local units and is compared with limit; the drag
        // above is in screen pixels and goes by screenLimit.
        Assert.Equal(stick.limit, new Vector2(knob.X, knob.Y).Length(), 1);
        // Right on screen is the camera's right, flat on the ground.
        var right = m.Cam.transform.right;
        // The camera is tilted, so its axes are flattened and normalised before the comparison. A
        // dot product above 0.999 allows less than 3 degrees of error.
        right.Y = 0;
        Assert.True(Vector3.Dot(headings[^1], Vector3.Normalize(right)) > 0.999f);
        Assert.Equal(0f, headings[^1].Y, 5);

        stick.FingerUp(down + new Vector2(3 * r, 0));
        Assert.False(stick.Inputting);
        var again = new Vector2(100, 100);
        stick.FingerDown(again);
        // The new base is exactly the new touch point: nothing of the 2 × r shift from the first
        // drag may remain.
        Assert.Equal(again, stick.bPos);
        stick.Input(again + new Vector2(0, r * 0.5f));
        Assert.Equal(again, stick.bPos); // inside the radius the base stays
        var fwd = m.Cam.transform.forward;
        fwd.Y = 0;
        Assert.True(Vector3.Dot(headings[^1], Vector3.Normalize(fwd)) > 0.999f, "up on screen runs away from the camera");
        _ = player;
    }

    [Theory]
    [InlineData(180f, 1280f)]
    [InlineData(60f, 360f)]
    [InlineData(5f, 360f)] // 5² × 1000 + 100 is capped by the turn rate as well
    public void The_player_turns_sharply_past_a_right_angle_and_by_the_angle_rule_otherwise(float offBy, float rate)
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        var ctl = (LocalPlayBehaviour)player.behaviour!;
        // Starting from a known facing along +Z makes offBy the whole angle left to turn.
        player.transform.rotation = Quaternion.Identity;
        ctl.SetForward(Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0, offBy, 0)));
        var before = player.transform.rotation;
        m.Frames(1);
        float turned = MathX.Angle(before, player.transform.rotation);
        // One frame is 1/60 s. At 1280 degrees a second the half turn moves 21.3 degrees, and at
        // 360 the 60 degree case moves 6. The 5 degree case could also move 6, so it stops at its
        // goal without overshooting.
        float expected = MathF.Min(offBy, rate * (1f / 60f));
        Assert.Equal(expected, turned, 1);
    }

    [Fact]
    public void A_tap_without_a_drag_keeps_the_heading_and_the_player_keeps_running()
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        var ctl = (LocalPlayBehaviour)player.behaviour!;
        ctl.SetForward(Vector3.UnitX);
        m.Stick.FingerDown(new Vector2(300, 300));
        m.Stick.FingerUp(new Vector2(300, 300));
        Assert.Equal(Vector3.UnitX, ctl.forward);
        var at = player.transform.position;
        m.RunFor(0.5f);
        // At full speed half a second covers 0.5 × speed, so asking for 0.4 leaves a fifth for
        // start-up and timing.
        Assert.True(Vector3.Distance(at, player.transform.position) > player.speed * 0.4f, "the fighter never stands still");
    }

    [Fact]
    public void A_robot_walks_to_its_target_and_stands_within_a_tenth_of_it()
    {
        using var m = new MatchRig();
        // Only the arena is needed here, so the test waits until it is built and does not start a
        // match with a player.
        m.UntilBuilt();
        var r = m.Robot(4, 2, new Vector3(0, 0, 0));
        r.Begin();
        var ctl = (RobotBehaviour)r.behaviour!;
        ctl.SetTarget(new Vector3(0, 0, 3));
        Assert.True(ctl.IsMoving);
        m.RunFor(2f);
        Assert.False(ctl.IsMoving);
        Assert.True(Vector3.Distance(r.transform.position, new Vector3(0, 0, 3)) < 0.1f);
    }

    [Fact]
    public void The_bot_steers_only_through_the_joystick()
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        int calls = 0;
        // The original handler must be read before it is replaced, since the wrapper calls it to
        // keep the player moving.
        var deliver = m.Stick.OnInput!;
        m.Stick.OnInput = v => { calls++; deliver(v); };
        new SceneObject("bot").AddComponent<AutoPilot>();
        m.RunFor(1f);
        Assert.True(calls > 5, $"{calls} headings");
        Assert.True(m.Stick.Inputting, "the bot's finger is down");
        Assert.True(player.Alive);
    }

    [Fact]
    public void A_mouse_drag_and_a_held_arrow_key_steer_through_the_joystick()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        var headings = new List<Vector3>();
        var deliver = m.Stick.OnInput!;
        m.Stick.OnInput = v => { headings.Add(v); deliver(v); };
        var mouse = new PointerDriver(m.G.Rt);
        var right = m.Cam.transform.right;
        right.Y = 0;
        right = Vector3.Normalize(right);

        mouse.Down(200, 300);
        Assert.True(m.Stick.Inputting, "the base shows under the pointer");
        mouse.Move(260, 300);
        mouse.Move(320, 300);
        Assert.True(Vector3.Dot(headings[^1], right) > 0.99f, "dragging right runs right");
        mouse.Up();
        Assert.False(m.Stick.Inputting);

        // A held key presses a virtual finger at the bottom of the screen and holds the knob its way.
        bool held = true;
        // The lambda captures the variable and not its value, so setting held to false later
        // releases the key the next time input is injected.
        Action<InputState> key = s => s.SetKey(Key.Left, held);
        m.G.Rt.InputInjection += key;
        try
        {
            m.Frames(3);
            Assert.True(m.Stick.Inputting);
            Assert.True(Vector3.Dot(headings[^1], -right) > 0.99f, "the left arrow runs left");
            held = false;
            // The release is seen only when frames run, and the virtual finger must then lift as a
            // real one would.
            m.Frames(2);
            Assert.False(m.Stick.Inputting);
        }
        finally { m.G.Rt.InputInjection -= key; }
        Assert.True(p.Alive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bot_that_hands_over_steps_aside_at_the_first_key_or_press(bool byMouse)
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        var bot = new SceneObject("bot").AddComponent<AutoPilot>();
        bot.handOver = true;
        // Gives the bot time to put its own finger down, so that the takeover happens during a
        // drag and not before one.
        m.Frames(10);
        Assert.True(m.Stick.Inputting, "the bot's finger is down");
        var right = m.Cam.transform.right;
        right.Y = 0;
        right = Vector3.Normalize(right);
        var headings = new List<Vector3>();
        var deliver = m.Stick.OnInput!;
        m.Stick.OnInput = v => { headings.Add(v); deliver(v); };
        if (byMouse)
        {
            var mouse = new PointerDriver(m.G.Rt);
            mouse.Down(100, 200);
            // The press alone must switch the bot off, and the base must jump to the pointer
            // instead of staying where the bot's finger was.
            Assert.False(bot.enabled);
            Assert.Equal(new Vector2(100, 200), m.Stick.bPos);
            mouse.Move(40, 200);
            Assert.True(Vector3.Dot(headings[^1], -right) > 0.99f);
            // Further frames without pointer movement would let a bot that was still steering
            // overwrite the last heading.
            m.Frames(5);
            Assert.True(Vector3.Dot(headings[^1], -right) > 0.99f, "the bot stays out of it");
            mouse.Up();
        }
        else
        {
            Action<InputState> key = s => s.SetKey(Key.D, true);
            m.G.Rt.InputInjection += key;
            try { m.Frames(4); }
            finally { m.G.Rt.InputInjection -= key; }
            Assert.False(bot.enabled);
            Assert.True(m.Stick.Inputting);
            // Only the last heading is compared, because the bot may have sent some of its own
            // after the wrapper was installed.
            Assert.True(Vector3.Dot(headings[^1], right) > 0.99f, "D runs right");
        }
        Assert.True(p.Alive);
    }
}
