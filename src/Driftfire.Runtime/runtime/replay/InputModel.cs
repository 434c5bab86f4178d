using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>The input state as a recording stream last described it; the recorder and the player each keep one.</summary>
internal sealed class InputModel
{
    public float FrameTime = float.NaN;
    public readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    public readonly HashSet<string> Buttons = new(StringComparer.Ordinal);
    public readonly HashSet<KeyCode> Keys = new();
    public Vector2 MousePosition;
    public float ScrollWheel;
    public bool MousePresent = true;
    public readonly List<Touch> Touches = new();
    public string[] Joysticks = Array.Empty<string>();
    public (Vector2 position, bool held)? CanvasPointer;
    public NavigationMove CanvasNavigation;
    /// <summary>The window's size: the HUD's layout, and so where a click lands, depends on it.</summary>
    public int ScreenWidth = -1, ScreenHeight = -1;
}
