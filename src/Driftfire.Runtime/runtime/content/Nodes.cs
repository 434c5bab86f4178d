using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>Small checks on YAML nodes that turn a wrong shape into a <see cref="ValueError"/> at that node.</summary>
internal static class Nodes
{
    public static YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw new ValueError(node, $"{what} must be a map of 'key: value' lines, not {Describe(node)}");

    public static YamlSequenceNode Sequence(YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw new ValueError(node, $"{what} must be a list, not {Describe(node)}");

    public static string Text(YamlNode node, string what) =>
        node is YamlScalarNode s ? s.Value! : throw new ValueError(node, $"must be {what}, not {Describe(node)}");

    /// <summary>A plain ~, null or empty value.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain } s && (s.Value is "" or "~" or "null" or "Null" or "NULL");

    public static string Describe(YamlNode node) => node switch
    {
        YamlMappingNode => "a map",
        YamlSequenceNode => "a list",
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"'{s.Value}'",
        _ => "this",
    };

    public static float Float(YamlNode node)
    {
        var text = Text(node, "a number");
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw new ValueError(node, $"must be a number, not '{text}'");
        CheckMagnitude(d, node, text);
        return (float)d;
    }

    /// <summary>
    /// The largest size of a fractional number in level data. Far beyond any distance, speed or
    /// force a level means, and small enough that the physics and drawing can square it safely.
    /// </summary>
    public const double MaxMagnitude = 1e9;

    public static void CheckMagnitude(double value, YamlNode node, string text)
    {
        if (Math.Abs(value) > MaxMagnitude)
            throw new ValueError(node, $"{text} is out of range: numbers in level data lie between -{MaxMagnitude:0e0} and {MaxMagnitude:0e0}");
    }

    public static bool Bool(YamlNode node)
    {
        var text = Text(node, "true or false");
        if (bool.TryParse(text, out var b)) return b;
        throw new ValueError(node, $"must be true or false, not '{text}'");
    }

    public static int Int(YamlNode node)
    {
        var text = Text(node, "a whole number");
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        throw new ValueError(node, $"must be a whole number, not '{text}'");
    }

    public static string Key(YamlNode key) => key is YamlScalarNode s ? s.Value! : throw new ValueError(key, "a key must be a plain name");
}
