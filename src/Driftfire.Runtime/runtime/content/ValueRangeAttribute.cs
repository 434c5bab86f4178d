using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// The values a number field takes from level data, both ends included; a file giving one outside
/// them is refused with the field's name and the range.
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

    internal void Check(object? value, YamlNode node)
    {
        if (value is not IConvertible number || value is string or bool) return;
        double d = number.ToDouble(CultureInfo.InvariantCulture);
        if (d < Min || d > Max)
            throw new ValueError(node, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range: it lies between {Min.ToString(CultureInfo.InvariantCulture)} and {Max.ToString(CultureInfo.InvariantCulture)}");
    }
}
