/*
 * Wraps a headless host so that physics tests can build a world in one callback and step it by
 * frames. The constructor starts the host, loads a scene and runs the callback while it loads;
 * afterwards tests call Step and query Physics. Box, Ball and Trigger create objects in the
 * current Scene, both during the build and later.
 */
namespace Driftfire.Tests.Physics;

/// <summary>A tiny headless world: one frame is one physics step of 0.02 s, stepped on one thread.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene(Action<PhysicsScene> build = null)
    {
        Host = new HeadlessHost(frameTime: 0.02f);
        Host.Runtime.Physics.Threading = PhysicsThreading.SingleThreaded;
        // Scene is set before build runs because Box, Ball and Trigger read it from inside the
        // callback.
        Host.Load("Physics", s => { Scene = s; build?.Invoke(this); });
        Scene = Host.Scene;
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; private set; }
    public PhysicsWorld Physics => Host.Runtime.Physics;

    public void Step(int frames = 1) => Host.Step(frames);

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool body = false, int layer = 0)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size });
        // Without a body the collider is static: it takes part in contacts but is not moved by the
        // simulation.
        if (body) o.AddComponent(new RigidBody());
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius, bool body = true, int layer = 0)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { Radius = radius });
        if (body) o.AddComponent(new RigidBody());
        return o;
    }

    public SceneObject Trigger(string name, Vector3 position, Vector3 size)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return o;
    }

    /// <summary>Records every contact moment its object receives.</summary>
    public sealed class ContactLog : Behaviour
    {
        public readonly List<Collision> Collisions = new();
        public readonly List<Collider> Triggers = new();
        public Action<Collision> OnCollision;

        protected internal override void OnCollisionBegan(Collision collision)
        {
            // Recorded before the hook runs, so the contact is in the list even if the hook
            // destroys this object.
            Collisions.Add(collision);
            OnCollision?.Invoke(collision);
        }

        protected internal override void OnTriggerEntered(Collider other) => Triggers.Add(other);
    }
}
