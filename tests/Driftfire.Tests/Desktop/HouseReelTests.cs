/*
 * Plays the house reel in place of a rewarded video, from loading through showing and closing to
 * the reward. WithReel puts a HouseReelService into a RefillSession, and the tests wait for its
 * video, start it by button or ShowAd, and step the host while the reel sits in
 * Runtime.FullScreenContent. One test runs the shots directly on a ReelStage without a session.
 * The last ones cover how HouseReelMode is chosen from the command line or environment and applied
 * to headless videos.
 */
using Driftfire.Desktop;
using Driftfire.Game;
using Driftfire.Tests.Rewards;

namespace Driftfire.Tests.Desktop;

public class HouseReelTests
{
    /// <summary>
    /// The service goes in through the platform hook of the session's runtime. The fixed seed keeps
    /// its random choices the same from run to run.
    /// </summary>
    private static RefillSession WithReel(HouseReelMode mode = HouseReelMode.Working) =>
        new(platform: runtime => runtime.RewardedVideo =
            new HouseReelService(runtime, mode, ContentFolder.Find(), new[] { typeof(CustomPlayer).Assembly, typeof(HouseReel).Assembly }, seed: 5));

    /// <summary>Frames until the house video has loaded (it takes a short random time).</summary>
    private static void WaitForTheVideo(RefillSession s) => Assert.True(s.Host.StepUntil(() => s.Ads.rewardedAd != null, 200));

    /// <summary>
    /// Gives null when nothing is showing, so call it only after the step that opened the reel.
    /// </summary>
    private static HouseReel Reel(RefillSession s) => (HouseReel)s.Host.Runtime.FullScreenContent;

    /// <summary>The player's mouse pressing and releasing over a point of the screen.</summary>
    private static void ClickAt(RefillSession s, Vector2 at)
    {
        // Press and release fall into separate steps, because input is read once per step and a
        // key set and cleared between two steps would not be seen.
        s.Host.Input.MousePosition = at;
        s.Host.Input.SetKey(KeyCode.Mouse0, true);
        s.Host.Step();
        s.Host.Input.SetKey(KeyCode.Mouse0, false);
        s.Host.Step();
    }

    [Fact]
    public void APlayerWatchesTheReelToTheEndClosesItPicksAGunAndItsCountRises()
    {
        var s = WithReel();
        WaitForTheVideo(s);
        int before = s.Gun("Machine Gun").defaultAmmo;
        s.Click("WildcardButton");
        s.Click("ContinueDialog/Watch");
        // Taken before the first step under the reel. The clock must still show exactly this value
        // when the reel has ended.
        float gameTime = s.Host.Runtime.Clock.GameTime;
        s.Host.Step();

        var reel = Reel(s);
        Assert.InRange(reel.Seconds, HouseReelService.ShortestVideo, HouseReelService.LongestVideo);
        Assert.False(s.Host.Runtime.Screen.CursorLocked);
        // The reel plays the game's levels live: its level moves while the game waits underneath.
        var scenesSeen = new HashSet<string>();
        bool closeEverShownEarly = false;
        while (!reel.Ended)
        {
            s.Host.Step();
            scenesSeen.Add(reel.Stage.Scenes.ActiveSceneName);
            // Ended is tested again because the step just made may have finished the reel, and
            // from then on the button may show.
            closeEverShownEarly |= !reel.Ended && reel.Overlay.CloseButton.Object.ActiveInHierarchy;
        }
        s.Host.Step();
        Assert.True(scenesSeen.Count >= 2);
        Assert.False(closeEverShownEarly);
        Assert.Equal(gameTime, s.Host.Runtime.Clock.GameTime);
        Assert.True(reel.Stage.Rendering.Renderers.Count > 0);

        ClickAt(s, reel.Overlay.CloseButton.ScreenRect.Center);
        Assert.Null(s.Host.Runtime.FullScreenContent);
        // Closing sends the stage back to its idle scene, so no level goes on playing unseen.
        Assert.Equal(ReelStage.IdleScene, reel.Stage.Scenes.ActiveSceneName);
        s.WatchToTheEnd();
        Assert.True(s.RewardDialogShown);
        Assert.True(s.Logged(LogLevel.Info, AdCanvas.ClosedLogLine));
        Assert.DoesNotContain(s.Host.Log.Lines, l => l.text.Contains("house reel", StringComparison.Ordinal));

        s.Click("RewardDialog/Machine Gun");
        Assert.Equal(before + 300, s.Gun("Machine Gun").defaultAmmo);
        Assert.Equal(1f, s.TimeScale);
        // A fresh video is on its way for the next time.
        WaitForTheVideo(s);
    }

