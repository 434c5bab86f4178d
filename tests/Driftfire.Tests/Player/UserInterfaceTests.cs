/*
 * Exercises the HUD through the calls its buttons and the game make: scoring, timed messages,
 * pause, resume, exit and weapon change. Level builds an Arena and runs one frame before a test
 * touches the HUD. Tests about saving pass it options from OnDisk, so that a second StoredSettings
 * on the same folder can show what really reached the disk. Pausing is observed through the
 * clock's time scale and the pause panel.
 */
using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.Hud;

public class UserInterfaceTests
{
    private static Arena Level(RuntimeOptions options = null, Action<Arena, Scene> build = null)
    {
        var arena = Arena.Create(build, options);
        arena.Host.Step();
        return arena;
    }

    /// <summary>
    /// Hands the folder back as well as the options, because the tests write to it before the level
    /// starts and read it afterwards.
    /// </summary>
    private static RuntimeOptions OnDisk(out string folder)
    {
        folder = Directory.CreateTempSubdirectory("driftfire-hud").FullName;
        return new RuntimeOptions { DataFolder = folder, WriteLogFile = false, Log = new GameLog(echoToStandardError: false) };
    }

    [Fact]
    public void ANewLevelShowsDashesForScoreAndHighScore()
    {
        var arena = Level();
        Assert.Equal("Score: --\nHigh Score: --\n", arena.Hud.scoreText.Text);
        Assert.False(arena.Hud.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void ANewHighScoreIsStoredTheMomentItIsReached()
    {
        var options = OnDisk(out var folder);
        // Stored before the level is created, so that the HUD starts with 30 as the score to beat.
        new StoredSettings(folder, options.Log).Write(StoredKeys.HighScore, 30);
        var arena = Level(options);
        Assert.Equal("Score: --\nHigh Score: 30\n", arena.Hud.scoreText.Text);

        arena.Hud.UpdateScore(50);
        Assert.Equal("Score: 50\nHigh Score: 50\n", arena.Hud.scoreText.Text);
        // Read back as after closing the game without pausing: the store already holds it.
        Assert.Equal(50, new StoredSettings(folder, options.Log).Read(StoredKeys.HighScore));
    }

    [Fact]
    public void AHighScoreThatCannotBeSavedStillCountsAndIsSavedOnceTheStoreWorksAgain()
    {
        var options = OnDisk(out var folder);
        var arena = Level(options);
        var settingsFile = Path.Combine(folder, StoredSettings.FileName);
        // A directory with the settings file's name makes the full save fail, since no file can be
        // written in its place.
        Directory.CreateDirectory(settingsFile);

        arena.Hud.UpdateScore(40);
        arena.Hud.UpdateScore(5);
        Assert.Equal("Score: 45\nHigh Score: 45\n", arena.Hud.scoreText.Text);
        // The full save runs behind the frame; once it has, its failure is reported once.
        arena.Runtime.Settings.WaitForQuickSaves();
        // Two scores failed to save, yet one warning is expected. The wait above is needed because
        // the save runs in the background and the count could otherwise be read too early.
        Assert.Equal(1, options.Log.Count(LogLevel.Warning));

        Directory.Delete(settingsFile);
        // The next score is what triggers a new save: 45 + 1 = 46 reaches the file, including the
        // points scored while saving failed.
        arena.Hud.UpdateScore(1);
        arena.Runtime.Settings.WaitForQuickSaves();
        Assert.Contains("int HighScore 46", File.ReadAllText(settingsFile));
        Assert.Equal(46, new StoredSettings(folder, options.Log).Read(StoredKeys.HighScore));
    }

    [Fact]
    public void ScoringNothingOnlyRewritesTheText()
    {
        var arena = Level();
        arena.Hud.scoreText.Text = "scribbled";
        arena.Hud.UpdateScore(0);
        Assert.Equal("Score: --\nHigh Score: --\n", arena.Hud.scoreText.Text);
        Assert.Equal(0, arena.Hud.playerScore);
        // A score of zero must not create a stored high score; the missing key is what keeps the
        // dashes on the next start.
        Assert.False(arena.Runtime.Settings.HasKey(StoredKeys.HighScore.Key));
    }

    [Fact]
    public void AnEarlierMessagesClearAlsoClearsALaterOne()
    {
        var arena = Level();
        arena.Hud.SetMessage("Picked up Ball Gun ammo", 2f);
        arena.Host.StepSeconds(1f);
        arena.Hud.SetMessage("Showing ad", 3f);
        Assert.Equal("Showing ad", arena.Hud.messageText.Text);
        // The clock is now at 2.1 seconds. The first clear was due at 2 and the second at 1 + 3 =
        // 4, so the later message is gone well before its own time.
        arena.Host.StepSeconds(1.1f);
        // The first message's clear comes due first and empties the line.
        Assert.Equal("", arena.Hud.messageText.Text);
    }

    [Fact]
    public void ResumingThePlayersPauseKeepsTheLevel()
    {
        var arena = Level();
        arena.Hud.UpdateScore(40);
        arena.Hud.PauseButtonClick();
        Assert.Equal(0f, arena.Runtime.Clock.TimeScale);
        Assert.True(arena.Hud.pauseMenu.ActiveSelf);
        Assert.Equal("High Score: 40\nScore: 40\nYou got a new high score!", arena.Hud.summaryText.Text);

        var scene = arena.Scene;
        arena.Hud.ResumeButtonClick();
        arena.Host.Step();
        // The panel hides, time runs, and the same level goes on with its score.
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);
        Assert.False(arena.Hud.pauseMenu.ActiveSelf);
        Assert.Same(scene, arena.Scene);
        // Keeping both the scene object and the score separates this from Resume after a level's
        // end, which loads a new scene with a score of 0.
        Assert.Equal(40, arena.Hud.playerScore);
    }

    [Fact]
    public void TheSummaryCallsANewHighScoreOnlyWhenThereIsOne()
    {
        // The score comes first, then the best. Scoring raises the best at once, so a new high
        // score shows up as the two being equal, as with 40 and 40 after a pause; that is why 0
        // and 0 needs its own case.
        Assert.Equal("High Score: 90\nScore: 40\n", UserInterface.Summary(40, 90));
        // Nothing scored yet is no new high score, though 0 equals an empty stored best.
        // Nothing scored yet reads the same as on the HUD.
        Assert.Equal("High Score: --\nScore: --\n", UserInterface.Summary(0, 0));
    }

    [Fact]
    public void TheWeaponChangeControlsSwitchThePlayersWeapon()
    {
        var arena = Level(build: (a, scene) =>
        {
            var loadout = new CustomPlayer();
            // The list is filled before the loadout joins the player, so the component has all
            // three weapons from its first frame.
            foreach (var name in new[] { "Ball Gun", "Gold Gun", "Grow Gun" })
                loadout.weapons.Add(scene.CreateObject(name, a.Player).AddComponent(new Weapon { weaponName = name, defaultAmmo = 7, parent = a.Player }));
            a.Player.AddComponent(loadout);
        });
        var weapons = arena.Player.Get<CustomPlayer>().weapons;

        // False steps forward and true steps back. From the first weapon the calls go to index 1,
        // back to 0, and then round to 2.
        arena.Hud.HandleWeaponChange(false);
        // Forward goes to the next weapon, which alone is active and named on the weapon line.
        Assert.Equal(new[] { false, true, false }, weapons.Select(w => w.Object.ActiveSelf));
        Assert.Equal("Gold Gun: 7", arena.Hud.weaponText.Text);

        arena.Hud.HandleWeaponChange(true);
        arena.Hud.HandleWeaponChange(true);
        // Back wraps from the first weapon to the last.
        Assert.Equal(new[] { false, false, true }, weapons.Select(w => w.Object.ActiveSelf));
        Assert.Equal("Grow Gun: 7", arena.Hud.weaponText.Text);
    }

    [Fact]
    public void ExitWhilePausedLoadsTheMenuWithTimeStillStopped()
    {
        var arena = Level();
        arena.Hud.PauseButtonClick();
        arena.Hud.ExitButtonClick();
        // The load is seen after one frame, which runs even though the time scale is 0; leaving
        // does not set time going again.
        arena.Host.Step();
        Assert.Equal(UserInterface.MainMenuScene, arena.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0f, arena.Runtime.Clock.TimeScale);
    }
}
