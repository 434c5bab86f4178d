/*
 * Checks the look of the refill dialogs by colours and screen rectangles, without drawing
 * anything. The checkbox is compared with those of the menu. The gun choice is measured at several
 * window sizes against the window's edges, the HUD's controls and its own buttons. The last test
 * reaches the same dialog by really watching a video.
 */
using Driftfire.Tests.Menus;
using Driftfire.Game;
using Driftfire.Tests.Playground;

namespace Driftfire.Tests.Rewards;

public class RefillDialogLookTests
{
    [Fact]
    public void TheDialogsCheckboxLooksLikeTheMenusOnes()
    {
        var menu = new MenuSession();
        var menuBoxes = menu.Scene.FindByPath("/Menu").SelfAndDescendants().Select(o => o.Get<ToggleWidget>()).Where(t => t != null).Select(t => t.Color).Distinct().ToList();
        var s = new RefillSession();
        s.Click("WildcardButton");
        var dontAsk = s.HudObject.Scene.FindByPath("/HUD/ContinueDialog/DontAsk").Get<ToggleWidget>();
        // The whole list is compared with one colour, so this also fails if the menu's own
        // checkboxes differ among themselves.
        Assert.Equal(menuBoxes, new[] { dontAsk.Color });
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, true)]
    [InlineData(1024, 768, true)]
    [InlineData(600, 900, true)]
    [InlineData(450, 800, false)]   // a phone held upright, with the touch buttons
    [InlineData(1920, 540, true)]
    public void TheGunChoiceFitsTheWindowWithoutCoveringTheHudsControls(int width, int height, bool mouse)
    {
        var s = new PlaygroundSession(runtime =>
        {
            (runtime.Screen.Width, runtime.Screen.Height) = (width, height);
            runtime.Input.MousePresent = mouse;
        });
        s.CloseControlsCard();
        var hud = s.Scene.FindWithTag("UserInterface");
        var ads = hud.Get<AdCanvas>();
        // Switched on directly, with no video watched; the step after it lets the layout settle
        // before anything is measured.
        ads.rewardDialog.SetActive(true);
        s.Host.Step();
        var dialog = ads.rewardDialog.Get<PanelWidget>().ScreenRect;
        var buttons = ads.rewardDialog.Children.Where(c => c.ActiveSelf).Select(c => c.Get<ButtonWidget>()).Where(b => b != null).ToList();
        Assert.Equal(16, buttons.Count);
        Assert.True(dialog.X >= 0 && dialog.Y >= 0 && dialog.XMax <= width && dialog.YMax <= height, $"the dialog {dialog} is cut off on {width}x{height}");
        foreach (var path in new[] { "Score", "PauseButton", "WildcardButton", "TouchControls/NextWeapon", "TouchControls/PreviousWeapon", "TouchControls/Fire" })
        {
            var control = hud.FindByPath(path);
            // Hidden controls cannot be covered, so they are skipped.
            if (!control.ActiveInHierarchy) continue;
            var r = control.Get<Widget>().ScreenRect;
            // Being clear of each other along one axis is enough, and touching edges count as
            // apart.
            bool apart = r.XMax <= dialog.X || r.X >= dialog.XMax || r.YMax <= dialog.Y || r.Y >= dialog.YMax;
            Assert.True(apart, $"the dialog {dialog} covers {path} at {r} on {width}x{height}");
        }
        float scale = hud.Get<Canvas>().ScaleFactor;
        // Y grows upwards, so the smallest Y belongs to the last row.
        var lowest = buttons.Min(b => b.ScreenRect.Y);
        // The limit is 30 reference pixels, turned into screen pixels by the canvas scale: at a
        // scale of 0.5 the gap may be at most 15. The message divides by the scale to report
        // reference pixels again.
        Assert.True(lowest - dialog.Y <= 30 * scale, $"{(lowest - dialog.Y) / scale} reference pixels empty under the last row on {width}x{height}");
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            // The margin is 8 screen pixels at the left, right and bottom, while the one at the
            // top grows and shrinks with the canvas scale.
            Assert.True(r.X >= dialog.X + 8 && r.XMax <= dialog.XMax - 8 && r.Y >= dialog.Y + 8 && r.YMax <= dialog.YMax - 8 * scale,
                $"{b.Label} at {r} is not well inside the dialog {dialog} on {width}x{height}");
        }
    }

    [Fact]
    public void EveryGunButtonOfTheRewardDialogLiesWellInsideIt()
    {
        var s = new RefillSession();
        // Goes through the whole flow, so the buttons are measured as the game lays them out for
        // an earned reward, at the session's own window size.
        s.Click("WildcardButton");
        s.Click("ContinueDialog/Watch");
        s.WatchToTheEnd();
        var dialog = s.Ads.rewardDialog.Get<PanelWidget>().ScreenRect;
        var buttons = s.Ads.rewardDialog.Children.Where(c => c.ActiveSelf).Select(c => c.Get<ButtonWidget>()).Where(b => b != null).ToList();
        Assert.Equal(16, buttons.Count);
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            Assert.True(r.X >= dialog.X + 8 && r.XMax <= dialog.XMax - 8 && r.Y >= dialog.Y + 8, $"{b.Label} at {r} is not well inside the dialog {dialog}");
        }
    }
}
