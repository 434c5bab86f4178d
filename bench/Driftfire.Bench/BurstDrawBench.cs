using Driftfire.Desktop;

namespace Driftfire.Bench;

/// <summary>
/// Drawing 50 firework bursts in flight: the game's effects renderer against the same particles
/// drawn with one bare raylib billboard each, both in one window and interleaved frame by frame
/// (the order swapped every frame). Wall time includes handing the vertices to the driver; the CPU
/// figure is this thread's alone, so the software rasteriser's own threads do not count. Run it
/// under a display (GALLIUM_NOOP=1 crashes in raylib's immediate mode here, so it cannot be used):
/// ../shared/tools/with-display dotnet run -c Release --project bench/Driftfire.Bench bursts
/// </summary>
public static class BurstDrawBench
{
    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("bursts: skipped, no display (run it under ../shared/tools/with-display)");
            return;
        }
        using var bench = new ParticleDrawBench();
        var ours = new FrameSamples();
        var bare = new FrameSamples();
        int calls = 0;
        for (int frame = 0; frame < 260; frame++)
        {
            bool measure = frame >= 20;
            for (int side = 0; side < 2; side++)
            {
                bool oursNow = (frame + side) % 2 == 0;
                bench.BeginFrame();
                if (oursNow)
                {
                    if (measure) ours.Sample(() => calls = bench.DrawOurs()); else calls = bench.DrawOurs();
                }
                else if (measure) bare.Sample(bench.DrawBare);
                else bench.DrawBare();
                bench.EndFrame();
            }
        }
        Console.WriteLine($"bursts: 50 bursts, {bench.Particles} particles, 1280x720");
        Console.WriteLine($"  effects renderer ({calls} draw calls)  {ours.Summary()}");
        Console.WriteLine($"  bare raylib billboards        {bare.Summary()}");
        Console.WriteLine($"  ratio bare/ours: wall {bare.MedianWall / ours.MedianWall:F2}x, cpu {bare.MedianCpu / ours.MedianCpu:F2}x");
    }
}
