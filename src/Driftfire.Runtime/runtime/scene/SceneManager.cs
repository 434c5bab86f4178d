namespace Driftfire.Runtime;

/// <summary>
/// Scenes by name. A scene is a builder that fills an empty scene with its objects (from the
/// content files, or from code in tests). Loading by name happens at the end of the frame;
/// names the game does not hold are refused, and no file path is ever made from a name.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string reason, string summary)> refused = new(StringComparer.Ordinal);
    private readonly GameRuntime runtime;
    // The builder the active scene was made by. When its files are edited and broken while it runs
    // (a failed reload keeps it running as it was), starting it again plays that same version.
    private Action<Scene>? activeBuilder;
    private Action<Scene>? pendingBuilder;

    internal SceneManager(GameRuntime runtime) { this.runtime = runtime; }

    public string? ActiveSceneName => runtime.ActiveScene?.Name;
    public IEnumerable<string> Names => builders.Keys;
    public string? PendingLoad { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>The application's version string.</summary>
    public string Version { get; set; } = AppVersion.Text;

    public void Register(string name, Action<Scene> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a scene needs a name", nameof(name));
        builders[name] = build;
        refused.Remove(name);
    }

    /// <summary>
    /// Keeps a known scene from loading (its level data is bad): loading it reports
    /// <paramref name="reason"/>; <paramref name="summary"/> is the few words a menu can show for
    /// it (where the problem is), the reason itself when not given.
    /// </summary>
    public void Refuse(string name, string reason, string? summary = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a scene needs a name", nameof(name));
        builders.Remove(name);
        refused[name] = (reason, summary ?? reason);
    }

    /// <summary>
    /// A known scene whose level data is bad but which the game cannot do without: loading it builds
    /// <paramref name="standIn"/> under its name instead (a screen that says what is wrong), and it
    /// keeps the refusal's <paramref name="reason"/> and <paramref name="summary"/> for whoever asks.
    /// </summary>
    public void Substitute(string name, Action<Scene> standIn, string reason, string summary)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a scene needs a name", nameof(name));
        builders[name] = standIn;
        refused[name] = (reason, summary);
    }

    public bool Has(string? name) => name != null && builders.ContainsKey(name);

    /// <summary>For a scene the game knows but refuses to load, the short summary of why; null for any other name.</summary>
    public string? RefusalSummary(string? name) => name != null && refused.TryGetValue(name, out var r) ? r.summary : null;

    /// <summary>
    /// Loads the named scene in place of the active one at the end of this frame. The active scene
    /// itself can always start again as it is running, even when its files were broken since it loaded.
    /// </summary>
    public void Load(string name)
    {
        pendingBuilder = RestartOf(name) ?? BuilderOf(name);
        PendingLoad = name;
    }

    /// <summary>Asks the application to quit at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Loads a scene at once: at start-up, or from a test between frames.</summary>
    public void LoadNow(string name)
    {
        var build = BuilderOf(name);
        PendingLoad = null;
        pendingBuilder = null;
        Replace(name, build);
    }

    private Action<Scene>? RestartOf(string name) =>
        name == ActiveSceneName && refused.ContainsKey(name) && !builders.ContainsKey(name) ? activeBuilder : null;

    private Action<Scene> BuilderOf(string? name)
    {
        if (name != null && builders.TryGetValue(name, out var build)) return build;
        if (name != null && refused.TryGetValue(name, out var r)) throw new InvalidOperationException($"Scene '{name}' cannot load: {r.reason}");
        throw new ArgumentException($"There is no scene named '{name}'. Scenes: {string.Join(", ", builders.Keys.Order())}");
    }

    internal void LoadPending()
    {
        if (PendingLoad == null) return;
        var (name, build) = (PendingLoad, pendingBuilder!);
        PendingLoad = null;
        pendingBuilder = null;
        Replace(name, build);
    }

    private void Replace(string name, Action<Scene> build)
    {
        activeBuilder = build;
        runtime.ReplaceScene(name, build);
    }
}
