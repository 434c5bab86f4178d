using Driftfire.Game;
using Driftfire.Tests.Playground;

namespace Driftfire.Tests.Rewards;

/// <summary>
/// The shipped Playground with its HUD's free-ammo button and dialogs, driven the way a player
/// drives them: clicks on the buttons where they are drawn. The headless host's scripted
/// advertising service stands in for the platform's.
/// </summary>
internal sealed class RefillSession
{
    /// <param name="platform">Set-up of the runtime itself, such as another advertising service.</param>
    public RefillSession(Action<StoredSettings> before = null, Action<ScriptedRewardedVideo> service = null, Action<GameRuntime> platform = null)
    {
        Playground = new PlaygroundSession(runtime =>
        {
            // A returning player: the first visit's controls card would take the first click.
            runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
            before?.Invoke(runtime.Settings);
            service?.Invoke(runtime.RewardedVideo as ScriptedRewardedVideo);
            platform?.Invoke(runtime);
        });
        // The first advertisement arrives a frame after it was asked for.
        Host.Step();
    }

    public PlaygroundSession Playground { get; }
    public HeadlessHost Host => Playground.Host;
    public ScriptedRewardedVideo Service => Host.RewardedVideo;
    public SceneObject HudObject => Playground.Scene.FindWithTag("UserInterface");
    public AdCanvas Ads => HudObject.Get<AdCanvas>();
    public float TimeScale => Host.Runtime.Clock.TimeScale;
    public bool ContinueDialogShown => Ads.continueDialog.ActiveSelf;
    public bool RewardDialogShown => Ads.rewardDialog.ActiveSelf;

    public Weapon Gun(string name) => Playground.Loadout.weapons.Single(w => w.weaponName == name);

    /// <summary>
    /// Presses the pointer over the widget of the object at this path under the HUD in one frame
    /// and releases it in the next, as the desktop feeds it: the frame of the click goes on after it.
    /// </summary>
    public void Click(string path)
    {
        var widget = HudObject.Scene.FindByPath("/HUD/" + path).Components.OfType<Widget>().First();
        Assert.True(widget.Object.ActiveInHierarchy, path + " is not on screen");
        var at = widget.ScreenRect.Center;
        foreach (bool held in new[] { true, false })
        {
            Host.BeforeFrame = _ => Host.Input.CanvasPointer = (at, held);
            Host.Step();
        }
        Host.BeforeFrame = null;
    }

    /// <summary>Runs frames until the advertisement has gone and its callbacks have come in.</summary>
    public void WatchToTheEnd()
    {
        Assert.True(Host.StepUntil(() => Host.Runtime.FullScreenContent == null && Host.Runtime.PlatformCallbacks.Count == 0, 600));
        Host.Step();
    }

    public bool Logged(LogLevel level, string text) => Host.Log.Lines.Any(l => l.level == level && l.text == text);
}
