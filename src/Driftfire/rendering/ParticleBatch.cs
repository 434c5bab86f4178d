/*
 * Turns live particles into world-space quads and draws them through a pool of reusable meshes.
 * Draw runs once per blend mode, with the caller setting the blending; it fills a mesh's CPU
 * arrays, and Submit uploads and draws them whenever the mesh is full or the particles run out.
 * Both passes start again from the first mesh, so nothing in the arrays outlives its own draw.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// Every particle of one blend mode as camera-facing quads in a few large dynamic meshes: the quads
/// are written straight into the meshes' vertex memory, uploaded in one go and drawn with one call
/// per mesh, instead of four immediate-mode vertices (a dozen native calls) per particle.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    // 16-bit indices reach 65,536 vertices: 16,384 quads per mesh.
    private const int QuadsPerMesh = 16384;
    /// <summary>
    /// Grows to the most meshes one pass has needed and keeps them until Dispose.
    /// </summary>
    private readonly List<Mesh> meshes = new();
    private Raylib_cs.Material material;

    public ParticleBatch(Texture2D dot)
    {
        material = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, dot);
    }

    /// <summary>Draws the particles whose glow flag is <paramref name="glow"/>; returns the draw calls.</summary>
    public int Draw(ReadOnlySpan<Particle> particles, bool glow, Vector3 right, Vector3 up)
    {
        int calls = 0, mesh = 0, quads = 0;
        float* v = null;
        byte* c = null;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Glow != glow) continue;
            // A mesh is fetched only when a quad is waiting for it, so exactly 16,384 matching
            // particles use one mesh and 16,385 use two.
            if (quads == 0)
            {
                if (mesh == meshes.Count) meshes.Add(NewMesh());
                v = meshes[mesh].Vertices;
                c = meshes[mesh].Colors;
            }
            // The size is a half-width: corners lie this far either side of the centre, so a size
            // of 0.6 gives a quad 1.2 across.
            float size = p.CurrentSize;
            var r = right * size;
            var u = up * size;
            var at = p.Position;
            // The corner order, top left, bottom left, bottom right, top right, must match the
            // texture coordinates and indices laid down in NewMesh.
            Corner(v, 0, at - r + u);
            Corner(v, 3, at - r - u);
            Corner(v, 6, at + r - u);
            Corner(v, 9, at + r + u);
            v += 12;
            var col = p.CurrentColor;
            byte cr = Channel(col.R), cg = Channel(col.G), cb = Channel(col.B), ca = Channel(col.A);
            for (int k = 0; k < 4; k++) { c[0] = cr; c[1] = cg; c[2] = cb; c[3] = ca; c += 4; }
            if (++quads == QuadsPerMesh) { Submit(meshes[mesh], quads); calls++; mesh++; quads = 0; }
        }
        if (quads > 0) { Submit(meshes[mesh], quads); calls++; }
        return calls;
    }

    private void Submit(Mesh mesh, int quads)
    {
        // Only the filled part is uploaded, to buffer 0 for positions and 3 for colours: 100 quads
        // send 4,800 and 1,600 bytes.
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, quads * 4 * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, quads * 4 * 4, 0);
        // The struct was passed by value, so this limits the current draw alone and keeps stale
        // quads further along from showing.
        mesh.TriangleCount = quads * 2;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private static void Corner(float* v, int at, Vector3 p)
    {
        v[at] = p.X;
        v[at + 1] = p.Y;
        v[at + 2] = p.Z;
    }

    /// <summary>
    /// Clamped before the cast, since a byte can't hold an overbright channel: 1.5 gives 382.5,
    /// stored as 255.
    /// </summary>
    private static byte Channel(float x) => (byte)Math.Clamp(x * 255f, 0f, 255f);

    private static Mesh NewMesh()
    {
        const int vertices = QuadsPerMesh * 4;
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = QuadsPerMesh * 2,
            Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(vertices * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vertices * 4)),
            Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(QuadsPerMesh * 6 * sizeof(ushort))),
        };
        // Texture coordinates and indices are the same for every quad position, so they are
        // written once here. Quad 1 uses vertices 4 to 7; the last quad ends at 65,535, the
        // largest 16-bit index.
        for (int q = 0; q < QuadsPerMesh; q++)
        {
            float* t = mesh.TexCoords + q * 8;
            t[0] = 0; t[1] = 0; t[2] = 0; t[3] = 1; t[4] = 1; t[5] = 1; t[6] = 1; t[7] = 0;
            ushort* i = mesh.Indices + q * 6;
            ushort b = (ushort)(q * 4);
            i[0] = b; i[1] = (ushort)(b + 1); i[2] = (ushort)(b + 2);
            i[3] = b; i[4] = (ushort)(b + 2); i[5] = (ushort)(b + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i];
            // These arrays came from NativeMemory, so they are freed by it; the pointers are then
            // nulled in the copy handed to UnloadMesh, which leaves it only the GPU buffers to
            // release.
            NativeMemory.Free(mesh.Vertices);
            NativeMemory.Free(mesh.TexCoords);
            NativeMemory.Free(mesh.Colors);
            NativeMemory.Free(mesh.Indices);
            mesh.Vertices = null;
            mesh.TexCoords = null;
            mesh.Colors = null;
            mesh.Indices = null;
            Raylib.UnloadMesh(mesh);
        }
        meshes.Clear();
        // The material only borrows the shared dot texture and the default shader.
        Raylib.MemFree(material.Maps);
    }
}
