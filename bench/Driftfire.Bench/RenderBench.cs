using Driftfire.Desktop;

namespace Driftfire.Bench;

/// <summary>
/// Preparing and submitting frames of 10,000 objects through the renderer against bare raylib
/// instanced calls of the same batches from ready matrices, in the same window, in interleaved
/// blocks: a still scene in view, a view swinging between two halves, a tenth of the objects moving.
/// Run it under a display with Mesa's no-op driver, so the software rasteriser's vertex work does
/// not hide the CPU side being timed:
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
        Console.WriteLine($"render: {r.Objects} objects in {r.Pairs} mesh x material pairs (interleaved blocks; median and lowest-highest block)");
        foreach (var c in r.Cases)
        {
            Console.WriteLine($"  {c.Name}: {c.Visible} objects in view");
            Console.WriteLine($"    renderer (cull + batch + instance buffers + submit) wall {Measure.Spread(c.RendererMs)}  cpu {Measure.Spread(c.RendererCpuMs)} ms/frame, {c.RendererCalls} draw calls");
            Console.WriteLine($"      of which culling and batching alone               wall {Measure.Spread(c.PrepareMs)} ms/frame");
            Console.WriteLine($"    bare raylib instanced calls                         wall {Measure.Spread(c.BareMs)}  cpu {Measure.Spread(c.BareCpuMs)} ms/frame, {c.BareCalls} draw calls");
            Console.WriteLine($"    ratio x{Measure.Median(c.RendererMs) / Measure.Median(c.BareMs):F2} wall, x{Measure.Median(c.RendererCpuMs) / Measure.Median(c.BareCpuMs):F2} cpu");
        }
        Console.WriteLine($"  with the sun's shadow pass: +{r.ShadowCalls} draw calls (one per mesh), preparing both views of the still scene {r.ShadowPrepareMs:F3} ms");
        foreach (var scene in new[] { "Playground" })
        {
            var level = LevelRenderBenchmark.Run(scene);
            Console.WriteLine($"render: {scene}, walking and looking around, shadows on: {level.Renderers} renderers, {level.Visible} in view, {level.DrawCalls} draw calls at the end (blocks of 20 frames)");
            Console.WriteLine($"  culling and batching (both views) wall {Measure.Spread(level.PrepareMs)} ms/frame; the whole draw wall {Measure.Spread(level.DrawMs)} ms/frame");
        }
    }
}
