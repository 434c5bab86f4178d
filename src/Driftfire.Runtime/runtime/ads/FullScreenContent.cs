namespace Driftfire.Runtime;

/// <summary>
/// Something a platform service puts over the whole game, such as a video advertisement. While
/// it is up the game gets no frames, as an application covered by another screen gets none: game
/// time, physics, behaviours and delayed calls stand still, and the content steps instead with
/// this frame's input. The service takes it down by clearing <see cref="GameRuntime.FullScreenContent"/>.
/// </summary>
public interface IFullScreenContent
{
    void Step(float realElapsed, InputState input);
}
