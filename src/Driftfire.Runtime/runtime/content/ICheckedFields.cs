namespace Driftfire.Runtime;

/// <summary>
/// A component whose fields must agree with one another (one field sets a limit for another),
/// beyond the range each has on its own (<see cref="ValueRangeAttribute"/>). Level data is
/// checked as soon as a file has set the component's fields, and a disagreement is reported at
/// the field to blame like any other bad value.
/// </summary>
public interface ICheckedFields
{
    /// <summary>The first disagreement, naming the field to blame; null when the fields agree.</summary>
    (string field, string problem)? FieldProblem();
}
