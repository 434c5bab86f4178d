using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Every renderer of a world sorted into instanced batches that are kept from frame to frame: one
/// per mesh, material and shadow-receiving flag for the camera, one per mesh for the sun's shadow
/// casters, so the draw calls follow the mesh × material pairs and never the objects. Only renderers
/// whose flag in <see cref="RenderWorld"/> is up (added, moved, changed) are looked at again;
/// leaving the world frees a slot at once. What the camera's object holds is batched afresh each
/// frame, being few and moving with the camera anyway.
/// </summary>
internal sealed class DrawLayout
{
    private readonly record struct Key(PrimitiveMesh Mesh, Material Material, bool ReceiveShadows);
    private readonly record struct HeldKey(PrimitiveMesh Mesh, Material Material, bool ReceiveShadows, SceneObject Root);

    private readonly RenderWorld world;
    private readonly Dictionary<Key, InstanceBatch> byKey = new();
    private readonly List<InstanceBatch> drawn = new();
    private readonly InstanceBatch?[] casters = new InstanceBatch?[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Dictionary<HeldKey, InstanceBatch> heldByKey = new();
    private readonly List<InstanceBatch> held = new();
    private List<(MeshRenderer renderer, SceneObject root)> heldNow = new(), heldBefore = new();
    private Material? fallback;
    private int frame;

    public DrawLayout(RenderWorld world) { this.world = world; }

    /// <summary>The camera's batches in the order they were made; some may be empty.</summary>
    public List<InstanceBatch> Drawn => drawn;
    /// <summary>The shadow casters by mesh; null for a mesh nobody casts with.</summary>
    public InstanceBatch?[] Casters => casters;
    /// <summary>What the camera's object holds, batched this frame, each batch drawn whole.</summary>
    public List<InstanceBatch> Held => held;

    /// <summary>Brings the batches up to date: <paramref name="fallback"/> stands in for a missing material.</summary>
    public void Sync(Material fallback, SceneObject? holder)
    {
        frame++;
        if (this.fallback != fallback)
        {
            this.fallback = fallback;
            world.MarkAllChanged();
        }
        FindHeld(holder);
        // A material turned see-through (or back) decides again which of its users cast shadows.
        for (int i = 0; i < drawn.Count; i++)
        {
            var b = drawn[i];
            if (b.Material!.Transparent == b.SeenTransparent) continue;
            b.SeenTransparent = b.Material.Transparent;
            for (int s = 0; s < b.Count; s++) world.MarkChanged(b.Member(s));
        }
        TakeChanges();
        BatchHeld();
        DropUnused();
    }

    /// <summary>A renderer left the world: its slots go at once.</summary>
    public void Remove(MeshRenderer r)
    {
        LeaveDrawn(r);
        LeaveCaster(r);
    }

    private void TakeChanges()
    {
        var flags = world.ChangedFlags;
        var renderers = world.RendererList;
        int i = flags.IndexOfAnyExcept((byte)0);
        while (i >= 0)
        {
            flags[i] = 0;
            Place(renderers[i]);
            int next = flags[(i + 1)..].IndexOfAnyExcept((byte)0);
            i = next < 0 ? -1 : i + 1 + next;
        }
    }

    private void Place(MeshRenderer r)
    {
        if (r.Held)
        {
            Remove(r);
            return;
        }
        var material = r.Material ?? fallback!;
        ref readonly var world = ref r.Transform.WorldForDrawing(out float scale);
        var matrix = FlatObjects.IsFlat(world, scale) ? FlatObjects.Thickened(world, scale) : world;
        var sphere = new Vector4(matrix.M14, matrix.M24, matrix.M34, PrimitiveMeshBounds.Radius(r.Mesh) * scale);

        var b = r.DrawnBatch;
        if (b != null && b.Mesh == r.Mesh && b.Material == material && b.ReceiveShadows == r.ReceiveShadows && Owns(b, r.DrawnSlot, r))
            b.Set(r.DrawnSlot, matrix, sphere);
        else
        {
            LeaveDrawn(r);
            b = BatchFor(new Key(r.Mesh, material, r.ReceiveShadows));
            r.DrawnBatch = b;
            r.DrawnSlot = b.Add(r, matrix, sphere);
        }

        if (!r.CastShadows || material.Transparent)
        {
            LeaveCaster(r);
            return;
        }
        var c = r.CasterBatch;
        if (c != null && c.Mesh == r.Mesh && Owns(c, r.CasterSlot, r))
            c.Set(r.CasterSlot, matrix, sphere);
        else
        {
            LeaveCaster(r);
            c = casters[(int)r.Mesh] ??= new InstanceBatch(r.Mesh, null, false, casters: true);
            r.CasterBatch = c;
            r.CasterSlot = c.Add(r, matrix, sphere);
        }
    }

    private static bool Owns(InstanceBatch b, int slot, MeshRenderer r) => slot >= 0 && slot < b.Count && b.Member(slot) == r;

    private static void LeaveDrawn(MeshRenderer r)
    {
        if (r.DrawnBatch is { } b && Owns(b, r.DrawnSlot, r)) b.Remove(r.DrawnSlot);
        r.DrawnBatch = null;
        r.DrawnSlot = -1;
    }

    private static void LeaveCaster(MeshRenderer r)
    {
        if (r.CasterBatch is { } c && Owns(c, r.CasterSlot, r)) c.Remove(r.CasterSlot);
        r.CasterBatch = null;
        r.CasterSlot = -1;
    }

    private InstanceBatch BatchFor(Key key)
    {
        if (byKey.TryGetValue(key, out var b)) return b;
        b = new InstanceBatch(key.Mesh, key.Material, key.ReceiveShadows, casters: false) { SeenTransparent = key.Material.Transparent };
        byKey[key] = b;
        drawn.Add(b);
        return b;
    }

    /// <summary>Marks what sits under the holder's children as held, and what left it as drawn with the scene again.</summary>
    private void FindHeld(SceneObject? holder)
    {
        (heldBefore, heldNow) = (heldNow, heldBefore);
        heldNow.Clear();
        if (holder != null)
        {
            var children = holder.Children;
            for (int i = 0; i < children.Count; i++) CollectHeld(children[i], children[i]);
        }
        foreach (var (r, _) in heldBefore)
        {
            if (r.HeldFrame == frame || !r.Held) continue;
            r.Held = false;
            world.MarkChanged(r);
        }
    }

    private void CollectHeld(SceneObject o, SceneObject root)
    {
        // What is put away (the guns not in hand) has no renderer in the world: not walked.
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer r || r.DrawnIn != world) continue;
            heldNow.Add((r, root));
            r.HeldFrame = frame;
            if (r.Held) continue;
            r.Held = true;
            world.MarkChanged(r);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectHeld(children[i], root);
    }

