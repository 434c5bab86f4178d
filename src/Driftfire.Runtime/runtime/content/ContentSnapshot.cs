using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// Everything the content folder held when it was read: its assets, its templates (built), its
/// scenes (each built once to find its problems), the first scene to open, and every problem.
/// File names come from listing the folder; no path is ever made from a name given at run time.
/// </summary>
internal sealed class ContentSnapshot
{
    private readonly Dictionary<string, (SceneSource source, List<ContentProblem> problems)> scenes = new(StringComparer.Ordinal);
    private readonly List<ContentProblem> problems = new();

    private ContentSnapshot(ContentSources sources) { Sources = sources; }

    public ContentSources Sources { get; }
    public IReadOnlyList<ContentProblem> Problems => problems;
    public IEnumerable<string> SceneNames => scenes.Keys.Order(StringComparer.Ordinal);
    public string? FirstScene { get; private set; }

    public SceneSource Scene(string name) => scenes[name].source;
    public IReadOnlyList<ContentProblem> ProblemsOf(string scene) => scenes[scene].problems;
    public bool IsLoadable(string scene) => scenes.TryGetValue(scene, out var s) && s.problems.Count == 0;

    public static ContentSnapshot Read(string folder, TypeCatalog types)
    {
        var folderName = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var snapshot = new ContentSnapshot(new ContentSources(types, folderName));
        if (!Directory.Exists(folder))
        {
            snapshot.problems.Add(new ContentProblem(folderName, 0, 0, null, $"there is no content folder at {folder}"));
            return snapshot;
        }
        snapshot.Load(folder);
        return snapshot;
    }

    private void Load(string folder)
    {
        string Display(string full) => $"{Sources.FolderName}/{Path.GetRelativePath(folder, full).Replace('\\', '/')}";
        ContentFile? ReadIfThere(string relative)
        {
            var full = Path.Combine(folder, relative);
            return File.Exists(full) ? ContentFile.Read(full, Display(full)) : null;
        }

        Sources.Assets = new AssetSet(Sources);
        Sources.Assets!.ReadMaterials(ReadIfThere("materials.yaml"));
        Sources.Assets.ReadSounds(Files(Path.Combine(folder, "sounds"), "*.wav").Select(f => (f, Display(f))));
        Sources.Assets.ReadPictures("previews/", Files(Path.Combine(folder, "previews"), "*.png").Select(f => (f, Display(f))));
        problems.AddRange(Sources.Assets.Problems);

        // Templates may be sorted into subfolders; a template is still known by its file name alone.
        var templateFiles = new List<(string, ContentFile)>();
        var templateFolder = Path.Combine(folder, "templates");
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Files(templateFolder, "*.yaml", SearchOption.AllDirectories))
        {
            var name = Path.GetFileNameWithoutExtension(f);
            if (seen.TryGetValue(name, out var first))
            {
                problems.Add(new ContentProblem(Display(f), 1, 1, null, $"a second template named '{name}' (the first is {first}); template names must be unique in all of templates/"));
                continue;
            }
            seen[name] = Display(f);
            templateFiles.Add((name, ContentFile.Read(f, Display(f))));
        }
        Sources.Templates = new TemplateSet(Sources, templateFiles);
        Sources.Templates.BuildAll();
        problems.AddRange(Sources.Templates.Problems);

        foreach (var f in Files(Path.Combine(folder, "scenes"), "*.yaml"))
        {
            var source = new SceneSource(Path.GetFileNameWithoutExtension(f), ContentFile.Read(f, Display(f)));
            source.Build(Sources, out var found);
            scenes[source.Name] = (source, found);
            problems.AddRange(found);
        }
        ReadGameFile(ReadIfThere("game.yaml"));
    }

    /// <summary>game.yaml names the scene the game opens with; without it, "MainMenu".</summary>
    private void ReadGameFile(ContentFile? file)
    {
        FirstScene = scenes.ContainsKey("MainMenu") ? "MainMenu" : null;
        if (file == null) return;
        problems.AddRange(file.Problems);
        if (file.Root == null) return;
        var context = new BuildContext(file.Name, Sources);
        if (file.Root is not YamlMappingNode map) context.Report(file.Root, null, "game.yaml is a map, such as 'firstScene: MainMenu'");
        else
            foreach (var (key, value) in map.Children)
            {
                var name = key is YamlScalarNode s ? s.Value : "";
                if (name != "firstScene") { context.Report(key, null, $"game.yaml has 'firstScene', not '{name}'"); continue; }
                context.Try("firstScene", () =>
                {
                    var scene = Nodes.Text(value, "a scene name");
                    if (!scenes.ContainsKey(scene)) throw new ValueError(value, $"there is no scene '{scene}'{Names.DidYouMean(scene, scenes.Keys)}");
                    FirstScene = scene;
                });
            }
        problems.AddRange(context.Problems);
    }

    private static IEnumerable<string> Files(string folder, string pattern, SearchOption depth = SearchOption.TopDirectoryOnly) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern, depth).Order(StringComparer.Ordinal) : Enumerable.Empty<string>();
}
