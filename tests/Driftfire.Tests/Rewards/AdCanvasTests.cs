/*
 * Plays the free-ammo flow through the HUD: the wildcard button opens the continue dialog or goes
 * straight to the video, a video watched to its end opens the reward dialog, and picking a gun
 * there refills it. RefillSession supplies the game and a video service that counts loads and
 * shows and can be told to fail at loading, showing or rewarding. Whichever way a video ends, the
 * tests expect the time scale to be 1 and showingAd to be false.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Rewards;

public class AdCanvasTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void TheWildcardButtonAsksFirstUnlessThePlayerSaidNotTo(int? stored, bool asks)
    {
        // A null case writes nothing, so the key stays absent. Only a stored 1 skips the dialog; 0
        // and 2 still ask.
        var s = new RefillSession(before: settings => { if (stored is { } v) settings.Write(StoredKeys.DontShowContDialog, v); });
        s.Click("WildcardButton");
        Assert.Equal(asks, s.ContinueDialogShown);
        Assert.Equal(asks, s.Ads.pauseImage.ActiveSelf);
        Assert.Equal(asks ? 0 : 1, s.Service.Shows);
        // The dialog does not stop the clock: the time scale is 1 whether it asks or not.
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void CancellingWithTheToggleOnStoresItSoTheNextPressGoesStraightToTheVideo()
    {
        var s = new RefillSession();
        Assert.True(s.Host.Runtime.Screen.CursorLocked);
        s.Click("WildcardButton");
        // With a mouse the cursor is free while the dialog asks, so its buttons can be clicked.
        Assert.False(s.Host.Runtime.Screen.CursorLocked);
        s.Click("ContinueDialog/DontAsk");
        s.Click("ContinueDialog/NotNow");

        Assert.False(s.ContinueDialogShown);
        Assert.False(s.Ads.pauseImage.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
        // A second StoredSettings over the same data folder shows that the choice reached the disk
        // and not just the running game's memory.
        Assert.Equal(1, new StoredSettings(s.Playground.DataFolder, s.Host.Log).Read(StoredKeys.DontShowContDialog));

        s.Click("WildcardButton");
        Assert.False(s.ContinueDialogShown);
        Assert.Equal(1, s.Service.Shows);
    }

    [Theory]
    [InlineData("Machine Gun", 300)]
    [InlineData("Black Hole", 10)]
    public void WatchingTheVideoAndPickingAGunRefillsIt(string gun, int rounds)
    {
        var s = new RefillSession();
        // Taken before the refill, because the rounds are added to what the gun already has
        // instead of replacing it.
        int before = s.Gun(gun).defaultAmmo;
        s.Click("WildcardButton");
        s.Click("ContinueDialog/Watch");
        Assert.False(s.ContinueDialogShown);
        Assert.Equal(1, s.Service.Shows);
        // Watching without touching the toggle stores nothing, so the next press will ask again.
        Assert.False(s.Host.Runtime.Settings.HasKey(StoredKeys.DontShowContDialog.Key));

        s.WatchToTheEnd();
        Assert.True(s.RewardDialogShown);
        Assert.True(s.Logged(LogLevel.Info, AdCanvas.ClosedLogLine));
        // The first load came with the session, the second after the video closed. A shown video
        // is used up: it is destroyed, and rewardedAd already holds its successor.
        Assert.Equal(2, s.Service.Loads);
        Assert.True(s.Service.Ads[0].IsDestroyed);
        Assert.Same(s.Service.Ads[1], s.Ads.rewardedAd);

        s.Click("RewardDialog/" + gun);
        Assert.Equal(before + rounds, s.Gun(gun).defaultAmmo);
        Assert.False(s.RewardDialogShown);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.Ads.showingAd);
    }

    [Fact]
    public void OpenedByItsKeyTheDialogsFirstEnterWatchesTheVideo()
    {
        var s = new RefillSession();
        s.Host.Input.SetKey(KeyCode.V, true);
        s.Host.Step();
        s.Host.Input.SetKey(KeyCode.V, false);
        Assert.True(s.ContinueDialogShown);
        // Nothing is selected beforehand, so Submit must land on the Watch button by itself. The
        // hook is removed after one step, which limits Enter to a single frame.
        s.Host.BeforeFrame = _ => s.Host.Input.CanvasNavigation = NavigationMove.Submit;
        s.Host.Step();
        s.Host.BeforeFrame = null;
        Assert.False(s.ContinueDialogShown);
        Assert.Equal(1, s.Service.Shows);
    }

    [Fact]
    public void TheRewardDialogOffersOnlyTheGunsThePlayerCarries()
    {
        var s = new RefillSession();
        var carried = s.Playground.Loadout.weapons.Select(w => w.weaponName).ToHashSet();
        // Removed after the names were collected but before the reward is earned, so the dialog
        // must offer one gun fewer than carried holds.
        s.Playground.Loadout.weapons.RemoveAll(w => w.weaponName == "Gold Gun");
        s.Ads.ShowAd();
        s.WatchToTheEnd();

        var offered = s.Ads.rewardDialog.Children.Where(c => c.ActiveSelf && c.Get<ButtonWidget>() != null).Select(c => c.Name).ToList();
        Assert.DoesNotContain("Gold Gun", offered);
        Assert.Equal(carried.Count - 1, offered.Count);
        // Laid out without overlapping one another, all inside the dialog.
        var rects = s.Ads.rewardDialog.Children.Where(c => c.ActiveSelf).Select(c => c.Get<Widget>().ScreenRect).ToList();
        var panel = s.Ads.rewardDialog.Get<Widget>().ScreenRect;
        // Edges may coincide with the panel's; only reaching beyond it fails.
        Assert.All(rects, r => Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax));
        // Leaves out the first active child and compares the others in pairs. Two rectangles
        // overlap only if they cross on both axes, and touching edges do not count.
        var buttons = rects.Skip(1).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].X < buttons[j].XMax && buttons[j].X < buttons[i].XMax && buttons[i].Y < buttons[j].YMax && buttons[j].Y < buttons[i].YMax);
    }

    [Fact]
    public void ASecondRewardWhileTheDialogIsOpenLeavesItOpenAndEachChoiceRefillsOnce()
    {
        var s = new RefillSession();
        int before = s.Gun("Machine Gun").defaultAmmo;
        s.Ads.ShowAd();
        s.WatchToTheEnd();
        s.Ads.ShowAd();
        s.WatchToTheEnd();
        Assert.True(s.RewardDialogShown);

        // Two videos were earned, yet this one choice adds 300 rounds and not 600. The direct
        // AddAmmo call below then adds its own 300.
        s.Click("RewardDialog/Machine Gun");
        Assert.False(s.RewardDialogShown);
        Assert.Equal(before + 300, s.Gun("Machine Gun").defaultAmmo);
        s.Ads.AddAmmo("Machine Gun");
        Assert.Equal(before + 600, s.Gun("Machine Gun").defaultAmmo);
    }

    [Fact]
    public void AFailedShowLogsTheErrorRequestsAFreshVideoAndLetsTheGameRun()
    {
        var s = new RefillSession(service: v => v.ShowFails = true);
        s.Click("WildcardButton");
        s.Click("ContinueDialog/Watch");
        Assert.Equal(1f, s.TimeScale);
        // Stopped by hand, so the 1 expected below proves that the failure path sets the clock
        // running again.
        s.Host.Runtime.Clock.TimeScale = 0f;
        s.WatchToTheEnd();

        Assert.True(s.Logged(LogLevel.Error, AdCanvas.FailedLogLine + "The video could not be played."));
        // A video that failed to show is replaced like one that was watched.
        Assert.Equal(2, s.Service.Loads);
        Assert.False(s.Ads.showingAd);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.RewardDialogShown);
    }

    [Fact]
    public void AfterAFailedLoadThereIsNothingToShowAndNoRetry()
    {
        var s = new RefillSession(service: v => v.Fills = false);
        Assert.Null(s.Ads.rewardedAd);
        // With the clock stopped here, ShowAd itself has to restore it although it has no video to
        // show.
        s.Host.Runtime.Clock.TimeScale = 0f;
        s.Ads.ShowAd();
        // Five more frames give a retry the chance to appear; the load count must still be 1.
        s.Host.Step(5);

        Assert.Equal(0, s.Service.Shows);
        Assert.Equal(1, s.Service.Loads);
        Assert.False(s.Ads.showingAd);
        Assert.Equal(1f, s.TimeScale);
        Assert.Null(s.Host.Runtime.FullScreenContent);
        Assert.Equal(AdCanvas.NoVideoMessage, s.Ads.userInterface.messageText.Text);   // the player is told
    }

    [Fact]
    public void LeavingTheVideoEarlyEarnsNothingButAFreshOneIsRequested()
    {
        var s = new RefillSession(service: v => v.EarnsReward = false);
        s.Click("WildcardButton");
        s.Click("ContinueDialog/Watch");
        s.WatchToTheEnd();
        Assert.False(s.RewardDialogShown);
        Assert.True(s.Logged(LogLevel.Info, AdCanvas.ClosedLogLine));
        // The new request follows from the video closing, not from the reward, so it is made here
        // as well.
        Assert.Equal(2, s.Service.Loads);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.Ads.showingAd);
    }

    [Fact]
    public void AskingForAVideoWhileOneIsShowingSaysSo()
    {
        var s = new RefillSession();
        s.Ads.ShowAd();
        // The second ShowAd must start no new video, but it still sets the clock back to 1 and
        // shows its message. The first video can then be finished as usual.
        s.Host.Runtime.Clock.TimeScale = 0f;
        s.Ads.ShowAd();

        Assert.Equal(1, s.Service.Shows);
        Assert.Equal(AdCanvas.ShowingAdMessage, s.Playground.Hud.messageText.Text);
        Assert.Equal(1f, s.TimeScale);
        s.WatchToTheEnd();
        Assert.False(s.Ads.showingAd);
    }

    [Fact]
    public void ANameTheTableDoesNotKnowRefillsNothingButClosesTheDialog()
    {
        var s = new RefillSession();
        // ToList copies the counts now. A lazy query would read them after AddAmmo and compare the
        // new values with themselves.
        var counts = s.Playground.Loadout.weapons.Select(w => w.defaultAmmo).ToList();
        // Opened directly, with the clock stopped, so that closing the dialog and restarting the
        // clock can be seen even though no gun is refilled.
        s.Ads.rewardDialog.SetActive(true);
        s.Host.Runtime.Clock.TimeScale = 0f;
        s.Ads.AddAmmo("Pea Shooter");
        Assert.False(s.RewardDialogShown);
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(counts, s.Playground.Loadout.weapons.Select(w => w.defaultAmmo).ToList());
    }

    [Fact]
    public void AVideoThatArrivesAfterItsLevelWasLeftIsReleased()
    {
        var playground = new Playground.PlaygroundSession();
        var service = playground.Host.RewardedVideo;
        Assert.Equal(1, service.Loads);
        // Loads the level afresh, which makes a second request. The three steps after it let the
        // answers arrive: the first video must be destroyed, and the new level's AdCanvas must
        // hold the second.
        playground.Host.Runtime.Scenes.LoadNow("Playground");
        playground.Host.Step(3);

        Assert.Equal(2, service.Loads);
        Assert.True(service.Ads[0].IsDestroyed);
        Assert.Same(service.Ads[1], playground.Scene.FindWithTag("UserInterface").Get<AdCanvas>().rewardedAd);
        Assert.DoesNotContain(playground.Host.Log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void TheVideoIsAskedForWithTheBuildsAdUnit()
    {
        var s = new RefillSession();
        Assert.False(string.IsNullOrWhiteSpace(AdUnit.RewardedId));
        Assert.Equal(AdUnit.RewardedId, s.Service.LastAdUnitId);
        Assert.Equal(1, s.Service.Initializations);
    }
}
