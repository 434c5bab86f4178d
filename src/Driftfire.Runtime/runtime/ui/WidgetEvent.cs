namespace Driftfire.Runtime;

/// <summary>
/// A widget's change event (button pressed, toggle, slider or dropdown changed), wired to public
/// operations of behaviours. Each binding passes either its own fixed argument (set in the level
/// data) or, when it has none, the widget's new value if the operation takes one.
/// </summary>
public sealed class WidgetEvent
{
    private readonly List<Binding> bindings = new();

    public IReadOnlyList<Binding> Bindings => bindings;

    public void Add(Behaviour target, string operation, object? fixedArgument = null) =>
        bindings.Add(new Binding(target, operation, fixedArgument));

    public void Clear() => bindings.Clear();

    /// <summary>Calls every bound operation; a failing one is logged and the rest still run.</summary>
    public void Invoke(object? widgetValue = null)
    {
        foreach (var b in bindings.ToArray())
        {
            if (b.Target == null || !b.Target.Exists()) continue;
            var runtime = b.Target.Runtime;
            var method = FindOperation(b.Target.GetType(), b.Operation, b.FixedArgument ?? widgetValue);
            if (method == null)
            {
                runtime?.Log.Error($"{b.Target} has no public operation '{b.Operation}' for this event");
                continue;
            }
            var parameters = method.GetParameters();
            object?[]? args = parameters.Length == 0 ? null : new[] { Convert.ChangeType(b.FixedArgument ?? widgetValue, parameters[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture) };
            if (runtime != null) runtime.Guard(b.Target, b.Operation, () => method.Invoke(b.Target, args));
            else method.Invoke(b.Target, args);
        }
    }

    private static System.Reflection.MethodInfo? FindOperation(Type type, string name, object? argument)
    {
        System.Reflection.MethodInfo? noArgs = null;
        foreach (var m in type.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var p = m.GetParameters();
            if (p.Length == 1 && argument != null) return m;
            if (p.Length == 0) noArgs = m;
        }
        return noArgs;
    }

    public readonly record struct Binding(Behaviour Target, string Operation, object? FixedArgument);
}
