using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A ground creature that walks to the player on the level's navigation data, stands once it is
/// within five units, and calls out about once a second: a search call from afar, an attack call
/// up close. It does no harm of its own.
/// </summary>
public sealed class AIUnit : Behaviour
{
    private const float StandDistance = 5f;
    private const float WalkSpeed = 0.6f;

    /// <summary>The walking animation: played at 0.6 while walking, stopped while standing.</summary>
    public Animator antAnimator;
    public SoundClip searchSound;
    public SoundClip attackSound;
    private SceneObject target;

    protected override void OnBeforeFirstFrame()
    {
        antAnimator.Speed = WalkSpeed;
        target = FindWithTag(GameTags.Player);
        Object.Get<NavigationAgent>().Destination = Transform.Position;
        CallLater(nameof(PeriodicSound), Random.Range(1f, 1.5f));
    }

    protected override void OnFrame()
    {
        var agent = Object.Get<NavigationAgent>();
        if (Vector3.Distance(target.Transform.Position, Transform.Position) < StandDistance)
        {
            antAnimator.Speed = 0f;
            agent.Destination = Transform.Position;
        }
        else
        {
            antAnimator.Speed = WalkSpeed;
            agent.Destination = target.Transform.Position;
        }
    }

    private void PeriodicSound()
    {
        bool close = Vector3.Distance(target.Transform.Position, Transform.Position) < StandDistance;
        Object.Get<AudioSource>().PlayOneShot(close ? attackSound : searchSound);
        CallLater(nameof(PeriodicSound), Random.Range(1f, 1.5f));
    }
}
