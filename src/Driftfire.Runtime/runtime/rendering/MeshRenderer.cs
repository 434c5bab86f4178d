namespace Driftfire.Runtime;

/// <summary>Draws one primitive shape at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private PrimitiveMesh mesh = PrimitiveMesh.Box;
    private Material? material;
    private bool castShadows = true;
    private bool receiveShadows = true;

    // Properties so that a change (a drone's dead material, a painted crate) re-sorts only this
    // renderer into its draw batch, instead of the renderer checking every object every frame.
    public PrimitiveMesh Mesh { get => mesh; set { if (mesh == value) return; mesh = value; Changed(); } }
    public Material? Material { get => material; set { if (material == value) return; material = value; Changed(); } }
    public bool CastShadows { get => castShadows; set { if (castShadows == value) return; castShadows = value; Changed(); } }
    public bool ReceiveShadows { get => receiveShadows; set { if (receiveShadows == value) return; receiveShadows = value; Changed(); } }

    /// <summary>Where in <see cref="RenderWorld"/>'s list it sits while in the world; -1 outside.</summary>
    internal int WorldIndex = -1;
    internal RenderWorld? DrawnIn;
    /// <summary>The next renderer on the same object, for the transform's moves to reach each of them.</summary>
    internal MeshRenderer? NextOnObject;
    // Its slots in the kept draw batches: the camera's batch and the sun's caster batch.
    internal InstanceBatch? DrawnBatch;
    internal int DrawnSlot = -1;
    internal InstanceBatch? CasterBatch;
    internal int CasterSlot = -1;
    /// <summary>Under the camera's object (a gun in hand): drawn in its own pass, never culled or casting.</summary>
    internal bool Held;
    internal int HeldFrame;

    /// <summary>Its look or world matrix may have changed: a setting, a move by game code, the physics write-back (on any of its threads).</summary>
    internal void Changed() => DrawnIn?.MarkChanged(this);

    protected internal override void OnCloned()
    {
        WorldIndex = -1;
        DrawnIn = null;
        NextOnObject = null;
        DrawnBatch = CasterBatch = null;
        DrawnSlot = CasterSlot = -1;
        Held = false;
        HeldFrame = 0;
    }

    protected internal override void OnEnterWorld() => Runtime.Rendering.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Rendering.Remove(this);
}
