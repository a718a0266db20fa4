/*
 * Gives game code static access to input by forwarding each member to the InputState of the
 * current EngineRuntime, keeping no state itself.
 */
namespace Brawlor.Engine;

/// <summary>The running engine's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each use, so calls follow a newly created runtime; throws
    /// InvalidOperationException when none is running.
    /// </summary>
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
    /// <summary>
    /// Check touchCount first: an index other than 0, or no current touch, throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool gamepadAvailable => S.gamepadAvailable;
    public static float GetAxis(GamepadAxis a) => S.GetAxis(a);
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetGamepadButtonDown(b);
    public static IReadOnlyList<int> typedChars => S.typedChars;
}
