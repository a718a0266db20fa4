namespace Brawlor.Testing;

/// <summary>
/// Drives the mouse, keys and typed text of a runtime through its input path, a frame per step, as a
/// player's hand would. Screen points are pixels with the origin at the bottom-left.
/// </summary>
public sealed class PointerDriver
{
    private static readonly Key[] PressableKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.Home, Key.End, Key.Space };
    private readonly EngineRuntime _rt;
    private readonly List<int> _typing = new();
    private Key _key, _tap;
    private bool _escapeHeld;

    public PointerDriver(EngineRuntime rt)
    {
        _rt = rt;
        rt.InputInjection += Inject;
    }

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    private void Inject(InputState s)
    {
        s.mousePosition = Position;
        s.SetMouseButton(0, IsDown);
        foreach (var c in _typing) s.typedChars.Add(c);
        _typing.Clear();
        for (int i = 0; i < PressableKeys.Length; i++) s.SetKey(PressableKeys[i], false);
        if (_escapeHeld) s.SetKey(Key.Escape, true);
        if (_key != Key.None) s.SetKey(_key, true);
        _key = Key.None;
        if (_tap != Key.None) s.PressKey(_tap);
        _tap = Key.None;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) _rt.Step();
    }

    /// <summary>Puts the pointer somewhere without running a frame.</summary>
    public void Place(Vector2 at) => Position = at;

    /// <summary>Sets whether the button is held, without running a frame.</summary>
    public void Hold(bool down) => IsDown = down;

    public void Move(float x, float y) { Position = new Vector2(x, y); Frames(); }
    public void Down(float x, float y) { Position = new Vector2(x, y); IsDown = true; Frames(); }
    public void Up() { IsDown = false; Frames(); }
    public void Click(float x, float y) { Down(x, y); Up(); }

    /// <summary>Moves over the middle of a widget, presses and releases, a frame each.</summary>
    public void Click(Transform target)
    {
        var at = ((RectTransform)target).WorldBounds().center;
        Move(at.X, at.Y);
        Down(at.X, at.Y);
        Up();
    }

    /// <summary>Presses at one point, moves in steps to another and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Down(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
        Up();
    }

    /// <summary>Types text in one frame, then runs a frame with nothing typed.</summary>
    public void Type(string text)
    {
        foreach (var r in text.EnumerateRunes()) _typing.Add(r.Value);
        Frames(2);
    }

    /// <summary>Holds a key for one frame and releases it the next.</summary>
    public void Press(Key k)
    {
        _key = k;
        Frames(2);
    }

    /// <summary>Taps a key: pressed and released again before the next frame (from the window's key queue), then one more frame.</summary>
    public void Tap(Key k)
    {
        _tap = k;
        Frames(2);
    }

    /// <summary>Holds Escape down (or lets it go) until told otherwise, without running a frame.</summary>
    public void HoldEscape(bool held) => _escapeHeld = held;
}
