namespace Driftfire.Runtime;

/// <summary>
/// One loaded rewarded advertisement. It can be shown once; when the player leaves it the
/// closed event runs, when it cannot be shown the failed event runs with the error. Events are
/// raised on the main thread in a later frame, like every callback of the service.
/// </summary>
public abstract class RewardedAd
{
    /// <summary>The player left the advertisement's full-screen content.</summary>
    public event Action? FullScreenContentClosed;

    /// <summary>The full-screen content could not be shown; the error may be null.</summary>
    public event Action<AdError?>? FullScreenContentFailed;

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether <see cref="Show"/> would play it now.</summary>
    public abstract bool CanShowAd();

    /// <summary>Plays it; <paramref name="userEarnedReward"/> runs if the player earns the reward.</summary>
    public abstract void Show(Action<AdReward> userEarnedReward);

    /// <summary>Releases it: its events run no more and it cannot be shown.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        FullScreenContentClosed = null;
        FullScreenContentFailed = null;
        Released();
    }

    /// <summary>What the service frees when the game destroys the advertisement.</summary>
    protected virtual void Released() { }

    /// <summary>Runs the closed event's handlers in attachment order (call from a delivered callback).</summary>
    protected void RaiseClosed() => FullScreenContentClosed?.Invoke();

    /// <summary>Runs the failed event's handlers in attachment order (call from a delivered callback).</summary>
    protected void RaiseFailed(AdError error) => FullScreenContentFailed?.Invoke(error);
}
