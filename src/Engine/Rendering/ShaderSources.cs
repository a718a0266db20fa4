namespace Brawlor.Engine;

internal static class ShaderSources
{
    // Lighting, fog, "_Multiple" and the emission are worked out per vertex (the models are small and smooth;
    // software GL stays fast); the clip rectangle and the texture per pixel, and only in the variants that
    // need them (CLIP, TEXTURED): an untextured, unclipped draw reads no texture and never discards, so the
    // rasteriser keeps its early depth test. That plain variant also finishes the colour per vertex (albedo
    // times light, plus emission, into the fog), so each pixel interpolates one colour and does nothing else:
    // on a software renderer the pixels are most of a frame. Vertex colours are constant across a shape, so
    // the picture is the same but for the fog's second-order term.
    private const string VertexCommon = """
#if defined(CLIP) || defined(TEXTURED)
#define PER_PIXEL
#endif
uniform vec3 _LightDir;      // towards the light
uniform vec3 _LightColor;
uniform vec3 _AmbientSky;
uniform vec3 _AmbientGround;
uniform vec4 _FogParams;     // mode (0 off, 1 linear, 2 exp, 3 exp2), density, start, end
uniform vec3 _CameraPos;
uniform float _Unlit;
#ifdef CLIP
out vec3 fragPosition;
#endif
#ifdef TEXTURED
out vec2 fragTexCoord;
#endif
out vec4 fragColor;
#ifdef PER_PIXEL
out vec3 fragLight;
flat out vec3 fragEmission;
out float fragFog;
#else
uniform vec3 _FogColor;
#endif
void shade(vec3 world, vec3 n, float multiple, vec4 albedo, vec3 emission)
{
#ifdef CLIP
    fragPosition = world;
#endif
    vec3 light;
    if (_Unlit > 0.5) light = vec3(multiple);
    else
    {
        float ndl = dot(n, _LightDir);
        // Wrapped diffuse keeps the shadow side readable on small toy-like models.
        float diffuse = clamp(ndl * 0.75 + 0.25, 0.0, 1.0);
        vec3 ambient = mix(_AmbientGround, _AmbientSky, n.y * 0.5 + 0.5);
        float facing = 1.0 - clamp(dot(n, normalize(_CameraPos - world)), 0.0, 1.0);
        float rim = facing * facing * facing * 0.4;
        light = (ambient + _LightColor * (diffuse + rim)) * multiple;
    }
    float fog = 1.0;
    if (_FogParams.x > 0.5)
    {
        float d = distance(_CameraPos, world);
        if (_FogParams.x < 1.5) fog = clamp((_FogParams.w - d) / max(_FogParams.w - _FogParams.z, 0.0001), 0.0, 1.0);
        else if (_FogParams.x < 2.5) fog = exp(-_FogParams.y * d);
        else { float k = _FogParams.y * d; fog = exp(-k * k); }
    }
#ifdef PER_PIXEL
    fragColor = albedo;
    fragLight = light;
    fragEmission = emission;
    fragFog = fog;
#else
    fragColor = vec4(mix(_FogColor, albedo.rgb * light + emission, fog), albedo.a);
#endif
}
""";

