namespace Driftfire.Game;

/// <summary>What a gamepad control is bound to: a button by key code, an axis by name, or either.</summary>
public enum ButtonAxis : int
{
    Button = 0,
    Axis = 1,
    Both = 2,
}
