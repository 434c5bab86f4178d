using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.Fireworks;

/// <summary>
/// Firework templates for the fireworks tests: bodies without gravity unless asked, a burning
/// sound, an explosion the tests count by name, and the children a firework finds by name.
/// </summary>
internal static class FireworkRig
{
    public const string Burst = "Burst";
    public const string Splash = "FireworkSplash";
    public const string Copy = "Copy";

    public static Template Template(string name, Action<Firework> set, bool gravity = false, string tag = "Untagged", bool withSound = true)
    {
        var prototype = new SceneObject(name) { Tag = tag };
        prototype.AddComponent(new RigidBody { UseGravity = gravity });
        prototype.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 1f, 0.3f) });
        if (withSound) prototype.AddComponent(new AudioSource { Clip = new SoundClip("Fuse") { Length = 10f } });
        var engine = new SceneObject("Engine Flame");
        engine.SetParent(prototype, keepWorldPose: false);
        var point = new SceneObject("LaunchPoint");
        point.SetParent(prototype, keepWorldPose: false);
        var sub = new SceneObject("SubPoint");
        sub.SetParent(prototype, keepWorldPose: false);
        var firework = prototype.AddComponent(new Firework { explosion = Arena.Effect(Burst), waterEffect = Arena.Effect(Splash) });
        set?.Invoke(firework);
        return new Template(name, prototype);
    }

    public static Firework Place(Arena arena, Template template, Vector3 at)
    {
        var made = arena.Runtime.Clone(template, at, Quaternion.Identity);
        return made.Get<Firework>();
    }

    /// <summary>Counts the sounds the firework's source was asked to play, frame by frame.</summary>
    public static Func<int> PlayCounter(Arena arena, Firework firework)
    {
        arena.Runtime.Audio.HasBackend = true;
        int plays = 0;
        var source = firework.Object.Get<AudioSource>();
        arena.Host.BeforeFrame = _ => arena.Runtime.Audio.Drain(r => { if (r.Source == source && r.Kind == AudioRequestKind.Play) plays++; });
        return () =>
        {
            arena.Runtime.Audio.Drain(r => { if (r.Source == source && r.Kind == AudioRequestKind.Play) plays++; });
            return plays;
        };
    }
}
