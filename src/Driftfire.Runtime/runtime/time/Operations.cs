using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Driftfire.Runtime;

/// <summary>
/// Finds a behaviour's operation by name (private ones too) for delayed calls and routines. Each
/// class and name is looked up once and turned into a compiled call taking the behaviour, so
/// scheduling a call or starting a routine later costs no reflection and no delegate.
/// </summary>
internal static class Operations
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> Calls = new();
    private static readonly ConcurrentDictionary<(Type, string, int), Func<Behaviour, object?, IEnumerator>> Routines = new();

    /// <summary>The operation without parameters, as a call on any behaviour of that class.</summary>
    public static Action<Behaviour> Resolve(Behaviour owner, string name) =>
        Calls.GetOrAdd((owner.GetType(), name), static key =>
        {
            var method = Find(key.Item1, key.Item2, m => m.GetParameters().Length == 0);
            var target = Expression.Parameter(typeof(Behaviour), "owner");
            var call = Expression.Call(Expression.Convert(target, key.Item1), method);
            return Expression.Lambda<Action<Behaviour>>(call, target).Compile();
        });

    public static IEnumerator StartRoutine(Behaviour owner, string name, object? argument)
    {
        int arity = argument == null ? 0 : 1;
        var start = Routines.GetOrAdd((owner.GetType(), name, arity), static key =>
        {
            int count = key.Item3;
            var method = Find(key.Item1, key.Item2, m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length == count);
            var target = Expression.Parameter(typeof(Behaviour), "owner");
            var argument = Expression.Parameter(typeof(object), "argument");
            var arguments = count == 0 ? Array.Empty<Expression>() : new Expression[] { Argument(argument, method.GetParameters()[0].ParameterType) };
            Expression call = Expression.Call(Expression.Convert(target, key.Item1), method, arguments);
            return Expression.Lambda<Func<Behaviour, object?, IEnumerator>>(Expression.Convert(call, typeof(IEnumerator)), target, argument).Compile();
        });
        return start(owner, argument);
    }

    /// <summary>The argument converted as a reflected call converts it, with the same error for a wrong type.</summary>
    private static Expression Argument(ParameterExpression argument, Type parameterType)
    {
        var check = typeof(Operations).GetMethod(nameof(CheckArgument), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(parameterType);
        return Expression.Call(check, argument);
    }

    private static T CheckArgument<T>(object argument) => argument is T t
        ? t
        : throw new ArgumentException($"Object of type '{argument.GetType()}' cannot be converted to type '{typeof(T)}'.");

    private static MethodInfo Find(Type type, string name, Func<MethodInfo, bool> fits)
    {
        for (var t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(Any))
                if (m.Name == name && fits(m)) return m;
        throw new MissingMethodException($"{type.Name} has no operation '{name}' that fits");
    }
}
