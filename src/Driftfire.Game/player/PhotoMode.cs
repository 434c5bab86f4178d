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

    /// <summary>The hint's letter size in reference pixels: the HUD's score lines' size, as the slow-motion label.</summary>
    public const float HintSize = SlowMotion.LabelSize;
    private const float HintMargin = 24f;

    /// <summary>How to fly and leave, for the first seconds only, then fading: the picture is the point.</summary>
    protected override void OnScreenPass()
    {
        if (!IsOn) return;
        float shownFor = Time.RealTime - enteredAt;
        if (shownFor > HintSeconds) return;
        float alpha = Math.Clamp((HintSeconds - shownFor) / 1f, 0f, 1f) * 0.9f;
        float scale = Screen.LayoutScale;
        // In two lines the hint is about 720 reference pixels wide (850 with long key names): room on a 16:9 or 4:3 window; a portrait one gets it in four.
        var lines = Hint(Input.Bindings, narrow: Screen.Width < 900f * scale);
        float lineHeight = HintSize * TextWidget.LineSpacing * scale;
        float top = Screen.Height - HintMargin * scale - lines.Length * lineHeight;
        for (int i = 0; i < lines.Length; i++)
            Runtime.Rendering.ScreenPass.DrawText(HintMargin * scale, top + i * lineHeight, lines[i], HintSize * scale, new Color(1f, 1f, 1f, alpha));
    }

    /// <summary>
    /// The hint's lines, with the player's own keys: the fly keys, up and down, and photo mode's (Esc
    /// always goes back; Shift for faster and F12 are fixed).
    /// </summary>
    public static string[] Hint(KeyBindings bindings, bool narrow)
    {
        var fly = ControlsGuide.FlyKeys(bindings, 0);
        if (fly.Length == 0) fly = ControlsGuide.FlyKeys(bindings, 1);
        var title = fly.Length > 0 ? "Photo mode: fly with " + fly + "," : "Photo mode:";
        var back = (KeyNames.IsBound(bindings, KeyBindings.PhotoMode) ? KeyNames.OfBinding(bindings, KeyBindings.PhotoMode) + " or Esc" : "Esc") + " goes back.";
        var rise = ControlsGuide.PhotoUpDown(bindings, " and ") + " up and down, Shift faster,";
        const string picture = "turn with the mouse. F12 saves the picture,";
        return narrow ? new[] { title, rise, picture, back } : new[] { title + " " + rise, picture + " " + back };
    }
}
