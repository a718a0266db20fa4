using BenchmarkDotNet.Attributes;

namespace Brawlor.Bench;

/// <summary>
/// A match HUD of 60 widgets (20 labelled boxes, 10 buttons, 5 sliders, 5 radial count-downs, 20
/// images): one whole frame with layout, pointer routing and drawing, with 0 or 20 labels changing
/// every frame. In a window when a display is there (run under xvfb-run), else headless (no drawing).
/// Targets: the UI's share ≤ 2 ms per frame (compare with the empty frame below); 0 bytes per
/// frame when no label changes.
/// </summary>
[MemoryDiagnoser]
public class UiHudBench
{
    private EngineRuntime _rt = null!;
    private readonly List<Text> _labels = new();
    private readonly List<Image> _fills = new();
    private readonly string[] _values = new string[100];
    private int _frame;

    [Params(0, 20)]
    public int ChangingTexts;

    /// <summary>With a window (when a display is there) or headless: layout, routing and updates only.</summary>
    [Params(false, true)]
    public bool Window;

    [GlobalSetup]
    public void Setup()
    {
        _rt = CreateRuntime(Window);
        for (int i = 0; i < _values.Length; i++) _values[i] = "Kills " + i;
        var canvas = UI.Canvas("Hud");
        for (int i = 0; i < 20; i++)
        {
            int row = i / 4, col = i % 4;
            canvas.Image("Box" + i, UISprites.RoundedSmall, b => b.At(Anchor.TopLeft, 20 + col * 265, -20 - row * 110, 250, 96).Color(Theme.Panel)
                .Text("Label", _values[i], 36, t => { t.Stretch(12, 6, 12, 6).Color(Theme.TextColor); _labels.Add(t.gameObject.GetComponent<Text>()!); }));
        }
        for (int i = 0; i < 10; i++)
            canvas.Button("Btn" + i, "", b => b.At(Anchor.BottomLeft, 20 + (i % 5) * 210, 20 + (i / 5) * 130, 190, 110));
        for (int i = 0; i < 5; i++)
            canvas.Slider("Bar" + i, 0, 1, i / 5f, s => s.At(Anchor.Left, 40, 300 - i * 80, 600, 50));
        for (int i = 0; i < 5; i++)
            canvas.Image("Cd" + i, UISprites.Circle, c => { c.At(Anchor.Right, -40, 300 - i * 160, 140, 140).Color("#FF5964").With<Image>(im => { im.type = ImageType.Filled; im.fillMethod = FillMethod.Radial360; }); _fills.Add(c.gameObject.GetComponent<Image>()!); });
        for (int i = 0; i < 20; i++)
            canvas.Image("Icon" + i, UISprites.Circle, c => c.At(Anchor.Bottom, -475 + i * 50, 300, 44, 44).Color(Theme.Accent));
        for (int i = 0; i < 10; i++) _rt.Step();
    }

    internal static EngineRuntime CreateRuntime(bool window)
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-bench-ui-").FullName;
        IBackend backend = window && RaylibBackend.DisplayAvailable() ? new RaylibBackend(540, 960, "ui bench") : new HeadlessBackend();
        var rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, Seed = 1, EchoLog = false, Backend = backend });
        rt.Backend.SetTargetFrameRate(0);
        return rt;
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        for (int i = 0; i < ChangingTexts; i++) _labels[i].text = _values[(_frame + i) % _values.Length];
        // Count-downs move every frame without any text change.
        float t = (_frame % 120) / 120f;
        for (int i = 0; i < _fills.Count; i++) _fills[i].fillAmount = t;
        _rt.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}

/// <summary>The same window and frame loop with no UI at all: the cost the UI adds is the difference.</summary>
[MemoryDiagnoser]
public class UiEmptyFrameBench
{
    private EngineRuntime _rt = null!;

    [Params(false, true)]
    public bool Window;

    [GlobalSetup]
    public void Setup()
    {
        _rt = UiHudBench.CreateRuntime(Window);
        for (int i = 0; i < 10; i++) _rt.Step();
    }

    [Benchmark]
    public void EmptyFrame() => _rt.Step();

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
