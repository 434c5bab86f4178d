using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>One instanced draw: a mesh, a material and the transforms of every object that uses them.</summary>
internal sealed class Batch
{
    public PrimitiveMesh Mesh;
    public Material Material = null!; // set where the batch is made
    public bool ReceiveShadows;
    /// <summary>For a held object: its pivot in camera space, which places its own projection.</summary>
    public Vector3 Anchor;
    public Matrix4x4[] Transforms = new Matrix4x4[64];
    public int Count;

    /// <summary>Adds an object's world matrix already transposed: raylib reads matrices column-major, the transpose of System.Numerics' row-vector layout.</summary>
    public void Add(in Matrix4x4 transposedWorld)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = transposedWorld;
    }
}

/// <summary>
/// Sorts the visible renderers into instanced draws: one per mesh, material and shadow-receiving
/// flag for the camera, and one per mesh for the shadow casters seen by the sun, so the number of
/// draw calls follows the number of mesh × material pairs and never the number of objects.
/// Batches and their buffers are kept from frame to frame so a steady scene allocates nothing.
/// </summary>
internal sealed class FrameBatcher
{
    private readonly record struct Key(PrimitiveMesh Mesh, Material Material, bool ReceiveShadows, SceneObject? HeldRoot);

    private readonly Dictionary<Key, Batch> byKey = new();
    private readonly Batch[] shadowByMesh = new Batch[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly List<Batch> opaque = new();
    private readonly List<Batch> transparent = new();
    private readonly List<Batch> shadow = new();
    private readonly List<Batch> held = new();
    private readonly Vector4[] cameraPlanes = new Vector4[6];
    private readonly Vector4[] lightPlanes = new Vector4[6];

    public FrameBatcher()
    {
        for (int i = 0; i < shadowByMesh.Length; i++) shadowByMesh[i] = new Batch { Mesh = (PrimitiveMesh)i };
    }

    // Lists, not read-only interfaces: the submit loops walk them every frame without boxing an enumerator.
    public List<Batch> Opaque => opaque;
    public List<Batch> Transparent => transparent;
    public List<Batch> Shadow => shadow;
    /// <summary>What the camera's object holds (its children's renderers): drawn in a pass of their own, never culled or casting.</summary>
    public List<Batch> Held => held;
    public int VisibleObjects { get; private set; }

    /// <summary>Culls and batches every renderer for a camera and (when casting shadows) the sun's view.</summary>
    public void Prepare(List<MeshRenderer> renderers, Material fallback, in Matrix4x4 cameraViewProjection, in Matrix4x4? lightViewProjection, SceneObject? holder = null)
    {
        foreach (var b in byKey.Values) b.Count = 0;
        foreach (var b in shadowByMesh) b.Count = 0;
        opaque.Clear();
        transparent.Clear();
        shadow.Clear();
        held.Clear();
        Planes(cameraViewProjection, cameraPlanes);
        bool shadows = lightViewProjection.HasValue;
        if (shadows) Planes(lightViewProjection!.Value, lightPlanes);

        Batch? last = null;
        int visible = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The transform keeps its world matrix, transposed for the GPU, until it or a parent moves.
            ref readonly var world = ref r.Transform.WorldForDrawing(out float scale);
            var centre = new Vector3(world.M14, world.M24, world.M34);
            float radius = MeshLibrary.BoundingRadius(r.Mesh) * scale;
            var material = r.Material ?? fallback;
            var heldRoot = holder == null ? null : HeldRoot(r.Object, holder);
            if (heldRoot != null)
            {
                var heldKey = new Key(r.Mesh, material, r.ReceiveShadows, heldRoot);
                if (!byKey.TryGetValue(heldKey, out var heldBatch))
                    byKey[heldKey] = heldBatch = new Batch { Mesh = r.Mesh, Material = material, ReceiveShadows = r.ReceiveShadows };
                if (heldBatch.Count == 0) held.Add(heldBatch);
                heldBatch.Anchor = heldRoot.Transform.LocalPosition;
                heldBatch.Add(world);
                continue;
            }
            if (shadows && r.CastShadows && !material.Transparent && Inside(lightPlanes, centre, radius))
                shadowByMesh[(int)r.Mesh].Add(world);
            if (!Inside(cameraPlanes, centre, radius)) continue;
            visible++;
            // Neighbours in the list mostly share their batch: compared field by field before any lookup.
            if (last == null || last.Mesh != r.Mesh || last.Material != material || last.ReceiveShadows != r.ReceiveShadows)
            {
                var key = new Key(r.Mesh, material, r.ReceiveShadows, null);
                if (!byKey.TryGetValue(key, out last))
                    byKey[key] = last = new Batch { Mesh = r.Mesh, Material = material, ReceiveShadows = r.ReceiveShadows };
            }
            last.Add(world);
        }
        VisibleObjects = visible;
        foreach (var (k, b) in byKey)
            if (b.Count > 0 && k.HeldRoot == null) (b.Material.Transparent ? transparent : opaque).Add(b);
        foreach (var b in shadowByMesh)
            if (b.Count > 0) shadow.Add(b);
        // Batches no object used for a while are dropped, so painted-over materials do not pile up.
        if (byKey.Count > 4 * (opaque.Count + transparent.Count + held.Count) + 64)
            foreach (var k in byKey.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) byKey.Remove(k);
    }

    /// <summary>The child of <paramref name="holder"/> that an object sits under, or null when it is not held.</summary>
    private static SceneObject? HeldRoot(SceneObject? o, SceneObject? holder)
    {
        for (; o?.Parent != null; o = o.Parent)
            if (o.Parent == holder) return o;
        return null;
    }

    /// <summary>The six clip planes of a row-vector view-projection (OpenGL depth range), pointing inwards.</summary>
    internal static void Planes(in Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            planes[i] /= len;
        }
    }

    internal static bool Inside(Vector4[] planes, Vector3 c, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        }
        return true;
    }
}
