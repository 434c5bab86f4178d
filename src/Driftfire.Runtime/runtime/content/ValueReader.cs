/*
 * Turns a YAML node into a value of a requested type by testing the type against a fixed series of
 * cases. Lists, arrays, maps and data classes read their parts with the same rules, each part
 * under a Site that carries its own label and store action. Most values come back finished. A
 * reference to a scene object or component comes back as null and queues a step on the build
 * context, which stores the resolved object through Site.Assign later. Anything that does not fit
 * throws a ValueError tied to the node at fault.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// Where a value is being read: the build, the object that relative paths start from, the field's
/// name for error messages, and how to store a reference once it is resolved (null where a late
/// store cannot reach, such as inside a struct).
/// </summary>
internal readonly record struct Site(BuildContext Context, SceneObject? Owner, string? Field, Action<object?>? Assign)
{
    /// <summary>
    /// Replaces Assign as well as extending the label, so a late reference lands in the element and
    /// not over the whole container: item 2 of "Doors" becomes "Doors[2]" with a store for slot 2.
    /// </summary>
    public Site Item(string suffix, Action<object?>? assign) => this with { Field = Field + suffix, Assign = assign };
}

/// <summary>
/// Turns a YAML value into a value of a field's type: numbers, strings, booleans, enums, vectors,
/// rotations in degrees, colours, lists, arrays, maps, plain data classes, and references to
/// templates, assets, scene objects and components (the last resolved once the whole file is built).
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// The order of the tests matters. Text, booleans, enums, numbers, vectors, rotations and
    /// colours return before site.Context is touched, and WidgetEventReader relies on that by
    /// passing a null context for its arguments. Plain data comes last because its test is the
    /// broadest.
    /// </summary>
    public static object? Read(YamlNode node, Type type, Site site)
    {
        if (Nodes.IsNull(node))
        {
            // Null suits a class or a nullable such as int?, but a plain int or struct has no way
            // to hold it.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return null;
            throw new ValueError(node, $"needs a value ({Describe(type)})");
        }
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return Read(node, underlying, site);

        if (type == typeof(string)) return Nodes.Text(node, "a text");
        if (type == typeof(bool)) return Nodes.Bool(node);
        if (type.IsEnum) return ReadEnum(node, type);
        if (IsNumber(type)) return ReadNumber(node, type);
        if (type == typeof(Vector2)) { var f = Floats(node, 2, 2, "a 2D vector [x, y]"); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(node, 3, 3, "a vector [x, y, z]"); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(node, 4, 4, "a vector [x, y, z, w]"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = Floats(node, 3, 3, "a rotation in degrees [x, y, z]"); return Rotations.FromEuler(f[0], f[1], f[2]); }
        if (type == typeof(Color)) return ReadColor(node);
        if (type == typeof(Template)) return site.Context.Sources.Templates!.Reference(Nodes.Text(node, "a template name"), node, site);
        if (site.Context.Sources.Assets!.Holds(type)) return site.Context.Sources.Assets.Find(type, Nodes.Text(node, $"a {type.Name} name"), node);
        if (References.IsReference(type))
        {
            // Checked now, because the queued step below would otherwise have nowhere to put the
            // object it finds.
            if (site.Assign == null) throw new ValueError(node, "an object reference cannot be kept here (inside a struct or an asset)");
            var assign = site.Assign;
            // The null returned here only holds the place; the queued step overwrites it once the
            // target can be found.
            site.Context.Later(node, site.Field, () => assign(References.Resolve(node, type, site)));
            return null;
        }
        if (type == typeof(WidgetEvent)) throw new ValueError(node, "an event is wired directly on a component's field");
        // Only one-dimensional arrays are read here. An int[][] works by recursion, since each
        // element is itself an int[], while an int[,] falls through to the error at the end.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(node, type.GetElementType()!, site);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(node, type, site);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return ReadDictionary(node, type, site);
        if (IsPlainData(type))
        {
            var value = Activator.CreateInstance(type)!;
            // A struct is boxed here and copied when its owner stores it, so a late write would
            // change only the box. The null Assign tells the nested reads that no late store is
            // possible.
            FieldWriter.Apply(value, Nodes.Mapping(node, type.Name), site with { Assign = type.IsValueType ? null : site.Assign });
            return value;
        }
        throw new ValueError(node, $"fields of type {type.Name} cannot be set from a file");
    }

    public static string Describe(Type type) =>
        type == typeof(bool) ? "true or false" : type.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(type))}" : IsNumber(type) ? "a number" : type.Name;

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong) || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>
    /// Meaningful only for types that passed IsNumber; it answers true for any type other than the
    /// three it names.
    /// </summary>
    private static bool IsWhole(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

    private static object ReadNumber(YamlNode node, Type type)
    {
        var text = Nodes.Text(node, "a number");
        if (IsWhole(type))
        {
            // Decimal holds the full range of long and ulong exactly, where double starts rounding
            // above 2^53, so one parse serves all the whole types. The Integer style refuses "1.5"
            // and "1e3".
            if (!decimal.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
                throw new ValueError(node, $"must be a whole number, not '{text}'");
            // 300 for a byte field parses above, then overflows here and is reported as out of
            // range for Byte.
            try { return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw new ValueError(node, $"{text} is out of range for {type.Name}"); }
        }
        // The Float style takes "1e3" but not "1,000". The finite test is needed because "NaN" and
        // "Infinity" also parse as doubles.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw new ValueError(node, $"must be a number, not '{text}'");
        // Comes before the narrowing casts: a double too large for float would become infinity,
        // and one too large for decimal would throw an OverflowException instead of a ValueError.
        Nodes.CheckMagnitude(d, node, text);
        if (type == typeof(float)) return (float)d;
        if (type == typeof(double)) return d;
        return (decimal)d;
    }

    private static object ReadEnum(YamlNode node, Type type)
    {
        var text = Nodes.Text(node, $"a {type.Name}");
        // Compares names exactly, case included. Enum.Parse alone would also accept a number such
        // as "3" or several names joined by commas.
        foreach (var name in Enum.GetNames(type))
            if (name == text) return Enum.Parse(type, name);
        throw new ValueError(node, $"'{text}' is not a {type.Name}: use one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Both counts are inclusive. A node that is no list is refused like one of the wrong length,
    /// but only a list adds its length to the message, as in "of 2" for [1, 2] given to a Vector3.
    /// </summary>
    private static float[] Floats(YamlNode node, int min, int max, string what)
    {
        var seq = node as YamlSequenceNode;
        if (seq == null || seq.Children.Count < min || seq.Children.Count > max)
            throw new ValueError(node, $"must be {what}, not {Nodes.Describe(node)}{(seq != null ? $" of {seq.Children.Count}" : "")}");
        return seq.Children.Select(c => Nodes.Float(c)).ToArray();
    }

    private static Color ReadColor(YamlNode node)
    {
        if (node is YamlScalarNode s)
        {
            if (Color.TryParseHex(s.Value!, out var c)) return c;
            throw new ValueError(node, $"a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1, not '{s.Value}'");
        }
        var f = Floats(node, 3, 4, "a colour [r, g, b] or [r, g, b, a]");
        // Three numbers mean an opaque colour: [1, 0.5, 0] gets alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private static Array ReadArray(YamlNode node, Type element, Site site)
    {
        var seq = Nodes.Sequence(node, $"a list of {element.Name}");
        var array = Array.CreateInstance(element, seq.Children.Count);
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // The late store runs after the loop has ended, when the shared i equals the count, so
            // each closure needs its own copy.
            int index = i;
            // A container that allows no late store passes that on to its elements, so a reference
            // among them is refused.
            var item = site.Item($"[{i}]", site.Assign == null ? null : v => array.SetValue(v, index));
            site.Context.Try(item.Field, () => array.SetValue(Read(seq.Children[index], element, item), index));
        }
        return array;
    }

    private static IList ReadList(YamlNode node, Type type, Site site)
    {
        var element = type.GetGenericArguments()[0];
        var seq = Nodes.Sequence(node, $"a list of {element.Name}");
        var list = (IList)Activator.CreateInstance(type)!;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            int index = i;
            // The slot must exist before list[index] can be set, now or by a late store. A value
            // type needs its default here, because adding null to a List<int> throws.
            list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            var item = site.Item($"[{i}]", site.Assign == null ? null : v => list[index] = v);
            site.Context.Try(item.Field, () => list[index] = Read(seq.Children[index], element, item));
        }
        return list;
    }

    private static IDictionary ReadDictionary(YamlNode node, Type type, Site site)
    {
        var args = type.GetGenericArguments();
        var map = Nodes.Mapping(node, $"a map of {args[1].Name}");
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var keyText = Nodes.Key(keyNode);
            // The key is needed at once to place the entry, so it gets no late store and a scene
            // reference as key is refused. It is read outside Try, so a bad key throws out of the
            // whole map, while a value is read inside Try.
            var key = Read(keyNode, args[0], site.Item($"[{keyText}]", null));
            if (key == null) throw new ValueError(keyNode, "a map key cannot be empty");
            // The indexer replaces rather than adds, so two key texts that convert to the same
            // key, such as 1 and 01 for an int, share one entry.
            dict[key] = args[1].IsValueType ? Activator.CreateInstance(args[1]) : null;
            var item = site.Item($"[{keyText}]", site.Assign == null ? null : v => dict[key] = v);
            site.Context.Try(item.Field, () => dict[key] = Read(valueNode, args[1], item));
        }
        return dict;
    }

    /// <summary>A class or struct of the game's own that holds plain fields, read as a map.</summary>
    private static bool IsPlainData(Type type)
    {
        // Types that cannot be created, and delegates, are turned away before the constructor
        // test.
        if (type.IsPrimitive || type.IsInterface || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal)) return false;
        // These are looked up in the scene as references, never created from a map.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) return false;
        // A struct can be created without a declared constructor; a class needs a public one
        // without parameters.
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null;
    }
}
