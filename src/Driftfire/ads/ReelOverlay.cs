/*
 * Builds the reel's picture as one tree of widgets under a single canvas, then switches it between
 * a running and an ended state. The constructor creates every widget once, with the end card and
 * close button hidden; the reel then calls Show on each step to fill in the texts, move the
 * progress line and choose the state. A click on the close button travels through ReelControls
 * back to the reel, which decides whether the reward was earned.
 */
using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// What the house reel draws over its level: the title and the shot's caption, a countdown to
/// the reward, a progress line along the bottom, a hint that Escape skips without the reward,
/// and, once the video has ended, the end card and the close button. Built in the reel's
/// scene after each shot loads; the level's own HUD is not drawn in the reel.
/// </summary>
internal sealed class ReelOverlay
{
    private readonly TextWidget caption, countdown, hint;
    private readonly SceneObject countdownPill, endCard, closeButton;
    private readonly PanelWidget progressFill;
    /// <summary>
    /// Starts at -1, which no running countdown can equal, so the first Show before the end writes
    /// the text.
    /// </summary>
    private int secondsShown = -1;

    public ReelOverlay(Scene scene, ReelControls controls)
    {
        var root = scene.CreateObject("HouseReelOverlay");
        // The reel disables the level's canvases before it builds this overlay, so this canvas
        // stays enabled.
        root.AddComponent(new Canvas { ReferenceWidth = 1280, ReferenceHeight = 720, SortOrder = 1000 });
        root.AddComponent(controls);

        Text(root, "Badge", "Video  \u2022  Driftfire", new Vector2(0, 1), new Vector2(24, -20), new Vector2(400, 30), 20, TextAlignment.UpperLeft, new Color(1, 1, 1, 0.85f));
        Text(root, "Title", "DRIFTFIRE", new Vector2(0, 0), new Vector2(40, 92), new Vector2(700, 80), 72, TextAlignment.LowerLeft, Color.White);
        caption = Text(root, "Caption", "", new Vector2(0, 0), new Vector2(44, 56), new Vector2(800, 40), 30, TextAlignment.LowerLeft, new Color(1f, 0.86f, 0.45f));
        hint = Text(root, "Hint", "Esc: skip (no reward)", new Vector2(1, 0), new Vector2(-28, 28), new Vector2(400, 28), 18, TextAlignment.LowerRight, new Color(1, 1, 1, 0.7f));

        countdownPill = scene.CreateObject("Countdown", root);
        countdownPill.AddComponent(new PanelWidget { AnchorMin = new(1, 1), AnchorMax = new(1, 1), Pivot = new(1, 1), Position = new(-24, -20), Size = new(250, 48), Color = new Color(0.05f, 0.06f, 0.09f, 0.75f), Roundness = 1f });
        countdown = Text(countdownPill, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 40), 22, TextAlignment.MiddleCenter, Color.White);

        // Shares its corner and offset with the countdown pill, so Show must keep only one of them
        // active.
        closeButton = scene.CreateObject("Close", root);
        var button = closeButton.AddComponent(new ButtonWidget
        {
            AnchorMin = new(1, 1), AnchorMax = new(1, 1), Pivot = new(1, 1), Position = new(-24, -20), Size = new(170, 52),
            Label = "Close  \u00D7", FontSize = 26, Color = new Color(0.9f, 0.9f, 0.92f, 0.95f), TextColor = new Color(0.08f, 0.1f, 0.14f),
        });
        button.Clicked.Add(controls, nameof(ReelControls.Close));
        closeButton.SetActive(false);

        // The card only announces the reward: it is granted once the reel is closed.
        endCard = scene.CreateObject("EndCard", root);
        endCard.AddComponent(new PanelWidget { Size = new(620, 190), Color = new Color(0.06f, 0.08f, 0.12f, 0.9f), BorderColor = new Color(1f, 0.75f, 0.2f, 0.9f) });
        Text(endCard, "Earned", "Reward earned!", new Vector2(0.5f, 0.5f), new Vector2(0, 36), new Vector2(580, 60), 46, TextAlignment.MiddleCenter, new Color(1f, 0.83f, 0.3f));
        Text(endCard, "Next", "Close the video to pick a gun to refill.", new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(580, 40), 24, TextAlignment.MiddleCenter, Color.White);
        endCard.SetActive(false);

        var bar = scene.CreateObject("Progress", root);
        bar.AddComponent(new PanelWidget { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = new(0, 8), Color = new Color(0, 0, 0, 0.45f), Roundness = 0 });
        var fill = scene.CreateObject("Fill", bar);
        // Both X anchors start at 0 with no extra size; Show widens the fill by moving AnchorMax.X
        // alone.
        progressFill = fill.AddComponent(new PanelWidget { AnchorMin = new(0, 0), AnchorMax = new(0, 1), Size = Vector2.Zero, Color = new Color(1f, 0.78f, 0.24f), Roundness = 0 });
    }

    public ButtonWidget CloseButton => closeButton.Get<ButtonWidget>()!;

    /// <summary>Shows where the video is: the caption, the seconds left, or the end card and the close button.</summary>
    public void Show(string shotCaption, float remaining, float progress)
    {
        caption.Text = shotCaption;
        // Matches the reel's own Ended test, since remaining is Seconds minus Elapsed.
        bool ended = remaining <= 0f;
        // The last step can overshoot: 12.06 s of a 12 s video gives 1.005, clamped to 1 to keep
        // the fill inside its bar.
        progressFill.AnchorMax = new Vector2(Math.Clamp(progress, 0f, 1f), 1f);
        countdownPill.SetActive(!ended);
        hint.Object.SetActive(!ended);
        closeButton.SetActive(ended);
        endCard.SetActive(ended);
        // Rounds up, so 4.2 s left reads 5 and a running countdown never shows 0; the text is
        // rebuilt only when this number changes.
        int seconds = (int)MathF.Ceiling(remaining);
        if (!ended && seconds != secondsShown)
        {
            secondsShown = seconds;
            countdown.Text = $"Reward in {seconds} s";
        }
    }

    /// <summary>
    /// The anchor doubles as the pivot, so position is measured from the parent's matching point:
    /// the hint's (1, 0) with (-28, 28) sets its lower-right corner 28 units in from both edges.
    /// The parent must already belong to a scene.
    /// </summary>
    private static TextWidget Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment, Color color)
    {
        var obj = parent.Scene!.CreateObject(name, parent);
        var pivot = new Vector2(anchor.X, anchor.Y);
        return obj.AddComponent(new TextWidget
        {
            AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot, Position = position, Size = size,
            Text = text, FontSize = fontSize, Alignment = alignment, Color = color,
        });
    }
}
