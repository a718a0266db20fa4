namespace Brawlor.Engine;

/// <summary>
/// A GPU program given by its GLSL 330 sources. The engine ships one: "Brawlor/Lit" (directional light,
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

    public static Shader Lit { get; } = Register(new Shader("Brawlor/Lit", ShaderSources.LitVertex, ShaderSources.LitFragment));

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

internal static class ShaderSources
{
    public const string LitVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    public const string LitFragment = """
#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 _LightDir;      // towards the light
uniform vec3 _LightColor;
uniform vec3 _AmbientSky;
uniform vec3 _AmbientGround;
uniform vec3 _FogColor;
uniform vec4 _FogParams;     // mode (0 off, 1 linear, 2 exp, 3 exp2), density, start, end
uniform vec3 _CameraPos;
uniform float _Multiple;
uniform vec4 _ClipRect;      // world min x, min y, max x, max y
uniform int _ClipOn;
uniform float _Unlit;
uniform vec3 _Emission;
out vec4 finalColor;
void main()
{
    if (_ClipOn == 1 && (fragPosition.x < _ClipRect.x || fragPosition.y < _ClipRect.y ||
                         fragPosition.x > _ClipRect.z || fragPosition.y > _ClipRect.w)) discard;
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 rgb = albedo.rgb;
    if (_Unlit < 0.5)
    {
        vec3 n = normalize(fragNormal);
        float ndl = dot(n, _LightDir);
        // Wrapped diffuse keeps the shadow side readable on small toy-like models.
        float diffuse = clamp(ndl * 0.75 + 0.25, 0.0, 1.0);
        vec3 ambient = mix(_AmbientGround, _AmbientSky, n.y * 0.5 + 0.5);
        vec3 viewDir = normalize(_CameraPos - fragPosition);
        float rim = pow(1.0 - clamp(dot(n, viewDir), 0.0, 1.0), 3.0) * 0.25;
        rgb = albedo.rgb * (ambient + _LightColor * diffuse) + rim * _LightColor * albedo.rgb;
    }
    rgb = rgb * _Multiple + _Emission;
    if (_FogParams.x > 0.5)
    {
        float d = distance(_CameraPos, fragPosition);
        float f;
        if (_FogParams.x < 1.5) f = clamp((_FogParams.w - d) / max(_FogParams.w - _FogParams.z, 0.0001), 0.0, 1.0);
        else if (_FogParams.x < 2.5) f = exp(-_FogParams.y * d);
        else { float k = _FogParams.y * d; f = exp(-k * k); }
        rgb = mix(_FogColor, rgb, f);
    }
    finalColor = vec4(rgb, albedo.a);
}
""";
}
