/*
 * Collects override values by property id, in the same form as a material's, without touching any
 * material. CopyFrom replaces one block's contents with another's, and ApplyTo plays the overrides
 * onto a ShaderState handed in by the caller. There is no version counter, so a block does not
 * signal its own changes.
 */
namespace Brawlor.Engine;

/// <summary>
/// Per-renderer overrides of material values. A renderer keeps its own copy: changing a block after
/// <see cref="Renderer.SetPropertyBlock"/> has no effect until it is set again.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, MaterialValue> _values = new();

    /// <summary>
    /// Counts entries, not effects: an override of 0 or of a null texture still makes the block
    /// non-empty.
    /// </summary>
    public bool isEmpty => _values.Count == 0;
    public void Clear() => _values.Clear();

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => _values[id] = new MaterialValue { kind = MaterialValueKind.Float, vector = new Vector4(v, 0, 0, 0) };
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) => _values[id] = new MaterialValue { kind = MaterialValueKind.Color, vector = c.ToVector4() };
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => _values[id] = new MaterialValue { kind = MaterialValueKind.Vector, vector = v };
    public void SetTexture(string name, Texture2D? t) => SetTexture(Shader.PropertyToID(name), t);
    /// <summary>
    /// Null is stored as an override of its own, so HasProperty returns true; only Clear takes an
    /// entry out again.
    /// </summary>
    public void SetTexture(int id, Texture2D? t) => _values[id] = new MaterialValue { kind = MaterialValueKind.Texture, texture = t };
    public void SetMatrix(string name, Matrix4x4 m) => _values[Shader.PropertyToID(name)] = new MaterialValue { kind = MaterialValueKind.Matrix, matrix = m };

    public bool HasProperty(string name) => _values.ContainsKey(Shader.PropertyToID(name));
    /// <summary>
    /// A missing entry reads as 0 for every name, without the special default of 1 that Material
    /// has for MultipleId.
    /// </summary>
    public float GetFloat(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) ? v.vector.X : 0f;
    /// <summary>
    /// A missing colour is clear here, even the main colour, which Material reports as white.
    /// </summary>
    public Color GetColor(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) ? new Color(v.vector.X, v.vector.Y, v.vector.Z, v.vector.W) : Color.clear;
    public Vector4 GetVector(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) ? v.vector : Vector4.Zero;
    public Texture2D? GetTexture(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) ? v.texture : null;
    public Matrix4x4 GetMatrix(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) ? v.matrix : Matrix4x4.Identity;

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        // Clearing first drops overrides that the other block lacks. The other block must be a
        // different instance, as this would empty it before the copy.
        _values.Clear();
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
    }

    /// <summary>Writes the overrides the built-in shader knows into <paramref name="s"/>.</summary>
    internal void ApplyTo(ref ShaderState s)
    {
        // Ids without an override are not applied, so they leave the incoming state as it was.
        foreach (var kv in _values) s.Apply(kv.Key, kv.Value);
    }
}
