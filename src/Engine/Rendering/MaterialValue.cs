namespace Brawlor.Engine;

/// <summary>One named shader value of a material or a property block.</summary>
public struct MaterialValue
{
    public MaterialValueKind kind;
    public Vector4 vector;
    public Texture2D? texture;
    public Matrix4x4 matrix;
    public readonly float Float => vector.X;
}
