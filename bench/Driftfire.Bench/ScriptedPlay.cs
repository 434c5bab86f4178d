using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// A shipped level loaded headless with the controls card already seen, played by the same script
/// on every side of a comparison: the player flies a slow circle and fires now and then, so shots
/// fly, land and leave their pairs as in play; same seed, same thread policy.
/// </summary>
internal static class ScriptedPlay
{
    public static HeadlessHost Start(string level, string contentFolder, string dataPrefix, Action<HeadlessHost> beforeFirstStep = null)
    {
        var data = Directory.CreateTempSubdirectory(dataPrefix).FullName;
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, Seed = 7, Log = new GameLog(false), WriteLogFile = false });
        host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
        ContentLibrary.Open(host.Runtime, contentFolder, typeof(Player3D).Assembly);
        host.Runtime.Scenes.LoadNow(level);
        beforeFirstStep?.Invoke(host);
        host.Step();
        long frame = 0;
        host.BeforeFrame = _ =>
        {
            frame++;
            host.Input.SetAxis("Vertical", 0.3f);
            host.Input.SetAxis("Mouse X", 0.5f);
            host.Input.SetButton("Fire", frame % 90 < 10);
        };
        return host;
    }
}
