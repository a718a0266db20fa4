/*
 * Gives UI tests a running engine with one root canvas and a simulated pointer, plus a component
 * that logs pointer events. The constructor builds the runtime, then the pointer driver and
 * canvas, and steps once before the test adds widgets. Input goes through the pointer driver,
 * while Frames advances the runtime. Disposing the fixture disposes the runtime, so each test
 * should hold it in a using.
 */
namespace Brawlor.Engine.Tests.Widgets;

/// <summary>A runtime of a chosen window size with a root canvas and the kit's pointer.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly TestRuntime _t;

    public UiFixture(int width = 540, int height = 960, float match = 0f, IBackend? backend = null)
    {
        // Width and height count only when no backend is passed; a supplied backend brings its own
        // size.
        _t = new TestRuntime(backend: () => backend ?? new HeadlessBackend(width: width, height: height));
        Pointer = new PointerDriver(Rt);
        Canvas = UI.Canvas("Canvas", 0, match);
        Rt.Step();
    }

    public EngineRuntime Rt => _t.Rt;
    public UINode Canvas { get; }
    public PointerDriver Pointer { get; }
    public UISystem Ui => UISystem.Get(Rt);

    public void Type(string text) => Pointer.Type(text);
    public void Press(Key k) => Pointer.Press(k);
    public void Frames(int n = 1) => _t.Frames(n);
    public void Move(float x, float y) => Pointer.Move(x, y);
    public void Down(float x, float y) => Pointer.Down(x, y);
    public void Up() => Pointer.Up();
    public void Click(float x, float y) => Pointer.Click(x, y);
    public void Drag(Vector2 from, Vector2 to, int steps = 6) => Pointer.Drag(from, to, steps);

    public void Dispose() => _t.Dispose();
}

/// <summary>Records the pointer events an object receives, in order.</summary>
public sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    /// <summary>
    /// Repeated drags fold into one entry, so the log does not depend on how many steps a drag
    /// took: begin, drag, drag, drag, end is logged as begin, drag, end.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (Events.Count == 0 || Events[^1] != "drag") Events.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