    [Fact]
    public void ClosingTheReelEarlyEarnsNothing()
    {
        var s = WithReel();
        WaitForTheVideo(s);
        s.Ads.ShowAd();
        s.Host.Step(60);
        // Makes sure the reel is still up after 60 steps, or the Escape below would not be closing
        // it early.
        Assert.NotNull(s.Host.Runtime.FullScreenContent);
        s.Host.Input.SetKey(KeyCode.Escape, true);
        s.Host.Step();
        s.Host.Input.SetKey(KeyCode.Escape, false);
        Assert.Null(s.Host.Runtime.FullScreenContent);

        s.WatchToTheEnd();
        Assert.False(s.RewardDialogShown);
        Assert.True(s.Logged(LogLevel.Info, AdCanvas.ClosedLogLine));
        // Escape closed the video; it did not also pause the game.
        Assert.False(s.Playground.Hud.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void EveryShotOfTheReelPlaysItsLevelWithoutAnError()
    {
        var game = new HeadlessHost(new RuntimeOptions { Log = new GameLog(false) });
        var stage = new ReelStage(ContentFolder.Find(), new[] { typeof(CustomPlayer).Assembly, typeof(HouseReel).Assembly }, PhysicsThreading.SingleThreaded, seed: 3);
        Assert.NotEmpty(stage.Available);
        // The shots share one stage, so each also starts from what the Close before it left
        // behind.
        foreach (var shot in stage.Available)
        {
            var reel = new HouseReel(stage, game.Runtime, new[] { shot }, seconds: 2f, closed: _ => { });
            game.Runtime.FullScreenContent = reel;
            // The 150 steps have to outlast the reel's 2 seconds, as Ended is checked right after
            // them.
            game.Step(150);
            Assert.True(reel.Ended);
            Assert.NotNull(reel.Stage.Rendering.MainCamera);
            // Only the reel's own canvas is drawn, not the level's HUD.
            Assert.Single(reel.Stage.Canvases.Canvases);
            reel.Close();
            Assert.DoesNotContain(stage.Log.Lines, l => l.level == LogLevel.Error);
        }
        Assert.Equal(ReelStage.IdleScene, stage.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(HouseReelMode.NoFill)]
    [InlineData(HouseReelMode.Offline)]
    public void WithoutAVideoToLoadTheButtonShowsNothing(HouseReelMode mode)
    {
        var s = WithReel(mode);
        // As many steps as WaitForTheVideo allows, so a video that was going to load would be
        // there by now.
        s.Host.Step(200);
        Assert.Null(s.Ads.rewardedAd);
        s.Ads.ShowAd();
        s.Host.Step();
        Assert.Null(s.Host.Runtime.FullScreenContent);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.Ads.showingAd);
    }

    [Fact]
    public void AVideoThatCannotBeShownIsLoggedAndTheGameRunsOn()
    {
        var s = WithReel(HouseReelMode.ShowFailure);
        WaitForTheVideo(s);
        // Kept for the last assertion: a different object there proves that the failed video was
        // dropped and a new one loaded.
        var first = s.Ads.rewardedAd;
        s.Click("WildcardButton");
        s.Click("ContinueDialog/Watch");
        s.Host.Step(3);
        Assert.True(s.Logged(LogLevel.Error, AdCanvas.FailedLogLine + "The video could not be played."));
        Assert.Null(s.Host.Runtime.FullScreenContent);
        Assert.Equal(1f, s.TimeScale);
        WaitForTheVideo(s);
        Assert.NotSame(first, s.Ads.rewardedAd);
    }

    /// <summary>
    /// The command line's option wins over the environment. The environment's text is matched
    /// without regard to case or outer spaces, so " Offline " is accepted, and unknown text gives
    /// Working with one warning.
    /// </summary>
    [Theory]
    [InlineData(null, null, HouseReelMode.Working, false)]
    [InlineData(null, "no-fill", HouseReelMode.NoFill, false)]
    [InlineData(null, " Offline ", HouseReelMode.Offline, false)]
    [InlineData(HouseReelMode.ShowFailure, "offline", HouseReelMode.ShowFailure, false)]
    [InlineData(null, "broken; rm -rf /", HouseReelMode.Working, true)]
    public void TheModeComesFromTheCommandLineElseTheEnvironment(HouseReelMode? option, string environment, HouseReelMode expected, bool warned)
    {
        var log = new GameLog(false);
        var mode = HouseReelModes.Resolve(option, name => name == HouseReelModes.EnvironmentVariable ? environment : null, log);
        Assert.Equal(expected, mode);
        Assert.Equal(warned, log.Count(LogLevel.Warning) == 1);
    }

    /// <summary>
    /// ShowFailure still fills, because a video has to load before showing it can fail.
    /// </summary>
    [Theory]
    [InlineData(HouseReelMode.Working, true, false)]
    [InlineData(HouseReelMode.NoFill, false, false)]
    [InlineData(HouseReelMode.Offline, false, false)]
    [InlineData(HouseReelMode.ShowFailure, true, true)]
    public void AHeadlessRunScriptsItsVideosByTheMode(HouseReelMode mode, bool fills, bool showFails)
    {
        var videos = new HeadlessHost().RewardedVideo;
        HouseReelModes.Script(videos, mode);
        Assert.Equal(fills, videos.Fills);
        Assert.Equal(showFails, videos.ShowFails);
    }

    [Fact]
    public void TheCommandLineTakesTheModeByName()
    {
        Assert.Equal(HouseReelMode.ShowFailure, CommandLine.Parse(new[] { "--ads", "show-failure" }).Ads);
        Assert.Contains("--ads needs one of", CommandLine.Parse(new[] { "--ads", "sometimes" }).Error);
        // Without --ads the value stays null, which is what lets HouseReelModes.Resolve turn to
        // the environment.
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Ads);
    }
}
