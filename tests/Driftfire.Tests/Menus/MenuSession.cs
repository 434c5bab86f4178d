using Driftfire.Game;

namespace Driftfire.Tests.Menus;

/// <summary>
/// The shipped game from its first scene, the main menu, with its own data folder and no window:
/// clicks go through the widgets' own events, keys and pads through the runtime's input.
/// </summary>
internal sealed class MenuSession
{
    public MenuSession(string dataFolder = null, Action<HeadlessHost> beforeStart = null)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("driftfire-menu").FullName;
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, Log = new GameLog(false), WriteLogFile = false });
        Library = ContentLibrary.Open(Host.Runtime, ContentFolder.Find(), typeof(MainMenu).Assembly);
        beforeStart?.Invoke(Host);
        Host.Runtime.Scenes.LoadNow(Library.FirstScene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ContentLibrary Library { get; }
    public string DataFolder { get; }
    public GameRuntime Runtime => Host.Runtime;
    public Scene Scene => Host.Scene;
    public string ActiveScene => Runtime.Scenes.ActiveSceneName;
    public SceneObject Menu => Scene.FindByPath("/Menu");
    public MainMenu MainMenu => Menu.Get<MainMenu>();
    public ConfigureControls Gamepad => Menu.Get<ConfigureControls>();
    public IEnumerable<string> Errors => Host.Log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text);

    public T Widget<T>(string path) where T : class => Scene.FindByPath("/" + path).Get<T>();

    public void Click(string path)
    {
        Widget<ButtonWidget>(path).Clicked.Invoke();
        Host.Step();
    }

    /// <summary>Holds a key for one frame, then lets it go for one.</summary>
    public void Press(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>Starts a level from its menu card and steps until it has loaded.</summary>
    public void StartLevel(string level)
    {
        Click($"Menu/Main/Levels/{level}");
        Assert.True(Host.StepUntil(() => ActiveScene == level, 5), $"{level} did not load");
        Host.Step();
    }

    public StoredSettings ReopenedSettings() => new(DataFolder, new GameLog(false));
}
