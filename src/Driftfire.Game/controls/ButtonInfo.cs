namespace Driftfire.Game;

/// <summary>
/// One gamepad binding. The kind comes from the control table and never from a file; the rest
/// is what the control map file stores for the control.
/// </summary>
public sealed class ButtonInfo
{
    public ButtonInfo(ButtonAxis inType, int inKeyCode, string inAxis, bool inInvertAxis, float inScaler)
    {
        type = inType;
        buttonKeyCode = inKeyCode;
        joystickAxis = inAxis ?? "";
        invertAxis = inInvertAxis;
        scaler = inScaler;
    }

    public ButtonAxis type { get; }

    /// <summary>Key code of the bound joystick button; -1 when no button is bound.</summary>
    public int buttonKeyCode;

    /// <summary>Name of the bound input axis; empty when no axis is bound.</summary>
    public string joystickAxis;

    public bool invertAxis;
    public float scaler;

    public ButtonInfo Copy() => new(type, buttonKeyCode, joystickAxis, invertAxis, scaler);
}
