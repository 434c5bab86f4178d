namespace Driftfire.Runtime;

/// <summary>The runtime's named axes, written by the input backends and read by the game.</summary>
public static class Axes
{
    /// <summary>Strafe: A/D or left/right, -1 to 1.</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>Fly along the view: W/S or up/down, -1 to 1.</summary>
    public const string Vertical = "Vertical";
    /// <summary>Mouse movement this frame, in look units.</summary>
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
}

/// <summary>The runtime's named buttons, written by the input backends and read by the game.</summary>
public static class Buttons
{
    public const string Fire = "Fire";
    public const string SwitchWeapons = "SwitchWeapons";
}
