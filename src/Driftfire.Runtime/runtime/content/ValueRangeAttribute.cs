using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// The values a number field takes from level data, both ends included unless
/// <see cref="EndsExcluded"/>; a file giving one outside them is refused with the field's name
/// and the range. On a vector field every component must lie in the range.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }
    /// <summary>Whether the ends themselves are refused (an angle strictly between 0 and 90 degrees).</summary>
    public bool EndsExcluded { get; init; }

    internal void Check(object? value, YamlNode node)
    {
        if (Problem(value) is { } problem) throw new ValueError(node, problem);
    }

    /// <summary>What is wrong with the value, or null when it lies in the range (or is no number).</summary>
    public string? Problem(object? value) => value switch
    {
        Vector2 v => Component(v.X, "x") ?? Component(v.Y, "y"),
        Vector3 v => Component(v.X, "x") ?? Component(v.Y, "y") ?? Component(v.Z, "z"),
        string or bool => null,
        IConvertible number => Outside(number.ToDouble(CultureInfo.InvariantCulture)),
        _ => null,
    };

    /// <summary>
    /// The first field or property of an object made in code whose value lies outside its range,
    /// with what is wrong; null when all do. Level data is checked as it is read instead.
    /// </summary>
    public static (string field, string problem)? FirstProblem(object target)
    {
        const BindingFlags members = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in target.GetType().GetFields(members))
            if (f.GetCustomAttribute<ValueRangeAttribute>()?.Problem(f.GetValue(target)) is { } problem) return (f.Name, problem);
        foreach (var p in target.GetType().GetProperties(members))
            if (p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<ValueRangeAttribute>()?.Problem(p.GetValue(target)) is { } problem) return (p.Name, problem);
        return null;
    }

    private string? Component(float value, string axis) => Outside(value) is { } problem ? $"{axis} {problem}" : null;

    private string? Outside(double d)
    {
        bool inside = EndsExcluded ? d > Min && d < Max : d >= Min && d <= Max;
        if (inside) return null;
        string Text(double x) => x.ToString(CultureInfo.InvariantCulture);
        return EndsExcluded
            ? $"{Text(d)} is out of range: it lies between {Text(Min)} and {Text(Max)}, neither included"
            : $"{Text(d)} is out of range: it lies between {Text(Min)} and {Text(Max)}";
    }
}
