using System.Diagnostics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Bench;

/// <summary>
/// Whole-process render benchmark (needs a display; run under Xvfb):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Brawlor.Bench -- render [frames]</c>.
/// Runs <see cref="RenderScene"/> through the engine at 540×960, then draws the meshes the engine drew in
/// its last frame (the same levels of detail) with the same shader, colours and matrices by raw raylib
/// calls, one DrawMesh each (no scene graph, no animation, no culling, sorting or instancing; particles
/// as immediate-mode quads), and prints frames per second of both and their ratio.
/// </summary>
public static class RenderScenario
{
    private const int Width = 540, Height = 960, Warmup = 120;

    private struct Draw
    {
        public Engine.Mesh mesh;
        public Vector4 color;
        public Matrix4x4 world;
        public bool unlit, transparent;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 900;
        if (!RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine("render benchmark: " + new NoDisplayException().Message + "; start a virtual display, for example with xvfb-run -a");
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-renderbench");
        CpuOnly(frames, dir);
        var (engineMs, engineP95, alloc, draws, particles, drawCalls, snapshot, cam) = RunEngine(frames, dir);
        var (baseMs, baseP95) = RunBaseline(frames, snapshot, particles, cam);
        double engineFps = 1000.0 / engineMs, baseFps = 1000.0 / baseMs;
        Console.WriteLine();
        Console.WriteLine($"Render benchmark at {Width}x{Height}, {frames} frames after {Warmup} warm-up frames");
        Console.WriteLine($"  scene: {RenderScene.Fighters} fighters x 20 parts, {RenderScene.Items} items, {RenderScene.Effects} particle systems ({particles} particles), {draws} mesh draws + shadows; engine draw calls per frame: {drawCalls}");
        Console.WriteLine($"  engine  : {engineMs,7:0.000} ms/frame (p95 {engineP95:0.000}) = {engineFps,7:0.0} fps, {alloc:0} bytes allocated per frame");
        Console.WriteLine($"  baseline: {baseMs,7:0.000} ms/frame (p95 {baseP95:0.000}) = {baseFps,7:0.0} fps (raw raylib, same meshes and shader)");
        Console.WriteLine($"  ratio engine/baseline frame time: {engineMs / baseMs:0.00}x (target <= 1.30x, and >= 60 fps)");
        return 0;
    }

