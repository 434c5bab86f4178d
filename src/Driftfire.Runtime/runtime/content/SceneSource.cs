using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// One scene file: a map whose 'objects' lists the scene's root objects. Building makes the whole
/// object tree detached from any scene, then resolves the references between its objects.
/// </summary>
internal sealed class SceneSource
{
    public SceneSource(string name, ContentFile file, bool leavesOutBrokenInstances = false)
    {
        Name = name;
        File = file;
        LeavesOutBrokenInstances = leavesOutBrokenInstances;
    }

    public string Name { get; }
    public ContentFile File { get; }
    /// <summary>
    /// A scene the game cannot do without (the one it opens with, the main menu) is built without its
    /// instances of templates that have problems, rather than not at all: a broken decoration must
    /// not keep the game from starting. Anything else wrong with it still stops it.
    /// </summary>
    public bool LeavesOutBrokenInstances { get; }

    /// <summary>The scene's root objects, and every problem met while building them.</summary>
    public List<SceneObject> Build(ContentSources sources, out List<ContentProblem> problems) => Build(sources, out problems, out _);

    /// <summary>As <see cref="Build(ContentSources, out List{ContentProblem})"/>, with the instances left out for their template's problems.</summary>
    public List<SceneObject> Build(ContentSources sources, out List<ContentProblem> problems, out List<ContentProblem> leftOut)
    {
        problems = new List<ContentProblem>(File.Problems);
        var context = new BuildContext(File.Name, sources, LeavesOutBrokenInstances);
        try { BuildInto(context, sources); }
        catch (Exception e) when (e is not ValueError)
        {
            // A class that throws where no field can be blamed still must not take the game down.
            context.Report(File.Root, null, $"could not be built: {e.GetType().Name}: {e.Message}");
        }
        problems.AddRange(context.Problems);
        leftOut = context.LeftOut;
        if (context.LeavesOutBrokenInstances) LeaveOutUnbuilt(context);
        return context.Roots;
    }

    /// <summary>Takes the stand-ins of unusable instances out of the trees, once no reference can reach them unnoticed.</summary>
    private static void LeaveOutUnbuilt(BuildContext context)
    {
        foreach (var standIn in context.UnbuiltInstances.Keys)
        {
            if (standIn.Parent == null) context.Roots.Remove(standIn);
            else standIn.SetParent(null!, keepWorldPose: false);
        }
    }

    private void BuildInto(BuildContext context, ContentSources sources)
    {
        if (File.Root is YamlMappingNode map)
        {
            foreach (var (key, value) in map.Children)
            {
                var name = key is YamlScalarNode s ? s.Value : "";
                if (name != "objects") { context.Report(key, null, $"a scene file has 'objects', not '{name}'"); continue; }
                if (Nodes.IsNull(value)) continue;
                context.Try("objects", () =>
                {
                    var builder = new ObjectBuilder(context);
                    foreach (var obj in Nodes.Sequence(value, "objects").Children) builder.Build(obj, null);
                });
            }
            context.ResolveReferences();
            sources.Templates!.CheckUses(context);
        }
        else if (File.Root != null) context.Report(File.Root, null, "a scene file is a map with 'objects:' listing the scene's objects");
    }
}
