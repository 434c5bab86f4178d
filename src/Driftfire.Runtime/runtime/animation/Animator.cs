using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Plays a procedural animation made of <see cref="Tracks"/> on its object and its children, at a
/// playback speed the game sets: 1 is as authored, 0 holds the pose where it is. Each moved object
/// keeps the pose it had before the first frame as its rest pose; the tracks add to that.
/// </summary>
public sealed class Animator : Behaviour
{
    public List<AnimationTrack> Tracks = new();

    /// <summary>Playback speed: how fast animation time runs against game time.</summary>
    public float Speed = 1f;

    /// <summary>Animation time so far, in seconds at playback speed 1.</summary>
    public float PlaybackTime { get; private set; }

    // The arrays below are sized in OnBeforeFirstFrame, which the runtime runs before any frame of the animator.
    private Transform[] targets = null!;
    private Vector3[] restPositions = null!;
    private Quaternion[] restRotations = null!;
    private Vector3[] restScales = null!;
    private int[] targetOfTrack = null!;
    private Vector3[] positionOffsets = null!;
    private Quaternion[] rotationOffsets = null!;
    private Vector3[] scaleOffsets = null!;

    protected internal override void OnBeforeFirstFrame()
    {
        var found = new List<Transform>();
        targetOfTrack = new int[Tracks.Count];
        for (int i = 0; i < Tracks.Count; i++)
        {
            var path = Tracks[i].Target ?? "";
            var target = path is "" or "." ? Object : Object.FindByPath(path)
                ?? throw new InvalidOperationException($"{Object.Path} Animator.Tracks[{i}]: there is no child '{path}' to animate");
            int index = found.IndexOf(target.Transform);
            if (index < 0) { index = found.Count; found.Add(target.Transform); }
            targetOfTrack[i] = index;
        }
        targets = found.ToArray();
        restPositions = targets.Select(t => t.LocalPosition).ToArray();
        restRotations = targets.Select(t => t.LocalRotation).ToArray();
        restScales = targets.Select(t => t.LocalScale).ToArray();
        positionOffsets = new Vector3[targets.Length];
        rotationOffsets = new Quaternion[targets.Length];
        scaleOffsets = new Vector3[targets.Length];
        Pose();
    }

    protected internal override void OnFrame()
    {
        float step = Time.FrameTime * Speed;
        if (step == 0f) return;
        PlaybackTime += step;
        Pose();
    }

    private void Pose()
    {
        for (int t = 0; t < targets.Length; t++)
        {
            positionOffsets[t] = Vector3.Zero;
            rotationOffsets[t] = Quaternion.Identity;
            scaleOffsets[t] = Vector3.Zero;
        }
        for (int i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            int t = targetOfTrack[i];
            float offset = track.Offset(PlaybackTime);
            switch (track.Property)
            {
                case AnimatedProperty.Position: positionOffsets[t] += track.Axis * offset; break;
                case AnimatedProperty.Scale: scaleOffsets[t] += track.Axis * offset; break;
                default:
                    var axis = track.Axis.LengthSquared() > 0f ? Vector3.Normalize(track.Axis) : Vector3.UnitY;
                    rotationOffsets[t] *= Quaternion.CreateFromAxisAngle(axis, offset * Rotations.DegToRad);
                    break;
            }
        }
        for (int t = 0; t < targets.Length; t++)
        {
            var target = targets[t];
            if (!target.Object.IsAlive) continue;
            target.LocalPosition = restPositions[t] + positionOffsets[t];
            target.LocalRotation = restRotations[t] * rotationOffsets[t];
            if (scaleOffsets[t] != Vector3.Zero || target.LocalScale != restScales[t]) target.LocalScale = restScales[t] + scaleOffsets[t];
        }
    }
}