    private void BatchHeld()
    {
        foreach (var b in held) b.Clear();
        held.Clear();
        // In the world's order, as the scene's own objects: the parts of a gun that touch are drawn the same way every frame.
        heldNow.Sort(static (a, b) => a.renderer.WorldIndex.CompareTo(b.renderer.WorldIndex));
        foreach (var (r, root) in heldNow)
        {
            var key = new HeldKey(r.Mesh, r.Material ?? fallback!, r.ReceiveShadows, root);
            if (!heldByKey.TryGetValue(key, out var b))
                heldByKey[key] = b = new InstanceBatch(key.Mesh, key.Material, key.ReceiveShadows, casters: false);
            if (b.VisibleCount == 0) held.Add(b);
            b.Anchor = root.Transform.LocalPosition;
            ref readonly var world = ref r.Transform.WorldForDrawing(out float scale);
            if (FlatObjects.IsFlat(world, scale)) b.Append(FlatObjects.Thickened(world, scale));
            else b.Append(world);
        }
    }

    /// <summary>Batches no object used for a while are dropped, so painted-over materials and put-away guns do not pile up.</summary>
    private void DropUnused()
    {
        int used = 0;
        foreach (var b in drawn) if (b.Count > 0) used++;
        if (drawn.Count > 4 * used + 64)
        {
            foreach (var k in byKey.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) byKey.Remove(k);
            drawn.RemoveAll(b => b.Count == 0);
        }
        if (heldByKey.Count > 4 * held.Count + 64)
            foreach (var k in heldByKey.Where(p => p.Value.VisibleCount == 0).Select(p => p.Key).ToList()) heldByKey.Remove(k);
    }
}
