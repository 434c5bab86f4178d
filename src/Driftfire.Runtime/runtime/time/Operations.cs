using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Driftfire.Runtime;

/// <summary>Finds a behaviour's operation by name (private ones too) for delayed calls and routines.</summary>
internal static class Operations
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo> Cache = new();

    public static Action Resolve(Behaviour owner, string name)
    {
        var method = Find(owner.GetType(), name, 0, m => m.GetParameters().Length == 0);
        return (Action)method.CreateDelegate(typeof(Action), owner);
    }

    public static IEnumerator StartRoutine(Behaviour owner, string name, object argument)
    {
        int arity = argument == null ? 0 : 1;
        var method = Find(owner.GetType(), name, 1 + arity,
            m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length == arity);
        return (IEnumerator)method.Invoke(owner, argument == null ? null : new[] { argument });
    }

    private static MethodInfo Find(Type type, string name, int kind, Func<MethodInfo, bool> fits) =>
        Cache.GetOrAdd((type, name, kind), key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
                foreach (var m in t.GetMethods(Any))
                    if (m.Name == name && fits(m)) return m;
            throw new MissingMethodException($"{key.Item1.Name} has no operation '{name}' that fits");
        });
}
