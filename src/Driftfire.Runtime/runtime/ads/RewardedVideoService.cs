namespace Driftfire.Runtime;

/// <summary>
/// The platform's rewarded-video advertising service: the player watches a video and earns a
/// reward. Every callback and event arrives on the main thread in a later frame than the call that
/// caused it, never inside that call (see <see cref="PlatformCallbacks"/>), so handlers may change
/// scene objects and the time scale.
/// </summary>
public interface IRewardedVideoService
{
    /// <summary>Starts the service; <paramref name="completed"/> runs once it is ready (or has given up).</summary>
    void Initialize(Action completed);

    /// <summary>A request with no targeting of its own.</summary>
    AdRequest BuildRequest();

    /// <summary>
    /// Asks for a rewarded advertisement of the ad unit. <paramref name="completed"/> receives the
    /// advertisement and no error, or no advertisement and the error.
    /// </summary>
    void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> completed);
}

/// <summary>Targeting for a load; the game asks for nothing in particular.</summary>
public sealed class AdRequest
{
    public static AdRequest Default { get; } = new();
}

/// <summary>Why a load or a show failed: the service's code and message. Its text form is the message.</summary>
public sealed class AdError
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AlreadyShown = 4;
    public const int ShowFailed = 5;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => Message;
}

/// <summary>What the service says the player earned; the game decides the real reward itself.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// Services that have no advertisements at all (a runtime that no host gave one): every load
/// fails, so the game simply has nothing to show.
/// </summary>
public sealed class NoRewardedVideo : IRewardedVideoService
{
    private readonly PlatformCallbacks callbacks;

    public NoRewardedVideo(PlatformCallbacks callbacks) { this.callbacks = callbacks; }

    public void Initialize(Action completed) => callbacks.Post(completed);

    public AdRequest BuildRequest() => AdRequest.Default;

    public void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> completed) =>
        callbacks.Post(() => completed?.Invoke(null, new AdError(AdError.InternalError, "No rewarded-video service on this platform")));
}
