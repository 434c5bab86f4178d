using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Driftfire.Runtime;

/// <summary>
/// Marks a field of a runtime component that a pooled instance keeps when it is reset to its
/// template: containers and engine objects it can use again. A fresh clone copies it like any
/// other field, so <see cref="Component.OnCloned"/> must give the copy its own.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute { }

/// <summary>
/// Copies every instance field of one component onto another of the same class, as a memberwise
/// clone would (read-only fields too), but into an existing object: how a pooled instance takes its
/// template's values again. One compiled copier per class, made on first use.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> Copiers = new();

    public static void Copy(Component from, Component to)
    {
        var type = from.GetType();
        if (to.GetType() != type) throw new ArgumentException($"cannot copy a {type.Name} onto a {to.GetType().Name}", nameof(to));
        Copiers.GetOrAdd(type, Build)(from, to);
    }

    /// <summary>Every instance field of the class and its bases, declared order, base classes last.</summary>
    internal static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static Action<object, object> Build(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, new[] { typeof(object), typeof(object) }, typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var field in AllFields(type))
        {
            if (field.IsDefined(typeof(KeptOnReuseAttribute), inherit: false)) continue;
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object>)method.CreateDelegate(typeof(Action<object, object>));
    }
}
