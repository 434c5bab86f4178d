using Driftfire.Runtime;

namespace Driftfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Until the window lands the program runs the runtime headless for a few frames.
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder.Resolve(), Log = new GameLog() });
        host.Load("Demo", scene => scene.CreateObject("Demo"));
        host.Step(60);
        host.Log.Info($"Driftfire {host.Runtime.Scenes.Version}: ran 60 headless frames of the demo scene");
        return 0;
    }
}
