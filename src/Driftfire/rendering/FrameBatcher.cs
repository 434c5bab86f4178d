using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// Picks this frame's draws from the world's kept batches (<see cref="DrawLayout"/>): each camera
/// batch culled against the camera, each caster batch against the sun's view, the held batches
/// whole. A batch whose bounds lie wholly in view is drawn straight from its own matrices, and one
/// whose view and contents did not change keeps last frame's culling, so a still scene costs next
/// to nothing here. The lists are refilled each frame in the batches' own order, without sorting.
/// </summary>
internal sealed class FrameBatcher
{
    private readonly List<InstanceBatch> opaque = new();
    private readonly List<InstanceBatch> transparent = new();
    private readonly List<InstanceBatch> shadow = new();
    private readonly ViewFrustum cameraView = new();
    private readonly ViewFrustum lightView = new();
    private List<InstanceBatch> held = new();

    // Lists, not read-only interfaces: the submit loops walk them every frame without boxing an enumerator.
    public List<InstanceBatch> Opaque => opaque;
    public List<InstanceBatch> Transparent => transparent;
    public List<InstanceBatch> Shadow => shadow;
    /// <summary>What the camera's object holds (its children's renderers): drawn in a pass of their own, never culled or casting.</summary>
    public List<InstanceBatch> Held => held;
    public int VisibleObjects { get; private set; }

    /// <summary>Culls and batches every renderer for a camera and (when casting shadows) the sun's view.</summary>
    public void Prepare(RenderWorld world, Material fallback, in Matrix4x4 cameraViewProjection, in Matrix4x4? lightViewProjection, SceneObject? holder = null)
    {
        var layout = world.Layout;
        layout.Sync(fallback, holder);
        opaque.Clear();
        transparent.Clear();
        shadow.Clear();
        held = layout.Held;
        cameraView.Update(cameraViewProjection);
        int visible = 0;
        var drawn = layout.Drawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            var b = drawn[i];
            if (b.Count == 0) continue;
            b.Cull(cameraView);
            if (b.VisibleCount == 0) continue;
            visible += b.VisibleCount;
            (b.Material!.Transparent ? transparent : opaque).Add(b);
        }
        VisibleObjects = visible;
        if (!lightViewProjection.HasValue) return;
        lightView.Update(lightViewProjection.Value);
        foreach (var b in layout.Casters)
        {
            if (b == null || b.Count == 0) continue;
            b.Cull(lightView);
            if (b.VisibleCount > 0) shadow.Add(b);
        }
    }
}
