/*
 * Turns a vertex array and an index list into engine triangle shapes, with the object's position,
 * rotation and scale baked into the vertices. The setters and SetMesh store the arrays by
 * reference and call ShapeChanged, so editing an element in place notifies nobody. Indices are
 * checked against the vertices only in BuildShapes, not on assignment.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Driftfire.Runtime;

/// <summary>
/// Static ground made of triangles in the object's own units, three indices per triangle. A triangle
/// (a, b, c) faces where (b − a) × (c − a) points; rays coming from behind pass through it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? Array.Empty<Vector3>(); ShapeChanged(); }
    }

    public int[] Triangles
    {
        get => triangles;
        set { triangles = value ?? Array.Empty<int>(); ShapeChanged(); }
    }

    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        // Thrown before either field changes, so a refused list leaves the old mesh intact.
        if (meshTriangles != null && meshTriangles.Length % 3 != 0)
            throw new ArgumentException($"a triangle list needs three indices per triangle, got {meshTriangles.Length}", nameof(meshTriangles));
        vertices = meshVertices ?? Array.Empty<Vector3>();
        triangles = meshTriangles ?? Array.Empty<int>();
        ShapeChanged();
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool mayUseOrigin, List<RigidBodyShape> into)
    {
        // The Triangles setter takes any length, so leftover indices are dropped here: 7 become 6,
        // two triangles.
        int count = triangles.Length - triangles.Length % 3;
        if (count == 0) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            placed[i] = (position + Vector3.Transform((vertices[i] + Center) * scale, rotation)).ToJ();
        // Cast to uint, a negative index turns huge (-1 becomes 4294967295), so one comparison
        // catches both ends.
        foreach (int index in triangles.AsSpan(0, count))
            if ((uint)index >= (uint)vertices.Length)
                throw new InvalidOperationException($"{Object?.Path} mesh collider: triangle index {index} is outside its {vertices.Length} vertices");
        // Degenerate triangles are left out, so the loop counts mesh.Indices, not count / 3.
        var mesh = new TriangleMesh(placed, triangles.AsSpan(0, count), ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }
}
