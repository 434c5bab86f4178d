using Driftfire.Desktop;

namespace Driftfire.Tests.Desktop;

/// <summary>
/// Objects squashed flat by a scale of 0 (meadow patches on the grass) reach the lit shader with a
/// matrix it can take normals from, lying where they lie; everything else reaches it untouched.
/// </summary>
public class FlatObjectDrawingTests
{
    private static readonly Material Meadow = new("Meadow", new Color(0.3f, 0.7f, 0.3f));
    private static readonly Material Other = new("Other", Color.Red);

    /// <summary>The shader's normal for a face: the inverse transpose of the matrix's 3×3 part.</summary>
    private static Vector3 Normal(Matrix4x4 transposed, Vector3 local)
    {
        var world = Matrix4x4.Transpose(transposed);
        world.Translation = Vector3.Zero;
        Assert.True(Matrix4x4.Invert(world, out var inverse), "the drawn matrix has an inverse");
        return Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(inverse)));
    }

    [Fact]
    public void FlatObjectsAreDrawnAsVeryThinOnesAndTheRestUntouched()
    {
        var host = new HeadlessHost();
        Camera camera = null;
        host.Load("Flat", s => camera = s.CreateObject("Eye").AddComponent(new Camera()));
        SceneObject Add(string name, Vector3 position, Vector3 euler, Vector3 scale, Material material, SceneObject parent = null)
        {
            var o = host.Scene.CreateObject(name);
            if (parent != null) o.SetParent(parent, keepWorldPose: false);
            o.Transform.LocalPosition = position;
            o.Transform.LocalEulerAngles = euler;
            o.Transform.LocalScale = scale;
            if (material != null) o.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Box, Material = material });
            return o;
        }
        var patch = Add("Patch", new Vector3(-3, 0.01f, 12), new Vector3(0, 114.5f, 0), new Vector3(14, 0, 8), Meadow);
        // Flattened by its parent, and turned inside it: no axis of its own is 0.
        var squashed = Add("Squashed", new Vector3(3, 0, 12), new Vector3(0, 30, 0), new Vector3(1, 0, 1), null);
        var leaf = Add("Leaf", Vector3.Zero, new Vector3(0, 0, 40), new Vector3(2, 2, 2), Meadow, squashed);
        var held = Add("Decal", new Vector3(0.3f, -0.2f, 0.5f), Vector3.Zero, new Vector3(0.1f, 0.1f, 0), Meadow, camera.Object);
        var thin = Add("Thin", new Vector3(0, 2, 15), new Vector3(10, 20, 30), new Vector3(3, 0.001f, 2), Other);
        var mirrored = Add("Mirrored", new Vector3(2, 2, 15), Vector3.Zero, new Vector3(-1, 1, 1), Other);

        var batcher = new FrameBatcher();
        var viewProjection = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 16f / 9f, 0.1f, 100);
        batcher.Prepare(host.Runtime.Rendering, Meadow, viewProjection, null, camera.Object);
        var meadow = Assert.Single(batcher.Opaque, b => b.Material == Meadow);
        var drawn = meadow.VisibleTransforms.Take(meadow.VisibleCount).ToList();
        drawn.AddRange(batcher.Held[0].VisibleTransforms.Take(batcher.Held[0].VisibleCount));
        Assert.Equal(3, drawn.Count);

        foreach (var (flat, plane) in new[] { (patch, Vector3.UnitY), (leaf, Vector3.UnitY), (held, -Vector3.UnitZ) })
        {
            var m = Assert.Single(drawn, d => Vector3.Distance(new Vector3(d.M14, d.M24, d.M34), flat.Transform.Position) < 1e-4f);
            // The top face is lit as facing out of the plane it was squashed into.
            var up = Normal(m, flat == held ? -Vector3.UnitZ : Vector3.UnitY);
            Assert.True(Vector3.Dot(up, plane) > 0.9999f, $"{flat.Name}: {up}");
            // And the object is drawn where it is: its corners within a few millimetres of their true places.
            var world = flat.Transform.LocalToWorld;
            foreach (var corner in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, -0.5f) })
                Assert.True(Vector3.Distance(Vector3.Transform(corner, Matrix4x4.Transpose(m)), Vector3.Transform(corner, world)) < 0.005f, flat.Name);
        }

        // Thin, mirrored and every other object are handed over bit for bit as their world matrix.
        var others = Assert.Single(batcher.Opaque, b => b.Material == Other);
        foreach (var o in new[] { thin, mirrored })
            Assert.Contains(Matrix4x4.Transpose(o.Transform.LocalToWorld), others.VisibleTransforms.Take(others.VisibleCount));

        // Flattened onto a line there is nothing to light: it passes as it is, with no NaN made up.
        patch.Transform.LocalScale = new Vector3(14, 0, 0);
        batcher.Prepare(host.Runtime.Rendering, Meadow, viewProjection, null, camera.Object);
        Assert.Contains(Matrix4x4.Transpose(patch.Transform.LocalToWorld), meadow.VisibleTransforms.Take(meadow.VisibleCount));
    }
}
