using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Driftfire.Runtime;

/// <summary>
/// Deep copy of an object tree: every object, component and field value. References that point
/// inside the copied tree are turned to the copies; references outside keep their targets; lists,
/// arrays, maps, widget events and <see cref="ICopiedPerClone"/> values are copied so the clone never
/// shares them with its original. This is the one place a clone's fields are copied.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RemappedFields = new();

    // The maps from originals to copies, kept from clone to clone (a shot is cloned many times a second).
    [ThreadStatic] private static Dictionary<SceneObject, SceneObject>? objectCopies;
    [ThreadStatic] private static Dictionary<Component, Component>? componentCopies;

    public static SceneObject CopyTree(SceneObject source)
    {
        var objects = objectCopies ?? new Dictionary<SceneObject, SceneObject>();
        var components = componentCopies ?? new Dictionary<Component, Component>();
        // Taken while in use, so a copy made from inside a copy (a component's clone hook) gets maps of its own.
        (objectCopies, componentCopies) = (null, null);
        try
        {
            var copy = CopyObject(source, objects, components);
            foreach (var (_, c) in components) RemapFields(c, objects, components);
            return copy;
        }
        finally
        {
            objects.Clear();
            components.Clear();
            if (objects.EnsureCapacity(0) <= 1024) (objectCopies, componentCopies) = (objects, components);
        }
    }

    /// <summary>
    /// Makes a pooled tree, built earlier from <paramref name="source"/> and shaped like it, what a
    /// fresh copy would be: every object's state and every component's fields taken from the source
    /// again, references remapped the same way. Lists, arrays and maps the old life filled are
    /// emptied and filled again rather than made anew.
    /// </summary>
    public static SceneObject CopyInto(SceneObject source, SceneObject pooled)
    {
        var objects = objectCopies ?? new Dictionary<SceneObject, SceneObject>();
        var components = componentCopies ?? new Dictionary<Component, Component>();
        (objectCopies, componentCopies) = (null, null);
        var previous = ScratchLists<object?>.Rent();
        try
        {
            ResetObject(source, pooled, null, objects, components, previous);
            int next = 0;
            foreach (var (_, c) in components) RemapFieldsReusing(c, objects, components, previous, ref next);
            return pooled;
        }
        finally
        {
            ScratchLists<object?>.Return(previous);
            objects.Clear();
            components.Clear();
            if (objects.EnsureCapacity(0) <= 1024) (objectCopies, componentCopies) = (objects, components);
        }
    }

    private static void ResetObject(SceneObject source, SceneObject pooled, SceneObject? parent, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components, List<object?> previous)
    {
        pooled.ResetForReuse(source, parent);
        objects[source] = pooled;
        var sourceComponents = source.Components;
        var pooledComponents = pooled.Components;
        for (int i = 0; i < sourceComponents.Count; i++)
        {
            var c = sourceComponents[i];
            var pc = pooledComponents[i];
            // What the old life left in the fields that get remapped, so their containers can serve again.
            foreach (var field in FieldsToRemap(pc.GetType())) previous.Add(field.GetValue(pc));
            pc.ReuseFrom(c);
            components[c] = pc;
        }
        var children = source.Children;
        var pooledChildren = pooled.Children;
        for (int i = 0; i < children.Count; i++)
            ResetObject(children[i], pooledChildren[i], pooled, objects, components, previous);
    }

    private static void RemapFieldsReusing(Component target, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components,
        List<object?> previous, ref int next)
    {
        foreach (var field in FieldsToRemap(target.GetType()))
        {
            var old = previous[next++];
            var value = field.GetValue(target);
            field.SetValue(target, RemapReusing(value, old, field.FieldType, objects, components));
        }
    }

    /// <summary>As <see cref="Remap"/>, filling <paramref name="old"/> instead of a new container where it is one of the same kind.</summary>
    private static object? RemapReusing(object? value, object? old, Type declared, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        if (value == null || old == null || ReferenceEquals(value, old) || old.GetType() != value.GetType())
            return Remap(value, declared, objects, components);
        switch (value)
        {
            case Array array when ((Array)old).Length == array.Length:
            {
                var into = (Array)old;
                Array.Copy(array, into, array.Length);
                var elementType = array.GetType().GetElementType()!;
                if (NeedsRemap(elementType))
                    for (int i = 0; i < into.Length; i++) into.SetValue(Remap(into.GetValue(i), elementType, objects, components), i);
                return into;
            }
            case IList list when ListKind.Of(value.GetType()) is { } kind:
            {
                var into = (IList)old;
                into.Clear();
                if (!kind.Remapped) kind.Append(list, into);
                else for (int i = 0; i < list.Count; i++) into.Add(Remap(list[i], kind.Element, objects, components));
                return into;
            }
            default: return Remap(value, declared, objects, components);
        }
    }

    private static SceneObject CopyObject(SceneObject source, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(source.Name);
        copy.CopyStateFrom(source);
        objects[source] = copy;
        // Indexed: a foreach over the read-only lists would box an enumerator per object of every clone.
        var sourceComponents = source.Components;
        for (int i = 0; i < sourceComponents.Count; i++)
        {
            var c = sourceComponents[i];
            var cc = c.ShallowCopy();
            copy.AddClonedComponent(cc);
            components[c] = cc;
        }
        var children = source.Children;
        for (int i = 0; i < children.Count; i++)
            copy.AddClonedChild(CopyObject(children[i], objects, components));
        return copy;
    }

    private static void RemapFields(Component target, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var field in FieldsToRemap(target.GetType()))
            field.SetValue(target, Remap(field.GetValue(target), field.FieldType, objects, components));
    }

    private static object? Remap(object? value, Type declared, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject o: return objects.TryGetValue(o, out var oc) ? oc : o;
            case Transform t: return objects.TryGetValue(t.Object, out var tc) ? tc.Transform : t;
            case Component c: return components.TryGetValue(c, out var cc) ? cc : c;
            case WidgetEvent e:
            {
                // A widget wired to a behaviour of the copied tree calls that behaviour's copy.
                var copy = new WidgetEvent();
                foreach (var b in e.Bindings)
                    copy.Add(b.Target != null && components.TryGetValue(b.Target, out var target) ? (Behaviour)target : b.Target!, b.Operation, b.FixedArgument);
                return copy;
            }
            // Nothing can be written into an empty array: the clone may share it.
            case Array { Length: 0 } empty: return empty;
            case Array array:
            {
                var copy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                if (NeedsRemap(elementType))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), elementType, objects, components), i);
                return copy;
            }
            case IList list when ListKind.Of(value.GetType()) is { } kind:
            {
                var copy = kind.Create(list.Count);
                bool remap = kind.Remapped;
                for (int i = 0; i < list.Count; i++) copy.Add(remap ? Remap(list[i], kind.Element, objects, components) : list[i]);
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType:
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict) copy[e.Key] = Remap(e.Value, typeof(object), objects, components);
                return copy;
            }
            case ICopiedPerClone own: return own.CopyPerClone();
            default: return value;
        }
    }

    /// <summary>What a list field's copy needs, found once per list type: no reflection per clone.</summary>
    private sealed class ListKind
    {
        private static readonly ConcurrentDictionary<Type, ListKind?> Kinds = new();

        public required Func<int, IList> Create { get; init; }
        /// <summary>Adds every item of the first list to the second, without boxing value items.</summary>
        public required Action<IList, IList> Append { get; init; }
        public required Type Element { get; init; }
        public bool Remapped { get; private init; }

        /// <summary>The kind of a <c>List&lt;T&gt;</c>, or null for any other type.</summary>
        public static ListKind? Of(Type type) => Kinds.GetOrAdd(type, static t =>
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return null;
            var capacity = System.Linq.Expressions.Expression.Parameter(typeof(int), "capacity");
            var make = System.Linq.Expressions.Expression.New(t.GetConstructor(new[] { typeof(int) })!, capacity);
            var element = t.GetGenericArguments()[0];
            var from = System.Linq.Expressions.Expression.Parameter(typeof(IList), "from");
            var into = System.Linq.Expressions.Expression.Parameter(typeof(IList), "into");
            var addRange = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(into, t),
                t.GetMethod(nameof(List<int>.AddRange))!, System.Linq.Expressions.Expression.Convert(from, t));
            return new ListKind
            {
                Append = System.Linq.Expressions.Expression.Lambda<Action<IList, IList>>(addRange, from, into).Compile(),
                Create = System.Linq.Expressions.Expression.Lambda<Func<int, IList>>(System.Linq.Expressions.Expression.Convert(make, typeof(IList)), capacity).Compile(),
                Element = element,
                Remapped = NeedsRemap(element),
            };
        });
    }

    private static FieldInfo[] FieldsToRemap(Type type) => RemappedFields.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // A kept field is the runtime's own container, made anew or emptied by the component itself.
                if (NeedsRemap(f.FieldType) && !f.IsDefined(typeof(KeptOnReuseAttribute), inherit: false)) list.Add(f);
        return list.ToArray();
    });

    private static bool NeedsRemap(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
        || type == typeof(WidgetEvent) || typeof(ICopiedPerClone).IsAssignableFrom(type)
        || type == typeof(object) || type.IsArray
        || (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Dictionary<,>)));
}
