namespace Brawlor.Engine;

/// <summary>
/// The values the built-in shader reads, resolved from a material and then a renderer's overrides.
/// Kept as plain fields so that drawing never looks anything up by name.
/// </summary>
internal struct ShaderState
{
    public Vector4 color;
    public Texture2D? texture;
    public float multiple;
    public Vector4 clipRect;
    public bool clipOn;
    public Vector3 emission;
    public float unlit;

    public static ShaderState Default => new() { color = Vector4.One, multiple = 1f };

    public void Apply(int id, in MaterialValue v)
    {
        if (id == Shader.ColorId) color = v.vector;
        else if (id == Shader.MainTexId) texture = v.texture;
        else if (id == Shader.MultipleId) multiple = v.vector.X;
        else if (id == Shader.ClipRectId) clipRect = v.vector;
        else if (id == Shader.EmissionId) emission = new Vector3(v.vector.X, v.vector.Y, v.vector.Z);
        else if (id == Shader.UnlitId) unlit = v.vector.X;
    }
}
