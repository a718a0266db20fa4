using System.Diagnostics;
using Brawlor;
using ExtensionX;

namespace Brawlor.Bench;

/// <summary>
/// The memory line over many matches through the screens, on the headless back-end:
/// <c>dotnet run -c Release --project bench/Brawlor.Bench -- soak [matches] [every] [level]</c>
/// (default 1000 matches, a sample every 25). The UI bot plays home, match, result and back, as
/// <c>--headless --autoplay --ui</c> does. Each sample gives the resident set (RSS), the managed heap as it
/// is and the live heap after a full collection, and the run ends with the spread of each after the first
/// 50 matches. Target: RSS and live heap flat within 10 % after the first 50 matches.
/// </summary>
public static class SoakScenario
{
    private const int WarmMatches = 50;

    // Objects in each loaded scene, counted under "scene/root/child/grandchild" (deeper ones count to their grandchild).
    private static Dictionary<string, int> Census(EngineRuntime rt)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        static int Count(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
            return n;
        }
        foreach (var scene in rt.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var rt0 = root.transform;
                string key = scene.name + "/" + root.name;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                for (int i = 0; i < rt0.childCount; i++)
                {
                    var c = rt0.GetChild(i);
                    string ck = key + "/" + c.gameObject.name;
                    counts[ck] = counts.GetValueOrDefault(ck) + 1;
                    for (int j = 0; j < c.childCount; j++)
                    {
                        var g = c.GetChild(j);
                        string gk = ck + "/" + g.gameObject.name;
                        counts[gk] = counts.GetValueOrDefault(gk) + Count(g);
                    }
                }
            }
        return counts;
    }

    private sealed record Sample(int matches, double gameSeconds, double wallSeconds, long rss, long heap, long live, int gen2);

    public static int Run(string[] args)
    {
        // --census: also count the scene's objects under each root and its children, and at the end name the
        // subtrees that grew most after the first 50 matches (what a growing live heap holds on to).
        bool census = args.Contains("--census");
        args = args.Where(a => a != "--census").ToArray();
        Dictionary<string, int>? warmCensus = null, lastCensus = null;
        int matches = args.Length > 0 && int.TryParse(args[0], out var m) && m > 0 ? m : 1000;
        int every = args.Length > 1 && int.TryParse(args[1], out var e) && e > 0 ? e : 25;
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SDK.AdSettings.FileName), """{ "video_seconds": 1, "interstitial_seconds": 1, "auto_close": true }""");
        var samples = new List<Sample>();
        var wall = Stopwatch.StartNew();
        int errors = 0;
        using (var rt = EngineRuntime.Create(new EngineOptions { Backend = new HeadlessBackend(), DataDir = dir, Seed = 9, EchoLog = false }))
        {
            Brawlor.Engine.Debug.logMessageReceived += (_, _, type) => { if (type is LogType.Error or LogType.Exception) errors++; };
            GameScene.Build(rt, false);
            if (args.Length > 2 && int.TryParse(args[2], out var level)) PlayerData.Instance.SetCurrentLevel(level);
            SDK.AdSettings.Current.AutoClose = true;
            var bot = UiBot.Install(0);
            new SceneObject("AutoPilot").AddComponent<AutoPilot>();
            int next = 0;
            Console.WriteLine($"Soak: {matches} matches through the screens, a sample every {every}");
            Console.WriteLine("  matches  game s   wall s   RSS MB  heap MB  live MB  gen2");
            while (bot.matchesEnded < matches && !rt.QuitRequested)
            {
                rt.Step();
                if (bot.matchesEnded < next) continue;
                next = bot.matchesEnded + every;
                long heap = GC.GetTotalMemory(false);
                long live = GC.GetTotalMemory(true);
                using var p = Process.GetCurrentProcess();
                var s = new Sample(bot.matchesEnded, rt.Time.time, wall.Elapsed.TotalSeconds, p.WorkingSet64, heap, live, GC.CollectionCount(2));
                samples.Add(s);
                Console.WriteLine($"  {s.matches,7} {s.gameSeconds,7:0} {s.wallSeconds,8:0.0} {s.rss / 1048576.0,8:0.0} {s.heap / 1048576.0,8:0.0} {s.live / 1048576.0,8:0.0} {s.gen2,5}");
                if (census)
                {
                    lastCensus = Census(rt);
                    if (warmCensus == null && s.matches >= WarmMatches) warmCensus = lastCensus;
                }
            }
        }
        var warm = samples.Where(s => s.matches >= WarmMatches).ToList();
        if (warm.Count >= 2)
        {
            static string Spread(IEnumerable<long> xs)
            {
                var a = xs.ToArray();
                double lo = a.Min(), hi = a.Max();
                return $"{lo / 1048576.0:0.0} .. {hi / 1048576.0:0.0} MB ({(hi - lo) / lo * 100:0.0} %), first {a[0] / 1048576.0:0.0} last {a[^1] / 1048576.0:0.0}";
            }
            Console.WriteLine($"  after {WarmMatches} matches: RSS {Spread(warm.Select(s => s.rss))}");
            Console.WriteLine($"                      live heap {Spread(warm.Select(s => s.live))} (target: both within 10 %)");
        }
        if (warmCensus != null && lastCensus != null)
        {
            Console.WriteLine("  scene objects by subtree, after 50 matches -> last sample (largest growth first):");
            foreach (var (key, n) in lastCensus.OrderByDescending(kv => kv.Value - warmCensus.GetValueOrDefault(kv.Key)).Take(12))
                Console.WriteLine($"    {warmCensus.GetValueOrDefault(key),6} -> {n,6}  {key}");
        }
        Console.WriteLine($"  errors logged: {errors}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
