using System.Reflection;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// The house reel's own copy of the game: a second runtime with the same content, in which the
/// reel plays the game's levels live while the real game waits under the video. Made on the first
/// show and kept; between videos it holds an empty scene, so no level sits in memory twice.
/// </summary>
internal sealed class ReelStage
{
    public const string IdleScene = "HouseReelIdle";

    /// <summary>Shots the reel may play, in order; levels the content does not have are left out.</summary>
    public static readonly ReelShot[] Shots =
    {
        new("Playground", "Machine Gun", "Sixteen guns. One sandbox."),
        new("Fireworks", null, "Light up the night."),
        new("ZeroGWorld", "Ball Gun", "Float where nothing falls."),
        new("Creatures", null, "Meet the locals."),
        new("Range", "Ball Gun", "Knock it all down."),
        new("Playground", "Black Hole", "Open a black hole."),
        new("Showcase", null, "Everything breaks."),
    };

    public ReelStage(string contentFolder, Assembly[] assemblies, PhysicsThreading threading, int seed)
    {
        Log = new GameLog(echoToStandardError: false);
        Runtime = new GameRuntime(new RuntimeOptions { Seed = seed, Log = Log, WriteLogFile = false });
        Runtime.Physics.Threading = threading;
        ContentLibrary.Open(Runtime, contentFolder, assemblies);
        Runtime.Scenes.Register(IdleScene, _ => { });
        // A level whose data has problems may still open as the screen that says so: not worth a shot.
        Available = Shots.Where(s => Runtime.Scenes.Has(s.Scene) && Runtime.Scenes.RefusalSummary(s.Scene) == null).ToList();
        Idle();
    }

    public GameRuntime Runtime { get; }
    public GameLog Log { get; }
    public IReadOnlyList<ReelShot> Available { get; }

    public void Idle() => Runtime.Scenes.LoadNow(IdleScene);
}

/// <summary>One shot of the reel: a level, the gun the player holds in it and the caption.</summary>
internal sealed record ReelShot(string Scene, string? Gun, string Caption);
