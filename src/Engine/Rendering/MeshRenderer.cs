namespace Brawlor.Engine;

/// <summary>Draws a mesh at the object's transform with its materials (one draw per material).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    /// <summary>Same as <see cref="mesh"/> (shared between renderers).</summary>
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }

    public override Bounds bounds => mesh == null ? new Bounds(transform.position, Vector3.Zero) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    internal override Mesh? PrepareDraw(Camera camera, out Matrix4x4 world)
    {
        world = transform.localToWorldMatrix;
        if (drawScale != 1f && drawPivot != null) world *= Matrix4x4.CreateScale(drawScale, drawPivot.position);
        return mesh;
    }
}
