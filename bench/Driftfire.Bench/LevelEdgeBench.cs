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
        var host = ScriptedPlay.Start(level, ContentFolder.Find(), "driftfire-bench-edge", h =>
        {
            foreach (var root in h.Scene.Roots.Where(r => removed.Contains(r.Name)).ToList()) h.Runtime.Destroy(root);
        });
        return () => host.Step();
    }
}
