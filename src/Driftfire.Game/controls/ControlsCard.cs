using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The card that tells a new player how to look, fly, fire, switch guns and pause. It shows on
/// entering a level until the player has dismissed it once; any key, button, wheel turn or touch
/// dismisses it. The pause panel's controls button shows it again. While it shows, the widgets
/// behind it (the pause panel's buttons) take no press: the press that dismisses it is its own.
/// </summary>
public sealed class ControlsCard : Behaviour
{
    public SceneObject card;
    public TextWidget actionsText;
    public TextWidget waysText;
    public TextWidget footerText;

    private long shownAt = -1;

    private static readonly KeyCode[] AnyKey = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    public bool Showing => card.ActiveSelf;

    protected override void OnBeforeFirstFrame()
    {
        card.SetActive(false);
        if (Runtime.Canvases.Modal == card) Runtime.Canvases.Modal = null;
        if (Settings.Read(OptionKeys.ControlsCardSeen) != 1) Show();
    }

    public void Show()
    {
        var (actions, ways) = ControlsGuide.Columns(Input.Bindings, Input.MousePresent);
        actionsText.Text = actions;
        waysText.Text = ways;
        if (footerText != null) footerText.Text = Input.MousePresent ? "Press any key to play" : "Tap to play";
        card.SetActive(true);
        Runtime.Canvases.Modal = card;
        shownAt = Time.FrameCount;
    }

    protected override void OnFrame()
    {
        // The press that opened the card is not the one that closes it.
        if (!Showing || Time.FrameCount <= shownAt + 1 || !AnyInput()) return;
        card.SetActive(false);
        if (Runtime.Canvases.Modal == card) Runtime.Canvases.Modal = null;
        if (Settings.Read(OptionKeys.ControlsCardSeen) != 1) Settings.Write(OptionKeys.ControlsCardSeen, 1);
    }

    // A reload while it shows must not leave the canvases holding on to it.
    protected override void OnDestroyed()
    {
        if (Runtime.Canvases.Modal == card) Runtime.Canvases.Modal = null;
    }

    private bool AnyInput()
    {
        if (Input.ScrollWheel != 0f) return true;
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        foreach (var key in AnyKey)
            if (Input.GetKeyDown(key)) return true;
        return Input.GetButtonDown(Buttons.Fire) || Input.GetButtonDown(Buttons.SwitchWeapons);
    }
}
