using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Gives a dialog's main button the keyboard and gamepad focus each time the dialog opens, so the
/// first Enter (or the pad's south button) presses it rather than only finding something to focus.
/// </summary>
public sealed class FocusOnOpen : Behaviour
{
    public Widget first;

    protected override void OnEnterWorld()
    {
        base.OnEnterWorld();
        if (first != null) Runtime.Canvases.SetFocus(first);
    }
}
