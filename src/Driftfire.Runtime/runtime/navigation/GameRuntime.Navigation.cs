namespace Driftfire.Runtime;

public sealed partial class GameRuntime
{
    private NavigationWorld? navigation;

    /// <summary>The running scene's walkable ground and path queries.</summary>
    public NavigationWorld Navigation => navigation ??= new NavigationWorld(this);
}
