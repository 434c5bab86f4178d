using System.Reflection;

namespace Driftfire.Game;

/// <summary>
/// The rewarded video's build settings, from the game's project file: the ad unit identifier
/// (RewardedAdUnitId), so each store build names its own unit without a code change, and the
/// switch for builds without videos (SkipRewardedAds), whose refill comes without watching.
/// </summary>
public static class AdUnit
{
    public static string RewardedId { get; } = Metadata("RewardedAdUnitId") ?? "";

    public static bool SkipAds { get; } = string.Equals(Metadata("SkipRewardedAds"), "true", StringComparison.OrdinalIgnoreCase);

    private static string Metadata(string key) =>
        typeof(AdUnit).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
}
