/*
 * Follows the memory of pending calls and particles across three level loads: a crowded level, an
 * empty one and a second show of sparks. Loading must shrink the call queue to its first capacity
 * but only empty the particle buffer, which the third level then fills again.
 */
namespace Driftfire.Tests.Runtime;

public class LevelLoadTests
{
    /// <summary>A long session in one frame: a crowd of pending calls and a sky full of sparks.</summary>
    private sealed class Busy : Behaviour
    {
        private void Nothing() { }

        protected internal override void OnBeforeFirstFrame()
        {
            // The earliest is due after 100 seconds, so they all stay pending while the level
            // runs.
            for (int i = 0; i < 50_000; i++) CallLater(nameof(Nothing), 100f + i);
            var sparks = Object.Get<ParticleEffect>();
            // Twenty bursts of 1000 ask for 20,000 particles, enough to reach the cap.
            for (int i = 0; i < 20; i++) sparks.Burst();
        }
    }

    private sealed class Sparks : Behaviour
    {
        protected internal override void OnBeforeFirstFrame()
        {
            var sparks = Object.Get<ParticleEffect>();
            for (int i = 0; i < 20; i++) sparks.Burst();
        }
    }

    [Fact]
    public void ALevelLoadGivesBackTheCallsRoomAndKeepsTheParticlesForTheNextShow()
    {
        var host = new HeadlessHost();
        void Build(Scene s, Behaviour behaviour)
        {
            var busy = s.CreateObject("Busy");
            busy.AddComponent(new ParticleEffect { Count = 1000, Lifetime = 60, BurstOnCreate = false });
            busy.AddComponent(behaviour);
        }
        host.Load("Level", s => Build(s, new Busy()));
        // Read before the first frame, since Busy queues its calls only then.
        int firstCalls = host.Runtime.Calls.Capacity;
        var particles = host.Runtime.Rendering.Particles;
        host.Step();
        Assert.True(host.Runtime.Calls.Capacity >= 50_000);
        Assert.Equal(Particles.MaxParticles, particles.Count);
        // Grown to the cap and no further.
        Assert.Equal(Particles.MaxParticles, particles.Capacity);
        // Ages the sparks, so that any left over could be told from the next level's by their age.
        host.Step(30);

        host.Load("Quiet", _ => { });
        Assert.Equal(firstCalls, host.Runtime.Calls.Capacity);
        Assert.Equal(0, particles.Count);
        Assert.Equal(Particles.MaxParticles, particles.Capacity);

        // The next level's show fills the kept room without making another buffer, with only its own sparks.
        host.Load("Show", s => Build(s, new Sparks()));
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        // Less than eight bytes per particle in the whole frame leaves no room for a new buffer.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < Particles.MaxParticles * 8, "the particles were given new room");
        Assert.Equal(Particles.MaxParticles, particles.Count);
        foreach (var p in particles.Live) Assert.True(p.Age < 0.1f, "a spark of the last level is still shown");
        host.StepSeconds(61f);
        Assert.Equal(0, particles.Count);
    }
}
