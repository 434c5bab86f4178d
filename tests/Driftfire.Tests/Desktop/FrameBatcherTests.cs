/*
 * Drives one FrameBatcher through a small headless scene and compares its batches with a plain
 * recount. Meadow builds the scene as a Fixture, which holds the host, the batcher, the camera and
 * the objects by name. A test changes the scene and calls Fixture.Check, which runs
 * Batcher.Prepare and then sorts the world's renderers into seen, casting and held ones itself.
 * The same batcher lives through a whole test, so it has to carry its state correctly from one
 * change to the next. Allocated bytes and the change flags of resting bodies are asserted
 * separately, as the recount does not show them.
 */
using Driftfire.Desktop;

namespace Driftfire.Tests.Desktop;

/// <summary>
/// The kept batches against a brute-force answer worked out from scratch every time: every renderer
/// in the world, its pose read through the parent chain, tested against the view. Whatever happened
/// in between (moves, turns, activation, destruction, material swaps, physics, holding), what the
/// batcher draws must be exactly that.
/// </summary>
public class FrameBatcherTests
{
    private static readonly Material Red = new("Red", Color.Red), Blue = new("Blue", Color.Blue), Dead = new("Dead", Color.Black);
    private static readonly Material Fallback = new("Default", Color.White);
    /// <summary>
    /// The light looks straight down at (0, 0, 10) through a narrow box. Objects such as Behind at
    /// z = -10 and NoMaterial at z = 30 lie outside it, so culling for shadows gives another answer
    /// than culling for the camera.
    /// </summary>
    private static readonly Matrix4x4 LightViewProjection =
        ViewMath.LookAlong(new Vector3(0, 60, 10), -Vector3.UnitY) * ViewMath.Orthographic(12, 12, 1, 120);

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly FrameBatcher Batcher = new();
        public Camera Camera = null;
        private readonly Dictionary<string, SceneObject> byName = new();
        public RenderWorld World => Host.Runtime.Rendering;

        /// <summary>
        /// The parent is set before the position, so the position counts in the parent's space: Kid
        /// at (1, 0, 0) under Parent at (0, 0, 20) stands at (1, 0, 20).
        /// </summary>
        public MeshRenderer Add(string name, PrimitiveMesh mesh, Material material, Vector3 position, SceneObject parent = null)
        {
            var o = Host.Scene.CreateObject(name);
            byName[name] = o;
            if (parent != null) o.SetParent(parent, keepWorldPose: false);
            o.Transform.LocalPosition = position;
            return o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        }

        public SceneObject Object(string name) => byName[name];

        /// <summary>
        /// Takes a world position and adds no renderer, so the object matters to the batcher only
        /// through the children that hang from it.
        /// </summary>
        public SceneObject Empty(string name, Vector3 position)
        {
            var o = byName[name] = Host.Scene.CreateObject(name);
            o.Transform.Position = position;
            return o;
        }

        /// <summary>
        /// Worked out from the camera's present pose on each call, so a step that turns or moves
        /// the camera needs no further update before Check.
        /// </summary>
        public Matrix4x4 CameraViewProjection() =>
            ViewMath.View(Camera.Transform.Position, Camera.Transform.Rotation) * ViewMath.Perspective(Camera.FieldOfView, 16f / 9f, Camera.Near, Camera.Far);

