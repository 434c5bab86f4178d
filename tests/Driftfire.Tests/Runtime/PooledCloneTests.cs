/*
 * Compares a reused clone with a newly made one for the templates in the content folder, in two
 * ways. The first test resets a destroyed tree directly, after filling its fields with junk, and
 * compares it field by field with a fresh copy. The second goes through the runtime's pool and
 * also compares what the physics engine holds. Both put the object through the same rough life
 * first, collect their findings in a list and assert at the end, so one run reports every template
 * that differs.
 */
using System.Collections;
using System.Reflection;
using Driftfire.Game;

namespace Driftfire.Tests.Runtime;

/// <summary>
/// A clone that comes back from its template's pool starts exactly as a fresh clone would, for every
/// template the game ships, however its last life went.
/// </summary>
public class PooledCloneTests
{
    /// <summary>
    /// Private fields are included, since leftover state from an earlier life mostly sits there.
    /// </summary>
    private static readonly BindingFlags All = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Taken from the folder, so a new template file is tested without a change here; the ordinal
    /// sort keeps the order the same on every machine.
    /// </summary>
    private static readonly string[] TemplateNames = Directory.GetFiles(Path.Combine(ContentFolder.Find(), "templates"), "*.yaml")
        .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    private static (HeadlessHost host, ContentLibrary content) Playground()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = new GameLog(echoToStandardError: false), WriteLogFile = false });
        var content = ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Shot).Assembly);
        host.Runtime.Scenes.LoadNow("Playground");
        host.Step(5);
        return (host, content);
    }

    /// <summary>A life with everything a shot or a firework may go through: flung, grown, weightless, stepped, destroyed.</summary>
    private static SceneObject PlayedAndDestroyed(HeadlessHost host, Template template)
    {
        // Two steps let the clone start before it is disturbed. A template may destroy itself at
        // any point of this life, so each later stage asks IsAlive first.
        var played = host.Runtime.Clone(template, new Vector3(3, 12, 8), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f));
        host.Step(2);
        if (played.IsAlive && played.Get<RigidBody>() is { } body)
        {
            body.Velocity = new Vector3(4, 9, -2);
            body.AngularVelocity = new Vector3(1, 0, 2);
            body.UseGravity = false;
            body.Drag = 3f;
        }
        if (played.IsAlive) played.Transform.LocalScale *= 1.7f;
        host.Step(6);
        if (played.IsAlive) host.Runtime.Destroy(played);
        // Destruction takes effect at the end of a frame, so the tree is dead, and with pooling on
        // ready for reuse, only after further steps.
        host.Step(3);
        return played;
    }

    [Fact]
    public void AResetCloneEqualsAFreshOneFieldByFieldForEveryTemplate()
    {
        var (host, content) = Playground();
        // With pooling off, the destroyed tree stays with this test, which scrambles and resets it
        // by hand.
        host.Runtime.PoolTemplates = false;
        var problems = new List<string>();
        foreach (var name in TemplateNames)
        {
            var template = content.FindTemplate(name);
            if (template == null) continue;
            var played = PlayedAndDestroyed(host, template);
            Assert.False(played.IsAlive, name);
            // Parts destroyed on their own go back in their places, as the pool puts them.
            TemplatePool.Reassemble(played, template.Prototype);
            // The reset pairs the tree with its prototype part by part, so a tree of another shape
            // cannot be compared and is reported instead.
            if (!ShapedLikeTemplate(template.Prototype, played)) { problems.Add($"{name}: changed its own shape while playing"); continue; }
            // Must come after the shape check and before the reset. The first scene root serves as
            // a foreign object that leftover references would point to.
            Scramble(played, host.Scene.Roots[0]);

            var fresh = Cloner.CopyTree(template.Prototype);
            var reset = Cloner.CopyInto(template.Prototype, played);
            // The excluded fields are the pool's own bookkeeping, which rightly differs between a
            // new object and a reused one.
            problems.AddRange(CloneState.Differences(fresh, reset, "SceneObject.PoolKey", "SceneObject.CloneRoot", "SceneObject.CloneParts", "SceneObject.Incarnation")
                .Select(d => $"{name}: {d}"));
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void AClonePooledAfterItsLifeComesBackInTheSceneAsAFreshOneDoes()
    {
        var (host, content) = Playground();
        var runtime = host.Runtime;
        var problems = new List<string>();
        // Guards against an empty success: if the pool handed nothing back, no comparison would
        // run and the problem list would stay empty.
        int reused = 0;
        foreach (var name in TemplateNames)
        {
            var template = content.FindTemplate(name);
            if (template == null) continue;
            // Pooling is on here, so the end of this life is what puts the tree into the pool for
            // the Clone below.
            PlayedAndDestroyed(host, template);
            var at = new Vector3(-20, 30, 15);
            var turn = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0.3f);
            // Seeded alike before both clones, so random draws made while cloning agree and do not
            // show up as differences.
            runtime.Random.Reseed(77);
            var again = runtime.Clone(template, at, turn);
            // Incarnation 0 marks a newly made object. There is no reused one to check for this
            // template then.
            if (again.Incarnation == 0) continue; // this one made others of its kind, or changed itself, in its life
            reused++;
            // Switched off for one call, so the second clone is certain to be built anew, then on
            // again for the next template's life.
            runtime.PoolTemplates = false;
            runtime.Random.Reseed(77);
            var fresh = runtime.Clone(template, at, turn);
            runtime.PoolTemplates = true;
            // Has to come before the comparison, which reads bodies and shapes out of the physics
            // engine.
            runtime.Physics.Flush();
            problems.AddRange(CloneState.Differences(fresh, again,
                    // Places in the runtime's lists and numbers in order of joining, which a later arrival takes anew.
                    "SceneObject.PoolKey", "SceneObject.CloneRoot", "SceneObject.CloneParts", "SceneObject.Incarnation", "Collider.Id", "RigidBody.ListIndex",
                    "Collider.ListIndex", "MeshRenderer.WorldIndex", "ParticleEmitter.EmitterIndex", "Transform.worldStamp", "Transform.cachedParentStamp",
                    // The engine's own objects, compared by what they hold below.
                    "RigidBody.Body", "RigidBody.WakesAtNextStep", "Collider.Shapes", "Collider.wrappedPrimitive", "Collider.StaticBody",
                    // A canvas focuses the first of its buttons that comes: the earlier of the two clones.
                    "Widget.Focused")
                .Concat(EngineDifferences(fresh, again)).Select(d => $"{name}: {d}"));
            // Both clones sit at the same spot; they are destroyed and stepped away before the
            // next template takes their place.
            runtime.Destroy(fresh);
            runtime.Destroy(again);
            host.Step();
        }
        Assert.Empty(problems);
        // The guns' rounds, their hit effects and the fireworks all come back.
        Assert.True(reused > TemplateNames.Length / 2, $"only {reused} of {TemplateNames.Length} templates were reused");
    }

    /// <summary>What the physics engine holds for the two trees: bodies, their motion and mass, their shapes.</summary>
    private static IEnumerable<string> EngineDifferences(SceneObject fresh, SceneObject again)
    {
        // Objects are paired by their index in the walk through each tree, so both trees must have
        // the same shape.
        var a = fresh.SelfAndDescendants().ToList();
        var b = again.SelfAndDescendants().ToList();
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].Get<RigidBody>() is { } ra && b[i].Get<RigidBody>() is { } rb)
            {
                var (ea, eb) = (ra.Body, rb.Body);
                // A body on one side only is a difference in itself, and there is nothing further
                // to compare; going on would read through null.
                if ((ea == null) != (eb == null)) { yield return $"{a[i].Name}: engine body {ea} / {eb}"; continue; }
                if (ea == null) continue;
                // The values are boxed and compared with Equals, so they must match exactly,
                // without tolerance. That works because both clones were given the same position,
                // turn and seed.
                var facts = new (string, object, object)[]
                {
                    ("velocity", ea.Velocity, eb.Velocity), ("spin", ea.AngularVelocity, eb.AngularVelocity),
                    ("position", ea.Position, eb.Position), ("orientation", ea.Orientation, eb.Orientation),
                    ("gravity", ea.AffectedByGravity, eb.AffectedByGravity), ("awake", ra.Awake, rb.Awake), ("asleep", ra.IsSleeping, rb.IsSleeping),
                    ("mass", ea.Mass, eb.Mass), ("inertia", ea.InverseInertia, eb.InverseInertia), ("motion", ea.MotionType, eb.MotionType),
                    ("damping", ea.Damping, eb.Damping), ("ccd", ea.EnableCcd, eb.EnableCcd), ("restitution", ea.Restitution, eb.Restitution),
                    ("axes", ea.AllowedMotion, eb.AllowedMotion), ("shapes", ea.Shapes.Count, eb.Shapes.Count),
                };
                foreach (var (what, x, y) in facts) if (!x.Equals(y)) yield return $"{a[i].Name}: engine {what} {x} / {y}";
                // The smaller count keeps the index within both lists; a difference in number has
                // already been reported as "shapes".
                for (int s = 0; s < Math.Min(ea.Shapes.Count, eb.Shapes.Count); s++)
                {
                    var (sa, sb) = (ea.Shapes[s], eb.Shapes[s]);
                    if (sa.GetType() != sb.GetType() || !sa.WorldBoundingBox.Equals(sb.WorldBoundingBox))
                        yield return $"{a[i].Name}: engine shape {s} {sa.GetType().Name} {sa.WorldBoundingBox} / {sb.GetType().Name} {sb.WorldBoundingBox}";
                }
            }
            // Reached by objects without a pair of rigid bodies too, so that static colliders are
            // covered.
            var (ca, cb) = (a[i].Get<Collider>(), b[i].Get<Collider>());
            if (ca != null && cb != null && ((ca.StaticBody == null) != (cb.StaticBody == null) || ca.Shapes.Count != cb.Shapes.Count))
                yield return $"{a[i].Name}: collider in the engine differently";
        }
    }

    /// <summary>
    /// Same component types in the same order, and the same for the children, recursively. The
    /// child counts are compared first because Zip stops silently at the shorter list.
    /// </summary>
    private static bool ShapedLikeTemplate(SceneObject prototype, SceneObject obj) =>
        prototype.Components.Select(c => c.GetType()).SequenceEqual(obj.Components.Select(c => c.GetType()))
        && prototype.Children.Count == obj.Children.Count
        && prototype.Children.Zip(obj.Children).All(p => ShapedLikeTemplate(p.First, p.Second));

    /// <summary>Every field of the destroyed tree set to something else: a reset that misses one shows.</summary>
    private static void Scramble(SceneObject root, SceneObject stranger)
    {
        // The list is taken before anything changes, since the loop overwrites parent references
        // while it runs.
        foreach (var o in root.SelfAndDescendants().ToList())
        {
            o.Name = "scrambled";
            o.Tag = "Scrambled";
            o.Layer = 29;
            // The fields left out hold the tree together; with them junked, the rest of it could
            // be neither reached nor reset.
            foreach (var f in Fields(typeof(SceneObject)))
                if (f.Name is not ("children" or "components" or "Stage" or "<Transform>k__BackingField")) Junk(o, f, stranger);
            foreach (var f in Fields(typeof(Transform)))
                if (f.Name is not ("<Object>k__BackingField" or "children")) Junk(o.Transform, f, stranger);
            // The component list was spared above so that it can be walked here; "owner" is spared
            // as the component's link to its object.
            foreach (var c in o.Components)
                foreach (var f in Fields(c.GetType()))
                    if (f.Name != "owner") Junk(c, f, stranger);
        }
    }

    /// <summary>
    /// Reflection does not return the private fields of base classes, so each class on the way up
    /// is asked for its own. DeclaredOnly keeps inherited fields from coming twice.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(All | BindingFlags.DeclaredOnly)) yield return f;
    }

    /// <summary>
    /// Derives the new value from the present one where it can, so the result differs whatever the
    /// field held: false becomes true, 0 becomes 7919, 1.0f becomes 4.25f.
    /// </summary>
    private static void Junk(object target, FieldInfo f, SceneObject stranger)
    {
        var type = f.FieldType;
        var value = f.GetValue(target);
        // The order of the cases matters. Exact types come before the general ones, and arrays are
        // kept from the list case because they implement IList but throw on Add. Other value types
        // fall to their default, and remaining references, empty arrays and arrays of values among
        // them, to null.
        object junk = type switch
        {
            _ when type == typeof(bool) => !(bool)value!,
            _ when type == typeof(int) => (int)value! + 7919,
            _ when type == typeof(long) => (long)value! + 7919,
            _ when type == typeof(float) => (float)value! + 3.25f,
            _ when type == typeof(double) => (double)value! + 3.25,
            _ when type == typeof(string) => "junk",
            _ when type == typeof(Vector3) => (Vector3)value! + new Vector3(1, 2, 3),
            _ when type == typeof(Quaternion) => Quaternion.Normalize((Quaternion)value! + new Quaternion(0.1f, 0.2f, 0.3f, 0f)),
            _ when type == typeof(SceneObject) => stranger,
            _ when type == typeof(Transform) => stranger.Transform,
            _ when type.IsEnum => Enum.ToObject(type, Convert.ToInt64(value) + 1),
            _ when value is IList list && !type.IsArray => AddJunk(list),
            _ when value is Array array && array.Length > 0 && !array.GetType().GetElementType()!.IsValueType => ClearFirst(array),
            _ when type.IsValueType => Activator.CreateInstance(type),
            _ => null,
        };
        // Creating an instance of a nullable value type yields null; such a field keeps the value
        // it has.
        if (type.IsValueType && junk == null) return;
        f.SetValue(target, junk);
    }

    /// <summary>
    /// Grows the list in place, so a reset that keeps the list but forgets to restore its contents
    /// is caught. The added element is a default value, or null for reference types.
    /// </summary>
    private static IList AddJunk(IList list)
    {
        var element = list.GetType().IsGenericType ? list.GetType().GetGenericArguments()[0] : typeof(object);
        list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
        return list;
    }

    /// <summary>
    /// Gets only non-empty arrays of references, so index 0 exists and can hold null.
    /// </summary>
    private static Array ClearFirst(Array array)
    {
        array.SetValue(null, 0);
        return array;
    }
}
