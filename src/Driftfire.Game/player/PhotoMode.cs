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

    private const float HintSeconds = 4f;
    private FrozenView view;
    private float enteredAt;

    public bool IsOn => view != null && view.IsOn;

    protected override void OnFrame()
    {
        bool toggle = Input.GetBindingDown(KeyBindings.PhotoMode);
        if (!IsOn)
        {
            if (toggle && Time.TimeScale > 0f && (view ??= new FrozenView(this)).Enter(hideScene: false)) enteredAt = Time.RealTime;
            return;
        }
        if (toggle || Input.GetKeyDown(KeyCode.Escape) || !view.Fly(flySpeed, fastFactor)) view.Leave();
    }

    protected override void OnDestroyed() => view?.Leave();

    /// <summary>How to fly and leave, for the first seconds only, then fading: the picture is the point.</summary>
    protected override void OnScreenPass()
    {
        if (!IsOn) return;
        float shownFor = Time.RealTime - enteredAt;
        if (shownFor > HintSeconds) return;
        float alpha = Math.Clamp((HintSeconds - shownFor) / 1f, 0f, 1f) * 0.9f;
        float scale = Screen.LayoutScale;
        Runtime.Rendering.ScreenPass.DrawText(24f * scale, Screen.Height - 48f * scale,
            "Photo mode: fly with W A S D, E and Q up and down, Shift faster, turn with the mouse. F12 saves the picture, P or Esc goes back.",
            18f * scale, new Color(1f, 1f, 1f, alpha));
    }
}
