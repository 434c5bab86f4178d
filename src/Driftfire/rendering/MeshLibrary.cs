/*
 * Builds one GPU mesh per primitive shape up front and hands them out by shape. The constructor
 * takes the box and plane from raylib's generators; the other shapes are profiles of radius,
 * height and normal, some sampled by Arc, which Lathe sweeps around the Y axis, indexes and
 * uploads. Building and disposing both reach the graphics API, so the window must be open for
 * each.
 */
using System.Numerics;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// The primitive meshes on the GPU, one per shape. Box: 1 × 1 × 1. Sphere: diameter 1. Capsule
/// and cylinder: diameter 1, height 2 along Y. Cone: base diameter 1, height 1, tip up. Plane:
/// 1 × 1 facing up. Torus: outer diameter 1, tube 0.25 thick, lying flat. All centred on the object
/// (the runtime's PrimitiveMesh says the same to designers).
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>
    /// Indexed by the enum's numeric value, so those values must run from zero without gaps.
    /// </summary>
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];

    public MeshLibrary()
    {
        meshes[(int)PrimitiveMesh.Box] = Raylib.GenMeshCube(1, 1, 1);
        meshes[(int)PrimitiveMesh.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        meshes[(int)PrimitiveMesh.Sphere] = Lathe(Arc(0.5f, 0f, -90f, 90f, 12).ToList(), 24);
        // The lower half ends at height -0.5 and the upper starts at 0.5, both at radius 0.5, so
        // the strip Lathe puts between those two rings becomes the straight side.
        var capsule = new List<ProfilePoint>();
        capsule.AddRange(Arc(0.5f, -0.5f, -90f, 0f, 6));
        capsule.AddRange(Arc(0.5f, 0.5f, 0f, 90f, 6));
        meshes[(int)PrimitiveMesh.Capsule] = Lathe(capsule, 20);
        // Each rim point appears twice, once with the cap's normal and once with the wall's, which
        // keeps the edge sharp; the strip between the twins has no area.
        meshes[(int)PrimitiveMesh.Cylinder] = Lathe(new[]
        {
            new ProfilePoint(0, -1, 0, -1), new ProfilePoint(0.5f, -1, 0, -1),
            new ProfilePoint(0.5f, -1, 1, 0), new ProfilePoint(0.5f, 1, 1, 0),
            new ProfilePoint(0.5f, 1, 0, 1), new ProfilePoint(0, 1, 0, 1),
        }, 20);
        // Length of the side from rim to tip, sqrt(1 + 0.25) or about 1.118; dividing (1, 0.5) by
        // it gives the unit normal (0.894, 0.447).
        float slant = MathF.Sqrt(1.25f);
        meshes[(int)PrimitiveMesh.Cone] = Lathe(new[]
        {
            new ProfilePoint(0, -0.5f, 0, -1), new ProfilePoint(0.5f, -0.5f, 0, -1),
            new ProfilePoint(0.5f, -0.5f, 1 / slant, 0.5f / slant), new ProfilePoint(0.001f, 0.5f, 1 / slant, 0.5f / slant),
        }, 20);
        var ring = new List<ProfilePoint>();
        // Fifteen points for fourteen steps: the last lands on the first and closes the tube.
        for (int i = 0; i <= 14; i++)
        {
            float a = i / 14f * MathF.PI * 2f;
            ring.Add(new ProfilePoint(0.375f + 0.125f * MathF.Cos(a), -0.125f * MathF.Sin(a), MathF.Cos(a), -MathF.Sin(a)));
        }
        meshes[(int)PrimitiveMesh.Torus] = Lathe(ring, 28);
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    /// <summary>Radius of a sphere around the unit shape, for culling.</summary>
    public static float BoundingRadius(PrimitiveMesh kind) => PrimitiveMeshBounds.Radius(kind);

    private readonly record struct ProfilePoint(float R, float Y, float NormalR, float NormalY);

    private static IEnumerable<ProfilePoint> Arc(float radius, float centreY, float fromDeg, float toDeg, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            yield return new ProfilePoint(radius * c, centreY + radius * s, c, s);
        }
    }

    /// <summary>Spins a profile (radius, height) about Y into a closed surface, counter-clockwise seen from outside.</summary>
    private static Mesh Lathe(IReadOnlyList<ProfilePoint> profile, int slices)
    {
        // The extra column repeats the first after a full turn, so the texture's u reaches 1 at
        // the seam. The sphere's 13 rings and 24 slices make 325 vertices and 576 triangles.
        int rings = profile.Count, columns = slices + 1;
        var mesh = new Mesh { VertexCount = rings * columns, TriangleCount = (rings - 1) * slices * 2 };
        // Taken from raylib's allocator because UnloadMesh frees these arrays with it.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));
        int v = 0;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < columns; s++, v++)
            {
                float a = s / (float)slices * MathF.PI * 2f;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                var p = profile[r];
                mesh.Vertices[v * 3] = p.R * c; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.R * sn;
                var n = Vector3.Normalize(new Vector3(p.NormalR * c, p.NormalY, p.NormalR * sn));
                mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = s / (float)slices; mesh.TexCoords[v * 2 + 1] = r / (float)(rings - 1);
            }
        int k = 0;
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < slices; s++)
            {
                // Vertex numbers must fit in 16 bits. The order of the profile decides which way a
                // face looks: a wall that climbs in Y faces away from the axis.
                ushort a = (ushort)(r * columns + s), b = (ushort)(a + 1), c = (ushort)(a + columns), d = (ushort)(c + 1);
                mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = b;
                mesh.Indices[k++] = b; mesh.Indices[k++] = c; mesh.Indices[k++] = d;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
