using System.Diagnostics;
using Brawlor;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Bench;

/// <summary>
/// The match frame against what the window and GL can do at all (needs a display; run under Xvfb):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Brawlor.Bench -- limit [frames] [WxH] [level] [repeats]</c>.
/// Each repeat runs, in turn and at the same size and antialiasing: the game's match (the bot playing,
/// HUD included, frame cap lifted, after a warm-up into the fight); an empty window (clear and swap);
/// and one instanced draw of a sphere, with the engine's own lit program, copied until it has the
/// triangles the match drew, spread over the view. Frame times are min / median / max of the repeats'
/// means, with the match ÷ one-batch ratio pair by pair. Target: the match at 60 fps or more, p99 ≤ 20 ms,
/// and ≤ 1.15× the one-batch frame.
/// </summary>
public static class LimitScenario
{
    private const int Warmup = 600;

    private sealed record Run(double mean, double p99);

    public static int RunAll(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        int width = 540, height = 960;
        if (args.Length > 1 && !WindowPlacement.TryParseSize(args[1], out width, out height))
        {
            Console.Error.WriteLine($"limit benchmark: '{args[1]}' is not a size like 540x960");
            return 2;
        }
        int level = args.Length > 2 && int.TryParse(args[2], out var l) && l > 0 ? l : 36;
        int repeats = args.Length > 3 && int.TryParse(args[3], out var r) && r > 0 ? r : 3;
        if (!RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine("limit benchmark: " + new NoDisplayException().Message + "; start a virtual display, for example with xvfb-run -a");
            return 1;
        }
        var match = new List<Run>();
        var empty = new List<Run>();
        var batch = new List<Run>();
        int triangles = 0, drawCalls = 0, samples = 0;
        string renderer = "";
        for (int k = 0; k < repeats; k++)
        {
            var (m, tris, calls, s) = RunMatch(frames, width, height, level, k);
            match.Add(m);
            triangles = tris; drawCalls = calls; samples = s;
            renderer = SystemInfo.graphicsDeviceName;
            empty.Add(RunRaw(frames, width, height, samples, 0));
            batch.Add(RunRaw(frames, width, height, samples, tris));
        }
        Console.WriteLine();
        Console.WriteLine($"Limit benchmark at {width}x{height}, level {level}, {repeats} repeats of {frames} frames, {samples}x antialiasing, {renderer}");
        Console.WriteLine($"  match    : {Line(match)}; last frame {drawCalls} draw calls, {triangles} triangles");
        Console.WriteLine($"  empty    : {Line(empty)} (clear and swap)");
        Console.WriteLine($"  one batch: {Line(batch)} (one instanced call, {triangles} triangles)");
        var ratios = match.Zip(batch, (a, b) => a.mean / b.mean).OrderBy(x => x).ToArray();
        Console.WriteLine($"  match / one batch, pair by pair: min {ratios[0]:0.00}x / median {ratios[ratios.Length / 2]:0.00}x / max {ratios[^1]:0.00}x (target <= 1.15x)");
        return 0;
    }

    private static string Line(List<Run> runs)
    {
        var ms = runs.Select(x => x.mean).OrderBy(x => x).ToArray();
        var p99 = runs.Select(x => x.p99).OrderBy(x => x).ToArray();
        return $"fps min {1000 / ms[^1],6:0.0} / median {1000 / ms[ms.Length / 2],6:0.0} / max {1000 / ms[0],6:0.0}, frame {ms[ms.Length / 2]:0.00} ms median, p99 {p99[0]:0.0} / {p99[p99.Length / 2]:0.0} / {p99[^1]:0.0} ms";
    }

    private static Run Summary(double[] times)
    {
        double mean = times.Average();
        Array.Sort(times);
        return new Run(mean, FrameStats.Percentile(times, 0.99));
    }

