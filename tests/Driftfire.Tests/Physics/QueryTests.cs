/*
 * Checks rays and overlap volumes against colliders whose places are known in advance. Each test
 * builds a PhysicsScene, passes a reusable list to a query on its Physics and compares both the
 * returned count and the list. Apart from the step after a destroy, the queries run straight after
 * the build or the change, so they must not depend on a step having passed.
 */
namespace Driftfire.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RaycastAllReturnsEveryHitOnTheMaskedLayersWithTheirOwners()
    {
        SceneObject near = null, far = null, hidden = null, body = null, water = null;
        var world = new PhysicsScene(w =>
        {
            near = w.Box("Near", new Vector3(0, 0, 5), Vector3.One, layer: 0);
            hidden = w.Box("Hidden", new Vector3(0, 0, 8), Vector3.One, layer: 5);
            far = w.Box("Far", new Vector3(0, 0, 11), Vector3.One, layer: 3);
            water = w.Trigger("Water", new Vector3(0, 0, 14), Vector3.One);
            body = w.Scene.CreateObject("Crate");
            body.Transform.Position = new Vector3(0, 0, 17);
            body.AddComponent(new RigidBody { UseGravity = false });
            var part = w.Scene.CreateObject("Lid", body);
            // The lid sits at the crate's centre, on a child without a body of its own, so a hit
            // on it has to be traced up to the crate.
            part.Transform.LocalPosition = Vector3.Zero;
            part.AddComponent(new BoxCollider());
        });
        var hits = new List<RayHit>();
        // The direction has length 2 on purpose: distances must still come out in metres, as the
        // 4.5 for the near box's face (5 - 0.5) shows.
        int count = world.Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, 2), 9999, 9, hits);
        // Layers 0 and 3 (mask 9): the near and far boxes, the water and the crate's lid, not the box on layer 5.
        Assert.Equal(4, count);
        // Both sides are sorted by name, so the test does not rely on the order in which hits are
        // returned.
        Assert.Equal(new[] { near, far, water, body }.OrderBy(o => o.Name), hits.Select(h => h.Object).OrderBy(o => o.Name));
        var nearHit = hits.Single(h => h.Object == near);
        Assert.Equal(4.5f, nearHit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), nearHit.Point);
        Assert.Equal(-1f, nearHit.Normal.Z, 3);
        Assert.Null(nearHit.Body);
        var crateHit = hits.Single(h => h.Object == body);
        // A hit on a child collider reports the body's owner, the collider itself and the body.
        Assert.Same(body.FindChild("Lid").Get<Collider>(), crateHit.Collider);
        Assert.Same(body.Get<RigidBody>(), crateHit.Body);

        // The distance limit cuts the list; the trigger can be left out on request.
        Assert.Equal(1, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10, 9, hits));
        Assert.Equal(3, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 9999, 9, hits, hitTriggers: false));
        // A direction of zero length yields no hits rather than an exception.
        Assert.Equal(0, world.Physics.RaycastAll(Vector3.Zero, Vector3.Zero, 9999, 9, hits));
    }

    [Fact]
    public void RaycastAllMatchesEveryBoxOnALongLine()
    {
        var boxes = new List<SceneObject>();
        var world = new PhysicsScene(w =>
        {
            // Centres shift by -0.3, 0 or 0.3 in x, less than the half width of 0.5, so the line x
            // = 0 passes through each box. Every second one has a body, which mixes dynamic and
            // static colliders along the ray. The last stands at z = 597, well within the 2000 m.
            for (int i = 0; i < 200; i++) boxes.Add(w.Box("B" + i, new Vector3((i % 3 - 1) * 0.3f, 0, i * 3f), new Vector3(1, 1, 1), body: i % 2 == 0));
            foreach (var b in boxes) if (b.Get<RigidBody>() is { } rb) rb.UseGravity = false;
        });
        var hits = new List<RayHit>();
        world.Physics.RaycastAll(new Vector3(0, 0, -10), Vector3.UnitZ, 2000, PhysicsWorld.AllLayers, hits);
        // Distinct, so that a box reported twice cannot hide one that was missed.
        Assert.Equal(boxes.Count, hits.Select(h => h.Object).Distinct().Count());
    }

    [Fact]
    public void OverlapQueriesReturnEachTouchingColliderOnce()
    {
        SceneObject a = null, b = null, c = null, compound = null;
        var world = new PhysicsScene(w =>
        {
            a = w.Ball("A", new Vector3(0, 0, 0), 0.5f, body: false);
            b = w.Box("B", new Vector3(2.2f, 0, 0), Vector3.One, layer: 3);
            c = w.Ball("C", new Vector3(10, 0, 0), 0.5f, body: false);
            compound = w.Box("Compound", new Vector3(0, 0, 3), Vector3.One, body: true);
            compound.Get<RigidBody>().UseGravity = false;
            compound.AddComponent(new SphereCollider { Radius = 1f });
        });
        var found = new List<Collider>();
        // A sphere of radius 2 at the origin reaches A and B (B's near face is at x = 1.7) but not C or the compound (z from 2).
        Assert.Equal(2, world.Physics.OverlapSphere(Vector3.Zero, 1.8f, PhysicsWorld.AllLayers, found));
        Assert.Equal(new[] { a, b }.OrderBy(o => o.Name), found.Select(f => f.Object).OrderBy(o => o.Name));
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1.8f, 1 << 3, found));
        Assert.Same(b.Get<Collider>(), found[0]);

        // A box reaching z = 2.5 finds both colliders of the compound, each once.
        Assert.Equal(2, world.Physics.OverlapBox(new Vector3(0, 0, 2), new Vector3(0.5f, 0.5f, 0.6f), PhysicsWorld.AllLayers, found));
        // Also shows that a query empties the list first, since B from the call before would fail
        // this check.
        Assert.All(found, f => Assert.Same(compound, f.Owner));
        Assert.Equal(0, world.Physics.OverlapBox(new Vector3(5, 5, 5), Vector3.One, PhysicsWorld.AllLayers, found));
    }

    [Fact]
    public void InactiveAndDestroyedCollidersLeaveTheQueriesAndComeBack()
    {
        SceneObject box = null;
        var world = new PhysicsScene(w => box = w.Box("Box", Vector3.Zero, Vector3.One));
        var found = new List<Collider>();
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, PhysicsWorld.AllLayers, found));
        box.SetActive(false);
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, PhysicsWorld.AllLayers, found));
        box.SetActive(true);
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, PhysicsWorld.AllLayers, found));
        world.Host.Runtime.Destroy(box);
        // The destroyed box is looked for only after a step, whereas SetActive above takes effect
        // at once.
        world.Step();
        Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 0.1f, PhysicsWorld.AllLayers, found));
    }
}
