namespace Driftfire.Tests.Content;

/// <summary>A content folder on disk for one test, written from inline files and removed afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string path, string text)[] files)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "driftfire-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "scenes"));
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "templates"));
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Path { get; }

    public void Write(string path, string text) => File.WriteAllText(System.IO.Path.Combine(Path, path), text);

    public void Delete(string path) => File.Delete(System.IO.Path.Combine(Path, path));

    public void Dispose()
    {
        try { Directory.Delete(System.IO.Path.GetDirectoryName(Path)!, recursive: true); } catch (IOException) { }
    }

    /// <summary>A headless host whose runtime knows this folder's scenes (and the test assembly's behaviours).</summary>
    public (HeadlessHost host, ContentLibrary library) Open()
    {
        var host = new HeadlessHost();
        var library = ContentLibrary.Open(host.Runtime, Path, typeof(ContentFolder).Assembly);
        return (host, library);
    }
}

public enum ProbeMode { Idle, Hunting, Fleeing }

/// <summary>Plain data held in a list field, as a game's settings tables are.</summary>
public sealed class ProbeEntry
{
    public string key = "";
    public int value = -1;
    public SceneObject where;
}

/// <summary>A behaviour with one field of every kind the files can set, and operations for events.</summary>
public sealed class Probe : Behaviour
{
    public int count = 3;
    public float speed = 1.5f;
    public double precise;
    public string label = "default";
    public bool flag;
    public ProbeMode mode = ProbeMode.Idle;
    public Vector2 size;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public List<int> numbers = new() { 9 };
    public float[] weights;
    public Dictionary<string, int> ammo;
    public List<ProbeEntry> entries;
    public SceneObject target;
    public Transform point;
    public Probe other;
    public List<Probe> others;
    public Template shot;

    public bool sawWholeSceneWhenCreated;
    public List<string> calls = new();

    protected internal override void OnCreated() => sawWholeSceneWhenCreated = Scene.FindByPath("/Last") != null;

    public void Press() => calls.Add("Press");
    public void SetLabel(string text) => calls.Add("SetLabel " + text);
    public void SetCount(int n) => calls.Add("SetCount " + n);
    public void SetSpeed(float f) => calls.Add("SetSpeed " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void SetFlag(bool on) => calls.Add("SetFlag " + on);
}

/// <summary>A component with events, standing for a widget.</summary>
public sealed class ProbeWidget : Component
{
    public WidgetEvent Clicked = new();
    public WidgetEvent Changed { get; } = new();
    public float Value { get; set; } = 0.5f;
}
