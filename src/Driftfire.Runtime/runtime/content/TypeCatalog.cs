using System.Reflection;

namespace Driftfire.Runtime;

/// <summary>
/// The classes the level data may name: every concrete component and behaviour of the given
/// assemblies (the runtime's own always among them), found by class name, and the fields and
/// settable properties of any class, found by their exact name.
/// </summary>
internal sealed class TypeCatalog
{
    private readonly Dictionary<string, List<Type>> componentsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Dictionary<string, MemberBinding>> members = new();

    public TypeCatalog(IEnumerable<Assembly> assemblies)
    {
        var all = new HashSet<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies ?? Array.Empty<Assembly>()) if (a != null) all.Add(a);
        foreach (var assembly in all)
            foreach (var type in LoadableTypes(assembly))
            {
                if (!type.IsVisible || type.IsAbstract || type.IsGenericTypeDefinition) continue;
                if (typeof(Component).IsAssignableFrom(type)) Add(componentsByName, type);
            }
    }

    /// <summary>The component class with this name (or full name); null with a reason when none or several match.</summary>
    public Type? Component(string name, out string? why) => Find(componentsByName, name, "component", out why);

    public bool TryMember(Type type, string name, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out MemberBinding member) => MembersOf(type).TryGetValue(name, out member);

    public IEnumerable<string> MemberNames(Type type) => MembersOf(type).Keys;

    private Dictionary<string, MemberBinding> MembersOf(Type type)
    {
        if (members.TryGetValue(type, out var found)) return found;
        var map = new Dictionary<string, MemberBinding>(StringComparer.Ordinal);
        // Most derived first, so a member that hides an inherited one wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(declared))
                if (!f.IsInitOnly && !f.IsLiteral) map.TryAdd(f.Name, new MemberBinding(f.Name, f.FieldType, f.GetValue, f.SetValue, f.GetCustomAttribute<ValueRangeAttribute>()));
            foreach (var p in t.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetGetMethod() == null) continue;
                var setter = p.GetSetMethod();
                // An event a class creates itself may be a read-only property: the file wires the existing one.
                if (setter == null && p.PropertyType != typeof(WidgetEvent)) continue;
                map.TryAdd(p.Name, new MemberBinding(p.Name, p.PropertyType, p.GetValue, setter == null ? null : p.SetValue, p.GetCustomAttribute<ValueRangeAttribute>()));
            }
        }
        members[type] = map;
        return map;
    }

    private static Type? Find(Dictionary<string, List<Type>> table, string name, string kind, out string? why)
    {
        why = null;
        if (table.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            why = $"'{name}' names several {kind} classes ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return null;
        }
        foreach (var (_, candidates) in table)
            foreach (var t in candidates)
                if (t.FullName == name) return t;
        why = $"unknown {kind} '{name}'{Names.DidYouMean(name, table.Keys)}";
        return null;
    }

    private static void Add(Dictionary<string, List<Type>> table, Type type)
    {
        if (!table.TryGetValue(type.Name, out var list)) table[type.Name] = list = new List<Type>();
        list.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}

/// <summary>A field or property the level data can set; <see cref="Set"/> is null for a read-only event.</summary>
internal sealed record MemberBinding(string Name, Type Type, Func<object?, object?> Get, Action<object?, object?>? Set, ValueRangeAttribute? Range = null);

/// <summary>Spelling help for error messages.</summary>
internal static class Names
{
    public static string DidYouMean(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = string.Equals(k, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(k, name);
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        return best != null && bestDistance <= Math.Max(2, name.Length / 4) ? $" (did you mean '{best}'?)" : "";
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