        /// <summary>Prepares a frame and checks it against the answer from scratch.</summary>
        public void Check(string when)
        {
            // Prepare and the recount must use the same matrix, or objects at the edge of the view
            // could be counted differently.
            var viewProjection = CameraViewProjection();
            Batcher.Prepare(World, Fallback, viewProjection, LightViewProjection, Camera.Object);
            var cameraView = new ViewFrustum();
            cameraView.Update(viewProjection);
            var lightView = new ViewFrustum();
            lightView.Update(LightViewProjection);

            var seen = new List<string>();
            var cast = new List<string>();
            var held = new List<string>();
            foreach (var r in World.Renderers)
            {
                var material = r.Material ?? Fallback;
                var t = r.Transform;
                // The radius grows with the largest scale axis, so the sphere still encloses a
                // mesh stretched along one axis. With Parent scaled by 3, the Kid's radius triples
                // too.
                var sphere = new Vector4(t.Position, PrimitiveMeshBounds.Radius(r.Mesh) * MathF.Max(t.LossyScale.X, MathF.Max(t.LossyScale.Y, t.LossyScale.Z)));
                string entry = Entry(r.Mesh, material, r.ReceiveShadows, t.Position);
                // Held objects leave the loop before both view tests: they are expected to be
                // drawn whatever the frustum says, and count neither as visible objects nor as
                // casters.
                if (IsHeld(r.Object)) { held.Add(entry); continue; }
                if (cameraView.Touches(sphere)) seen.Add(entry);
                // Casters are batched by mesh alone, so the entry carries no material and a false
                // receive flag. A shadow batch has to report the same to match. See-through
                // materials cast nothing.
                if (r.CastShadows && !material.Transparent && lightView.Touches(sphere)) cast.Add(Entry(r.Mesh, null, false, t.Position));
            }

            Assert.All(Batcher.Opaque, b => Assert.False(b.Material.Transparent));
            Assert.All(Batcher.Transparent, b => Assert.True(b.Material.Transparent));
            // Batches come grouped and the recount comes in world order, so both sides are sorted
            // before they are compared. Lists keep duplicates, so an object drawn twice fails
            // here.
            Assert.Equal(Sorted(seen), Sorted(Drawn(Batcher.Opaque.Concat(Batcher.Transparent))));
            Assert.Equal(seen.Count, Batcher.VisibleObjects);
            Assert.Equal(Sorted(cast), Sorted(Drawn(Batcher.Shadow)));
            Assert.Equal(Sorted(held), Sorted(Drawn(Batcher.Held)));
            // One draw per mesh × material pair in view, one per mesh for the casters.
            int pairs = World.Renderers.Where(r => !IsHeld(r.Object)).Select(r => (r.Mesh, r.Material ?? Fallback, r.ReceiveShadows)).Distinct().Count();
            // An upper bound, since the pairs are counted over the unheld renderers whether they
            // are in view or not.
            Assert.True(Batcher.Opaque.Count + Batcher.Transparent.Count <= pairs, when);
            Assert.True(Batcher.Shadow.Count <= Enum.GetValues<PrimitiveMesh>().Length, when);
        }

        /// <summary>
        /// Climbs the parent chain, so a grandchild of the camera counts as held as well. The
        /// camera's own object does not, and an object without a parent gives false at once.
        /// </summary>
        private bool IsHeld(SceneObject o)
        {
            for (; o.Parent != null; o = o.Parent)
                if (o.Parent == Camera.Object) return true;
            return false;
        }

        private static IEnumerable<string> Drawn(IEnumerable<InstanceBatch> batches)
        {
            foreach (var b in batches)
                for (int i = 0; i < b.VisibleCount; i++)
                {
                    // Only the first VisibleCount slots belong to this frame. The matrices are
                    // transposed for the shader, so the position stands in the fourth column and
                    // not in the fourth row.
                    var m = b.VisibleTransforms[i];
                    yield return Entry(b.Mesh, b.Material, b.ReceiveShadows, new Vector3(m.M14, m.M24, m.M34));
                }
        }

        /// <summary>
        /// The place is rounded to two decimals, which absorbs small float differences between the
        /// batcher's matrix and the pose read through the transform.
        /// </summary>
        private static string Entry(PrimitiveMesh mesh, Material material, bool receive, Vector3 p) =>
            $"{mesh} {material?.Name} {receive} {p.X:F2} {p.Y:F2} {p.Z:F2}";

