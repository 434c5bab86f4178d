namespace Driftfire.Runtime;

public sealed partial class GameRuntime
{
    private PlatformCallbacks? platformCallbacks;
    private IRewardedVideoService? rewardedVideo;

    /// <summary>Completions of platform services, run on the main thread in a later frame.</summary>
    public PlatformCallbacks PlatformCallbacks => platformCallbacks ??= new PlatformCallbacks(this);

    /// <summary>The rewarded-video service the host installed; without one, loads simply fail.</summary>
    public IRewardedVideoService RewardedVideo
    {
        get => rewardedVideo ??= new NoRewardedVideo(PlatformCallbacks);
        set => rewardedVideo = value;
    }

    /// <summary>Full-screen content over the game (a video advertisement); the game's frames wait while it is up.</summary>
    public IFullScreenContent? FullScreenContent { get; set; }

    /// <summary>A frame under full-screen content: only the content steps; the game's own state stands still.</summary>
    private void CoveredFrame(IFullScreenContent cover, float realElapsed)
    {
        try { cover.Step(Math.Clamp(realElapsed, 0f, Clock.MaxRealFrameTime), Input); }
        catch (Exception e)
        {
            // Content that breaks must not hold the game under it forever.
            ReportError(null, "full-screen content", e);
            if (FullScreenContent == cover) FullScreenContent = null;
        }
        PlatformCallbacks.Advance(realElapsed);
        Input.Latch();
    }
}
