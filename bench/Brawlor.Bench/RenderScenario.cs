/*
 * Measures the engine's frame time against a hand-written raylib loop that draws the same meshes,
 * and prints the ratio of the two medians. In each repeat, Run first calls RunEngine, which steps
 * the engine, freezes the contents of its last frame into a list of Draw entries and closes its
 * window. RunBaseline then opens a window of its own and redraws that list. The order is fixed,
 * because the baseline takes its meshes, particle count, camera and antialiasing setting from the
 * engine run just before it. Both report frame times in milliseconds, where lower is better.
 */
using System.Diagnostics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Bench;

/// <summary>
/// Whole-process render benchmark (needs a display; run under Xvfb):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Brawlor.Bench -- render [frames]</c>.
/// Runs <see cref="RenderScene"/> (or, with "render [frames] match [repeats]", the arena match with the
/// bot playing) through the engine at 540×960 with the frame cap lifted, then draws the meshes the engine
/// drew in its last frame (the same levels of detail) with the same shaders, colours and matrices by raw
/// raylib calls (the match variant starts every repeat from a fresh data folder, so each one is in the
/// fight, and leaves the UI undrawn on the engine side, as the baseline draws none; both sides use the
/// antialiasing the game would): the opaque ones instanced, one call per mesh; the transparent ones one DrawMesh each;
/// particles as immediate-mode quads with culling off. Both sides are timed warm over several repeats;
/// it prints frames per second (min / median / max) of both and the median ratio.
/// </summary>
public static class RenderScenario
{
    /// <summary>
    /// Warmup frames run before timing starts in CpuOnly, RunBaseline and the test-scene variant of
    /// RunEngine; the match variant uses its own, longer count.
    /// </summary>
    private const int Width = 540, Height = 960, Warmup = 120;

    /// <summary>
    /// One mesh placement with one material, copied out of the engine so that it can still be drawn
    /// after the runtime is disposed.
    /// </summary>
    private struct Draw
    {
        public Engine.Mesh mesh;
        public Vector4 color;
        /// <summary>
        /// Kept in the System.Numerics layout, with the translation in the fourth row; RunBaseline
        /// transposes it for raylib.
        /// </summary>
        public Matrix4x4 world;
        public bool unlit, transparent;
    }