    private static (Run run, int triangles, int drawCalls, int samples) RunMatch(int frames, int w, int h, int level, int repeat)
    {
        // A fresh folder each time: every repeat starts the same level from the same state.
        var dir = Path.Combine(Path.GetTempPath(), $"brawlor-limitbench-{Environment.ProcessId}-{repeat}");
        var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(w, h, "limit bench (match)"), DataDir = dir, Seed = 9 + repeat, EchoLog = false });
        try
        {
            ExtensionX.GraphicsOptions.Apply();
            MatchWindowScenario.StartBotMatch(rt, level);
            var times = new double[frames];
            long tris = 0;
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                rt.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                tris += RenderSystem.Get(rt).TrianglesDrawn;
            }
            var rs = RenderSystem.Get(rt);
            return (Summary(times), (int)(tris / frames), rs.DrawCalls, ((RaylibBackend)rt.Backend).AntiAliasingSamples);
        }
        finally
        {
            rt.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Raw raylib at the same size: clear and swap, plus one instanced sphere batch of about <paramref name="triangles"/> when above 0.</summary>
    private static unsafe Run RunRaw(int frames, int w, int h, int samples, int triangles)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(samples > 0 ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(w, h, triangles > 0 ? "limit bench (one batch)" : "limit bench (empty)");
        Raylib.SetTargetFPS(0);
        RlMesh mesh = default;
        Raylib_cs.Shader shader = default;
        Raylib_cs.Material material = default;
        Matrix4x4[] copies = Array.Empty<Matrix4x4>();
        var camera = new Camera3D(new Vector3(0, 14, -12), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        if (triangles > 0)
        {
            mesh = Raylib.GenMeshSphere(1f, 12, 20);
            int count = Math.Max(1, (int)Math.Round(triangles / (double)mesh.TriangleCount));
            var prog = (Engine.Shader)typeof(Engine.Shader).GetMethod("VariantFor", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .Invoke(typeof(Engine.Shader).GetField("instanced", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(Engine.Shader.Lit), new object[] { false, false })!;
            shader = Raylib.LoadShaderFromMemory(prog.VertexSource, prog.FragmentSource);
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            void Set3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
            Set3("_LightDir", Vector3.Normalize(new Vector3(-0.3f, 0.8f, -0.45f)));
            Set3("_LightColor", new Vector3(0.8f));
            Set3("_AmbientSky", new Vector3(0.55f, 0.58f, 0.65f));
            Set3("_AmbientGround", new Vector3(0.32f, 0.3f, 0.28f));
            Set3("_CameraPos", camera.Position);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            // Spread over the view like the arena: a square grid of copies, colour in the last column.
            int side = (int)Math.Ceiling(Math.Sqrt(count));
            copies = new Matrix4x4[count];
            for (int i = 0; i < count; i++)
            {
                float x = (i % side - (side - 1) * 0.5f) * 16f / side, z = (i / side - (side - 1) * 0.5f) * 20f / side;
                var m = Matrix4x4.CreateScale(8f / side) * Matrix4x4.CreateTranslation(x, 0, z);
                m.M14 = 0.9f; m.M24 = 0.6f; m.M34 = 0.4f; m.M44 = 1f;
                copies[i] = Matrix4x4.Transpose(m);
            }
        }
        var times = new double[frames];
        var extra = new Vector4(1f, 0f, 0f, 0f); // "_Multiple" 1, no emission, for every copy
        for (int f = 0; f < Warmup / 4 + frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(168, 199, 230, 255));
            if (triangles > 0)
            {
                Raylib.BeginMode3D(camera);
                Rlgl.SetVertexAttributeDefault(14, &extra, (int)ShaderAttributeDataType.Vec4, 4);
                Raylib.DrawMeshInstanced(mesh, material, copies, copies.Length);
                Raylib.EndMode3D();
            }
            Raylib.EndDrawing();
            if (f >= Warmup / 4) times[f - Warmup / 4] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        if (triangles > 0)
        {
            Raylib.TakeScreenshot("brawlor-limitbench-batch.png");
            Raylib.UnloadMesh(mesh);
            Raylib.UnloadShader(shader);
        }
        Raylib.CloseWindow();
        return Summary(times);
    }
}
