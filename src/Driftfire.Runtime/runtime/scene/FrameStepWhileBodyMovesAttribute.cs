using System.Collections.Concurrent;
using System.Reflection;

namespace Driftfire.Runtime;

/// <summary>
/// Marks a behaviour whose per-frame step only matters while the rigid body on its object moves: a
/// level of thousands of sleeping crates then costs nothing per frame. After a step that finds the
/// body asleep, the behaviour is skipped until the body wakes, is moved or changed by game code
/// (position, velocity, gravity, kinematic, shapes, joining or leaving the world), or the object
/// hears a contact or gets a new component. So its step must act only on what those change: state
/// it reads from elsewhere (the time, other objects) would be missed while it sleeps. An object
/// without a body in the world is stepped every frame.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class FrameStepWhileBodyMovesAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, bool> Marked = new();

    internal static bool IsOn(Type type) => Marked.GetOrAdd(type, static t => t.GetCustomAttribute<FrameStepWhileBodyMovesAttribute>(inherit: true) != null);
}