    /// <summary>
    /// Returns 1 when there is no display and 0 after a full run; the ratio is only printed, so
    /// missing the target does not change the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        // A missing, unparsable, zero or negative count falls back to 900, so the frame arrays are
        // never empty and the divisions by frames are defined.
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 900;
        // "render [frames] match [repeats]": the arena match (level 36, the bot playing) instead of the test scene.
        bool match = args.Length > 1 && args[1] == "match";
        // Read by position: "render 600 match 5" gives 600 frames and 5 repeats, and the count
        // needs something in the second place to be seen.
        int repeats = args.Length > 2 && int.TryParse(args[2], out var r) && r > 0 ? r : 3;
        if (!RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine("render benchmark: " + new NoDisplayException().Message + "; start a virtual display, for example with xvfb-run -a");
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-renderbench");
        // The drawing-free figure is taken for the test scene only, since CpuOnly builds a
        // RenderScene and not the match.
        if (!match) CpuOnly(frames, dir);
        var engineRuns = new double[repeats];
        var baseRuns = new double[repeats];
        double engineP95 = 0, baseP95 = 0, alloc = 0;
        int draws = 0, particles = 0, drawCalls = 0;
        for (int k = 0; k < repeats; k++)
        {
            // The match gets one folder per repeat, such as "brawlor-renderbench-0", so progress
            // saved by one repeat cannot carry over into the next; the test scene shares one
            // folder.
            var runDir = match ? dir + "-" + k : dir;
            var (engineMs, eP95, a, d, p, dc, snapshot, cam, samples) = RunEngine(frames, runDir, match);
            // Safe to try only here, after RunEngine has disposed its runtime; a folder that is
            // still in use is left behind rather than ending the benchmark.
            if (match) try { Directory.Delete(runDir, true); } catch (IOException) { }
            var (baseMs, bP95) = RunBaseline(frames, snapshot, p, cam, samples);
            engineRuns[k] = engineMs; baseRuns[k] = baseMs;
            // The p95 figures keep the worst repeat, while the allocation and the counts on the
            // next line are those of the last repeat.
            engineP95 = Math.Max(engineP95, eP95); baseP95 = Math.Max(baseP95, bP95);
            alloc = a; draws = d; particles = p; drawCalls = dc;
        }
        // Ascending order is needed both for the median index below and by Fps, which reads the
        // first and last entries as the extremes.
        Array.Sort(engineRuns);
        Array.Sort(baseRuns);
        // With 3 repeats this takes index 1, the true middle; with an even count such as 4 it
        // takes index 2, the upper of the two middle values.
        double engineMed = engineRuns[repeats / 2], baseMed = baseRuns[repeats / 2];
        Console.WriteLine();
        Console.WriteLine($"Render benchmark at {Width}x{Height}, {repeats} repeats of {frames} frames after {Warmup} warm-up frames each");
        Console.WriteLine(match
            ? $"  scene: the arena match, level 36, the bot playing; {particles} particles, {draws} mesh draws + shadows; engine draw calls per frame: {drawCalls}"
            : $"  scene: {RenderScene.Fighters} fighters x 20 parts, {RenderScene.Items} items, {RenderScene.Effects} particle systems ({particles} particles), {draws} mesh draws + shadows; engine draw calls per frame: {drawCalls}");
        Console.WriteLine($"  engine  : {Fps(engineRuns)} (worst p95 {engineP95:0.000} ms), {alloc:0} bytes allocated per frame");
        Console.WriteLine($"  baseline: {Fps(baseRuns)} (worst p95 {baseP95:0.000} ms) (raw raylib: the same meshes and shader, opaque ones instanced per mesh, particles drawn both sides)");
        Console.WriteLine($"  ratio engine/baseline median frame time: {engineMed / baseMed:0.00}x (target <= 1.30x, and >= 60 fps)");
        return 0;
    }

    /// <summary>
    /// Expects milliseconds sorted in ascending order and inverts them, so the longest time gives
    /// the lowest rate: 4, 5 and 8 ms print as min 125, median 200 and max 250 fps.
    /// </summary>
    private static string Fps(double[] sortedMs)
        => $"fps min {1000 / sortedMs[^1],6:0.0} / median {1000 / sortedMs[sortedMs.Length / 2],6:0.0} / max {1000 / sortedMs[0],6:0.0} ({sortedMs[sortedMs.Length / 2]:0.000} ms median)";

