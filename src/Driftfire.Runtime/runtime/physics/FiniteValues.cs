using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// The physics engine cannot take values that are not numbers: a NaN or infinite pose or motion on
/// a cylinder or capsule makes every later step throw. Such values are refused where game code
/// hands them over, with an error report naming the handler that asked.
/// </summary>
internal static class FiniteValues
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// True when the value may be used. Otherwise reports the refusal through the component's runtime,
    /// or, for a component in no scene (a template being built), throws so the builder hears of it.
    /// Generic, so the value is boxed only when it is refused: velocities are set every frame.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool Accept<T>(Component where, bool finite, string what, T value) => finite || Refuse(where, what, value);

    private static bool Refuse<T>(Component where, string what, T value)
    {
        string problem = $"{where.Object?.Path}: {what} {value} refused: not a finite number";
        var runtime = where.Runtime;
        if (runtime == null) throw new ArgumentOutOfRangeException(what, value, problem);
        runtime.ReportRefusal(where, problem);
        return false;
    }
}
