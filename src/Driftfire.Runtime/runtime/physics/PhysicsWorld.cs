using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>The rigid-body world of the running scene.</summary>
public sealed partial class PhysicsWorld
{
    internal PhysicsWorld(GameRuntime runtime) { Runtime = runtime; }

    internal GameRuntime Runtime { get; }

    /// <summary>Global gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Game code's moves reach the bodies before the step.</summary>
    internal void PushMovedTransforms() { }

    internal void Step(float dt) { }

    /// <summary>Collision-began and trigger-entered moments for the step just taken.</summary>
    internal void DeliverContacts() { }

    internal void HierarchyChanged(SceneObject obj) { }

    internal void Clear() { }
}
