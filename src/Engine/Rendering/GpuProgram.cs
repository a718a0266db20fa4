/*
 * Holds one compiled shader and sends its uniforms. Compile looks up the locations once, SetFrame
 * sends the light, fog and camera values, and SetDraw sends per-draw values only where they differ
 * from the cached ones. GL keeps uniform values inside the program, so the cache holds across
 * binds as long as these uniforms are written only through this object.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
namespace Brawlor.Engine;

/// <summary>A compiled shader with its uniform locations and the values last sent (to skip repeats).</summary>
internal sealed unsafe class GpuProgram
{
    public Raylib_cs.Shader shader;
    /// <summary>
    /// Raylib's default material carrying this shader; its map array belongs to this object and is
    /// released in Unload.
    /// </summary>
    public RlMaterial material;
    public int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locFogColor, locFogParams, locCameraPos;
    public int locMultiple, locClipRect, locClipOn, locUnlit, locEmission;
    /// <summary>
    /// A location of -1 means the shader has no such input. GpuInstancer.Draw returns at once when
    /// locInstance is negative.
    /// </summary>
    public int locInstance = -1, locInstanceExtra = -1, locMvp = -1, locColDiffuse = -1, locTexture = -1;
    /// <summary>
    /// GpuInstancer compares viewProjStamp with its caller's stamp and resends the matrix only when
    /// they differ, so a changed matrix needs a new stamp.
    /// </summary>
    public int frameStamp = -1, viewProjStamp = -1;
    public bool frameAdditive;
    /// <summary>
    /// NaN equals nothing, itself included, so the first SetDraw sees every such value as changed
    /// and sends it; -1 does the same for the clip flag, which is otherwise 0 or 1.
    /// </summary>
    private float _multiple = float.NaN, _unlit = float.NaN;
    private Vector4 _clipRect = new(float.NaN);
    private int _clipOn = -1;
    private Vector3 _emission = new(float.NaN);

    public static GpuProgram? Compile(Shader s)
    {
        var sh = Raylib.LoadShaderFromMemory(s.VertexSource, s.FragmentSource);
        // Raylib can answer a failed build with its default shader's id, so that id counts as
        // failure too.
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError($"Shader {s.name} did not compile; its materials draw with the default shader");
            return null;
        }
        var p = new GpuProgram { shader = sh };
        p.material = Raylib.LoadMaterialDefault();
        p.material.Shader = sh;
        p.locLightDir = Raylib.GetShaderLocation(sh, "_LightDir");
        p.locLightColor = Raylib.GetShaderLocation(sh, "_LightColor");
        p.locAmbientSky = Raylib.GetShaderLocation(sh, "_AmbientSky");
        p.locAmbientGround = Raylib.GetShaderLocation(sh, "_AmbientGround");
        p.locFogColor = Raylib.GetShaderLocation(sh, "_FogColor");
        p.locFogParams = Raylib.GetShaderLocation(sh, "_FogParams");
        p.locCameraPos = Raylib.GetShaderLocation(sh, "_CameraPos");
        p.locMultiple = Raylib.GetShaderLocation(sh, "_Multiple");
        p.locClipRect = Raylib.GetShaderLocation(sh, "_ClipRect");
        p.locClipOn = Raylib.GetShaderLocation(sh, "_ClipOn");
        p.locUnlit = Raylib.GetShaderLocation(sh, "_Unlit");
        p.locEmission = Raylib.GetShaderLocation(sh, "_Emission");
        // Per-copy inputs are vertex attributes, which need a different lookup from uniforms.
        p.locInstance = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        p.locInstanceExtra = Raylib.GetShaderLocationAttrib(sh, "instanceExtra");
        p.locMvp = Raylib.GetShaderLocation(sh, "mvp");
        p.locColDiffuse = Raylib.GetShaderLocation(sh, "colDiffuse");
        p.locTexture = Raylib.GetShaderLocation(sh, "texture0");
        return p;
    }

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 fogColor, Vector4 fogParams, Vector3 cameraPos)
    {
        // Uniform writes go to the program in use, so it is bound first, and it stays bound on
        // return.
        Rlgl.EnableShader(shader.Id);
        Vec3(locLightDir, lightDir);
        Vec3(locLightColor, lightColor);
        Vec3(locAmbientSky, sky);
        Vec3(locAmbientGround, ground);
        Vec3(locFogColor, fogColor);
        Vec4(locFogParams, fogParams);
        Vec3(locCameraPos, cameraPos);
    }

    /// <summary>Sends the per-draw values that changed since the last draw with this program.</summary>
    public void SetDraw(in ShaderState s)
    {
        // Tracks binding within this call: the first changed value binds the program, later ones
        // reuse that, and a draw with nothing changed makes no GL call.
        bool bound = false;
        // Instanced programs take "_Multiple" and the emission per copy: they have no such uniforms.
        if (locMultiple >= 0 && s.multiple != _multiple) { Bind(ref bound); _multiple = s.multiple; Float(locMultiple, s.multiple); }
        if (s.unlit != _unlit) { Bind(ref bound); _unlit = s.unlit; Float(locUnlit, s.unlit); }
        if (locClipOn >= 0)
        {
            int clip = s.clipOn ? 1 : 0;
            if (clip != _clipOn) { Bind(ref bound); _clipOn = clip; Rlgl.SetUniform(locClipOn, &clip, (int)ShaderUniformDataType.Int, 1); }
        }
        // The rectangle is compared only while clipping is on. If it changes during unclipped
        // draws, the cache keeps the old one and the next clipped draw sends the new.
        if (locClipRect >= 0 && s.clipOn && s.clipRect != _clipRect) { Bind(ref bound); _clipRect = s.clipRect; Vec4(locClipRect, s.clipRect); }
        if (locEmission >= 0 && s.emission != _emission) { Bind(ref bound); _emission = s.emission; Vec3(locEmission, s.emission); }
    }

    private void Bind(ref bool bound)
    {
        if (bound) return;
        Rlgl.EnableShader(shader.Id);
        bound = true;
    }

    private static void Float(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void Vec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// Needs the owning context current. The fields keep their old ids and pointers, so the object
    /// must not be used or unloaded again.
    /// </summary>
    public void Unload()
    {
        Raylib.UnloadShader(shader);
        // The material's maps were allocated by raylib; the shader is already gone.
        Raylib.MemFree(material.Maps);
    }
}
