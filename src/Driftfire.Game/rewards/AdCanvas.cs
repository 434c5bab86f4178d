using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The rewarded refill on the HUD's screen canvas: the wildcard button asks, in the continue
/// dialog, whether to watch a video (unless the player said not to ask again), the video plays
/// through the platform's rewarded-video service, and the reward dialog lets the player pick the
/// gun to refill. One advertisement is loaded at the start and a fresh one after each has closed
/// or failed. The service's callbacks arrive on the main thread in a later frame.
/// </summary>
public sealed class AdCanvas : Behaviour
{
    public const string ShowingAdMessage = "Showing ad";
    public const string NoVideoMessage = "No video right now: try again in a little while, or find ammo pickups";
    public const string ClosedLogLine = "Rewarded Ad full screen content closed.";
    public const string FailedLogLine = "Rewarded ad failed to open full screen content with error : ";
    private const float ShowingAdMessageSeconds = 3f;
    /// <summary>The longest a video is taken to be on screen; after it another may be asked for.</summary>
    private const float ShowingAdLimitSeconds = 35f;

    public SceneObject sharedCanvas;
    /// <summary>Shown when the reward is earned; holds one choice per gun.</summary>
    public SceneObject rewardDialog;
    /// <summary>Asks whether to watch a video.</summary>
    public SceneObject continueDialog;
    /// <summary>In the continue dialog: the player asks not to be asked again.</summary>
    public ToggleWidget dontShowAgain;
    /// <summary>Shown and hidden together with the continue dialog.</summary>
    public SceneObject pauseImage;
    /// <summary>The HUD, for messages.</summary>
    public UserInterface userInterface;
    /// <summary>Set from the moment a video is asked for until it has closed or failed (or the limit ran out).</summary>
    public bool showingAd;
    public RewardedAd rewardedAd;
    public SceneObject player;
    public string myPlacementId = "rewardedVideo";

    /// <summary>A build without videos hands out the reward at once.</summary>
    public bool skipAds => AdUnit.SkipAds;

    /// <summary>Rounds each gun gets from a watched video, by the gun's name.</summary>
    public Dictionary<string, int> ammoAssociations = new()
    {
        ["Ball Gun"] = 200,
        ["Laser Pusher"] = 100,
        ["Laser Puller"] = 100,
        ["Cutting Laser"] = 100,
        ["Gold Gun"] = 100,
        ["Machine Gun"] = 300,
        ["Black Hole"] = 10,
        ["White Hole"] = 15,
        ["Anti Grav"] = 50,
        ["Gravity Gun"] = 50,
        ["Clone Gun"] = 50,
        ["Grow Gun"] = 50,
        ["Shrink Gun"] = 50,
        ["Balloon Gun"] = 100,
        ["Bubble Gun"] = 200,
        ["Rubber Duckie Gun"] = 100,
    };

    private IRewardedVideoService Service => Runtime.RewardedVideo;

    /// <summary>Whether one of the refill's dialogs is on screen (the pointer belongs to it then).</summary>
    public bool DialogOpen => continueDialog.Exists() && continueDialog.ActiveSelf || rewardDialog.Exists() && rewardDialog.ActiveSelf;

    protected override void OnBeforeFirstFrame()
    {
        player = FindWithTag(GameTags.Player);
        rewardDialog.SetActive(false);
        ActivateDeactivateContDialog(false);
        Service.Initialize(() => { });
        CreateAndLoadRewardedAd();
    }

    protected override void OnDestroyed()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    public void WildcardBtnHandler()
    {
        if (Settings.Read(StoredKeys.DontShowContDialog) == 1)
        {
            ShowAd();
            return;
        }
        ActivateDeactivateContDialog(true);
    }

    public void ContinueBtnClick()
    {
        RememberDontShowAgain();
        Time.TimeScale = 0f;
        ActivateDeactivateContDialog(false);
        ShowAd();
    }

    public void CancelBtnClick()
    {
        RememberDontShowAgain();
        Time.TimeScale = 1f;
        ActivateDeactivateContDialog(false);
    }

    /// <summary>Refills the named gun from the table, closes the reward dialog and lets the game run.</summary>
    public void AddAmmo(string inWeapon)
    {
        if (inWeapon != null && ammoAssociations.TryGetValue(inWeapon, out int rounds))
            player.Get<CustomPlayer>().AddAmmo(inWeapon, rounds);
        rewardDialog.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void ShowAd()
    {
        if (skipAds)
        {
            rewardDialog.SetActive(true);
            return;
        }
        if (showingAd)
        {
            Time.TimeScale = 1f;
            userInterface.SetMessage(ShowingAdMessage, ShowingAdMessageSeconds);
            return;
        }
        showingAd = true;
        CallLater(nameof(ClearAdShowing), ShowingAdLimitSeconds);
        // While a video plays the flag stays up, until its closed or failed event (or the limit).
        if (rewardedAd != null && rewardedAd.CanShowAd()) rewardedAd.Show(_ => OnUserEarnedReward());
        else
        {
            showingAd = false;
            // Nothing came from the video service: say so rather than close the dialog in silence.
            userInterface.SetMessage(NoVideoMessage, ShowingAdMessageSeconds);
        }
        Time.TimeScale = 1f;
    }

    public void ActivateDeactivateContDialog(bool activate)
    {
        continueDialog.SetActive(activate);
        pauseImage.SetActive(activate);
    }

    private void ClearAdShowing() => showingAd = false;

    private void RememberDontShowAgain()
    {
        if (dontShowAgain.IsOn) Settings.Write(StoredKeys.DontShowContDialog, 1);
    }

    private void OnUserEarnedReward()
    {
        if (!Object.Exists()) return;
        rewardDialog.SetActive(true);
    }

    private void CreateAndLoadRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Service.Load(AdUnit.RewardedId, Service.BuildRequest(), (ad, error) =>
        {
            // A level left while the video was loading: nobody is there to show it.
            if (!Object.Exists())
            {
                ad?.Destroy();
                return;
            }
            if (ad == null || error != null) return;
            rewardedAd = ad;
            RegisterReloadHandler(ad);
            RegisterEventHandlers(ad);
        });
    }

    private void RegisterReloadHandler(RewardedAd ad)
    {
        ad.FullScreenContentClosed += () =>
        {
            Log.Info(ClosedLogLine);
            showingAd = false;
            CreateAndLoadRewardedAd();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error(FailedLogLine + (error?.ToString() ?? ""));
            CreateAndLoadRewardedAd();
        };
    }

    private void RegisterEventHandlers(RewardedAd ad)
    {
        ad.FullScreenContentFailed += _ =>
        {
            showingAd = false;
            Time.TimeScale = 1f;
        };
    }
}
