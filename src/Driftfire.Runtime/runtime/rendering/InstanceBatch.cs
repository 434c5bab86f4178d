using System.Numerics;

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
    private Vector4[] spheres = new Vector4[16];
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
            Array.Resize(ref spheres, count * 2);
            Array.Resize(ref members, count * 2);
        }
        members[count] = r;
        transforms[count] = transposedWorld;
        spheres[count] = sphere;
        Grow(sphere, count == 0);
        version++;
        return count++;
    }

    public void Set(int slot, in Matrix4x4 transposedWorld, Vector4 sphere)
    {
        transforms[slot] = transposedWorld;
        if (spheres[slot] != sphere)
        {
            spheres[slot] = sphere;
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
        spheres[slot] = spheres[last];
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
        if (boundsLoose) Tighten();
        switch (view.Classify(boundsMin, boundsMax))
        {
            case ViewFrustum.Overlap.Outside: allVisible = false; VisibleCount = 0; return;
            case ViewFrustum.Overlap.Inside: allVisible = true; VisibleCount = count; return;
        }
        if (visible.Length < count) visible = new Matrix4x4[transforms.Length];
        var planes = view.Planes;
        Vector4 p0 = planes[0], p1 = planes[1], p2 = planes[2], p3 = planes[3], p4 = planes[4], p5 = planes[5];
        var from = spheres.AsSpan(0, count);
        var matrices = transforms.AsSpan(0, count);
        var into = visible.AsSpan();
        int seen = 0;
        for (int i = 0; i < from.Length; i++)
        {
            var s = from[i];
            var c = new Vector4(s.X, s.Y, s.Z, 1f);
            float outside = -s.W;
            if (Vector4.Dot(p0, c) < outside || Vector4.Dot(p1, c) < outside || Vector4.Dot(p2, c) < outside
                || Vector4.Dot(p3, c) < outside || Vector4.Dot(p4, c) < outside || Vector4.Dot(p5, c) < outside) continue;
            into[seen++] = matrices[i];
        }
        allVisible = false;
        VisibleCount = seen;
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
        var from = spheres.AsSpan(0, count);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in from)
        {
            var centre = new Vector3(s.X, s.Y, s.Z);
            var reach = new Vector3(s.W);
            min = Vector3.Min(min, centre - reach);
            max = Vector3.Max(max, centre + reach);
        }
        (boundsMin, boundsMax, boundsLoose) = (min, max, false);
    }
}
