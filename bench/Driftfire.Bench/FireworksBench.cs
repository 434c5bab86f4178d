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
        var content = ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);

        Volley(host, null);
        var idle = new FrameSamples();
        var volley = new FrameSamples();
        var peak = Volley(host, volley, idle);
        Console.WriteLine($"fireworks: {peak.batteries} batteries lit at once; at the peak {peak.particles} particles, {peak.emitters} emitters, {peak.objects} objects");
        Console.WriteLine($"  idle level        {idle.Summary()}");
        Console.WriteLine($"  volley frames     {volley.Summary()}");
        PerClone(host, content.FindTemplate("RocketRed"));
        PerClone(host, content.FindTemplate("BurstPeonyRed"));
    }

    /// <summary>What one template clone allocates: where the volley's garbage comes from.</summary>
    private static void PerClone(HeadlessHost host, Template found)
    {
        host.Runtime.Scenes.LoadNow("Fireworks");
        host.Step(30);
        const int clones = 100;
        // A first round grows the particle pool and lists; its bursts fade before the measured round,
        // which makes every clone afresh.
        host.Runtime.PoolTemplates = false;
        for (int i = 0; i < clones; i++) host.Runtime.Clone(found, new System.Numerics.Vector3(i, 50, 0), System.Numerics.Quaternion.Identity);
        host.Step(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < clones; i++) host.Runtime.Clone(found, new System.Numerics.Vector3(i, 50, 0), System.Numerics.Quaternion.Identity);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int objects = found.Prototype.SelfAndDescendants().Count();
        // The same clones destroyed, and a round later made again from the template's pool.
        host.Runtime.PoolTemplates = true;
        foreach (var root in host.Scene.Roots.Where(r => r.TemplateName == found.Name).ToList()) host.Runtime.Destroy(root);
        host.Step(3);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < clones; i++) host.Runtime.Clone(found, new System.Numerics.Vector3(i, 50, 0), System.Numerics.Quaternion.Identity);
        long reused = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  one clone of {found.Name} ({objects} objects): {bytes / clones} B made afresh, {reused / clones} B from its pool");
    }

    private static (int batteries, int particles, int emitters, int objects) Volley(HeadlessHost host, FrameSamples during, FrameSamples idle = null)
    {
        host.Runtime.Scenes.LoadNow("Fireworks");
        // Past the opening show and the level's first timers.
        host.Step(360);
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
