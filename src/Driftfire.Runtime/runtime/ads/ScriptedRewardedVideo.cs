namespace Driftfire.Runtime;

/// <summary>
/// The headless host's rewarded-video service, scripted by tests: loads succeed or fail to fill,
/// shows succeed or fail, and the player earns the reward or leaves early. A shown advertisement
/// stays up for <see cref="FramesShowing"/> frames of its own (the game's frames wait under it),
/// then closes. Every callback arrives in a later frame, as from a real service.
/// </summary>
public sealed class ScriptedRewardedVideo : IRewardedVideoService
{
    private readonly GameRuntime runtime;

    public ScriptedRewardedVideo(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>Whether loads come back with an advertisement; false fails them as "no fill".</summary>
    public bool Fills { get; set; } = true;

    /// <summary>Whether showing a loaded advertisement fails with the failed event instead.</summary>
    public bool ShowFails { get; set; }

    /// <summary>Whether the player watches to the end and earns the reward.</summary>
    public bool EarnsReward { get; set; } = true;

    /// <summary>Frames an advertisement covers the game before it closes.</summary>
    public int FramesShowing { get; set; } = 3;

    public int Initializations { get; private set; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public string? LastAdUnitId { get; private set; }
    public IReadOnlyList<ScriptedAd> Ads => ads;

    private readonly List<ScriptedAd> ads = new();

    public void Initialize(Action completed)
    {
        Initializations++;
        runtime.PlatformCallbacks.Post(completed);
    }

    public AdRequest BuildRequest() => AdRequest.Default;

    public void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> completed)
    {
        Loads++;
        LastAdUnitId = adUnitId;
        if (!Fills)
        {
            runtime.PlatformCallbacks.Post(() => completed?.Invoke(null, new AdError(AdError.NoFill, "No fill.")));
            return;
        }
        var ad = new ScriptedAd(this);
        ads.Add(ad);
        runtime.PlatformCallbacks.Post(() => completed?.Invoke(ad, null));
    }

    /// <summary>A scripted advertisement: shows once, as the service is set when it is shown.</summary>
    public sealed class ScriptedAd : RewardedAd, IFullScreenContent
    {
        private readonly ScriptedRewardedVideo service;
        private Action<AdReward>? onReward;
        private int framesLeft;

        internal ScriptedAd(ScriptedRewardedVideo service) { this.service = service; }

        public bool Shown { get; private set; }

        public override bool CanShowAd() => !IsDestroyed && !Shown;

        public override void Show(Action<AdReward> userEarnedReward)
        {
            service.Shows++;
            var callbacks = service.runtime.PlatformCallbacks;
            if (IsDestroyed || Shown || service.ShowFails)
            {
                var error = service.ShowFails
                    ? new AdError(AdError.ShowFailed, "The video could not be played.")
                    : new AdError(AdError.AlreadyShown, "The ad has already been shown or destroyed.");
                callbacks.Post(() => RaiseFailed(error));
                return;
            }
            Shown = true;
            onReward = userEarnedReward;
            framesLeft = Math.Max(1, service.FramesShowing);
            service.runtime.FullScreenContent = this;
        }

        void IFullScreenContent.Step(float realElapsed, InputState input)
        {
            if (--framesLeft > 0) return;
            service.runtime.FullScreenContent = null;
            var callbacks = service.runtime.PlatformCallbacks;
            if (service.EarnsReward)
            {
                var reward = onReward;
                callbacks.Post(() => reward?.Invoke(new AdReward("Reward", 1)));
            }
            callbacks.Post(RaiseClosed);
        }
    }
}