    public const string LitVertexBody = """
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform float _Multiple;
uniform vec3 _Emission;
""" + "\n" + VertexCommon + "\n" + """
void main()
{
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord;
#endif
    shade(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), _Multiple, vertexColor * colDiffuse, _Emission);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    // The one place that reads RenderSystem.Pack's layout back: the copy's colour rides in the placement's
    // unused last row, which is then put back to (0, 0, 0, 1).
    private const string InstanceUnpack = """
mat4 unpackPlacement(mat4 m, out vec4 colour)
{
    colour = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
    m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
    return m;
}
""";

    // Per copy: a placement matrix whose unused entries carry the copy's colour (see RenderSystem.Pack),
    // and "_Multiple" with the emission colour in instanceExtra.
    public const string LitInstancedVertexBody = """
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 10) in mat4 instanceTransform; // fixed: every variant shares the vertex array's layout
layout(location = 14) in vec4 instanceExtra;
uniform mat4 mvp;
""" + "\n" + VertexCommon + "\n" + InstanceUnpack + "\n" + """
void main()
{
    vec4 tint;
    mat4 m = unpackPlacement(instanceTransform, tint);
    vec4 world = m * vec4(vertexPosition, 1.0);
    // Placements are rotation times scale: the normal matrix is the placement divided by scale squared.
    mat3 r = mat3(m);
    vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord;
#endif
    shade(world.xyz, normalize(r * (vertexNormal / max(s2, vec3(1e-12)))), instanceExtra.x, vertexColor * tint, instanceExtra.yzw);
    gl_Position = mvp * world;
}
""";

    public const string LitFragmentBody = """
#if defined(CLIP) || defined(TEXTURED)
#define PER_PIXEL
#endif
#ifdef CLIP
in vec3 fragPosition;
uniform vec4 _ClipRect;      // world min x, min y, max x, max y
#endif
#ifdef TEXTURED
in vec2 fragTexCoord;
uniform sampler2D texture0;
#endif
in vec4 fragColor;
#ifdef PER_PIXEL
in vec3 fragLight;
flat in vec3 fragEmission;
in float fragFog;
uniform vec3 _FogColor;
#endif
out vec4 finalColor;
void main()
{
#ifdef CLIP
    if (fragPosition.x < _ClipRect.x || fragPosition.y < _ClipRect.y ||
        fragPosition.x > _ClipRect.z || fragPosition.y > _ClipRect.w) discard;
#endif
#ifdef PER_PIXEL
#ifdef TEXTURED
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
#else
    vec4 albedo = fragColor;
#endif
    vec3 rgb = albedo.rgb * fragLight + fragEmission;
    finalColor = vec4(mix(_FogColor, rgb, fragFog), albedo.a);
#else
    finalColor = fragColor;
#endif
}
""";

    // One flat colour per copy and nothing else (ground shadows): no normal, no lighting, the fog per vertex.
    public const string FlatInstancedVertex = """
#version 330
in vec3 vertexPosition;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec4 _FogParams;
uniform vec3 _CameraPos;
uniform vec3 _FogColor;
out vec4 fragColor;
""" + "\n" + InstanceUnpack + "\n" + """
void main()
{
    vec4 c;
    mat4 m = unpackPlacement(instanceTransform, c);
    vec4 world = m * vec4(vertexPosition, 1.0);
    float fog = 1.0;
    if (_FogParams.x > 0.5)
    {
        float d = distance(_CameraPos, world.xyz);
        if (_FogParams.x < 1.5) fog = clamp((_FogParams.w - d) / max(_FogParams.w - _FogParams.z, 0.0001), 0.0, 1.0);
        else if (_FogParams.x < 2.5) fog = exp(-_FogParams.y * d);
        else { float k = _FogParams.y * d; fog = exp(-k * k); }
    }
    fragColor = vec4(mix(_FogColor, c.rgb, fog), c.a);
    gl_Position = mvp * world;
}
""";

    public const string FlatFragment = """
#version 330
in vec4 fragColor;
out vec4 finalColor;
void main()
{
    finalColor = fragColor;
}
""";

    /// <summary>A source with the variant's switches defined after the version line.</summary>
    public static string Variant(string body, bool clip, bool textured)
        => "#version 330\n" + (clip ? "#define CLIP\n" : "") + (textured ? "#define TEXTURED\n" : "") + body;

    /// <summary>The full programs (clip rectangle and texture), as a caller outside the engine sees them.</summary>
    public static readonly string LitVertex = Variant(LitVertexBody, true, true);
    public static readonly string LitInstancedVertex = Variant(LitInstancedVertexBody, true, true);
    public static readonly string LitFragment = Variant(LitFragmentBody, true, true);
}
