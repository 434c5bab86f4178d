/*
 * Keeps each axis value and held button until it is set again, and finds new presses by comparing
 * the held set with the copy Latch took.
 */
namespace Driftfire.Runtime;

/// <summary>Named axes and buttons that on-screen controls set; read alongside the devices' own.</summary>
public sealed class VirtualInput
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsLastFrame = new(StringComparer.Ordinal);

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => buttons.Contains(name);
    /// <summary>
    /// A release and new press between two Latch calls goes unseen, as the name is still in the
    /// earlier set.
    /// </summary>
    public bool GetButtonDown(string name) => buttons.Contains(name) && !buttonsLastFrame.Contains(name);

    public void SetAxis(string name, float value) => axes[name] = value;

    public void SetButton(string name, bool held)
    {
        if (held) buttons.Add(name); else buttons.Remove(name);
    }

    /// <summary>
    /// Ends every press's "down" state, so call it only after the frame's GetButtonDown reads.
    /// </summary>
    internal void Latch()
    {
        InputState.CopyInto(buttons, buttonsLastFrame);
    }
}
