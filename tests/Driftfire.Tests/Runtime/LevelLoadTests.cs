namespace Driftfire.Tests.Runtime;

public class LevelLoadTests
{
    /// <summary>A long session in one frame: a crowd of pending calls and a sky full of sparks.</summary>
    private sealed class Busy : Behaviour
    {
        private void Nothing() { }

        protected internal override void OnBeforeFirstFrame()
        {
            for (int i = 0; i < 50_000; i++) CallLater(nameof(Nothing), 100f + i);
            var sparks = Object.Get<ParticleEffect>();
            for (int i = 0; i < 20; i++) sparks.Burst();
        }
    }

    [Fact]
    public void BuffersALongSessionGrewShrinkBackWhenALevelLoads()
    {
        var host = new HeadlessHost();
        host.Load("Level", s =>
        {
            var busy = s.CreateObject("Busy");
            busy.AddComponent(new ParticleEffect { Count = 1000, Lifetime = 60, BurstOnCreate = false });
            busy.AddComponent(new Busy());
        });
        int firstCalls = host.Runtime.Calls.Capacity, firstParticles = host.Runtime.Rendering.Particles.Capacity;
        host.Step();
        Assert.True(host.Runtime.Calls.Capacity >= 50_000);
        Assert.True(host.Runtime.Rendering.Particles.Capacity >= 20_000);

        host.Runtime.Scenes.LoadNow("Level");
        Assert.Equal(firstCalls, host.Runtime.Calls.Capacity);
        Assert.Equal(firstParticles, host.Runtime.Rendering.Particles.Capacity);
    }
}
