/*
 * Turns one run of the reel into reward, close or failure callbacks, each queued through the
 * service's Post instead of being called inside Show.
 */
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>One loaded house video: shown once, then spent.</summary>
internal sealed class HouseReelAd : RewardedAd
{
    private readonly HouseReelService service;
    private bool shown;

    public HouseReelAd(HouseReelService service) { this.service = service; }

    public override bool CanShowAd() => !IsDestroyed && !shown && service.Playing == null;

    public override void Show(Action<AdReward> userEarnedReward)
    {
        if (IsDestroyed || shown)
        {
            service.Post(() => RaiseFailed(new AdError(AdError.AlreadyShown, "This video has already been shown.")));
            return;
        }
        // Set before Play is tried, so an attempt that fails also spends the video, and a second
        // Show reports AlreadyShown.
        shown = true;
        var failure = service.Play(earned =>
        {
            if (earned) service.Post(() => userEarnedReward?.Invoke(new AdReward("Ammo", 1)));
            service.Post(RaiseClosed);
        });
        if (failure != null) service.Post(() => RaiseFailed(failure));
    }
}
