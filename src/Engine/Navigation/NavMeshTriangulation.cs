namespace Brawlor.Engine;

/// <summary>
/// The walkable triangles of a navigation mesh: corner positions, three corner indices per triangle and
/// one area number (0 to 31) per triangle.
/// </summary>
public struct NavMeshTriangulation
{
    public Vector3[] vertices;
    public int[] indices;
    public int[] areas;

    public NavMeshTriangulation(Vector3[] vertices, int[] indices, int[] areas)
    {
        this.vertices = vertices;
        this.indices = indices;
        this.areas = areas;
    }
}
