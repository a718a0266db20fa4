/*
 * Holds the GLSL text of the lit shader: two vertex stages, one for single draws and one for
 * instanced copies, and a fragment stage that serves both. Each vertex source is its own
 * declarations, then VertexCommon, then main, which calls shade() to fill the lighting and fog
 * outputs. The fragment stage picks these up by name, so a renamed or retyped output must change
 * in LitFragment too. The raw strings end without a line break, so a piece followed by another
 * must not end in a // comment, which would swallow the start of the next.
 */
namespace Brawlor.Engine;

internal static class ShaderSources
{
    // Lighting and fog are worked out per vertex (the models are small and smooth; software GL stays fast),
    // the clip rectangle and texture per pixel.
    private const string VertexCommon = """
uniform vec3 _LightDir;      // towards the light
uniform vec3 _LightColor;
uniform vec3 _AmbientSky;
uniform vec3 _AmbientGround;
uniform vec4 _FogParams;     // mode (0 off, 1 linear, 2 exp, 3 exp2), density, start, end
uniform vec3 _CameraPos;
uniform float _Unlit;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragLight;
out float fragFog;
void shade(vec3 world, vec3 n)
{
    fragPosition = world;
    if (_Unlit > 0.5) fragLight = vec3(1.0);
    else
    {
        float ndl = dot(n, _LightDir);
        // Wrapped diffuse keeps the shadow side readable on small toy-like models.
        float diffuse = clamp(ndl * 0.75 + 0.25, 0.0, 1.0);
        vec3 ambient = mix(_AmbientGround, _AmbientSky, n.y * 0.5 + 0.5);
        float facing = 1.0 - clamp(dot(n, normalize(_CameraPos - world)), 0.0, 1.0);
        float rim = facing * facing * facing * 0.25;
        fragLight = ambient + _LightColor * (diffuse + rim);
    }
    fragFog = 1.0;
    if (_FogParams.x > 0.5)
    {
        float d = distance(_CameraPos, world);
        if (_FogParams.x < 1.5) fragFog = clamp((_FogParams.w - d) / max(_FogParams.w - _FogParams.z, 0.0001), 0.0, 1.0);
        else if (_FogParams.x < 2.5) fragFog = exp(-_FogParams.y * d);
        else { float k = _FogParams.y * d; fragFog = exp(-k * k); }
    }
}
""";

    /// <summary>
    /// Here mvp must already contain the model matrix, since it is applied to the raw vertex
    /// position; LitInstancedVertex applies it to the world position, so there it must not. The
    /// normal goes in with w = 0 so that translation leaves it alone.
    /// </summary>
    public const string LitVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
""" + VertexCommon + """
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    shade(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    // Per copy: a placement matrix whose unused entries carry the copy's colour (see RenderSystem.Pack).
    public const string LitInstancedVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;
uniform mat4 mvp;
""" + VertexCommon + """
void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
    m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    // Placements are rotation times scale: the normal matrix is the placement divided by scale squared.
    mat3 r = mat3(m);
    vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * tint;
    shade(world.xyz, normalize(r * (vertexNormal / max(s2, vec3(1e-12)))));
    gl_Position = mvp * world;
}
""";

    /// <summary>
    /// fragFog is the share of lit colour that survives: with linear fog from 10 to 30, a point at
    /// distance 25 gets (30 - 25) / 20 = 0.25, so three quarters is _FogColor. Emission is added
    /// after light and _Multiple, so neither scales it. Points exactly on the clip edge are kept.
    /// </summary>
    public const string LitFragment = """
#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragLight;
in float fragFog;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 _FogColor;
uniform float _Multiple;
uniform vec4 _ClipRect;      // world min x, min y, max x, max y
uniform int _ClipOn;
uniform vec3 _Emission;
out vec4 finalColor;
void main()
{
    if (_ClipOn == 1 && (fragPosition.x < _ClipRect.x || fragPosition.y < _ClipRect.y ||
                         fragPosition.x > _ClipRect.z || fragPosition.y > _ClipRect.w)) discard;
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 rgb = albedo.rgb * fragLight * _Multiple + _Emission;
    finalColor = vec4(mix(_FogColor, rgb, fragFog), albedo.a);
}
""";
}
