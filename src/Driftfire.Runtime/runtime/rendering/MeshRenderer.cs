namespace Driftfire.Runtime;

/// <summary>Draws one primitive shape at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Box;
    public Material? Material;
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    internal int WorldIndex = -1;

    protected internal override void OnCloned() => WorldIndex = -1;
    protected internal override void OnEnterWorld() => Runtime.Rendering.Add(this);
    protected internal override void OnLeaveWorld() => Runtime.Rendering.Remove(this);
}
