using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// Sets the fields a file gives on a component, asset or data object, by exact name. Fields the file
/// leaves out keep the values the class's constructor gave them.
/// </summary>
internal static class FieldWriter
{
    /// <summary><paramref name="site"/>.Field names the target, such as "/Player Weapon"; each field adds ".name".</summary>
    public static void Apply(object target, YamlMappingNode fields, Site site)
    {
        var type = target.GetType();
        var types = site.Context.Types;
        foreach (var (keyNode, valueNode) in fields.Children)
        {
            var name = keyNode is YamlScalarNode k ? k.Value : null;
            if (name == null) { site.Context.Report(keyNode, site.Field, "a field name must be a plain name"); continue; }
            var label = $"{site.Field}.{name}";
            if (!types.TryMember(type, name, out var member))
            {
                site.Context.Report(keyNode, label, $"{type.Name} has no field '{name}'{Names.DidYouMean(name, types.MemberNames(type))}");
                continue;
            }
            site.Context.Try(label, () =>
            {
                if (member.Type == typeof(WidgetEvent)) { WireEvent(target, member, valueNode, site with { Field = label }); return; }
                var assign = member.Set == null || site.Assign == null
                    ? (Action<object?>?)null
                    : v => Store(member, target, v, valueNode);
                var value = ValueReader.Read(valueNode, member.Type, site with { Field = label, Assign = assign });
                member.Range?.Check(value, valueNode);
                Store(member, target, value, valueNode);
            });
        }
    }

    private static void WireEvent(object target, MemberBinding member, YamlNode node, Site site)
    {
        var evt = member.Get(target) as WidgetEvent;
        if (evt == null)
        {
            if (member.Set == null) throw new ValueError(node, $"{member.Name} has no event to wire");
            evt = new WidgetEvent();
            Store(member, target, evt, node);
        }
        evt.Clear();
        WidgetEventReader.Read(node, evt, site);
    }

    private static void Store(MemberBinding member, object target, object? value, YamlNode node)
    {
        // Only events lack a setter, and they are wired in place, never stored.
        try { member.Set!(target, value); }
        catch (TargetInvocationException e) { throw new ValueError(node, $"refused by {target.GetType().Name}: {e.InnerException?.Message ?? e.Message}"); }
        catch (ArgumentException e) { throw new ValueError(node, $"cannot be stored: {e.Message}"); }
    }
}
