using System.Reflection;

namespace Driftfire.Runtime;

/// <summary>
/// The game's level data: the content folder's scenes, templates and assets, read and checked at
/// start-up. Every scene file becomes a scene the runtime can load by its name; a scene with a
/// problem (or one that uses a template with a problem) is refused with the first problem's
/// message instead. The scenes the game cannot do without (the first scene, the main menu) are
/// built without their instances of broken templates, and when they cannot be built at all they
/// load as a screen that names the problems and offers Quit. Components and behaviours are found
/// by class name in the given assemblies.
/// </summary>
public sealed class ContentLibrary
{
    private readonly GameRuntime runtime;
    private readonly TypeCatalog types;
    private readonly HashSet<string> registered = new(StringComparer.Ordinal);
    private ContentSnapshot snapshot = null!;

    private ContentLibrary(GameRuntime runtime, string folder, TypeCatalog types)
    {
        this.runtime = runtime;
        this.types = types;
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>Every problem found the last time the folder was read (empty when all is well).</summary>
    public IReadOnlyList<ContentProblem> Problems => snapshot.Problems;
    public IEnumerable<string> SceneNames => snapshot.SceneNames;
    /// <summary>The scene the game opens with: game.yaml's firstScene, else "MainMenu" when there is one, else null.</summary>
    public string? FirstScene => snapshot.FirstScene;

    /// <summary>Reads the content folder, registers its scenes with the runtime and logs every problem.</summary>
    public static ContentLibrary Open(GameRuntime runtime, string contentFolder, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var library = new ContentLibrary(runtime, contentFolder, new TypeCatalog(assemblies));
        library.ReadAndRegister();
        return library;
    }

    /// <summary>Checks every file of the content folder and returns every problem, in file and line order.</summary>
    public static IReadOnlyList<ContentProblem> CheckAll(string contentFolder, params Assembly[] assemblies) =>
        ContentSnapshot.Read(Path.GetFullPath(contentFolder), new TypeCatalog(assemblies)).Problems;

    /// <summary>A template by name, or null when there is none or it has problems.</summary>
    public Template? FindTemplate(string? name) => name == null ? null : snapshot.Sources.Templates?.Find(name);

    /// <summary>
    /// Reads the content folder again and reloads the active scene from it at once (call it between
    /// frames). When the active scene's new data has problems, the running scene stays as it is.
    /// Returns every problem found.
    /// </summary>
    public IReadOnlyList<ContentProblem> Reload()
    {
        var active = runtime.Scenes.ActiveSceneName;
        bool fromContent = active != null && registered.Contains(active);
        ReadAndRegister();
        if (!fromContent) return Problems;
        // The problem screen is rebuilt too, so it lists what the files hold now.
        if (snapshot.IsLoadable(active!) || ShowsProblemScreen()) runtime.Scenes.LoadNow(active!);
        else runtime.Log.Error($"Scene '{active}' was not reloaded: {ContentException.Describe(Describable(active!))}");
        return Problems;
    }

    private bool ShowsProblemScreen() =>
        runtime.ActiveScene?.Roots.Any(root => root.Get<ProblemScreen>() != null) == true && runtime.Scenes.Has(runtime.Scenes.ActiveSceneName);

    private IReadOnlyList<ContentProblem> Describable(string scene) =>
        snapshot.SceneNames.Contains(scene) ? snapshot.ProblemsOf(scene)
            : new[] { new ContentProblem($"{snapshot.Sources.FolderName}/scenes", 0, 0, null, "its file is no longer in the content folder") };

    private void ReadAndRegister()
    {
        snapshot = ContentSnapshot.Read(Folder, types);
        foreach (var problem in snapshot.Problems) runtime.Log.Error(problem.ToString());
        var current = snapshot;
        runtime.Pictures.Replace(current.Sources.Assets?.Pictures ?? new Dictionary<string, Texture>());
        foreach (var name in snapshot.SceneNames)
        {
            var problems = current.ProblemsOf(name);
            if (current.IsLoadable(name)) runtime.Scenes.Register(name, scene => Build(current, name, scene));
            else if (current.IsIndispensable(name))
                runtime.Scenes.Substitute(name, scene => ProblemScreen.Build(runtime, scene, name, problems), ContentException.Describe(problems), Summary(problems));
            else runtime.Scenes.Refuse(name, ContentException.Describe(problems), Summary(problems));
        }
        foreach (var gone in registered.Where(n => !current.SceneNames.Contains(n)).ToList())
        {
            runtime.Scenes.Refuse(gone, "its file is no longer in the content folder", "Its file is missing");
            registered.Remove(gone);
        }
        registered.UnionWith(current.SceneNames);
    }

    /// <summary>Where a refused scene's first problem is, in a few words: "Range.yaml, line 8 (and 2 more)".</summary>
    private static string Summary(IReadOnlyList<ContentProblem> problems)
    {
        if (problems.Count == 0) return "Its level data has problems";
        var first = problems[0];
        var where = first.Line > 0 ? $"{Path.GetFileName(first.File)}, line {first.Line}" : Path.GetFileName(first.File);
        return problems.Count == 1 ? where : $"{where} (and {problems.Count - 1} more)";
    }

    private void Build(ContentSnapshot from, string name, Scene scene)
    {
        var roots = from.Scene(name).Build(from.Sources, out var problems);
        if (problems.Count > 0) throw new ContentException(problems);
        foreach (var root in roots) runtime.Adopt(root, scene, null);
    }
}
