namespace Brawlor.Engine.Tests.Widgets;

/// <summary>A runtime of a chosen window size with a root canvas and a scripted pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public EngineRuntime Rt { get; }
    public UINode Canvas { get; }
    private readonly string _dataDir;
    private Vector2 _pos;
    private bool _down;

    public UiFixture(int width = 540, int height = 960, float match = 0f, IBackend? backend = null)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "brawlor-ui-" + Guid.NewGuid().ToString("N"));
        Rt = EngineRuntime.Create(new EngineOptions
        {
            DataDir = _dataDir, Seed = 1, EchoLog = false,
            Backend = backend ?? new HeadlessBackend(width: width, height: height),
        });
        Rt.InputInjection += s =>
        {
            s.mousePosition = _pos;
            s.SetMouseButton(0, _down);
            foreach (var c in _typing) s.typedChars.Add(c);
            _typing.Clear();
            for (int i = 0; i < _keys.Length; i++) s.SetKey(_keys[i], false);
            if (_key != Key.None) s.SetKey(_key, true);
            _key = Key.None;
        };
        Canvas = UI.Canvas("Canvas", 0, match);
        Rt.Step();
    }

    public UISystem Ui => UISystem.Get(Rt);

    private readonly List<int> _typing = new();
    private Key _key;
    private static readonly Key[] _keys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.Home, Key.End };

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

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Step();
    }

    /// <summary>Moves the pointer (screen pixels, origin bottom-left) and runs a frame.</summary>
    public void Move(float x, float y) { _pos = new Vector2(x, y); Frames(); }
    public void Down(float x, float y) { _pos = new Vector2(x, y); _down = true; Frames(); }
    public void Up() { _down = false; Frames(); }
    public void Click(float x, float y) { Down(x, y); Up(); }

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

    public void Dispose()
    {
        Rt.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

/// <summary>Records the pointer events an object receives, in order.</summary>
public sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { if (Events.Count == 0 || Events[^1] != "drag") Events.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
