using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Releases flying creatures every three to six seconds and keeps a table of those it made that
/// have not been hit, at most ten. A hit creature strikes itself off; one removed any other way
/// keeps its place.
/// </summary>
public sealed class DroneGenerator : Behaviour
{
    public const int MaxDrones = 10;

    public List<Template> drones = new();
    /// <summary>The unhit creatures this generator made; used as a set, the values are always 0.</summary>
    public Dictionary<SceneObject, int> myDrones = new();

    protected override void OnBeforeFirstFrame() => CallLater(nameof(CreateDrone), Random.Range(3f, 6f));

    /// <summary>Makes one creature while fewer than ten are flying, and schedules the next try.</summary>
    public void CreateDrone()
    {
        if (myDrones.Count < MaxDrones)
        {
            var made = Clone(drones[Random.Range(0, drones.Count)], Transform.Position, Transform.Rotation);
            made.Get<RandomAI>().creator = Object;
            myDrones[made] = 0;
            // Its entry outlives it when it goes without a hit: no later creature may come back as the same key.
            made.KeepIdentity();
        }
        CallLater(nameof(CreateDrone), Random.Range(3f, 6f));
    }

    /// <summary>A creature this generator made was hit: it no longer counts.</summary>
    public void DroneDestroyed(SceneObject drone) => myDrones.Remove(drone);
}
