/*
 * Compares the world matrix read from a transform with one multiplied out from the local poses,
 * after one change to an object tree. Changes supplies the named edits, and the test builds the
 * tree, reads the matrices once, applies one edit and compares each object through Fresh and
 * Close. The reading before the edit matters: it gives the transforms a matrix that the edit can
 * make stale.
 */
namespace Driftfire.Tests.Runtime;

/// <summary>The world matrix a transform keeps between frames always equals the one made afresh from the local poses.</summary>
public class WorldMatrixTests
{
    /// <summary>
    /// With row vectors the leftmost factor acts first: scale, then rotation, then translation,
    /// then the parent's matrix, found the same way up to the root, which uses the identity.
    /// </summary>
    private static Matrix4x4 Fresh(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition)
        * (t.Parent == null ? Matrix4x4.Identity : Fresh(t.Parent));

    /// <summary>
    /// Each edit gets the host, top, mid and leaf in that order. The text only names the case in a
    /// failure message.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, SceneObject, SceneObject, SceneObject>> Changes => new()
    {
        { "grandparent moved", (_, top, _, _) => top.Transform.Position += new Vector3(1, 2, 3) },
        { "parent turned", (_, _, mid, _) => mid.Transform.Turn(new Vector3(0, 30, 0)) },
        { "parent rescaled", (_, _, mid, _) => mid.Transform.LocalScale = new Vector3(2, 1, 3) },
        { "leaf moved", (_, _, _, leaf) => leaf.Transform.LocalPosition = new Vector3(0, 4, 0) },
        { "moved by physics", (h, _, _, _) => h.Step(10) },
        { "reparented keeping its pose", (_, top, _, leaf) => leaf.SetParent(top) },
        { "reparented keeping its local pose", (_, top, _, leaf) => leaf.SetParent(top, keepWorldPose: false) },
        { "made a root", (_, _, _, leaf) => leaf.SetParent(null, keepWorldPose: false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheKeptMatrixFollowsEveryChange(string what, Action<HeadlessHost, SceneObject, SceneObject, SceneObject> change)
    {
        var host = new HeadlessHost();
        SceneObject top = null, mid = null, leaf = null, falling = null;
        host.Load("Tree", scene =>
        {
            top = scene.CreateObject("Top");
            top.Transform.Position = new Vector3(5, 1, 0);
            mid = scene.CreateObject("Mid", top);
            mid.Transform.LocalPosition = new Vector3(0, 1, 2);
            mid.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            leaf = scene.CreateObject("Leaf", mid);
            leaf.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
            falling = scene.CreateObject("Falling", leaf);
            falling.Transform.LocalPosition = new Vector3(0, 3, 0);
        });
        // A falling body under the leaf, so physics moves something each step.
        var drop = host.Scene.CreateObject("Drop");
        drop.Transform.Position = new Vector3(0, 10, 0);
        drop.AddComponent(new SphereCollider());
        drop.AddComponent(new RigidBody());
        // Hanging has no body of its own, so physics moves it only through its parent Drop. Its
        // matrix must follow a change that no code made on the transform by hand.
        var hanging = host.Scene.CreateObject("Hanging", drop);
        hanging.Transform.LocalPosition = Vector3.UnitX;
        // The discard is on purpose: reading the property is what matters, and without it the
        // later comparison could pass on matrices first made after the change.
        foreach (var o in new[] { top, mid, leaf, falling, drop, hanging }) _ = o.Transform.LocalToWorld;

        change(host, top, mid, leaf);
        foreach (var o in new[] { top, mid, leaf, falling, drop, hanging })
            Assert.True(Close(Fresh(o.Transform), o.Transform.LocalToWorld), $"{what}: {o.Name}");
    }

    private static bool Close(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}
