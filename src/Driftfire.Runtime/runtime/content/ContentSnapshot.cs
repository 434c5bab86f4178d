using YamlDotNet.RepresentationModel;

namespace Driftfire.Runtime;

/// <summary>
/// Everything the content folder held when it was read: its assets, its templates (built), its
/// scenes (each built once to find its problems), the first scene to open, and every problem.
/// File names come from listing the folder; no path is ever made from a name given at run time.
/// </summary>
internal sealed class ContentSnapshot
{
    /// <summary>Each scene's source, every problem of its own, and the faults that keep it from loading.</summary>
    private readonly Dictionary<string, (SceneSource source, List<ContentProblem> problems, List<ContentProblem> causes)> scenes = new(StringComparer.Ordinal);
    /// <summary>The scene files' names, known before any is built.</summary>
    private readonly List<string> sceneFiles = new();
    private readonly List<ContentProblem> problems = new();

    private ContentSnapshot(ContentSources sources) { Sources = sources; }

    public ContentSources Sources { get; }
    public IReadOnlyList<ContentProblem> Problems => problems;
    public IEnumerable<string> SceneNames => scenes.Keys.Order(StringComparer.Ordinal);
    public string? FirstScene { get; private set; }

    public SceneSource Scene(string name) => scenes[name].source;
    /// <summary>
    /// What keeps a scene from loading, where it is to be fixed: its own faults, and for a template
    /// with problems that it uses, that template's faults, each once.
    /// </summary>
    public IReadOnlyList<ContentProblem> ProblemsOf(string scene) => scenes[scene].causes;
    public bool IsLoadable(string scene) => scenes.TryGetValue(scene, out var s) && s.problems.Count == 0;
    /// <summary>Whether the game cannot do without this scene, so it must open whatever its data (see <see cref="SceneSource.LeavesOutBrokenInstances"/>).</summary>
    public bool IsIndispensable(string scene) => scenes.TryGetValue(scene, out var s) && s.source.LeavesOutBrokenInstances;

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

        var sceneFileList = Files(Path.Combine(folder, "scenes"), "*.yaml").ToList();
        sceneFiles.AddRange(sceneFileList.Select(f => Path.GetFileNameWithoutExtension(f)));
        var gameFileProblems = ReadGameFile(ReadIfThere("game.yaml"));
        foreach (var f in sceneFileList)
        {
            var name = Path.GetFileNameWithoutExtension(f);
            var source = new SceneSource(name, ContentFile.Read(f, Display(f)), name == FirstScene || name == MenuScene);
            source.Build(Sources, out var found, out var leftOut);
            var causes = Sources.Templates.Causes(found);
            scenes[name] = (source, found, causes.Count > 0 ? causes : found);
            problems.AddRange(found);
            problems.AddRange(leftOut);
        }
        problems.AddRange(gameFileProblems);
    }

    /// <summary>The scene every level goes back to.</summary>
    private const string MenuScene = "MainMenu";

    /// <summary>game.yaml names the scene the game opens with; without it, "MainMenu". Returns the file's problems.</summary>
    private List<ContentProblem> ReadGameFile(ContentFile? file)
    {
        FirstScene = sceneFiles.Contains(MenuScene) ? MenuScene : null;
        var found = new List<ContentProblem>();
        if (file == null) return found;
        found.AddRange(file.Problems);
        if (file.Root == null) return found;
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
                    if (!sceneFiles.Contains(scene)) throw new ValueError(value, $"there is no scene '{scene}'{Names.DidYouMean(scene, sceneFiles)}");
                    FirstScene = scene;
                });
            }
        found.AddRange(context.Problems);
        return found;
    }

    private static IEnumerable<string> Files(string folder, string pattern, SearchOption depth = SearchOption.TopDirectoryOnly) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern, depth).Order(StringComparer.Ordinal) : Enumerable.Empty<string>();
}
