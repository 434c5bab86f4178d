/*
 * Starts Playground sessions at given window sizes and checks the screen rectangles the HUD ends
 * up with. The first test opens the card, panel and dialogs one after another and measures all
 * painted widgets after each change. The second compares the message line with its neighbours,
 * converting reference units to pixels through the canvas scale.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>The HUD, its pause panel, controls card and dialogs on windows of several shapes: nothing cut off.</summary>
public class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, true)]
    [InlineData(600, 900, true)]
    [InlineData(600, 900, false)]   // a phone held upright: the touch sticks and buttons too
    public void EveryHudWidgetIsOnScreenWhateverIsOpen(int width, int height, bool mouse)
    {
        var s = new PlaygroundSession(runtime =>
        {
            (runtime.Screen.Width, runtime.Screen.Height) = (width, height);
            runtime.Input.MousePresent = mouse;
        });
        var hud = s.Scene.FindWithTag("UserInterface");
        var ads = hud.Get<AdCanvas>();
        void AllOnScreen(string what)
        {
            // A frame runs after each change, so the rectangles are read with the newly opened
            // panel in place.
            s.Host.Step();
            foreach (var w in s.Host.Runtime.Canvases.PaintOrder())
            {
                var r = w.ScreenRect;
                // Half a pixel of slack absorbs rounding: on a 600 wide window a right edge at
                // 600.5 still passes.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                    $"{w.Object.Path} at {r} is cut off on a {width}x{height} window ({what})");
            }
        }
        AllOnScreen("the controls card");
        s.CloseControlsCard();
        s.Hud.PauseButtonClick();
        AllOnScreen("the pause panel");
        s.Hud.ResumeButtonClick();
        ads.continueDialog.SetActive(true);
        AllOnScreen("the free ammo question");
        // Closed before the next dialog opens, so each is measured on its own.
        ads.continueDialog.SetActive(false);
        ads.rewardDialog.SetActive(true);
        AllOnScreen("the choice of guns");
        // Every gun the Playground carries has its button, one under another where the rows are short.
        Assert.Equal(16, ads.rewardDialog.Children.Count(c => c.ActiveSelf && c.Get<ButtonWidget>() != null));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(450, 800)]
    public void TheMessageLineLiesBetweenTheScoreLinesAndThePauseButtonWithRoomForTwoLines(int width, int height)
    {
        var s = new PlaygroundSession(runtime => (runtime.Screen.Width, runtime.Screen.Height) = (width, height));
        var message = s.Hud.messageText;
        var (score, pause) = (s.Hud.scoreText.ScreenRect, s.Hud.pauseButton.Get<ButtonWidget>().ScreenRect);
        // Y counts up from the window's bottom, so height - line.Y is how far the message's lower
        // edge lies below the top: at height 720 and Y 600 the label must start at least 120
        // pixels down.
        var line = message.ScreenRect;
        float scale = message.Canvas.ScaleFactor;
        Assert.True(line.X >= score.XMax && line.XMax <= pause.X, $"the message {line} runs into the score {score} or the pause button {pause}");
        // The rectangle is in window pixels and 260 in reference units: at scale 0.5 the line
        // needs 130 pixels.
        Assert.True(line.Width >= 260 * scale, $"the message has {line.Width / scale} reference pixels");
        Assert.True(message.Wrap && message.ShrinkToFit && line.Height >= message.LinesHeight(2) * scale);
        // The slow-motion label stays under both lines.
        Assert.True(SlowMotion.LabelTop * s.Host.Runtime.Screen.LayoutScale >= height - line.Y);
    }
}
