/*
 * Checks how an Animator moves child objects over time, using a small creature with a leg and a
 * rotor. Rig builds it in an arena, the tests step the host frame by frame, and AngleAbout turns
 * the resulting rotations into degrees. The expected figures count on 60 frames to the second.
 */
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.World;

public class ProceduralAnimatorTests
{
    /// <summary>
    /// The callback fills the captured locals, so they are usable only once Arena.Create has run
    /// it. The leg's 0.3 X offset shows whether bobbing keeps the rest position.
    /// </summary>
    private static (Arena arena, Animator animator, SceneObject leg, SceneObject rotor) Rig(float speed)
    {
        Animator animator = null;
        SceneObject leg = null, rotor = null;
        var arena = Arena.Create((a, scene) =>
        {
            var body = scene.CreateObject("Creature");
            leg = scene.CreateObject("Leg", body);
            leg.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
            rotor = scene.CreateObject("Rotor", body);
            animator = body.AddComponent(new Animator
            {
                Speed = speed,
                Tracks =
                {
                    new AnimationTrack { Target = "Leg", Property = AnimatedProperty.Rotation, Axis = Vector3.UnitX, Amount = 30f, Rate = 1f },
                    new AnimationTrack { Target = "Leg", Property = AnimatedProperty.Position, Motion = AnimationMotion.Bob, Axis = Vector3.UnitY, Amount = 0.1f, Rate = 1f },
                    new AnimationTrack { Target = "Rotor", Motion = AnimationMotion.Spin, Axis = Vector3.UnitY, Amount = 90f },
                },
            });
        });
        return (arena, animator, leg, rotor);
    }

    /// <summary>
    /// Signed angle in degrees; the axis must be of unit length. A 30 degree turn about X has X =
    /// sin 15° and W = cos 15°, so Atan2 gives 15° and doubling restores 30.
    /// </summary>
    private static float AngleAbout(Quaternion q, Vector3 axis) =>
        2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * Rotations.RadToDeg;

    [Fact]
    public void TracksSwingBobAndSpinAtThePlaybackSpeed()
    {
        var (arena, animator, leg, rotor) = Rig(0.5f);
        arena.Host.Step(30); // half a second at half speed: a quarter of a cycle
        Assert.Equal(0.25f, animator.PlaybackTime, 2);
        Assert.Equal(30f, AngleAbout(leg.Transform.LocalRotation, Vector3.UnitX), 0.1f);
        Assert.Equal(0.3f, leg.Transform.LocalPosition.X, 3);
        // At 0.25 s the swing is at its 30 degree peak, but the bob is expected only at sin 45°,
        // about 0.071.
        Assert.Equal(0.1f * MathF.Sin(MathF.PI / 4), leg.Transform.LocalPosition.Y, 2);
        Assert.Equal(22.5f, AngleAbout(rotor.Transform.LocalRotation, Vector3.UnitY), 0.1f);
    }

    [Fact]
    public void SpeedZeroHoldsThePoseAndResumingGoesOnFromIt()
    {
        var (arena, animator, leg, _) = Rig(1f);
        arena.Host.Step(10);
        animator.Speed = 0f;
        // One frame runs at speed zero before the pose is sampled as the reference.
        arena.Host.Step();
        var held = leg.Transform.LocalRotation;
        float at = animator.PlaybackTime;
        arena.Host.Step(60);
        Assert.Equal(held, leg.Transform.LocalRotation);
        animator.Speed = 1f;
        arena.Host.Step(6);
        // Six frames add 0.1 s to the held time, so the pause itself must add nothing.
        Assert.Equal(at + 0.1f, animator.PlaybackTime, 3);
    }

    [Fact]
    public void ATrackNamingAMissingChildIsReported()
    {
        var arena = Arena.Create((a, scene) =>
            scene.CreateObject("Creature").AddComponent(new Animator { Tracks = { new AnimationTrack { Target = "Tail" } } }));
        arena.Host.Step(3);
        Assert.Contains(arena.Host.Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("no child 'Tail'"));
    }
}
