using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Bench;

/// <summary>
/// The Fireworks level headless with every battery lit at once: the frames of a whole volley,
/// from the first shots to the finales' last bursts fading. The level is played through once
/// to warm up (JIT, particle pool, lists), then loaded again and measured.
/// </summary>
public static class FireworksBench
{
    private const int VolleyFrames = 60 * 11;

    public static void Run()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = new GameLog(echoToStandardError: false), WriteLogFile = false });
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);

        Volley(host, null);
        var idle = new FrameSamples();
        var volley = new FrameSamples();
        var peak = Volley(host, volley, idle);
        Console.WriteLine($"fireworks: {peak.batteries} batteries lit at once; at the peak {peak.particles} particles, {peak.emitters} emitters, {peak.objects} objects");
        Console.WriteLine($"  idle level        {idle.Summary()}");
        Console.WriteLine($"  volley frames     {volley.Summary()}");
    }

    private static (int batteries, int particles, int emitters, int objects) Volley(HeadlessHost host, FrameSamples during, FrameSamples idle = null)
    {
        host.Runtime.Scenes.LoadNow("Fireworks");
        host.Step(30);
        for (int i = 0; i < 120; i++)
            if (idle != null) idle.Sample(() => host.Step()); else host.Step();
        var batteries = host.Scene.AllObjects().Select(o => o.Get<FireworkLauncher>()).Where(l => l != null).ToList();
        foreach (var b in batteries) b.IgniteFuse();
        int particles = 0, emitters = 0, objects = 0;
        for (int i = 0; i < VolleyFrames; i++)
        {
            if (during != null) during.Sample(() => host.Step()); else host.Step();
            var p = host.Runtime.Rendering.Particles;
            if (p.Count > particles) { particles = p.Count; emitters = p.EmitterCount; objects = host.Scene.AllObjects().Count(); }
        }
        return (batteries.Count, particles, emitters, objects);
    }
}