    /// <summary>The same scene on the headless back-end: the frame's work without any drawing.</summary>
    private static void CpuOnly(int frames, string dir)
    {
        // Disposed on return, before Run creates the first windowed runtime.
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new HeadlessBackend(), DataDir = dir, EchoLog = false });
        _ = new RenderScene();
        for (int i = 0; i < Warmup; i++) rt.Step();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Step();
        Console.WriteLine($"  headless (scene steps, animation, particles; no drawing): {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame");
    }

    /// <summary>
    /// Times the engine and returns its figures together with all that RunBaseline needs; every
    /// value is read before the runtime is disposed.
    /// </summary>
    private static (double ms, double p95, double alloc, int draws, int particles, int drawCalls, List<Draw> snapshot, (Vector3 pos, Vector3 target, float fov) cam, int samples) RunEngine(int frames, string dir, bool match)
    {
        var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(Width, Height, "render bench (engine)"), DataDir = dir, Seed = 9, EchoLog = false });
        RenderScene? scene = null;
        ExtensionX.GraphicsOptions.Apply();
        if (match)
        {
            GameScene.Build(rt, false);
            UISystem.Get(rt).drawEnabled = false;
            var main = EngineObject.FindObjectOfType<Main>();
            if (main != null) main.panelName = "";
            PlayerData.Instance.SetCurrentLevel(36);
            new SceneObject("MatchFlow").AddComponent<MatchFlow>();
            new SceneObject("AutoPilot").AddComponent<AutoPilot>();
        }
        else scene = new RenderScene();
        // The match warms up through its level build and into the fight.
        for (int i = 0; i < (match ? 600 : Warmup); i++)
        {
            // The cap is cleared after each warm-up step, so one that the game's own code sets
            // while stepping is overwritten before the timed frames begin.
            rt.Step();
            Application.targetFrameRate = 0;
            rt.Backend.SetTargetFrameRate(0);
        }
        // The array and the stopwatch are created before the allocation counter is read, so the
        // benchmark's own buffers do not count against the engine.
        var times = new double[frames];
        var sw = new Stopwatch();
        // Counts this thread only; bytes allocated on other threads do not show up in the
        // per-frame figure.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;
        var rs = RenderSystem.Get(rt);
        int drawCalls = rs.DrawCalls;
        Console.WriteLine($"  engine frame: {rs.DrawCalls} draw calls, {rs.TrianglesDrawn} triangles");

        // What was drawn, frozen, for the baseline.
        var snapshot = new List<Draw>();
        // Gives one entry per material, so a visible renderer with two materials adds two draws
        // with the same mesh and matrix.
        foreach (var sc in rt.Scenes.LoadedScenes)
        foreach (var root in sc.Roots)
            foreach (var mr in root.GetComponentsInChildren<MeshRenderer>())
                foreach (var m in mr.sharedMaterials)
                {
                    // Renderers without a mesh or not visible are skipped, so the baseline is not
                    // charged for things the engine culled.
                    if (mr.mesh == null || !mr.isVisible) continue;
                    var c = m.color;
                    snapshot.Add(new Draw { mesh = mr.drawnMesh ?? mr.mesh, color = new Vector4(c.r, c.g, c.b, c.a), world = mr.transform.localToWorldMatrix, unlit = m.GetFloat("_Unlit") > 0.5f, transparent = m.IsTransparent });
                }
        // A disc of radius 1 shared by all blob shadows; each one's own size comes from its
        // matrix, so the baseline uploads it once.
        var disc = new MeshBuilder().Disc(Vector3.Zero, 1f, Vector3.UnitY, 24, new Engine.Color(1, 1, 1, 0)).Build("disc");
        foreach (var sc in rt.Scenes.LoadedScenes)
        foreach (var root in sc.Roots)
            foreach (var s in root.GetComponentsInChildren<BlobShadow>())
            {
                var p = s.transform.position;
                // Scales first and then moves, as row-vector matrices compose left to right; the
                // other order would scale the position too. The disc lies at height 0.015,
                // whatever the height of the shadow's owner.
                snapshot.Add(new Draw { mesh = disc, color = new Vector4(0, 0, 0, s.opacity), world = Matrix4x4.CreateScale(s.radius, 1, s.radius) * Matrix4x4.CreateTranslation(p.X, 0.015f, p.Z), unlit = true, transparent = true });
            }
        int particles = 0;
        foreach (var ps in scene != null ? scene.ParticleSystems : EngineObject.FindObjectsOfType<ParticleSystem>()) particles += ps.particleCount;
        var camera = scene != null ? scene.Camera : Camera.main!;
        var ct = camera.transform;
        // The baseline camera wants a target point instead of a direction, so one is taken a unit
        // ahead along the view.
        var cam = (ct.position, ct.position + ct.forward, camera.fieldOfView);
        int meshDraws = snapshot.Count;
        int samples = ((RaylibBackend)rt.Backend).AntiAliasingSamples;
        // Closes the engine's side before the baseline opens its window; the snapshot's meshes are
        // still read afterwards, by Upload.
        rt.Dispose();
        // Sorting discards the frame order but makes the p95 a plain index: with 900 frames it is
        // entry 855.
        Array.Sort(times);
        return (Mean(times), times[(int)(frames * 0.95)], alloc, meshDraws, particles, drawCalls, snapshot, cam, samples);
    }

    /// <summary>
    /// Must run on the snapshot of a finished engine run, and creates and frees all its GPU objects
    /// within its own window.
    /// </summary>
    private static unsafe (double ms, double p95) RunBaseline(int frames, List<Draw> draws, int particleCount, (Vector3 pos, Vector3 target, float fov) cam, int samples)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Has to come before InitWindow, since multisampling is chosen when the window and its
        // context are created.
        Raylib.SetConfigFlags(samples > 0 ? ConfigFlags.Msaa4xHint : 0); // as the engine drew
        Raylib.InitWindow(Width, Height, "render bench (baseline)");
        var shader = Raylib.LoadShaderFromMemory(Engine.Shader.Lit.VertexSource, Engine.Shader.Lit.FragmentSource);
        // The strong baseline: the opaque meshes drawn instanced, one call per mesh, with the engine's
        // own instanced shader (colour packed into each placement's last column).
        var ishader = Raylib.LoadShaderFromMemory(ShaderSources_LitInstanced(), Engine.Shader.Lit.FragmentSource);
        // DrawMeshInstanced feeds the per-copy matrices to the attribute stored in the
        // model-matrix slot; without this line the copies would not get their placements.
        unsafe { ishader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(ishader, "instanceTransform"); }
        var imaterial = Raylib.LoadMaterialDefault();
        imaterial.Shader = ishader;
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Uniform values belong to one shader program, so both need the same set or the opaque and
        // transparent meshes would be lit differently.
        foreach (var sh in new[] { shader, ishader })
        {
            void Set3(string name, Vector3 v) => Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, name), v, ShaderUniformDataType.Vec3);
            Set3("_LightDir", Vector3.Normalize(new Vector3(-0.3f, 0.8f, -0.45f)));
            Set3("_LightColor", new Vector3(1f));
            Set3("_AmbientSky", new Vector3(0.55f, 0.58f, 0.65f));
            Set3("_AmbientGround", new Vector3(0.32f, 0.3f, 0.28f));
            Set3("_FogColor", new Vector3(0.66f, 0.78f, 0.9f));
            Set3("_CameraPos", cam.pos);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "_FogParams"), new Vector4(3, 0.02f, 0, 0), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "_Multiple"), 1f, ShaderUniformDataType.Float);
        }
        int locUnlit = Raylib.GetShaderLocation(shader, "_Unlit");
        int locUnlitI = Raylib.GetShaderLocation(ishader, "_Unlit");

        var gpu = new Dictionary<Engine.Mesh, RlMesh>();
        // Each distinct mesh is uploaded once however many draws use it.
        foreach (var d in draws)
            if (!gpu.ContainsKey(d.mesh)) gpu[d.mesh] = Upload(d.mesh);
        var opaque = draws.FindAll(d => !d.transparent).ToArray();
        var transparent = draws.FindAll(d => d.transparent).ToArray();
        // Opaque draws grouped by mesh and lighting: one instanced call each.
        var groups = new List<(RlMesh mesh, float unlit, Matrix4x4[] copies)>();
        // Lighting is part of the key because "_Unlit" is a uniform and holds for a whole call: 20
        // lit and 10 unlit copies of one mesh make two calls. The colour is not, as it travels
        // with each placement.
        foreach (var g in opaque.GroupBy(d => (d.mesh, d.unlit)))
            groups.Add((gpu[g.Key.mesh], g.Key.unlit ? 1f : 0f, g.Select(d => Matrix4x4.Transpose(PackTint(d.world, d.color))).ToArray()));
        var matrices = new Matrix4x4[draws.Count];
        var meshes = new RlMesh[draws.Count];
        var colors = new RlColor[draws.Count];
        var unlit = new float[draws.Count];
        int k = 0;
        // Opaque entries come first, so the transparent ones start at index opaque.Length, where
        // the draw loop begins.
        foreach (var d in opaque.Concat(transparent))
        {
            matrices[k] = Matrix4x4.Transpose(d.world);
            meshes[k] = gpu[d.mesh];
            // Expects channels from 0 to 1 and truncates: 0.5 becomes 127.
            colors[k] = new RlColor((byte)(d.color.X * 255), (byte)(d.color.Y * 255), (byte)(d.color.Z * 255), (byte)(d.color.W * 255));
            unlit[k] = d.unlit ? 1f : 0f;
            k++;
        }
        var img = Raylib.GenImageGradientRadial(64, 64, 0.2f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        var soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var rng = new Random(3);
        var parts = new Vector3[particleCount];
        // Only the number of particles matches the engine; their places are scattered over x and z
        // from -5 to 5 and heights from 0 to 2, the same in each run because the seed is fixed.
        for (int i = 0; i < parts.Length; i++) parts[i] = new Vector3((float)rng.NextDouble() * 10 - 5, (float)rng.NextDouble() * 2, (float)rng.NextDouble() * 10 - 5);

        var camera = new Camera3D(cam.pos, cam.target, Vector3.UnitY, cam.fov, CameraProjection.Perspective);
        var times = new double[frames];
        var sw = new Stopwatch();
        // Matches neither 0 nor 1, so the first transparent draw always sets the uniform; later
        // frames keep the value, as it stays in the shader.
        float lastUnlit = -1f;
        for (int f = 0; f < Warmup + frames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(168, 199, 230, 255));
            Raylib.BeginMode3D(camera);
            // White, because each copy's colour comes from its packed matrix.
            imaterial.Maps[0].Color = new RlColor(255, 255, 255, 255);
            var extra = new Vector4(1f, 0f, 0f, 0f); // per copy: "_Multiple" 1, no emission
            Rlgl.SetVertexAttributeDefault(14, &extra, (int)ShaderAttributeDataType.Vec4, 4);
            foreach (var (gmesh, gunlit, copies) in groups)
            {
                Raylib.SetShaderValue(ishader, locUnlitI, gunlit, ShaderUniformDataType.Float);
                Raylib.DrawMeshInstanced(gmesh, imaterial, copies, copies.Length);
            }
            // Transparent surfaces are still tested against the opaque depth but write none, so
            // they do not hide one another or the particles.
            Rlgl.DisableDepthMask();
            for (int i = opaque.Length; i < opaque.Length + transparent.Length; i++)
            {
                if (unlit[i] != lastUnlit) { lastUnlit = unlit[i]; Raylib.SetShaderValue(shader, locUnlit, lastUnlit, ShaderUniformDataType.Float); }
                material.Maps[0].Color = colors[i];
                Raylib.DrawMesh(meshes[i], material, matrices[i]);
            }
            // Particles: camera-facing quads through the immediate-mode batch.
            var right = Vector3.Normalize(Vector3.Cross(cam.target - cam.pos, Vector3.UnitY)) * 0.15f;
            // World up rather than camera up, so the quads turn towards the camera but stay
            // upright; half extents of 0.15 make them 0.3 units wide and high.
            var up = new Vector3(0, 0.15f, 0);
            Rlgl.SetTexture(soft.Id);
            // Camera-facing quads of either winding: without this the back-face cull drops them all.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                Rlgl.Color4ub(255, 160, 60, 200);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - right.X - up.X, p.Y - right.Y - up.Y, p.Z - right.Z - up.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - right.X + up.X, p.Y - right.Y + up.Y, p.Z - right.Z + up.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + right.X + up.X, p.Y + right.Y + up.Y, p.Z + right.Z + up.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + right.X - up.X, p.Y + right.Y - up.Y, p.Z + right.Z - up.Z);
            }
            Rlgl.End();
            // Quads are only queued until a flush, so this must come before culling is turned back
            // on, or they would be drawn with it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetTexture(0);
            // Needed before the next frame, since clearing the depth buffer also obeys the depth
            // mask.
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            // The time covers EndDrawing as well; warm-up frames do the same work but are not
            // stored.
            if (f >= Warmup) times[f - Warmup] = sw.Elapsed.TotalMilliseconds;
            // The last frame is kept, to see that the baseline draws what the engine drew.
            if (f == Warmup + frames - 1) Raylib.TakeScreenshot("brawlor-renderbench-baseline.png");
        }
        // GPU objects are released while the window, and with it the graphics context, still
        // exists.
        foreach (var m in gpu.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(soft);
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(ishader);
        Raylib.CloseWindow();
        Array.Sort(times);
        return (Mean(times), times[(int)(frames * 0.95)]);
    }

    /// <summary>A placement with its colour in the last column, as the instanced shader reads it.</summary>
    private static Matrix4x4 PackTint(Matrix4x4 world, Vector4 color)
    {
        // For a placement made of rotation, scale and translation this column is just 0, 0, 0, 1,
        // so nothing is lost. Pack before transposing, as the caller does: afterwards the
        // translation sits in this column and would be overwritten.
        world.M14 = color.X; world.M24 = color.Y; world.M34 = color.Z; world.M44 = color.W;
        return world;
    }

    /// <summary>
    /// Looked up by name through reflection, so renaming the type or the field still compiles but
    /// throws here at run time; the field has to stay public.
    /// </summary>
    private static string ShaderSources_LitInstanced()
        => (string)typeof(Engine.Shader).Assembly.GetType("Brawlor.Engine.ShaderSources")!.GetField("LitInstancedVertex")!.GetValue(null)!;

    /// <summary>
    /// Copies an engine mesh into raylib's layout and sends it to the GPU; needs an open window.
    /// </summary>
    private static unsafe RlMesh Upload(Engine.Mesh m)
    {
        int n = m.vertexCount;
        var r = new RlMesh { VertexCount = n, TriangleCount = m.indexCount / 3 };
        // Allocated with raylib's allocator because UnloadMesh later frees these buffers. Sizes
        // are in bytes per vertex: 12 for three floats, 8 for two, and below 2 per index.
        r.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        r.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        r.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        r.Indices = (ushort*)Raylib.MemAlloc((uint)(m.indexCount * 2));
        for (int i = 0; i < n; i++)
        {
            var v = m.vertices[i]; var no = m.normals[i]; var uv = m.uv[i];
            r.Vertices[i * 3] = v.X; r.Vertices[i * 3 + 1] = v.Y; r.Vertices[i * 3 + 2] = v.Z;
            r.Normals[i * 3] = no.X; r.Normals[i * 3 + 1] = no.Y; r.Normals[i * 3 + 2] = no.Z;
            r.TexCoords[i * 2] = uv.X; r.TexCoords[i * 2 + 1] = uv.Y;
        }
        // Without vertex colours the pointer stays null, and raylib then uses white for the whole
        // mesh.
        if (m.colors != null)
        {
            r.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = m.colors[i];
                r.Colors[i * 4] = c.R8; r.Colors[i * 4 + 1] = c.G8; r.Colors[i * 4 + 2] = c.B8; r.Colors[i * 4 + 3] = c.A8;
            }
        }
        for (int i = 0; i < m.indexCount; i++) r.Indices[i] = m.indices[i];
        Raylib.UploadMesh(ref r, false);
        return r;
    }

    /// <summary>
    /// Needs at least one entry, as an empty array would give NaN; the frame count is always
    /// positive here.
    /// </summary>
    private static double Mean(double[] xs)
    {
        double s = 0;
        foreach (var x in xs) s += x;
        return s / xs.Length;
    }
}
