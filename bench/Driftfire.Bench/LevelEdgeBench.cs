using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// What a level's edge costs a frame: each shipped level as it ships, beside the same level with
/// its invisible walls, its far fields or both taken out before the first step (the walls' layer
/// rule goes with them). Every side plays the same scripted frames: the player flies a slow circle
/// and fires now and then, so shots fly, land and leave ignored pairs as in play; same seed, same
/// thread policy.
/// </summary>
public static class LevelEdgeBench
{
    private static readonly string[] EdgeRoots = { "Bounds", "Far Fields", "Far Prairie" };

    public static void Run()
    {
        foreach (var level in new[] { "Playground", "Creatures", "ZeroGWorld" })
            SideBySide.Run($"level edge: {level} frame", rounds: 9, framesPerBlock: 120, warmupFrames: 120, pauseMs: 0,
                ("as shipped", Playing(level, Array.Empty<string>())),
                ("without walls", Playing(level, new[] { "Bounds" })),
                ("without far fields", Playing(level, new[] { "Far Fields", "Far Prairie" })),
                ("without walls and far fields", Playing(level, EdgeRoots)));
    }

    private static Action Playing(string level, string[] removed)
    {
        var data = Directory.CreateTempSubdirectory("driftfire-bench-edge").FullName;
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, Seed = 7, Log = new GameLog(false), WriteLogFile = false });
        host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Player3D).Assembly);
        host.Runtime.Scenes.LoadNow(level);
        foreach (var root in host.Scene.Roots.Where(r => removed.Contains(r.Name)).ToList()) host.Runtime.Destroy(root);
        host.Step();
        long frame = 0;
        host.BeforeFrame = _ =>
        {
            frame++;
            host.Input.SetAxis("Vertical", 0.3f);
            host.Input.SetAxis("Mouse X", 0.5f);
            host.Input.SetButton("Fire", frame % 90 < 10);
        };
        return () => host.Step();
    }
}
