using Driftfire.Tests.Menus;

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
        Assert.Equal(menuBoxes, new[] { dontAsk.Color });
    }

    [Fact]
    public void EveryGunButtonOfTheRewardDialogLiesWellInsideIt()
    {
        var s = new RefillSession();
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
