using Driftfire.Desktop;

namespace Driftfire.Bench;

/// <summary>
/// Preparing and submitting a frame of 10,000 visible objects through the renderer against bare
/// raylib instanced calls of the same batches from ready matrices, in the same window, in
/// interleaved blocks. Run it under a display with Mesa's no-op driver, so the software rasteriser's
/// vertex work does not hide the CPU side being timed:
/// GALLIUM_NOOP=1 ../shared/tools/with-display dotnet run -c Release --project bench/Driftfire.Bench render
/// </summary>
public static class RenderBench
{
    public static void Run()
    {
        // Opening a window with no display kills the process, so refuse before touching raylib.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("render: skipped, no display (run it under ../shared/tools/with-display)");
            return;
        }
        // Mesa reads it when the window opens, from the environment the process started with.
        if (Environment.GetEnvironmentVariable("GALLIUM_NOOP") != "1")
            Console.WriteLine("render: GALLIUM_NOOP=1 is not set: the software rasteriser's work is timed too");
        var r = RenderBenchmark.Run();
        Console.WriteLine($"render: {r.Objects} visible objects in {r.Pairs} mesh x material pairs (interleaved blocks; median and lowest-highest block)");
        Console.WriteLine($"  renderer (cull + batch + instance buffers + submit) wall {Measure.Spread(r.RendererMs)}  cpu {Measure.Spread(r.RendererCpuMs)} ms/frame, {r.RendererCalls} draw calls");
        Console.WriteLine($"    of which culling and batching alone               wall {Measure.Spread(r.PrepareMs)} ms/frame");
        Console.WriteLine($"  bare raylib instanced calls                         wall {Measure.Spread(r.BareMs)}  cpu {Measure.Spread(r.BareCpuMs)} ms/frame, {r.BareCalls} draw calls");
        Console.WriteLine($"  ratio x{Measure.Median(r.RendererMs) / Measure.Median(r.BareMs):F2} wall, x{Measure.Median(r.RendererCpuMs) / Measure.Median(r.BareCpuMs):F2} cpu; with the sun's shadow pass: +{r.ShadowCalls} draw calls (one per mesh), preparing both views {r.ShadowPrepareMs:F3} ms");
    }
}
