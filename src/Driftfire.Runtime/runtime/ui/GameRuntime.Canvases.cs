namespace Driftfire.Runtime;

public sealed partial class GameRuntime
{
    private CanvasSystem? canvases;

    /// <summary>The screen canvases, their pointer and their keyboard and gamepad focus.</summary>
    public CanvasSystem Canvases => canvases ??= new CanvasSystem();
}
