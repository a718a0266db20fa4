/// <summary>
/// Arrow keys, WASD and a gamepad's left stick steer through the joystick: they press a virtual finger
/// at a fixed spot near the bottom of the screen and move it the way the keys point, so the base and
/// knob show and the heading takes the same path as a touch. A real finger (the mouse) takes precedence.
/// </summary>
public class DesktopStick : Behaviour
{
    /// <summary>Stick deflection below this is noise.</summary>
    public float deadZone = 0.25f;
    /// <summary>Where the virtual base sits, as a fraction of the screen.</summary>
    public Vector2 home = new(0.5f, 0.2f);

    private InputControl? _stick;
    private bool _pressed;
    private Vector2 _base;

    protected override void Awake() => _stick = GetComponent<InputControl>();

    protected override void Update()
    {
        var stick = _stick;
        if (stick == null) return;
        var dir = ReadDirection();
        bool steer = dir != Vector2.Zero && stick.Interactable && (!stick.Inputting || _pressed);
        if (steer)
        {
            if (!_pressed)
            {
                _pressed = true;
                _base = new Vector2(Screen.width * home.X, Screen.height * home.Y);
                stick.FingerDown(_base);
            }
            float r = stick.screenLimit > 0f ? stick.screenLimit : 60f;
            stick.Input(stick.bPos + dir * r);
        }
        else if (_pressed)
        {
            _pressed = false;
            if (stick.Inputting) stick.FingerUp(stick.bPos + (stick.dot != null ? new Vector2(stick.dot.localPosition.X, stick.dot.localPosition.Y) : Vector2.Zero));
        }
    }

    private Vector2 ReadDirection()
    {
        float x = 0f, y = 0f;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) x -= 1f;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) x += 1f;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) y += 1f;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) y -= 1f;
        if (x == 0f && y == 0f && Input.gamepadAvailable)
        {
            // Pads report up as negative; the screen's y goes up.
            x = Input.GetAxis(GamepadAxis.LeftX);
            y = -Input.GetAxis(GamepadAxis.LeftY);
            if (x * x + y * y < deadZone * deadZone) return Vector2.Zero;
        }
        var v = new Vector2(x, y);
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
