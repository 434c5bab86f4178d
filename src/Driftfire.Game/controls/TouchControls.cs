using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The on-screen fire and weapon buttons of a touch screen. A device with a mouse fires and
/// switches with it, so the buttons show only while no mouse is present (a phone, or --touch).
/// </summary>
public sealed class TouchControls : Behaviour
{
    public SceneObject controls;

    protected override void OnFrame()
    {
        bool show = !Input.MousePresent;
        if (controls.ActiveSelf != show) controls.SetActive(show);
    }
}
