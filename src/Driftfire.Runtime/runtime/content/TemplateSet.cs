using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// The templates of the content folder, one per file in templates/ or its subfolders, known by the file's name. Each
/// becomes a <see cref="Template"/> whose prototype lives outside every scene. A template may hold
/// instances of other templates (built first; a template that holds itself is refused) and fields
/// that name templates (any template, itself included). A template with a problem is unusable, and so
/// is every template and scene that uses it.
/// </summary>
internal sealed class TemplateSet
{
    private enum State { Waiting, Building, Built, Failed }

    private sealed class Entry
    {
        public required ContentFile File;
        public required Template Template;
        public State State;
        public BuildContext? Context;
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly ContentSources sources;
    private readonly Stack<string> building = new();

    public TemplateSet(ContentSources sources, IEnumerable<(string name, ContentFile file)> files)
    {
        this.sources = sources;
        foreach (var (name, file) in files)
        {
            var root = new SceneObject(RootName(file, name));
            entries[name] = new Entry { File = file, Template = new Template(name, root) };
        }
    }

    public List<ContentProblem> Problems { get; } = new();

    public bool HasProblems(string name) => entries.TryGetValue(name, out var e) && e.State == State.Failed;

    public Template? Find(string name) => entries.TryGetValue(name, out var e) && e.State == State.Built ? e.Template : null;

    public void BuildAll()
    {
        foreach (var name in entries.Keys.Order(StringComparer.Ordinal).ToList()) Ensure(name, null);
        FailUsersOfFailed();
    }

    /// <summary>The built template an instance copies; it must be built and sound.</summary>
    public Template Instance(string name, YamlNode node, BuildContext user, string field)
    {
        var entry = Known(name, node);
        if (entry.State == State.Building)
            throw new ValueError(node, $"template '{name}' contains itself: {string.Join(" → ", building.Reverse().Append(name))}");
        Ensure(name, node);
        if (entry.State == State.Failed) throw new ValueError(node, $"template '{name}' has problems (see {entry.File.Name})", name);
        // Sound now, it may still fail through a template its fields name: checked with the field uses.
        user.TemplateUses.Add((name, node, field));
        return entry.Template;
    }

    /// <summary>A template named by a field. Whether it is sound is checked once every template is built.</summary>
    public Template Reference(string name, YamlNode node, Site site)
    {
        var entry = Known(name, node);
        site.Context.TemplateUses.Add((name, node, site.Field));
        return entry.Template;
    }

    /// <summary>Reports each field of <paramref name="context"/> that names a template with problems (once); true when there were none.</summary>
    public bool CheckUses(BuildContext context)
    {
        bool sound = true;
        for (int i = 0; i < context.TemplateUses.Count;)
        {
            var (name, node, field) = context.TemplateUses[i];
            if (entries[name].State != State.Failed) { i++; continue; }
            context.Report(node, field, $"template '{name}' has problems (see {entries[name].File.Name})", name);
            context.TemplateUses.RemoveAt(i);
            sound = false;
        }
        return sound;
    }

    /// <summary>
    /// The faults behind <paramref name="problems"/>: each problem that stands on its own, and for one
    /// that only follows from a template with problems, that template's own faults (through every
    /// template it follows from in turn), each once, in the order met.
    /// </summary>
    public List<ContentProblem> Causes(IEnumerable<ContentProblem> problems)
    {
        var causes = new List<ContentProblem>();
        var seen = new HashSet<ContentProblem>(ReferenceEqualityComparer.Instance);
        var visited = new HashSet<string>(StringComparer.Ordinal);
        void Collect(IEnumerable<ContentProblem> from)
        {
            foreach (var problem in from)
            {
                if (problem.FollowsFromTemplate is not { } name) { if (seen.Add(problem)) causes.Add(problem); }
                else if (visited.Add(name) && entries.TryGetValue(name, out var entry))
                    Collect(entry.File.Problems.Concat(entry.Context?.Problems ?? Enumerable.Empty<ContentProblem>()));
            }
        }
        Collect(problems);
        return causes;
    }

    private Entry Known(string name, YamlNode node) =>
        entries.TryGetValue(name, out var e) ? e
            : throw new ValueError(node, $"there is no template '{name}'{Names.DidYouMean(name, entries.Keys)} (templates are the files in {sources.FolderName}/templates)");

    private void Ensure(string name, YamlNode? usedAt)
    {
        var entry = entries[name];
        if (entry.State != State.Waiting) return;
        entry.State = State.Building;
        building.Push(name);
        var context = new BuildContext(entry.File.Name, sources);
        entry.Context = context;
        var root = entry.Template.Prototype;
        context.Roots.Add(root);
        try { BuildRoot(entry.File, context, root); }
        catch (Exception e) when (e is not ValueError)
        {
            // A class that throws where no field can be blamed still must not take the game down.
            context.Report(entry.File.Root, null, $"could not be built: {e.GetType().Name}: {e.Message}");
        }
        foreach (var o in root.SelfAndDescendants()) o.TemplateName ??= name;
        building.Pop();
        entry.State = entry.File.HasProblems || context.Problems.Count > 0 ? State.Failed : State.Built;
        Problems.AddRange(entry.File.Problems);
        Problems.AddRange(context.Problems);
    }

    private static void BuildRoot(ContentFile file, BuildContext context, SceneObject root)
    {
        if (file.Root == null) return;
        if (file.Root is not YamlMappingNode map)
        {
            context.Report(file.Root, null, "a template file is one object: a map with its name, components and children");
            return;
        }
        if (map.Children.Keys.OfType<YamlScalarNode>().FirstOrDefault(k => k.Value == "template") is { } rootTemplate)
        {
            context.Report(rootTemplate, "template", "a template's root object cannot itself be an instance; put the instance among its children");
            return;
        }
        var builder = new ObjectBuilder(context);
        // The root's name was taken when the template was listed; a name that is not one is still an error.
        foreach (var (key, value) in map.Children)
            if (key is YamlScalarNode { Value: "name" }) builder.CheckedName(value);
        builder.Fill(root, map);
        context.ResolveReferences();
    }

    /// <summary>A template whose fields name a failed template fails too, until nothing changes.</summary>
    private void FailUsersOfFailed()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var entry in entries.Values)
            {
                if (entry.State != State.Built) continue;
                int before = entry.Context!.Problems.Count; // built entries have their context
                if (CheckUses(entry.Context)) continue;
                entry.State = State.Failed;
                Problems.AddRange(entry.Context.Problems.Skip(before));
                changed = true;
            }
        }
    }

    private static string RootName(ContentFile file, string fallback)
    {
        if (file.Root is YamlMappingNode map)
            foreach (var (k, v) in map.Children)
                if (k is YamlScalarNode { Value: "name" } && v is YamlScalarNode s && !string.IsNullOrWhiteSpace(s.Value) && !s.Value.Contains('/'))
                    return s.Value;
        return fallback;
    }
}
