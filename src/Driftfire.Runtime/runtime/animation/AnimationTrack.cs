using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>What part of a pose a track moves.</summary>
public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>
/// How a track moves over time: <c>Swing</c> back and forth (a sine), <c>Bob</c> one way and back
/// (the sine's magnitude: a hop), <c>Spin</c> on and on at <see cref="AnimationTrack.Amount"/> per second.
/// </summary>
public enum AnimationMotion { Swing, Bob, Spin }

/// <summary>
/// One procedural motion of an animator, level data: which object (a path of child names from the
/// animator's object; empty for the object itself), which part of its pose, along which axis, and how.
/// Positions are in the object's parent units, rotations in degrees about <see cref="Axis"/>.
/// </summary>
public sealed class AnimationTrack
{
    public string Target = "";
    public AnimatedProperty Property = AnimatedProperty.Rotation;
    public AnimationMotion Motion = AnimationMotion.Swing;
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>How far at the peak (units or degrees), or for a spin how far per second.</summary>
    public float Amount = 30f;
    /// <summary>Cycles per second at playback speed 1.</summary>
    public float Rate = 1f;
    /// <summary>Where in its cycle the track starts, as a fraction of a cycle (0.5 is half a cycle out of step).</summary>
    public float Phase;

    /// <summary>The track's offset at playback time <paramref name="time"/>: a distance or an angle in degrees.</summary>
    public float Offset(float time) => Motion switch
    {
        AnimationMotion.Spin => Amount * time,
        AnimationMotion.Bob => Amount * MathF.Abs(MathF.Sin(MathF.PI * (Rate * time + Phase))),
        _ => Amount * MathF.Sin(2f * MathF.PI * (Rate * time + Phase)),
    };
}
