using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Photo mode: its key (P unless rebound) freezes the game and hides the HUD and the gun in hand,
/// and the camera flies free through the frozen scene (see <see cref="FrozenView"/>); F12 saves
/// the picture as always. The key again, or Escape, puts everything back.
/// </summary>
public sealed class PhotoMode : Behaviour
{
    /// <summary>Flying speed in metres per real second; the game's own time stands still.</summary>
    public float flySpeed = 6f;
    public float fastFactor = 4f;

    private FrozenView view;

    public bool IsOn => view != null && view.IsOn;

    protected override void OnFrame()
    {
        bool toggle = Input.GetBindingDown(KeyBindings.PhotoMode);
        if (!IsOn)
        {
            if (toggle && Time.TimeScale > 0f) (view ??= new FrozenView(this)).Enter(hideScene: false);
            return;
        }
        if (toggle || Input.GetKeyDown(KeyCode.Escape) || !view.Fly(flySpeed, fastFactor)) view.Leave();
    }

    protected override void OnDestroyed() => view?.Leave();
}
