using System.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Bench;

/// <summary>
/// What a screen-space edge-smoothing pass would cost (needs a display; run under Xvfb):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Brawlor.Bench -- edge-smoothing [frames] [WxH] [repeats]</c>.
/// Raw raylib at the window size, pair by pair: a frame that clears and swaps; one that draws the picture
/// from an off-screen target with a plain copy (what any post pass needs at least); and one that draws it
/// through an FXAA-style filter (luma of the pixel and four neighbours, blur along the edge found: nine
/// texture reads a pixel). The picture is a field of lit-looking discs, so the filter finds edges to work on.
/// The pass's cost is the last frame less the first, to hold against the match's frame.
/// </summary>
public static class EdgeSmoothingScenario
{
    private const string Vertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
""";

    private const string Copy = """
#version 330
in vec2 uv;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, uv); }
""";

    private const string Fxaa = """
#version 330
in vec2 uv;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main()
{
    vec3 m = texture(texture0, uv).rgb;
    float lm = luma(m);
    float ln = luma(texture(texture0, uv + vec2(0.0, texel.y)).rgb);
    float ls = luma(texture(texture0, uv - vec2(0.0, texel.y)).rgb);
    float le = luma(texture(texture0, uv + vec2(texel.x, 0.0)).rgb);
    float lw = luma(texture(texture0, uv - vec2(texel.x, 0.0)).rgb);
    float lo = min(lm, min(min(ln, ls), min(le, lw)));
    float hi = max(lm, max(max(ln, ls), max(le, lw)));
    if (hi - lo < max(0.0312, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
    vec2 dir = normalize(vec2(-((ln + ls) - (le + lw)) + 1e-4, (ln - ls) - (le - lw) + 1e-4));
    vec3 a = 0.5 * (texture(texture0, uv + dir * texel * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * texel * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * texel * 0.5).rgb + texture(texture0, uv + dir * texel * 0.5).rgb);
    float lb = luma(b);
    finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
}
""";

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        int width = 540, height = 960;
        if (args.Length > 1 && !WindowPlacement.TryParseSize(args[1], out width, out height))
        {
            Console.Error.WriteLine($"edge-smoothing benchmark: '{args[1]}' is not a size like 540x960");
            return 2;
        }
        int repeats = args.Length > 2 && int.TryParse(args[2], out var r) && r > 0 ? r : 3;
        if (!RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine("edge-smoothing benchmark: " + new NoDisplayException().Message + "; start a virtual display, for example with xvfb-run -a");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "edge smoothing bench");
        Raylib.SetTargetFPS(0);
        var target = Raylib.LoadRenderTexture(width, height);
        var copy = Raylib.LoadShaderFromMemory(Vertex, Copy);
        var fxaa = Raylib.LoadShaderFromMemory(Vertex, Fxaa);
        var texel = new Vector2(1f / width, 1f / height);
        Raylib.SetShaderValue(fxaa, Raylib.GetShaderLocation(fxaa, "texel"), texel, ShaderUniformDataType.Vec2);
        var results = new List<double>[3] { new(), new(), new() };
        try
        {
            for (int k = 0; k < repeats; k++)
                for (int mode = 0; mode < 3; mode++)
                    results[mode].Add(Time(frames, mode, target, mode == 1 ? copy : fxaa, width, height));
        }
        finally
        {
            Raylib.UnloadShader(copy);
            Raylib.UnloadShader(fxaa);
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
        Console.WriteLine();
        Console.WriteLine($"Edge-smoothing benchmark at {width}x{height}, {repeats} repeats of {frames} frames");
        string[] names = { "clear and swap", "picture copied from a target", "picture through the FXAA-style filter" };
        for (int mode = 0; mode < 3; mode++) Console.WriteLine($"  {names[mode],-40}: frame {Line(results[mode])} ms");
        var cost = results[2].Zip(results[0], (a, b) => a - b).OrderBy(x => x).ToArray();
        var copyCost = results[1].Zip(results[0], (a, b) => a - b).OrderBy(x => x).ToArray();
        Console.WriteLine($"  the filter's pass, pair by pair: {cost[0]:0.00} / {cost[cost.Length / 2]:0.00} / {cost[^1]:0.00} ms (a plain copy: {copyCost[0]:0.00} / {copyCost[copyCost.Length / 2]:0.00} / {copyCost[^1]:0.00} ms)");
        return 0;
    }

    private static string Line(List<double> ms)
    {
        var s = ms.OrderBy(x => x).ToArray();
        return $"{s[0]:0.00} / {s[s.Length / 2]:0.00} / {s[^1]:0.00}";
    }

    private static double Time(int frames, int mode, RenderTexture2D target, Raylib_cs.Shader shader, int w, int h)
    {
        double total = 0;
        for (int f = 0; f < frames + 60; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (mode > 0)
            {
                Raylib.BeginTextureMode(target);
                Picture(w, h, f);
                Raylib.EndTextureMode();
            }
            Raylib.BeginDrawing();
            if (mode == 0) Picture(w, h, f);
            else
            {
                Raylib.BeginShaderMode(shader);
                // Render targets are upside down: a negative height flips the picture back.
                Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RlColor.White);
                Raylib.EndShaderMode();
            }
            Raylib.EndDrawing();
            if (f >= 60) total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return total / frames;
    }

    /// <summary>The same few discs on a clear background every time: what each mode draws or filters.</summary>
    private static void Picture(int w, int h, int f)
    {
        Raylib.ClearBackground(new RlColor(168, 199, 230, 255));
        for (int i = 0; i < 40; i++)
        {
            float x = (i * 97 + f) % w, y = (i * 151) % h;
            Raylib.DrawCircle((int)x, (int)y, 18 + i % 5 * 6, new RlColor(60 + i * 4, 180 - i * 3, 90, 255));
        }
    }
}
