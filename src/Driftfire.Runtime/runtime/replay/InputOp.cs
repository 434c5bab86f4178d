namespace Driftfire.Runtime;

/// <summary>
/// The codes of a recorded session's input stream. Each frame is the list of what changed since
/// the frame before, ended by <see cref="EndFrame"/>; a run of frames in which nothing changed is
/// one <see cref="Unchanged"/> with its length.
/// </summary>
internal enum InputOp : byte
{
    EndFrame = 0,
    Unchanged = 1,
    FrameTime = 2,
    DefineName = 3,
    Axis = 4,
    ButtonDown = 5,
    ButtonUp = 6,
    KeyDown = 7,
    KeyUp = 8,
    MousePosition = 9,
    ScrollWheel = 10,
    MousePresent = 11,
    Touches = 12,
    Joysticks = 13,
    CanvasPointer = 14,
    CanvasNavigation = 15,
    ScreenSize = 16,
}
