using System.Numerics;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// Player costs: the shipped firing range with the player flying and looking from mouse, gamepad
/// and keyboard every frame (a gamepad attached with every control bound), and reading one
/// control map file into a table.
/// </summary>
public static class PlayerBench
{
    private static readonly string[] Map =
    {
        "LookVertical=-1,4thAxis,False,1", "LookHorizontal=-1,3rdAxis,True,0.5",
        "MoveVertical=-1,JoystickY,False,1", "MoveHorizontal=-1,JoystickX,False,1",
        "Fire=330,,False,1", "SwitchWeapons=331,,False,1", "Pause=337,,False,1",
    };

    public static void Run()
    {
        Measure.Report("player: range frame, flying and looking with a gamepad", Measure.PerCall(FlyingInTheRange(), 100, 600));
        var table = ControlTable.CreateDefault();
        Measure.Report("player: read a control map (7 lines)", Measure.PerCall(() => ControlMapFile.Read(Map, table), 1000, 100_000));
    }

    private static Action FlyingInTheRange()
    {
        var data = Directory.CreateTempSubdirectory("driftfire-bench-player").FullName;
        File.WriteAllLines(Path.Combine(data, "BenchPad.ini"), Map);
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, Log = new GameLog(false), WriteLogFile = false });
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Player3D).Assembly);
        host.Input.JoystickNames = new[] { "Bench Pad" };
        host.Runtime.Scenes.LoadNow("Range");
        host.Step();
        host.Input.SetAxis("Vertical", 0.2f);
        host.Input.SetAxis("JoystickX", 0.3f);
        host.Input.SetAxis("3rdAxis", 0.1f);
        long frame = 0;
        host.BeforeFrame = _ =>
        {
            // Turn back and forth so the player stays inside the range.
            host.Input.SetAxis("Mouse X", (frame++ / 120 % 2 == 0) ? 1f : -1f);
            host.Input.SetAxis("Vertical", (frame / 60 % 2 == 0) ? 0.2f : -0.2f);
        };
        return () => host.Step();
    }
}
