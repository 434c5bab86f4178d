/*
 * Turns a behaviour's type into a set of bits, one for each moment the type overrides. A lookup
 * goes through a cache shared by the process, and a miss probes the moments by name. Callers can
 * then test a bit before running a handler, as the destroy pass does.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Driftfire.Runtime;

/// <summary>Which moments a behaviour class overrides, found once per class by reflection.</summary>
[Flags]
internal enum MomentSet
{
    None = 0,
    /// <summary>
    /// Values are distinct powers of two so they combine: overriding OnFrame and OnDestroyed gives
    /// 4 | 64 = 68.
    /// </summary>
    Created = 1,
    BeforeFirstFrame = 2,
    Frame = 4,
    PhysicsStep = 8,
    CollisionBegan = 16,
    TriggerEntered = 32,
    Destroyed = 64,
    ScreenPass = 128,
}

internal static class Moments
{
    private static readonly ConcurrentDictionary<Type, MomentSet> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Find; they compute equal sets, and one is kept.
    /// </summary>
    public static MomentSet Of(Type type) => Cache.GetOrAdd(type, Find);

    private static MomentSet Find(Type type)
    {
        var set = MomentSet.None;
        if (Overrides(type, nameof(Behaviour.OnCreated))) set |= MomentSet.Created;
        if (Overrides(type, nameof(Behaviour.OnBeforeFirstFrame))) set |= MomentSet.BeforeFirstFrame;
        if (Overrides(type, nameof(Behaviour.OnFrame))) set |= MomentSet.Frame;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) set |= MomentSet.PhysicsStep;
        if (Overrides(type, nameof(Behaviour.OnCollisionBegan))) set |= MomentSet.CollisionBegan;
        if (Overrides(type, nameof(Behaviour.OnTriggerEntered))) set |= MomentSet.TriggerEntered;
        if (Overrides(type, nameof(Behaviour.OnDestroyed))) set |= MomentSet.Destroyed;
        if (Overrides(type, nameof(Behaviour.OnScreenPass))) set |= MomentSet.ScreenPass;
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        // Finds the most derived method; an overload sharing the name would make this throw
        // AmbiguousMatchException.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override inherited from an intermediate class counts too, while a method hiding the
        // base one with new does not.
        return method != null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
