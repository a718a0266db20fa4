namespace Brawlor.Engine;

/// <summary>Keyboard keys; the numbers match the window back-end's key codes (ASCII for letters and digits).</summary>
public enum Key
{
    None = 0, Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// <summary>Gamepad buttons in the back-end's numbering (face buttons: down = south).</summary>
public enum GamepadButton { Unknown = 0, DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4, FaceUp = 5, FaceRight = 6, FaceDown = 7, FaceLeft = 8, LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12, Select = 13, Guide = 14, Start = 15 }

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
    private Vector2 _prevMouse;
    private bool _hadFrame;

    public int screenWidth = 540;
    public int screenHeight = 960;
    public Vector2 mousePosition;
    public Vector2 mouseDelta { get; private set; }
    public float scrollDelta;
    public bool gamepadAvailable;
    /// <summary>Unicode code points typed this frame, in order.</summary>
    public readonly List<int> typedChars = new();

    // ---- written by back-ends and bots ----
    public void SetKey(Key k, bool down) { if ((uint)k < KeyCount) _keyDown[(int)k] = down; }
    public void SetMouseButton(int button, bool down) { if ((uint)button < 3) _mouseDown[button] = down; }
    public void SetGamepadButton(GamepadButton b, bool down) { if ((uint)b < 16) _padDown[(int)b] = down; }
    public void SetAxis(GamepadAxis a, float v) => _axes[(int)a] = Math.Clamp(v, -1f, 1f);

    internal void BeginFrame()
    {
        Array.Copy(_keyDown, _prevKeyDown, KeyCount);
        Array.Copy(_mouseDown, _prevMouseDown, 3);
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
    public bool GetKey(Key k) => (uint)k < KeyCount && _keyDown[(int)k];
    public bool GetKeyDown(Key k) => (uint)k < KeyCount && _keyDown[(int)k] && !_prevKeyDown[(int)k];
    public bool GetKeyUp(Key k) => (uint)k < KeyCount && !_keyDown[(int)k] && _prevKeyDown[(int)k];
    public bool GetMouseButton(int b) => (uint)b < 3 && _mouseDown[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _mouseDown[b] && !_prevMouseDown[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !_mouseDown[b] && _prevMouseDown[b];
    public bool GetGamepadButton(GamepadButton b) => (uint)b < 16 && _padDown[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => (uint)b < 16 && _padDown[(int)b] && !_prevPadDown[(int)b];
    public float GetAxis(GamepadAxis a) => _axes[(int)a];
    public bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < KeyCount; i++) if (_keyDown[i] && !_prevKeyDown[i]) return true;
            return false;
        }
    }

    /// <summary>The mouse is the single touch: one touch while the left button is held or was just released.</summary>
    public int touchCount => _mouseDown[0] || _prevMouseDown[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : mouseDelta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch { fingerId = 0, position = mousePosition, deltaPosition = mouseDelta, phase = phase };
    }
}

/// <summary>The running engine's input.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Current.Input;
    public static Vector2 mousePosition => S.mousePosition;
    public static float mouseScrollDelta => S.scrollDelta;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool gamepadAvailable => S.gamepadAvailable;
    public static float GetAxis(GamepadAxis a) => S.GetAxis(a);
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetGamepadButtonDown(b);
    public static IReadOnlyList<int> typedChars => S.typedChars;
}

/// <summary>Size of the drawing surface.</summary>
public static class Screen
{
    public static int width => EngineRuntime.Current.Input.screenWidth;
    public static int height => EngineRuntime.Current.Input.screenHeight;
}
