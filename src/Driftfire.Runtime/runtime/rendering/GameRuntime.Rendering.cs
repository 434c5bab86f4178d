namespace Driftfire.Runtime;

public sealed partial class GameRuntime
{
    private RenderWorld? rendering;

    /// <summary>What there is to draw; the desktop backend reads it, headless runs keep it without drawing.</summary>
    public RenderWorld Rendering => rendering ??= new RenderWorld(Random.Seed);
}
