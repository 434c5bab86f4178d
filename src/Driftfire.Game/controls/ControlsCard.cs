using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The card that tells a new player how to look, fly, fire, switch guns and pause. It shows on
/// entering a level until the player has dismissed it once; any key, button, wheel turn or touch
/// dismisses it. The pause panel's controls button shows it again. The press that dismisses it is
/// its own: the widgets behind it (the pause panel's buttons) take no press while it shows, and the
/// game does not see that press (no shot, no step, no pause) until it has been let go.
/// </summary>
public sealed class ControlsCard : Behaviour
{
    public SceneObject card;
    public TextWidget actionsText;
    public TextWidget waysText;
    public TextWidget footerText;

    public bool Showing => card.ActiveSelf;

    protected override void OnBeforeFirstFrame()
    {
        card.SetActive(false);
        LetGo();
        if (Settings.Read(OptionKeys.ControlsCardSeen) != 1) Show();
    }

    public void Show()
    {
        var (actions, ways) = ControlsGuide.Columns(Input.Bindings, Input.MousePresent, Settings);
        actionsText.Text = actions;
        waysText.Text = ways;
        FitToLines(actions.Split('\n').Length);
        // Over the pause panel the press leads back to it, not into play.
        bool paused = Time.TimeScale == 0f;
        if (footerText != null)
            footerText.Text = Input.MousePresent ? (paused ? "Press any key to go back" : "Press any key to play") : (paused ? "Tap to go back" : "Tap to play");
        card.SetActive(true);
        Runtime.Canvases.Modal = card;
        // Only presses that start from now on close it: the one that opened it is already down.
        Input.PressTaker = card;
    }

    protected override void OnFrame()
    {
        if (!Showing || Input.PressTaker != card || !Input.PressTakenThisFrame) return;
        card.SetActive(false);
        LetGo();
        if (Settings.Read(OptionKeys.ControlsCardSeen) != 1) Settings.Write(OptionKeys.ControlsCardSeen, 1);
    }

    /// <summary>
    /// The columns as tall as their lines, and the card as tall as the columns with the title
    /// above them and the footer below, so no empty band opens on a device with fewer lines.
    /// </summary>
    private void FitToLines(int lines)
    {
        float height = actionsText.LinesHeight(lines);
        actionsText.Size = actionsText.Size with { Y = height };
        waysText.Size = waysText.Size with { Y = height };
        var panel = card.Get<PanelWidget>();
        if (panel == null) return;
        float below = footerText != null ? footerText.Position.Y + footerText.Size.Y : 0f;
        float gap = actionsText.FontSize;
        panel.Size = panel.Size with { Y = -actionsText.Position.Y + height + gap + below };
    }

    // A reload while it shows must not leave the canvases or the input holding on to it.
    protected override void OnDestroyed() => LetGo();

    private void LetGo()
    {
        if (Runtime.Canvases.Modal == card) Runtime.Canvases.Modal = null;
        if (Input.PressTaker == card) Input.PressTaker = null;
    }
}
