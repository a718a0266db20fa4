/*
 * Keeps shader values in a dictionary by property id, next to a ShaderState that follows the same
 * writes. Overloads taking a name turn it into an id first. The typed setters end in Set, which
 * bumps version, stores the value and applies it to state; the getters read the dictionary alone
 * and return a default for an id that was not set. Changes of shader, blend mode, culling, queue
 * or keywords bump version as well, so anything cached from a material can be checked against that
 * number.
 */
namespace Brawlor.Engine;

/// <summary>
/// A shader with values: colour, texture, any named float / colour / vector / texture / matrix,
/// keywords, a render queue and a blend mode. Renderers share materials; changing one changes every
/// renderer that uses it (per-renderer changes go through a <see cref="MaterialPropertyBlock"/>).
/// </summary>
public sealed class Material
{
    public const int QueueGeometry = 2000;
    public const int QueueAlphaTest = 2450;
    public const int QueueTransparent = 3000;
    private static int _nextId;

    private readonly Dictionary<int, MaterialValue> _values = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Negative means no explicit queue: renderQueue then follows the blend mode.
    /// </summary>
    private int _renderQueue = -1;
    private BlendMode _blendMode;
    private bool _doubleSided;
    /// <summary>
    /// Mirrors the values and the clip keyword. A write that goes straight to _values does not
    /// reach it, so use Set.
    /// </summary>
    internal ShaderState state = ShaderState.Default;
    /// <summary>Bumped by every change; the renderer re-derives its batching from it.</summary>
    internal int version;
    /// <summary>
    /// A new material's version is never negative, so the -1 in batchVersion cannot match it and
    /// the first comparison finds the batching data stale.
    /// </summary>
    internal int batchVersion = -1, batchSig = -1, batchContext;
    /// <summary>
    /// Interlocked keeps ids distinct when materials are created on several threads; the first one
    /// is 1.
    /// </summary>
    internal readonly int id = Interlocked.Increment(ref _nextId);

    public Material(Shader shader)
    {
        // The setter checks for null too, but would report the parameter as "value"; checking here
        // names it "shader".
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>
    /// Copies into separate collections, so later changes to one material's values or keywords do
    /// not touch the other. Textures are references and stay shared, and the copy gets its own id.
    /// </summary>
    public Material(Material source) : this(source.shader)
    {
        name = source.name;
        // Bypasses Set, so nothing is applied to state here; the assignment of state at the end
        // makes up for it.
        foreach (var kv in source._values) _values[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        // Copies the raw field: reading the property would turn an unset -1 into 2000 or 3000, and
        // the copy's queue would no longer follow its blend mode.
        _renderQueue = source._renderQueue;
        blendMode = source.blendMode;
        doubleSided = source.doubleSided;
        state = source.state;
    }

    /// <summary>A lit material of one colour.</summary>
    public static Material Lit(Color color, string name = "")
        => new(Shader.Lit) { color = color, name = name };

    /// <summary>An unlit material (particles, lines, shadows) with the given blending.</summary>
    public static Material Unlit(Color color, BlendMode blend = BlendMode.Alpha, Texture2D? texture = null, string name = "")
    {
        var m = new Material(Shader.Lit) { color = color, blendMode = blend, doubleSided = true, name = name };
        // Unlit materials use the same shader as lit ones and differ by this float.
        m.SetFloat(Shader.UnlitId, 1f);
        // Skipping null leaves the property absent; setting it would make HasProperty return true
        // with no texture.
        if (texture != null) m.mainTexture = texture;
        return m;
    }

    public string name = "";
    private Shader _shader = null!;

    public Shader shader
    {
        get => _shader;
        set { _shader = value ?? throw new ArgumentNullException(nameof(value)); version++; }
    }

    public BlendMode blendMode
    {
        get => _blendMode;
        set { _blendMode = value; version++; }
    }

    /// <summary>Draws both faces (no back-face culling).</summary>
    public bool doubleSided
    {
        get => _doubleSided;
        set { _doubleSided = value; version++; }
    }

    /// <summary>Draw order of the material's pass; 2500 and above are drawn in the transparent pass, back to front.</summary>
    public int renderQueue
    {
        // With no explicit queue, Opaque gives 2000 and any other blend mode 3000. An explicit
        // 2450 is returned whatever the blend mode, and setting a negative number goes back to the
        // derived queue.
        get => _renderQueue >= 0 ? _renderQueue : blendMode == BlendMode.Opaque ? QueueGeometry : QueueTransparent;
        set { _renderQueue = value; version++; }
    }

    /// <summary>
    /// Either test is enough: an Alpha material forced to queue 2000 is still transparent, as is an
    /// Opaque one at 2500, while an Opaque one at 2450 is not.
    /// </summary>
    public bool IsTransparent => renderQueue >= 2500 || blendMode != BlendMode.Opaque;

    public Color color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(Shader.MainTexId);
        set => SetTexture(Shader.MainTexId, value);
    }

    public bool HasProperty(string name) => _values.ContainsKey(Shader.PropertyToID(name));
    public bool HasProperty(int id) => _values.ContainsKey(id);

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => Set(id, new MaterialValue { kind = MaterialValueKind.Float, vector = new Vector4(v, 0, 0, 0) });
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) => Set(id, new MaterialValue { kind = MaterialValueKind.Color, vector = c.ToVector4() });
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => Set(id, new MaterialValue { kind = MaterialValueKind.Vector, vector = v });
    public void SetTexture(string name, Texture2D? t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture2D? t) => Set(id, new MaterialValue { kind = MaterialValueKind.Texture, texture = t });
    public void SetMatrix(string name, Matrix4x4 m) => SetMatrix(Shader.PropertyToID(name), m);
    public void SetMatrix(int id, Matrix4x4 m) => Set(id, new MaterialValue { kind = MaterialValueKind.Matrix, matrix = m });

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// The stored kind is not checked: a colour or vector yields its X. An unset MultipleId reads
    /// as 1, other unset ids as 0.
    /// </summary>
    public float GetFloat(int id) => _values.TryGetValue(id, out var v) ? v.vector.X : id == Shader.MultipleId ? 1f : 0f;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id)
    {
        if (_values.TryGetValue(id, out var v)) return new Color(v.vector.X, v.vector.Y, v.vector.Z, v.vector.W);
        // An unset main colour reads as white, other unset colours as clear.
        return id == Shader.ColorId ? Color.white : Color.clear;
    }
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => _values.TryGetValue(id, out var v) ? v.vector : Vector4.Zero;
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => _values.TryGetValue(id, out var v) ? v.texture : null;
    /// <summary>
    /// Identity is returned only for a missing entry; an entry of another kind has an all-zero
    /// matrix, and that is what comes back.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) ? v.matrix : Matrix4x4.Identity;

    public void EnableKeyword(string keyword)
    {
        // Bumped even when the keyword was already on. Keywords are compared ordinally, so case
        // matters.
        version++;
        _keywords.Add(keyword);
        if (keyword == Shader.ClipRectKeyword) state.clipOn = true;
    }

    public void DisableKeyword(string keyword)
    {
        version++;
        _keywords.Remove(keyword);
        if (keyword == Shader.ClipRectKeyword) state.clipOn = false;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public string[] shaderKeywords => _keywords.ToArray();

    /// <summary>
    /// The path shared by the typed setters; it keeps version, dictionary and state in step.
    /// </summary>
    private void Set(int id, in MaterialValue v)
    {
        version++;
        _values[id] = v;
        state.Apply(id, v);
    }

    public override string ToString() => $"Material {name} ({shader.name})";
}
