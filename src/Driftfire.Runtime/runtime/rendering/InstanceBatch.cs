using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Driftfire.Runtime;

/// <summary>
/// One instanced draw kept from frame to frame: the renderers of one mesh and material (and shadow
/// flag), or of one mesh for the sun's shadow casters, each in a slot with its world matrix (already
/// transposed, as the GPU reads it) and bounding sphere. A slot is rewritten only when its renderer
/// moves or changes, so a still scene is culled and drawn from ready arrays.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[16];
    // The bounding spheres by column (centres' x, y, z and radii), so culling tests eight at a time.
    private float[] xs = new float[16], ys = new float[16], zs = new float[16], radii = new float[16];
    private MeshRenderer[] members = new MeshRenderer[16];
    private int count;
    private Matrix4x4[] visible = Array.Empty<Matrix4x4>();
    private bool allVisible;
    private Vector3 boundsMin, boundsMax;
    private bool boundsLoose;
    /// <summary>Raised by every change of a slot; culling kept for the same view and version stands.</summary>
    private int version;
    private long culledView;
    private int culledVersion = -1;

    public InstanceBatch(PrimitiveMesh mesh, Material? material, bool receiveShadows, bool casters)
    {
        Mesh = mesh;
        Material = material;
        ReceiveShadows = receiveShadows;
        Casters = casters;
    }

    public PrimitiveMesh Mesh { get; }
    /// <summary>Null for a caster batch, which draws depth only and so takes every material of its mesh.</summary>
    public Material? Material { get; }
    public bool ReceiveShadows { get; }
    public bool Casters { get; }
    /// <summary>For a held object's batch: its pivot in camera space, which places its own projection.</summary>
    public Vector3 Anchor;
    /// <summary>Whether <see cref="Material"/> was see-through when its users last took their caster slots.</summary>
    public bool SeenTransparent;

    public int Count => count;
    /// <summary>The matrices that passed the last culling, from the start: the batch's own when all did.</summary>
    public Matrix4x4[] VisibleTransforms => allVisible ? transforms : visible;
    public int VisibleCount { get; private set; }
    internal MeshRenderer Member(int slot) => members[slot];

    /// <summary>Gives a renderer a slot; returns it.</summary>
    public int Add(MeshRenderer r, in Matrix4x4 transposedWorld, Vector4 sphere)
    {
        if (count == members.Length)
        {
            Array.Resize(ref transforms, count * 2);
            Array.Resize(ref xs, count * 2);
            Array.Resize(ref ys, count * 2);
            Array.Resize(ref zs, count * 2);
            Array.Resize(ref radii, count * 2);
            Array.Resize(ref members, count * 2);
        }
        members[count] = r;
        transforms[count] = transposedWorld;
        Store(count, sphere);
        Grow(sphere, count == 0);
        version++;
        return count++;
    }

    public void Set(int slot, in Matrix4x4 transposedWorld, Vector4 sphere)
    {
        transforms[slot] = transposedWorld;
        if (Sphere(slot) != sphere)
        {
            Store(slot, sphere);
            Grow(sphere, false);
            // The sphere it left may have been what set the bounds.
            boundsLoose = true;
        }
        version++;
    }

    /// <summary>Frees a slot: the last member moves into it.</summary>
    public void Remove(int slot)
    {
        int last = --count;
        var moved = members[last];
        members[slot] = moved;
        transforms[slot] = transforms[last];
        Store(slot, Sphere(last));
        members[last] = null!;
        if (slot != last)
        {
            if (Casters) moved.CasterSlot = slot; else moved.DrawnSlot = slot;
        }
        boundsLoose = true;
        version++;
    }

    /// <summary>Held batches are refilled every frame and drawn whole.</summary>
    public void Clear() { count = 0; VisibleCount = 0; version++; }

    public void Append(in Matrix4x4 transposedWorld)
    {
        if (count == transforms.Length) Array.Resize(ref transforms, count * 2);
        transforms[count++] = transposedWorld;
        allVisible = true;
        VisibleCount = count;
    }

    /// <summary>
    /// Sorts out what a view sees: nothing or everything when the bounds of the whole batch say so,
    /// else each member's sphere, copying the visible matrices. Kept while neither view nor batch changes.
    /// </summary>
    public void Cull(ViewFrustum view)
    {
        if (culledView == view.Id && culledVersion == version) return;
        culledView = view.Id;
        culledVersion = version;
        if (count == 0) { allVisible = false; VisibleCount = 0; return; }
        var overlap = view.Classify(boundsMin, boundsMax);
        // Loose bounds are still around every member: worth tightening only when they straddle the view.
        if (overlap == ViewFrustum.Overlap.Partly && boundsLoose)
        {
            Tighten();
            overlap = view.Classify(boundsMin, boundsMax);
        }
        switch (overlap)
        {
            case ViewFrustum.Overlap.Outside: allVisible = false; VisibleCount = 0; return;
            case ViewFrustum.Overlap.Inside: allVisible = true; VisibleCount = count; return;
        }
        if (visible.Length < count) visible = new Matrix4x4[transforms.Length];
        int seen = 0, tested = 0;
        if (Vector256.IsHardwareAccelerated) seen = CullEights(view.Planes, out tested);
        for (int i = tested; i < count; i++)
            if (view.Touches(Sphere(i))) visible[seen++] = transforms[i];
        allVisible = false;
        VisibleCount = seen;
    }

    /// <summary>Tests the spheres eight at a time against all six planes; returns how many passed and how many it tested.</summary>
    // Compiled optimised from the first call: unoptimised vector code is many times slower, and a level's
    // first minute of new code keeps delaying the runtime's own promotion of it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int CullEights(ReadOnlySpan<Vector4> planes, out int tested)
    {
        Span<Vector256<float>> px = stackalloc Vector256<float>[6], py = stackalloc Vector256<float>[6], pz = stackalloc Vector256<float>[6], pw = stackalloc Vector256<float>[6];
        for (int p = 0; p < 6; p++)
        {
            px[p] = Vector256.Create(planes[p].X);
            py[p] = Vector256.Create(planes[p].Y);
            pz[p] = Vector256.Create(planes[p].Z);
            pw[p] = Vector256.Create(planes[p].W);
        }
        var matrices = transforms.AsSpan();
        var into = visible.AsSpan();
        int seen = 0, i = 0;
        for (; i + 8 <= count; i += 8)
        {
            var x = Vector256.Create(xs.AsSpan(i, 8));
            var y = Vector256.Create(ys.AsSpan(i, 8));
            var z = Vector256.Create(zs.AsSpan(i, 8));
            var outside = -Vector256.Create(radii.AsSpan(i, 8));
            var missed = Vector256<float>.Zero;
            for (int p = 0; p < 6; p++)
                missed |= Vector256.LessThan(px[p] * x + py[p] * y + pz[p] * z + pw[p], outside);
            uint hidden = missed.ExtractMostSignificantBits();
            if (hidden == 0)
            {
                matrices.Slice(i, 8).CopyTo(into[seen..]);
                seen += 8;
                continue;
            }
            for (uint shown = ~hidden & 0xFF; shown != 0; shown &= shown - 1)
                into[seen++] = matrices[i + System.Numerics.BitOperations.TrailingZeroCount(shown)];
        }
        tested = i;
        return seen;
    }

    private Vector4 Sphere(int slot) => new(xs[slot], ys[slot], zs[slot], radii[slot]);

    private void Store(int slot, Vector4 sphere)
    {
        xs[slot] = sphere.X;
        ys[slot] = sphere.Y;
        zs[slot] = sphere.Z;
        radii[slot] = sphere.W;
    }

    private void Grow(Vector4 sphere, bool first)
    {
        var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
        var reach = new Vector3(sphere.W);
        if (first) { boundsMin = centre - reach; boundsMax = centre + reach; boundsLoose = false; return; }
        boundsMin = Vector3.Min(boundsMin, centre - reach);
        boundsMax = Vector3.Max(boundsMax, centre + reach);
    }

    private void Tighten()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var centre = new Vector3(xs[i], ys[i], zs[i]);
            var reach = new Vector3(radii[i]);
            min = Vector3.Min(min, centre - reach);
            max = Vector3.Max(max, centre + reach);
        }
        (boundsMin, boundsMax, boundsLoose) = (min, max, false);
    }
}
