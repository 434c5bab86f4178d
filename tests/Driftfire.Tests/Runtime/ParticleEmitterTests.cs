/*
 * Checks what particle sources put into the runtime's shared particle list: how many, where, how
 * large and in which direction. The sources get long lives and neither speed nor gravity where
 * positions or counts matter, so a particle stays where it was emitted and the list shows the
 * emission itself.
 */
namespace Driftfire.Tests.Runtime;

public class ParticleEmitterTests
{
    /// <summary>
    /// A lifetime of 100 s outlasts these tests, so no particle expires and Count equals the number
    /// emitted so far.
    /// </summary>
    private static (HeadlessHost host, SceneObject source) Emitting(float rate)
    {
        var host = new HeadlessHost();
        SceneObject source = null;
        host.Load("Sparks", scene =>
        {
            source = scene.CreateObject("Nozzle");
            source.AddComponent(new ParticleEmitter { Rate = rate, Lifetime = 100f, Speed = 0f, Gravity = 0f });
        });
        return (host, source);
    }

    [Fact]
    public void AnEmitterStreamsAtItsRateOnlyWhileItsObjectIsActive()
    {
        var (host, source) = Emitting(90f);
        var particles = host.Runtime.Rendering.Particles;
        host.StepSeconds(1f);
        // 90 per second for one second gives about 90; the range leaves room for a fraction of a
        // particle carried between frames.
        Assert.InRange(particles.Count, 88, 91);

        source.SetActive(false);
        host.StepSeconds(1f);
        Assert.InRange(particles.Count, 88, 91);
        source.SetActive(true);
        host.StepSeconds(0.5f);
        // The inactive second adds nothing and is not made up for later: 90 plus half a second at
        // 90 is 135.
        Assert.InRange(particles.Count, 132, 137);

        host.Runtime.Destroy(source);
        // The destroyed emitter may still emit in this last frame, so the count to hold against is
        // taken only after it.
        host.Step();
        int left = particles.Count;
        host.Step(10);
        Assert.Equal(left, particles.Count);
    }

    [Fact]
    public void AMovingEmitterLeavesAnUnbrokenTrail()
    {
        var (host, source) = Emitting(600f);
        host.Step();
        var particles = host.Runtime.Rendering.Particles;
        int before = particles.Count;
        // Ten units in one frame: the frame's ten particles are spread along the way, not heaped at its end.
        source.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        // Nothing has expired, so the new particles are those behind the earlier count. Sorted by
        // X, ten of them over ten units lie about one unit apart, and the last sits at the
        // emitter's new position.
        var xs = particles.Live[before..].ToArray().Select(p => p.Position.X).Order().ToArray();
        Assert.Equal(10, xs.Length);
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.5f, 1.5f));
        Assert.Equal(10f, xs[^1], 3);
    }

    [Fact]
    public void ABoxFillingEmitterScattersWorldSizedMotesThroughItsWholeBox()
    {
        var host = new HeadlessHost();
        SceneObject zone = null;
        host.Load("Zone", scene =>
        {
            zone = scene.CreateObject("Zone");
            zone.Transform.Position = new Vector3(50, 6, 20);
            // The scale is the box's full size, so offsets from its centre may reach half of it:
            // 30, 6 and 2.
            zone.Transform.LocalScale = new Vector3(60, 12, 4);
            zone.AddComponent(new ParticleEmitter { FillBox = true, Rate = 600f, Lifetime = 100f, Speed = 0f, Gravity = 0f, Size = 0.2f });
        });
        host.StepSeconds(1f);
        var live = host.Runtime.Rendering.Particles.Live.ToArray();
        Assert.InRange(live.Length, 590, 601);
        var offsets = live.Select(p => Vector3.Abs(p.Position - zone.Transform.Position)).ToArray();
        Assert.All(offsets, o => Assert.True(o.X <= 30f && o.Y <= 6f && o.Z <= 2f, $"a mote outside the box at {o}"));
        // They fill it, out to near its ends, rather than heaping at its centre.
        Assert.True(offsets.Max(o => o.X) > 27f && offsets.Max(o => o.Y) > 5f);
        // Sized in world units: the box's 60 m never blows a mote up into a cloud.
        Assert.All(live, p => Assert.InRange(p.Size, 0.13f, 0.27f));
    }

    [Fact]
    public void ARingBurstLeavesOnlyAlongTheRimOfItsCone()
    {
        var host = new HeadlessHost();
        // The burst is already in the list after Load, without a step. A spread of 90 degrees
        // opens the cone until its rim is a flat circle, and the unrotated shell's forward axis is
        // Z, so the velocities have no Z part.
        host.Load("Ring", scene => scene.CreateObject("Shell").AddComponent(new ParticleEffect { Count = 50, Spread = 90, Ring = true, Gravity = 0 }));
        var live = host.Runtime.Rendering.Particles.Live.ToArray();
        Assert.Equal(50, live.Length);
        // Every particle leaves square to the shell's forward axis: a flat ring.
        Assert.All(live, p => Assert.Equal(0f, Vector3.Normalize(p.Velocity).Z, 3));
    }
}