        private static List<string> Sorted(IEnumerable<string> entries) => entries.OrderBy(e => e, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// One object for each case the batcher tells apart: in view, behind the camera, under a
    /// parent, see-through, held by the camera, and without a material. The camera has to exist
    /// first, because Gun is parented to it.
    /// </summary>
    private static Fixture Meadow()
    {
        var f = new Fixture();
        f.Host.Load("Meadow", s =>
        {
            var eye = s.CreateObject("Eye");
            f.Camera = eye.AddComponent(new Camera { FieldOfView = 60, Near = 0.1f, Far = 100 });
        });
        f.Add("A", PrimitiveMesh.Box, Red, new Vector3(0, 0, 10));
        f.Add("B", PrimitiveMesh.Sphere, Blue, new Vector3(3, 0, 12));
        f.Add("Behind", PrimitiveMesh.Box, Red, new Vector3(0, 0, -10));
        var parent = f.Empty("Parent", new Vector3(0, 0, 20));
        f.Add("Kid", PrimitiveMesh.Box, Red, new Vector3(1, 0, 0), parent);
        f.Add("Glass", PrimitiveMesh.Box, new Material("Glass", new Color(1, 1, 1, 0.3f)) { Transparent = true }, new Vector3(-2, 0, 8));
        f.Add("Gun", PrimitiveMesh.Cylinder, Red, new Vector3(0.3f, -0.2f, 0.5f), f.Camera.Object);
        f.Add("NoMaterial", PrimitiveMesh.Cone, null, new Vector3(-4, 0, 30));
        return f;
    }

    [Fact]
    public void WhatIsDrawnFollowsEveryChangeToTheScene()
    {
        var f = Meadow();
        // The steps share one scene and build on each other, so their order matters: "created"
        // adds New, which "crate held" and "held crate destroyed" use later. A new step must leave
        // behind the objects that the following ones look up by name.
        var steps = new (string when, Action change)[]
        {
            ("at the start", () => { }),
            ("a still frame", () => f.Host.Step()),
            ("moved out of view", () => f.Object("A").Transform.Position = new Vector3(0, 0, -20)),
            ("moved back into view", () => f.Object("A").Transform.Position = new Vector3(0.5f, 0, 10)),
            ("camera turned round", () => f.Camera.Transform.EulerAngles = new Vector3(0, 180, 0)),
            ("camera turned back", () => f.Camera.Transform.EulerAngles = new Vector3(0, 10, 0)),
            ("deactivated", () => f.Object("B").SetActive(false)),
            ("activated again", () => f.Object("B").SetActive(true)),
            ("renderer disabled", () => f.Object("Kid").Get<MeshRenderer>().Enabled = false),
            ("renderer enabled", () => f.Object("Kid").Get<MeshRenderer>().Enabled = true),
            ("parent moved", () => f.Object("Parent").Transform.Position = new Vector3(2, 1, 18)),
            ("moved to another parent, keeping its local pose", () => f.Object("Kid").SetParent(f.Object("B"), keepWorldPose: false)),
            ("and back", () => f.Object("Kid").SetParent(f.Object("Parent"), keepWorldPose: false)),
            ("parent scaled", () => f.Object("Parent").Transform.LocalScale = new Vector3(3, 3, 3)),
            ("destroyed", () => { f.Host.Runtime.Destroy(f.Object("A")); f.Host.Step(); }),
            ("created", () => f.Add("New", PrimitiveMesh.Box, Red, new Vector3(1, 1, 9))),
            ("cloned", () => f.Host.Runtime.Clone(f.Object("B"), new Vector3(-3, 0, 14), Quaternion.Identity)),
            ("dead material", () => f.Object("B").Get<MeshRenderer>().Material = Dead),
            ("no material", () => f.Object("B").Get<MeshRenderer>().Material = null),
            ("mesh changed", () => f.Object("Kid").Get<MeshRenderer>().Mesh = PrimitiveMesh.Torus),
            ("stops casting and receiving", () => { var r = f.Object("Kid").Get<MeshRenderer>(); r.CastShadows = false; r.ReceiveShadows = false; }),
            ("material made solid", () => f.Object("Glass").Get<MeshRenderer>().Material.Transparent = false),
            ("material see-through again", () => f.Object("Glass").Get<MeshRenderer>().Material.Transparent = true),
            ("gun put down", () => f.Object("Gun").SetParent(null)),
            ("gun picked up", () => f.Object("Gun").SetParent(f.Camera.Object)),
            ("camera moved with the gun", () => f.Camera.Transform.Position = new Vector3(1, 2, -3)),
            ("crate held", () => f.Object("New").SetParent(f.Camera.Object)),
            ("held crate destroyed", () => { f.Host.Runtime.Destroy(f.Object("New")); f.Host.Step(); }),
            ("a batch emptied and refilled", () => { f.Object("Glass").SetActive(false); f.Check("glass gone"); f.Object("Glass").SetActive(true); }),
        };
        foreach (var (when, change) in steps)
        {
            // Each change is checked before the next one is made, so a failure belongs to a single
            // step.
            change();
            f.Check(when);
        }
    }

    [Fact]
    public void PreparingAFrameAllocatesNothingOnceTheBatchesExist()
    {
        var f = Meadow();
        for (int i = 0; i < 40; i++) f.Add("Row" + i, PrimitiveMesh.Sphere, Blue, new Vector3(i - 20, 1, 15));
        // The turn repeats every 2 frames and A's place every 3, so the whole pattern repeats
        // after 6. The ten warm-up frames therefore go through each combination before anything is
        // measured.
        void Frame(int i)
        {
            // The view turns and things move, so every batch is culled again and slots are rewritten.
            f.Camera.Transform.EulerAngles = new Vector3(0, i % 2 == 0 ? -20 : 20, 0);
            f.Object("A").Transform.Position = new Vector3(i % 3, 0, 10);
            f.Object("Parent").Transform.Position = new Vector3(0, i % 2, 20);
            f.Batcher.Prepare(f.World, Fallback, f.CameraViewProjection(), LightViewProjection, f.Camera.Object);
        }
        for (int i = 0; i < 10; i++) Frame(i);
        // The counter covers the calling thread alone. It is read after the warm-up, so batches
        // and arrays created there do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        f.Check("after the turns");
        // Of the 46 renderers not held by the camera, a fair share but not all must be in view.
        // This proves that the measured frames both drew and culled.
        Assert.InRange(f.Batcher.VisibleObjects, 10, 40);
    }

    [Fact]
    public void BodiesMovedByPhysicsAreDrawnWhereTheyAre()
    {
        // Enough bodies for the write-back to run on several threads, each with its shape on a child.
        var f = Meadow();
        f.Host.Runtime.Physics.Threading = PhysicsThreading.MultiThreaded;
        var ground = f.Empty("Ground", new Vector3(0, -3, 20));
        ground.AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100) });
        for (int i = 0; i < 600; i++)
        {
            // Thirty crates to a layer, twenty layers 1.5 apart: crate 599 starts at (21.5, 32.5,
            // 19).
            var crate = f.Empty("Crate" + i, new Vector3(i % 30 * 1.5f - 22, 4 + i / 30 * 1.5f, 15 + i % 7));
            crate.AddComponent(new RigidBody());
            crate.AddComponent(new BoxCollider());
            // The renderer sits on a child with no offset of its own, so the batcher has to notice
            // a move that physics made to the parent.
            f.Add("Shell" + i, i % 2 == 0 ? PrimitiveMesh.Box : PrimitiveMesh.Sphere, i % 3 == 0 ? Blue : Red, Vector3.Zero, crate);
        }
        f.Check("before the fall");
        for (int frame = 0; frame < 6; frame++)
        {
            // Five steps pass between two Prepare calls, so moves from several steps have to reach
            // the batches together.
            f.Host.Step(5);
            f.Check($"falling, frame {frame}");
        }
        // The flag check at the end needs all bodies asleep, as an awake one could still raise
        // flags.
        Assert.True(f.Host.StepUntil(() => f.Host.Runtime.Physics.AwakeBodyCount == 0, 3000), "the crates came to rest");
        f.Check("at rest");
        // Resting bodies are not looked at again.
        f.Host.Step(3);
        // This Prepare takes in the changes still pending; its view does not matter here. The
        // single step after it must then leave all flags at 0, for which IndexOfAnyExcept gives
        // -1.
        f.Batcher.Prepare(f.World, Fallback, Matrix4x4.Identity, null, f.Camera.Object);
        f.Host.Step();
        Assert.Equal(-1, f.World.ChangedFlags.IndexOfAnyExcept((byte)0));
    }
}
