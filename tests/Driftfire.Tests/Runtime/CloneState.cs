/*
 * Checks whether two object trees hold the same state, by reflection over the fields of their
 * objects, transforms and components. Both trees are numbered first, because the comparison looks
 * references up in those two tables to tell a link inside a tree from a link out of it. The walk
 * then goes down both trees in step, and each mismatch is added to one list that the caller gets
 * back. An empty list means that nothing differed outside the ignored fields.
 */
using System.Collections;
using System.Reflection;

namespace Driftfire.Tests.Runtime;

/// <summary>
/// Compares two object trees field by field: every object's state, every transform's and every
/// component's fields (private ones and the runtime's bookkeeping too), references into each tree
/// matched by their place in it, references out of it by identity. What differs comes back as lines.
/// </summary>
internal sealed class CloneState
{
    private static readonly BindingFlags All = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Keyed by identity, so a type with its own Equals cannot make two parts of a tree share a
    /// place.
    /// </summary>
    private readonly Dictionary<object, int> placesA = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> placesB = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> ignored;
    private readonly List<string> differences = new();

    private CloneState(IEnumerable<string> ignoredFields) { ignored = new HashSet<string>(ignoredFields); }

    /// <summary>Where the trees differ; <paramref name="ignoredFields"/> names fields (as "Type.field") left out.</summary>
    public static List<string> Differences(SceneObject a, SceneObject b, params string[] ignoredFields)
    {
        var state = new CloneState(ignoredFields);
        state.Index(a, state.placesA);
        state.Index(b, state.placesB);
        state.CompareObject(a, b, a.Name);
        return state.differences;
    }

    private void Index(SceneObject root, Dictionary<object, int> places)
    {
        // A root with two components takes 0 for itself, 1 for its transform and 2 and 3 for the
        // components, and the next object starts at 4. Places match only while both trees have the
        // same shape, so an extra component shifts the numbers after it.
        int n = 0;
        foreach (var o in root.SelfAndDescendants())
        {
            places[o] = n++;
            places[o.Transform] = n++;
            foreach (var c in o.Components) places[c] = n++;
        }
    }

    private void CompareObject(SceneObject a, SceneObject b, string path)
    {
        CompareFields(a, b, path, typeof(SceneObject));
        CompareFields(a.Transform, b.Transform, path + ".Transform", typeof(Transform));
        // Without equal counts there is no pairing by index, so the branch ends here with one line
        // and its children are not visited.
        if (a.Components.Count != b.Components.Count) { differences.Add($"{path}: {a.Components.Count} components, {b.Components.Count}"); return; }
        for (int i = 0; i < a.Components.Count; i++)
        {
            var (ca, cb) = (a.Components[i], b.Components[i]);
            if (ca.GetType() != cb.GetType()) { differences.Add($"{path}: component {i} {ca.GetType().Name}, {cb.GetType().Name}"); continue; }
            CompareFields(ca, cb, $"{path}:{ca.GetType().Name}", ca.GetType());
        }
        if (a.Children.Count != b.Children.Count) { differences.Add($"{path}: {a.Children.Count} children, {b.Children.Count}"); return; }
        for (int i = 0; i < a.Children.Count; i++) CompareObject(a.Children[i], b.Children[i], path + "/" + a.Children[i].Name);
    }

    private void CompareFields(object a, object b, string path, Type type)
    {
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is read by itself; DeclaredOnly keeps inherited fields from being compared twice.
        // An ignored name must therefore use the declaring type.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(All | BindingFlags.DeclaredOnly))
            {
                string name = $"{t.Name}.{Readable(f.Name)}";
                if (ignored.Contains(name)) continue;
                var (va, vb) = (f.GetValue(a), f.GetValue(b));
                bool kept = f.IsDefined(typeof(KeptOnReuseAttribute));
                if (!Same(va, vb, kept, 0)) differences.Add($"{path} {name}: {Show(va)} / {Show(vb)}");
            }
    }

    /// <summary>
    /// The field behind an auto-property is named like "&lt;Clicks&gt;k__BackingField"; this cuts
    /// it to "Clicks", so callers can ignore it by the property's name.
    /// </summary>
    private static string Readable(string field) => field.StartsWith('<') ? field[1..field.IndexOf('>')] : field;

    private bool Same(object a, object b, bool emptyIsNull, int depth)
    {
        if (emptyIsNull && IsEmpty(a) && IsEmpty(b)) return true;
        if (a == null || b == null) return a == null && b == null;
        // This must come before the identity test below: a copy that still points at a part of the
        // first tree holds the very same reference, yet it has to count as a difference.
        if (placesA.TryGetValue(a, out int pa)) return placesB.TryGetValue(b, out int pb) && pa == pb;
        if (placesB.ContainsKey(b)) return false;
        if (ReferenceEquals(a, b)) return true;
        var type = a.GetType();
        if (type != b.GetType()) return false;
        if (type.IsPrimitive || type.IsEnum || a is string || a is decimal) return a.Equals(b);
        if (!type.IsValueType && type.Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true) return false; // engine objects are never shared
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++) if (!Same(la[i], lb[i], false, depth + 1)) return false;
            return true;
        }
        if (a is IDictionary da && b is IDictionary db)
        {
            if (da.Count != db.Count) return false;
            foreach (DictionaryEntry e in da) if (!db.Contains(e.Key) || !Same(e.Value, db[e.Key], false, depth + 1)) return false;
            return true;
        }
        // Equals is enough for plain structs, and it keeps them clear of the depth limit.
        if (type.IsValueType && !HasReferences(type)) return a.Equals(b);
        // Field values start at depth 0, so objects are opened down to depth 3. Anything deeper is
        // reported as different rather than assumed equal, which also ends a cycle of plain
        // objects.
        if (depth > 3) return false;
        // A value of the copy's own (a struct holding references, a per-clone copy): field by field.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(All | BindingFlags.DeclaredOnly))
                if (!Same(f.GetValue(a), f.GetValue(b), false, depth + 1)) return false;
        return true;
    }

    /// <summary>
    /// A primitive such as float holds a field of its own type, so without the check against t this
    /// would recurse forever.
    /// </summary>
    private static bool HasReferences(Type t) =>
        t.GetFields(All).Any(f => !f.FieldType.IsValueType || (f.FieldType != t && HasReferences(f.FieldType)));

    private static bool IsEmpty(object v) => v == null || v is ICollection { Count: 0 };

    private static string Show(object v) => v switch
    {
        null => "null",
        ICollection c => $"{v.GetType().Name}[{c.Count}]",
        _ => v.ToString() ?? "?",
    };
}
