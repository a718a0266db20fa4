namespace Brawlor.Engine;

/// <summary>
/// Input of one frame. The back-end (or a bot) writes the raw "down" states and positions; edges
/// (pressed / released this frame) are derived when the frame commits, so injected input behaves
/// exactly like a person's.
/// Screen coordinates have their origin at the bottom-left, y up, in pixels.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _prevKeyDown = new bool[KeyCount];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _prevMouseDown = new bool[3];
    private readonly bool[] _padDown = new bool[16];
    private readonly bool[] _prevPadDown = new bool[16];
    private readonly float[] _axes = new float[6];
    // Taps: pressed and released between two frames, read as held for one frame (the next when the
    // frame before already showed that key down, so its release is seen first).
    private readonly bool[] _keyTap = new bool[KeyCount];
    private readonly bool[] _keyTapNext = new bool[KeyCount];
    private readonly bool[] _mouseTap = new bool[3];
    private readonly bool[] _mouseTapNext = new bool[3];
    private Vector2 _prevMouse;
    private bool _hadFrame;

    /// <summary>Screen width in pixels (default 540 until the window says).</summary>
    public int screenWidth = 540;
    /// <summary>Screen height in pixels (default 960 until the window says).</summary>
    public int screenHeight = 960;
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 mousePosition;
    public Vector2 mouseDelta { get; private set; }
    /// <summary>Wheel movement this frame, in notches (positive away from the user).</summary>
    public float scrollDelta;
    public bool gamepadAvailable;
    /// <summary>Unicode code points typed this frame, in order.</summary>
    public readonly List<int> typedChars = new();

    // ---- written by back-ends and bots ----
    public void SetKey(Key k, bool down) { if ((uint)k < KeyCount) _keyDown[(int)k] = down; }
    public void SetMouseButton(int button, bool down) { if ((uint)button < 3) _mouseDown[button] = down; }
    public void SetGamepadButton(GamepadButton b, bool down) { if ((uint)b < 16) _padDown[(int)b] = down; }
    public void SetAxis(GamepadAxis a, float v) => _axes[(int)a] = Math.Clamp(v, -1f, 1f);

    /// <summary>
    /// A key was pressed since the last frame (from the window's event queue), whatever its state now: a
    /// key already up again reads as held for one frame, so a press and release between two frames is
    /// still one press. A key that is held changes nothing.
    /// </summary>
    public void PressKey(Key k)
    {
        if ((uint)k < KeyCount) Tap(_keyDown, _prevKeyDown, _keyTap, _keyTapNext, (int)k);
    }

    /// <summary>A button went down and up again between two frames: read as one press, as <see cref="PressKey"/>.</summary>
    public void TapMouseButton(int button)
    {
        if ((uint)button < 3) Tap(_mouseDown, _prevMouseDown, _mouseTap, _mouseTapNext, button);
    }

    private static void Tap(bool[] down, bool[] prev, bool[] tap, bool[] next, int i)
    {
        if (down[i]) return;
        if (tap[i] || prev[i]) next[i] = true; // this frame shows a press or a release already
        else tap[i] = true;
    }

    private bool KeyIsDown(int i) => _keyDown[i] || _keyTap[i];
    private bool ButtonIsDown(int i) => _mouseDown[i] || _mouseTap[i];

    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _prevKeyDown[i] = KeyIsDown(i);
            _keyTap[i] = _keyTapNext[i];
            _keyTapNext[i] = false;
        }
        for (int i = 0; i < 3; i++)
        {
            _prevMouseDown[i] = ButtonIsDown(i);
            _mouseTap[i] = _mouseTapNext[i];
            _mouseTapNext[i] = false;
        }
        Array.Copy(_padDown, _prevPadDown, 16);
        _prevMouse = mousePosition;
        typedChars.Clear();
        scrollDelta = 0f;
    }

    internal void Commit()
    {
        mouseDelta = _hadFrame ? mousePosition - _prevMouse : Vector2.Zero;
        _hadFrame = true;
    }

    // ---- read by game code ----
    public bool GetKey(Key k) => (uint)k < KeyCount && KeyIsDown((int)k);
    public bool GetKeyDown(Key k) => (uint)k < KeyCount && KeyIsDown((int)k) && !_prevKeyDown[(int)k];
    public bool GetKeyUp(Key k) => (uint)k < KeyCount && !KeyIsDown((int)k) && _prevKeyDown[(int)k];
    public bool GetMouseButton(int b) => (uint)b < 3 && ButtonIsDown(b);
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && ButtonIsDown(b) && !_prevMouseDown[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !ButtonIsDown(b) && _prevMouseDown[b];
    public bool GetGamepadButton(GamepadButton b) => (uint)b < 16 && _padDown[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => (uint)b < 16 && _padDown[(int)b] && !_prevPadDown[(int)b];
    public float GetAxis(GamepadAxis a) => _axes[(int)a];
    public bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < KeyCount; i++) if (KeyIsDown(i) && !_prevKeyDown[i]) return true;
            return false;
        }
    }

    /// <summary>The mouse is the single touch: one touch while the left button is held or was just released.</summary>
    public int touchCount => ButtonIsDown(0) || _prevMouseDown[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : mouseDelta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch { fingerId = 0, position = mousePosition, deltaPosition = mouseDelta, phase = phase };
    }
}
