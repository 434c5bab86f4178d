using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// The state of building one file's object trees: the problems found so far, the roots that
/// absolute paths start from, and the references that wait until every object of the file exists.
/// </summary>
internal sealed class BuildContext
{
    private readonly List<(YamlNode node, string? field, Action resolve)> later = new();

    public BuildContext(string file, ContentSources sources, bool leavesOutBrokenInstances = false)
    {
        File = file;
        Sources = sources;
        LeavesOutBrokenInstances = leavesOutBrokenInstances;
    }

    public string File { get; }
    public ContentSources Sources { get; }
    public TypeCatalog Types => Sources.Types;
    public List<ContentProblem> Problems { get; } = new();
    /// <summary>The top of the file's trees: a scene's root objects, or a template's one root.</summary>
    public List<SceneObject> Roots { get; } = new();
    /// <summary>Templates this file uses (instances and fields), checked once every template has been built.</summary>
    public List<(string name, YamlNode node, string? field)> TemplateUses { get; } = new();
    /// <summary>
    /// Instances whose template could not be used, with that template's name: built as bare
    /// stand-ins, so nothing else is reported against them and a path that reaches one says why.
    /// </summary>
    public Dictionary<SceneObject, string> UnbuiltInstances { get; } = new();
    /// <summary>
    /// Whether an instance of a template with problems is left out of the file's trees rather than
    /// counted as a problem of the file (see <see cref="LeftOut"/>).
    /// </summary>
    public bool LeavesOutBrokenInstances { get; }
    /// <summary>The instances left out for their template's problems, one line each, for the log.</summary>
    public List<ContentProblem> LeftOut { get; } = new();

    public void Report(YamlNode? node, string? field, string message, string? followsFromTemplate = null) =>
        Problems.Add(At(node, field, message, followsFromTemplate));

    public ContentProblem At(YamlNode? node, string? field, string message, string? followsFromTemplate = null) =>
        new(File, (int)(node?.Start.Line ?? 1), (int)(node?.Start.Column ?? 1), field, message) { FollowsFromTemplate = followsFromTemplate };

    /// <summary>Runs <paramref name="action"/>; a bad value becomes a problem at its node, named after <paramref name="field"/>.</summary>
    public bool Try(string? field, Action action)
    {
        try { action(); return true; }
        catch (ValueError e) { Report(e.Node, field, e.Message, e.FollowsFromTemplate); return false; }
    }

    public void Later(YamlNode node, string? field, Action resolve) => later.Add((node, field, resolve));

    /// <summary>Resolves every waiting reference, in file order.</summary>
    public void ResolveReferences()
    {
        foreach (var (_, field, resolve) in later) Try(field, resolve);
        later.Clear();
    }
}

/// <summary>What every file's build may draw on: the known classes, the templates and the named assets.</summary>
internal sealed class ContentSources
{
    public ContentSources(TypeCatalog types, string folderName)
    {
        Types = types;
        FolderName = folderName;
    }

    public TypeCatalog Types { get; }
    public string FolderName { get; }
    public TemplateSet? Templates { get; set; }
    public AssetSet? Assets { get; set; }
}
