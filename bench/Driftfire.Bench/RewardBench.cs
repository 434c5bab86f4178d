using Driftfire.Desktop;
using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// The house reel, headless and single-threaded on every side:
/// 1. starting a video: one that has to build the reel's copy of the game first (content read,
///    first level loaded; the game does this in the background after the first load, so a player
///    meets it only when pressing play before that has finished), against one that reuses it;
///    rounds interleaved, order swapped;
/// 2. a frame under the reel (its Playground shot: machine gun firing in bursts as the view
///    sweeps) against a frame of the Playground played with exactly the same input, to show a
///    covered frame costs one level's frame, not two; blocks of frames interleaved, order swapped.
/// </summary>
public static class RewardBench
{
    private static readonly System.Reflection.Assembly[] Assemblies = { typeof(CustomPlayer).Assembly, typeof(HouseReel).Assembly };

    public static void Run()
    {
        Starts();
        Frames();
    }

    private static void Starts()
    {
        string folder = ContentFolder.Find();
        var game = new HeadlessHost();
        var warm = new HouseReelService(game.Runtime, HouseReelMode.Working, folder, Assemblies, seed: 1);
        PlayAndClose(warm, null);
        var first = new FrameSamples();
        var later = new FrameSamples();
        for (int round = 0; round < 8; round++)
            for (int side = 0; side < 2; side++)
            {
                if ((round + side) % 2 == 0) PlayAndClose(new HouseReelService(game.Runtime, HouseReelMode.Working, folder, Assemblies, seed: round), first);
                else PlayAndClose(warm, later);
            }
        Console.WriteLine("videos: starting one (the reel's copy of the game and its first level)");
        Console.WriteLine($"  building it   {first.Summary()}");
        Console.WriteLine($"  reusing it    {later.Summary()}");

        void PlayAndClose(HouseReelService service, FrameSamples samples)
        {
            if (samples != null) samples.Sample(() => service.Play(_ => { }));
            else service.Play(_ => { });
            ((HouseReel)game.Runtime.FullScreenContent).Close();
        }
    }

    private static void Frames()
    {
        string folder = ContentFolder.Find();
        var shot = new ReelShot("Playground", "Machine Gun", "");

        var plain = new HeadlessHost();
        ContentLibrary.Open(plain.Runtime, folder, Assemblies);
        plain.Runtime.Scenes.LoadNow(shot.Scene);
        var loadout = plain.Scene.FindWithTag("Player").Get<CustomPlayer>();
        loadout.weaponIndex = loadout.weapons.FindIndex(w => w.weaponName == shot.Gun);
        float played = 0f;
        plain.BeforeFrame = _ =>
        {
            played += plain.FrameTime;
            HouseReel.PlayAs(plain.Input, played, 0, plain.FrameTime, firing: true);
        };

        var covered = new HeadlessHost();
        var stage = new ReelStage(folder, Assemblies, PhysicsThreading.SingleThreaded, seed: 1);
        covered.Runtime.FullScreenContent = new HouseReel(stage, covered.Runtime, new[] { shot }, seconds: 1e6f, closed: _ => { });

        plain.Step(120);
        covered.Step(120);
        var plainFrames = new FrameSamples();
        var coveredFrames = new FrameSamples();
        for (int block = 0; block < 20; block++)
            for (int side = 0; side < 2; side++)
            {
                bool plainNow = (block + side) % 2 == 0;
                for (int f = 0; f < 30; f++)
                {
                    if (plainNow) plainFrames.Sample(() => plain.Step());
                    else coveredFrames.Sample(() => covered.Step());
                }
            }
        Console.WriteLine("videos: one frame of the Playground, machine gun firing in bursts (same input both sides)");
        Console.WriteLine($"  played        {plainFrames.Summary()}");
        Console.WriteLine($"  under reel    {coveredFrames.Summary()}");
        Console.WriteLine($"  ratio reel/played: wall {coveredFrames.MedianWall / plainFrames.MedianWall:F2}x, cpu {coveredFrames.MedianCpu / plainFrames.MedianCpu:F2}x");
    }
}
