using System.Reflection;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// The desktop's rewarded-video service. No ad network is reachable from a desktop game, so the
/// videos are the game's own house reel: loading takes a short random time, showing covers the
/// game with the reel, and a player who watches to the end earns the reward. Its failure modes
/// (<see cref="HouseReelMode"/>) let demos and tests see every path of the refill. Every
/// completion and event comes through the runtime's platform callbacks, in a later frame.
/// </summary>
internal sealed class HouseReelService : IRewardedVideoService
{
    public const float ShortestVideo = 10f, LongestVideo = 15f;
    private const int ShotsPerVideo = 3;
    private readonly GameRuntime game;
    private readonly Func<ReelStage> makeStage;
    private readonly Random random;
    private ReelStage? stage;
    private Task<ReelStage>? stageBuilding;
    private int videosShown;

    public HouseReelService(GameRuntime game, HouseReelMode mode, string contentFolder, Assembly[] assemblies, int seed)
        : this(game, mode, () => new ReelStage(contentFolder, assemblies, game.Physics.Threading, seed), seed) { }

    internal HouseReelService(GameRuntime game, HouseReelMode mode, Func<ReelStage> makeStage, int seed)
    {
        this.game = game;
        this.makeStage = makeStage;
        Mode = mode;
        random = new Random(seed);
    }

    public HouseReelMode Mode { get; }

    /// <summary>The video on screen now, if any.</summary>
    public HouseReel? Playing => game.FullScreenContent as HouseReel;

    public void Initialize(Action completed) => game.PlatformCallbacks.Post(completed, Between(0.05f, 0.2f));

    public AdRequest BuildRequest() => AdRequest.Default;

    public void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> completed)
    {
        var callbacks = game.PlatformCallbacks;
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            callbacks.Post(() => completed?.Invoke(null, new AdError(AdError.InvalidRequest, "Invalid request: no ad unit identifier.")));
            return;
        }
        switch (Mode)
        {
            case HouseReelMode.Offline:
                callbacks.Post(() => completed?.Invoke(null, new AdError(AdError.NetworkError, "Network error: the video server cannot be reached (offline).")), Between(1f, 2.5f));
                return;
            case HouseReelMode.NoFill:
                callbacks.Post(() => completed?.Invoke(null, new AdError(AdError.NoFill, "No fill: there is no video to show right now.")), Between(0.3f, 1.2f));
                return;
            default:
                var ad = new HouseReelAd(this);
                callbacks.Post(() =>
                {
                    // The reel's copy of the game takes a tenth of a second or more to read: it is
                    // made in the background once there is a video, so pressing play does not stall.
                    stageBuilding ??= stage == null ? Task.Run(makeStage) : null;
                    completed?.Invoke(ad, null);
                }, Between(0.3f, 1.2f));
                return;
        }
    }

    /// <summary>Starts the reel for an advertisement, or says why it cannot play.</summary>
    internal AdError? Play(Action<bool> closed)
    {
        if (Mode == HouseReelMode.ShowFailure) return new AdError(AdError.ShowFailed, "The video could not be played.");
        if (Playing != null) return new AdError(AdError.ShowFailed, "Another video is already on screen.");
        try
        {
            stage ??= stageBuilding != null ? stageBuilding.GetAwaiter().GetResult() : makeStage();
            var shots = Pick(stage.Available);
            float seconds = Between(ShortestVideo, LongestVideo);
            videosShown++;
            game.FullScreenContent = new HouseReel(stage, game, shots, seconds, closed);
            return null;
        }
        catch (Exception e)
        {
            game.Log.Error($"The house reel cannot play: {e.Message}");
            stageBuilding = null;
            stage?.Idle();
            return new AdError(AdError.InternalError, "The video could not be played: " + e.Message);
        }
    }

    /// <summary>A few shots in a row, starting one further along each time, so videos differ.</summary>
    private List<ReelShot> Pick(IReadOnlyList<ReelShot> available)
    {
        var picked = new List<ReelShot>();
        for (int i = 0; i < Math.Min(ShotsPerVideo, available.Count); i++) picked.Add(available[(videosShown + i) % available.Count]);
        return picked;
    }

    private float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);

    internal void Post(Action callback) => game.PlatformCallbacks.Post(callback);
}
