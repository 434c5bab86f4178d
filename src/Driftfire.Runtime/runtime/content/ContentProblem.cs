using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>One thing wrong with the level data: where it is (file, line, column), which field, and what is wrong.</summary>
public sealed record ContentProblem(string File, int Line, int Column, string? Field, string Message)
{
    /// <summary>
    /// Set when this problem only follows from a template that has problems of its own (an instance
    /// of it, a field naming it): the template's name, whose file holds the fault to fix.
    /// </summary>
    public string? FollowsFromTemplate { get; init; }

    public override string ToString() =>
        Field == null ? $"{File}:{Line}:{Column}: {Message}" : $"{File}:{Line}:{Column}: {Field}: {Message}";
}

/// <summary>Level data that cannot be used; <see cref="Problems"/> lists every reason, the message shows the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems) : base(Describe(problems)) { Problems = problems; }

    public IReadOnlyList<ContentProblem> Problems { get; }

    internal static string Describe(IReadOnlyList<ContentProblem> problems) =>
        problems.Count switch
        {
            0 => "the level data has problems",
            1 => problems[0].ToString(),
            _ => $"{problems[0]} (and {problems.Count - 1} more problem{(problems.Count == 2 ? "" : "s")})",
        };
}

/// <summary>A bad value met while reading one field: caught where the field is known and turned into a problem.</summary>
internal sealed class ValueError : Exception
{
    public ValueError(YamlNode node, string message, string? followsFromTemplate = null) : base(message)
    {
        Node = node;
        FollowsFromTemplate = followsFromTemplate;
    }

    public YamlNode Node { get; }
    /// <summary>The template with problems that this value only suffers from, if that is all that is wrong.</summary>
    public string? FollowsFromTemplate { get; }
}
