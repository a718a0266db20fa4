namespace Brawlor.Engine;

/// <summary>
/// A GPU program given by its GLSL 330 sources. The engine ships one: "Engine/Lit" (directional light,
/// hemisphere ambient, fog, the brightening float "_Multiple", and the clip rectangle "_ClipRect"
/// switched on by the keyword "ENABLE_CLIP_RECT"). Properties are addressed by name or by the id of
/// <see cref="PropertyToID"/>.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> IdNames = new();
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int MainTexId = PropertyToID("_MainTex");
    public static readonly int MultipleId = PropertyToID("_Multiple");
    public static readonly int ClipRectId = PropertyToID("_ClipRect");
    public static readonly int EmissionId = PropertyToID("_EmissionColor");
    public static readonly int UnlitId = PropertyToID("_Unlit");
    public const string ClipRectKeyword = "ENABLE_CLIP_RECT";

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        this.name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }
    internal int glContext;
    internal GpuProgram? program;

    public static int PropertyToID(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = IdNames.Count;
            IdNames.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string IDToName(int id)
    {
        lock (Ids) return id >= 0 && id < IdNames.Count ? IdNames[id] : "";
    }

    public static Shader Lit { get; } = Register(LitFamily());

    /// <summary>
    /// Copies of a mesh in one flat colour each (the colour's alpha blends), fogged, unlit: the ground
    /// shadows. Draws only as a batch; its vertex shader does a fraction of the lit one's work.
    /// </summary>
    internal static Shader FlatInstanced { get; } = FlatFamily();

    private static Shader FlatFamily()
    {
        var inst = new Shader("Engine/Flat (instanced)", ShaderSources.FlatInstancedVertex, ShaderSources.FlatFragment);
        inst.instanced = inst;
        return inst;
    }

    /// <summary>The same program drawing many copies of a mesh in one call (colour, "_Multiple" and emission per copy).</summary>
    internal Shader? instanced;

    /// <summary>
    /// Cheaper programs for draws that need less, by (clip ? 2 : 0) + (textured ? 1 : 0); the last entry is the
    /// shader itself. Null for a shader without variants.
    /// </summary>
    internal Shader[]? variants;

    /// <summary>The program for a draw: without the clip test and the texture fetch when the draw needs neither.</summary>
    internal Shader VariantFor(bool clip, bool textured) => variants?[(clip ? 2 : 0) + (textured ? 1 : 0)] ?? this;

    private static Shader LitFamily()
    {
        Shader Make(string name, string vertex, bool clip, bool textured)
            => new(name, ShaderSources.Variant(vertex, clip, textured), ShaderSources.Variant(ShaderSources.LitFragmentBody, clip, textured));
        Shader[] Family(string name, string vertex) => new[]
        {
            Make(name + " (plain)", vertex, false, false),
            Make(name + " (textured)", vertex, false, true),
            Make(name + " (clipped)", vertex, true, false),
            Make(name, vertex, true, true),
        };
        var lit = Family("Engine/Lit", ShaderSources.LitVertexBody);
        var inst = Family("Engine/Lit (instanced)", ShaderSources.LitInstancedVertexBody);
        for (int i = 0; i < 4; i++) { lit[i].variants = lit; inst[i].variants = inst; lit[i].instanced = inst[i]; }
        return lit[3];
    }

    public static Shader Register(Shader s)
    {
        lock (ByName) ByName[s.name] = s;
        return s;
    }

    /// <summary>A registered shader by name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (ByName) return ByName.TryGetValue(name, out var s) ? s : null;
    }

    public override string ToString() => $"Shader {name}";
}