    /// <summary>The same scene on the headless back-end: the frame's work without any drawing.</summary>
    private static void CpuOnly(int frames, string dir)
    {
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new HeadlessBackend(), DataDir = dir, EchoLog = false });
        _ = new RenderScene();
        for (int i = 0; i < Warmup; i++) rt.Step();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Step();
        Console.WriteLine($"  headless (scene steps, animation, particles; no drawing): {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame");
    }

    private static (double ms, double p95, double alloc, int draws, int particles, int drawCalls, List<Draw> snapshot, (Vector3 pos, Vector3 target, float fov) cam) RunEngine(int frames, string dir)
    {
        var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(Width, Height, "render bench (engine)"), DataDir = dir, EchoLog = false });
        var scene = new RenderScene();
        for (int i = 0; i < Warmup; i++) rt.Step();
        var times = new double[frames];
        var sw = new Stopwatch();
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
        foreach (var root in rt.Scenes.GameScene.Roots)
            foreach (var mr in root.GetComponentsInChildren<MeshRenderer>())
                foreach (var m in mr.sharedMaterials)
                {
                    if (mr.mesh == null || !mr.isVisible) continue;
                    var c = m.color;
                    snapshot.Add(new Draw { mesh = mr.drawnMesh ?? mr.mesh, color = new Vector4(c.r, c.g, c.b, c.a), world = mr.transform.localToWorldMatrix, unlit = m.GetFloat("_Unlit") > 0.5f, transparent = m.IsTransparent });
                }
        var disc = new MeshBuilder().Disc(Vector3.Zero, 1f, Vector3.UnitY, 24, new Engine.Color(1, 1, 1, 0)).Build("disc");
        foreach (var root in rt.Scenes.GameScene.Roots)
            foreach (var s in root.GetComponentsInChildren<BlobShadow>())
            {
                var p = s.transform.position;
                snapshot.Add(new Draw { mesh = disc, color = new Vector4(0, 0, 0, s.opacity), world = Matrix4x4.CreateScale(s.radius, 1, s.radius) * Matrix4x4.CreateTranslation(p.X, 0.015f, p.Z), unlit = true, transparent = true });
            }
        int particles = 0;
        foreach (var ps in scene.ParticleSystems) particles += ps.particleCount;
        var ct = scene.Camera.transform;
        var cam = (ct.position, ct.position + ct.forward, scene.Camera.fieldOfView);
        int meshDraws = snapshot.Count;
        rt.Dispose();
        Array.Sort(times);
        return (Mean(times), times[(int)(frames * 0.95)], alloc, meshDraws, particles, drawCalls, snapshot, cam);
    }

    private static unsafe (double ms, double p95) RunBaseline(int frames, List<Draw> draws, int particleCount, (Vector3 pos, Vector3 target, float fov) cam)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint); // as the engine's window
        Raylib.InitWindow(Width, Height, "render bench (baseline)");
        var shader = Raylib.LoadShaderFromMemory(Engine.Shader.Lit.VertexSource, Engine.Shader.Lit.FragmentSource);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        void Set3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        Set3("_LightDir", Vector3.Normalize(new Vector3(-0.3f, 0.8f, -0.45f)));
        Set3("_LightColor", new Vector3(1f));
        Set3("_AmbientSky", new Vector3(0.55f, 0.58f, 0.65f));
        Set3("_AmbientGround", new Vector3(0.32f, 0.3f, 0.28f));
        Set3("_FogColor", new Vector3(0.66f, 0.78f, 0.9f));
        Set3("_CameraPos", cam.pos);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "_FogParams"), new Vector4(3, 0.02f, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "_Multiple"), 1f, ShaderUniformDataType.Float);
        int locUnlit = Raylib.GetShaderLocation(shader, "_Unlit");

        var gpu = new Dictionary<Engine.Mesh, RlMesh>();
        foreach (var d in draws)
            if (!gpu.ContainsKey(d.mesh)) gpu[d.mesh] = Upload(d.mesh);
        var opaque = draws.FindAll(d => !d.transparent).ToArray();
        var transparent = draws.FindAll(d => d.transparent).ToArray();
        var matrices = new Matrix4x4[draws.Count];
        var meshes = new RlMesh[draws.Count];
        var colors = new RlColor[draws.Count];
        var unlit = new float[draws.Count];
        int k = 0;
        foreach (var d in opaque.Concat(transparent))
        {
            matrices[k] = Matrix4x4.Transpose(d.world);
            meshes[k] = gpu[d.mesh];
            colors[k] = new RlColor((byte)(d.color.X * 255), (byte)(d.color.Y * 255), (byte)(d.color.Z * 255), (byte)(d.color.W * 255));
            unlit[k] = d.unlit ? 1f : 0f;
            k++;
        }
        var img = Raylib.GenImageGradientRadial(64, 64, 0.2f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        var soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var rng = new Random(3);
        var parts = new Vector3[particleCount];
        for (int i = 0; i < parts.Length; i++) parts[i] = new Vector3((float)rng.NextDouble() * 10 - 5, (float)rng.NextDouble() * 2, (float)rng.NextDouble() * 10 - 5);

        var camera = new Camera3D(cam.pos, cam.target, Vector3.UnitY, cam.fov, CameraProjection.Perspective);
        var times = new double[frames];
        var sw = new Stopwatch();
        float lastUnlit = -1f;
        for (int f = 0; f < Warmup + frames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(168, 199, 230, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < opaque.Length + transparent.Length; i++)
            {
                if (i == opaque.Length) Rlgl.DisableDepthMask();
                if (unlit[i] != lastUnlit) { lastUnlit = unlit[i]; Raylib.SetShaderValue(shader, locUnlit, lastUnlit, ShaderUniformDataType.Float); }
                material.Maps[0].Color = colors[i];
                Raylib.DrawMesh(meshes[i], material, matrices[i]);
            }
            // Particles: camera-facing quads through the immediate-mode batch.
            var right = Vector3.Normalize(Vector3.Cross(cam.target - cam.pos, Vector3.UnitY)) * 0.15f;
            var up = new Vector3(0, 0.15f, 0);
            Rlgl.SetTexture(soft.Id);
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
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= Warmup) times[f - Warmup] = sw.Elapsed.TotalMilliseconds;
        }
        foreach (var m in gpu.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(soft);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        Array.Sort(times);
        return (Mean(times), times[(int)(frames * 0.95)]);
    }

    private static unsafe RlMesh Upload(Engine.Mesh m)
    {
        int n = m.vertexCount;
        var r = new RlMesh { VertexCount = n, TriangleCount = m.indexCount / 3 };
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

    private static double Mean(double[] xs)
    {
        double s = 0;
        foreach (var x in xs) s += x;
        return s / xs.Length;
    }
}
