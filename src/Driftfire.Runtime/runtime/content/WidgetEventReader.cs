/*
 * Reads one call, or a list of calls, from YAML and adds them to a widget's event. Each binding is
 * checked in two stages: its keys and component type at once, then its object, target behaviour
 * and argument in a step queued on the build context. Operations decides which methods may be
 * called, and both the search for a target and the conversion of the argument go through it, so
 * the two agree on what counts as callable.
 */
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// Wires a widget's event to behaviour operations. Each binding names the object, optionally the
/// behaviour, the public operation to call, and optionally a fixed argument (text, whole number,
/// number or true/false); with no argument the operation gets the widget's own value, if it takes one.
/// <code>
/// Clicked:
///   - {object: /Menu, component: MainMenu, call: LoadLevel, argument: Level1}
/// </code>
/// </summary>
internal static class WidgetEventReader
{
    /// <summary>
    /// Argument reads these through ValueReader with a null context, so a type added here must be
    /// one that ValueReader reads without it.
    /// </summary>
    private static readonly Type[] ArgumentTypes = { typeof(string), typeof(int), typeof(float), typeof(bool), typeof(double) };

    /// <summary>
    /// An empty node adds no calls and leaves the event as it was.
    /// </summary>
    public static void Read(YamlNode node, WidgetEvent evt, Site site)
    {
        if (Nodes.IsNull(node)) return;
        var bindings = node is YamlMappingNode single ? new List<YamlNode> { single } : Nodes.Sequence(node, "an event's list of calls").Children.ToList();
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            // A single map keeps the field's name, "Clicked", while a list numbers its entries
            // even when it has just one, "Clicked[0]".
            var label = bindings.Count == 1 && node is YamlMappingNode ? site.Field : $"{site.Field}[{i}]";
            site.Context.Try(label, () => ReadBinding(binding, evt, site with { Field = label }));
        }
    }

    private static void ReadBinding(YamlNode node, WidgetEvent evt, Site site)
    {
        var map = Nodes.Mapping(node, "a call");
        YamlNode? objectNode = null, componentNode = null, callNode = null, argumentNode = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Nodes.Key(k))
            {
                case "object": objectNode = v; break;
                case "component": componentNode = v; break;
                case "call": callNode = v; break;
                case "argument": argumentNode = v; break;
                // Refusing unknown keys keeps a misspelt 'argument' from passing unnoticed as a
                // call without one.
                default: throw new ValueError(k, $"a call has 'object', 'component', 'call' and 'argument', not '{Nodes.Key(k)}'");
            }
        }
        if (callNode == null) throw new ValueError(node, "a call needs 'call': the name of the operation to run");
        var operation = Nodes.Text(callNode, "an operation name");
        Type? behaviourType = null;
        if (componentNode != null)
        {
            // A class name can be resolved before the scene exists, so a wrong one is reported
            // here and not in the queued step.
            behaviourType = site.Context.Types.Component(Nodes.Text(componentNode, "a component class name"), out var why);
            if (behaviourType == null) throw new ValueError(componentNode, why!);
            if (!typeof(Behaviour).IsAssignableFrom(behaviourType)) throw new ValueError(componentNode, $"{behaviourType.Name} is not a behaviour");
        }
        // The operation and the target resolve once every object of the file exists.
        site.Context.Later(node, site.Field, () =>
        {
            // Without 'object' the path is ".", and errors point at the whole binding because
            // there is no object node to point at.
            var path = objectNode == null ? "." : Nodes.Text(objectNode, "an object path");
            var obj = References.FindObject(objectNode ?? node, path, site);
            var target = FindTarget(obj, behaviourType, operation, componentNode ?? callNode);
            var argument = argumentNode == null ? null : Argument(target, operation, argumentNode);
            evt.Add(target, operation, argument);
        });
    }

    /// <summary>
    /// A named component must itself offer the operation. Without a name, the first behaviour in
    /// the object's component order that offers it wins, so if two have Open, the earlier one is
    /// called.
    /// </summary>
    private static Behaviour FindTarget(SceneObject obj, Type? behaviourType, string operation, YamlNode node)
    {
        if (behaviourType != null)
        {
            var b = obj.Get(behaviourType) as Behaviour ?? throw new ValueError(node, $"'{obj.Path}' has no {behaviourType.Name}");
            // Checked while the file is being built, so a misspelt operation is reported then and
            // not when the widget is used.
            if (!Operations(b.GetType(), operation).Any())
                throw new ValueError(node, $"{b.GetType().Name} has no public operation '{operation}' taking nothing or one text, number or true/false{Names.DidYouMean(operation, PublicOperationNames(b.GetType()))}");
            return b;
        }
        foreach (var c in obj.Components)
            if (c is Behaviour b && Operations(b.GetType(), operation).Any()) return b;
        throw new ValueError(node, $"no behaviour on '{obj.Path}' has a public operation '{operation}' taking nothing or one text, number or true/false");
    }

    /// <summary>The fixed argument, converted to what the operation takes.</summary>
    private static object? Argument(Behaviour target, string operation, YamlNode node)
    {
        // Overloads without a parameter are left out, so with both Open() and Open(int) a given
        // argument is read as an int.
        var oneParameter = Operations(target.GetType(), operation).Where(m => m.GetParameters().Length == 1).ToList();
        if (oneParameter.Count == 0) throw new ValueError(node, $"{target.GetType().Name}.{operation} takes no argument");
        var parameterType = oneParameter[0].GetParameters()[0].ParameterType;
        return ValueReader.Read(node, parameterType, new Site(null!, null, operation, null)); // an argument is a text, number or true/false: no context needed
    }

    /// <summary>
    /// Inherited public methods count too. A method without parameters passes because All is true
    /// for an empty list, and a parameter's type must match exactly, so one taking a long is not
    /// callable.
    /// </summary>
    private static IEnumerable<MethodInfo> Operations(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1
                        && m.GetParameters().All(p => ArgumentTypes.Contains(p.ParameterType)));

    /// <summary>
    /// Used only for the spelling hint. DeclaredOnly keeps inherited names such as GetHashCode out
    /// of the suggestions, though Operations does accept inherited methods, and Distinct folds
    /// overloads into one name.
    /// </summary>
    private static IEnumerable<string> PublicOperationNames(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).Select(m => m.Name).Distinct();
}
