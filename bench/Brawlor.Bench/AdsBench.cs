using BenchmarkDotNet.Attributes;
using SDK;

namespace Brawlor.Bench;

/// <summary>
/// Headless frames with the ad layer of the game scene: five panels polling readiness every frame while
/// ads are loaded, and frames with a rewarded-video placeholder on screen counting down.
/// Target: 0 bytes per frame while polling; the placeholder pays only for its once-a-second countdown text.
/// </summary>
[MemoryDiagnoser]
public class AdsBench
{
    private static readonly string[] Polled = { "gi_rev_rew", "gi_chest_rew", "gi_bigger_rew", "gi_dailycoin_rev", "gi_gameover_ins" };
    private EngineRuntime _rt = null!;
    private string _dir = "";
    private int _ready;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("brawlor-bench-ads-").FullName;
        File.WriteAllText(Path.Combine(_dir, AdSettings.FileName),
            """{ "load_delay": 0.001, "fill_rate": 1, "failure_rate": 0, "video_seconds": 100000, "seed": 1 }""");
        _rt = EngineRuntime.Create(new EngineOptions { DataDir = _dir, Seed = 1, EchoLog = false });
        AD.AddToScene();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!(AD.Instance.CanVideoAd("gi_rev_rew") && AD.Instance.CanInterstitialAd("gi_gameover_ins")) && DateTime.UtcNow < until)
        {
            _rt.Step();
            Thread.Sleep(1);
        }
        for (int i = 0; i < 120; i++) _rt.Step();
    }

    [Benchmark]
    public int FramePolling()
    {
        _rt.Step();
        var ad = AD.Instance;
        for (int i = 0; i < Polled.Length; i++)
            if (i < 4 ? ad.CanVideoAd(Polled[i]) : ad.CanInterstitialAd(Polled[i])) _ready++;
        return _ready;
    }

    [GlobalSetup(Target = nameof(FrameShowingVideo))]
    public void SetupShowing()
    {
        Setup();
        AD.Instance.ShowVideo("gi_rev_rew", _ => { });
        for (int i = 0; i < 120; i++) _rt.Step();
        if (AdNetworkManager.Instance.Sdk is not SimulatedAdNetwork { View.IsShowingRewardedVideo: true })
            throw new InvalidOperationException("the video placeholder did not open");
    }

    [Benchmark]
    public void FrameShowingVideo() => _rt.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
