using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Keeps one object in being at its own place: when the object it made is destroyed, a fresh
/// one appears here two seconds later. An object merely pushed or carried away is not replaced.
/// </summary>
public sealed class ObjectGenerator : Behaviour
{
    private const float RegenDelay = 2f;

    public List<Template> randomObjects = new();
    private SceneObject refObject;
    private bool regenStarted;

    protected override void OnBeforeFirstFrame() => GenerateObject();

    protected override void OnFrame()
    {
        if (refObject.Exists() || regenStarted) return;
        CallLater(nameof(GenerateObject), RegenDelay);
        regenStarted = true;
    }

    private void GenerateObject()
    {
        var template = randomObjects[Random.Range(0, randomObjects.Count)];
        refObject = Clone(template, Transform.Position, Transform.Rotation);
        // Asked about frame after frame: it must read as gone for good once it is destroyed.
        refObject.KeepIdentity();
        refObject.Get<Destroyable>()?.WakeupRb(false);
        // A generator riding on a moving body hands its motion on to what it makes.
        if (Object.Get<RigidBody>() is { } own && refObject.Get<RigidBody>() is { } made)
        {
            made.Velocity = own.Velocity;
            made.AngularVelocity = own.AngularVelocity;
        }
        regenStarted = false;
    }
}
