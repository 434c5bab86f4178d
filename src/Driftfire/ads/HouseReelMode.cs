namespace Driftfire.Desktop;

/// <summary>
/// How the desktop's rewarded videos behave, for demos and tests: a working reel (the default),
/// no fill (every load fails), show failure (loads work, showing fails) or offline (every load
/// fails with a network error). Chosen by --ads, else by the DRIFTFIRE_ADS environment variable.
/// </summary>
public enum HouseReelMode { Working, NoFill, ShowFailure, Offline }

public static class HouseReelModes
{
    public const string EnvironmentVariable = "DRIFTFIRE_ADS";
    public const string Names = "working, no-fill, show-failure, offline";

    public static bool TryParse(string text, out HouseReelMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "working": mode = HouseReelMode.Working; return true;
            case "no-fill": mode = HouseReelMode.NoFill; return true;
            case "show-failure": mode = HouseReelMode.ShowFailure; return true;
            case "offline": mode = HouseReelMode.Offline; return true;
            default: mode = HouseReelMode.Working; return false;
        }
    }

    /// <summary>Sets the headless host's scripted videos to behave as the mode says (a headless run has no reel to watch).</summary>
    public static void Script(Driftfire.Runtime.ScriptedRewardedVideo videos, HouseReelMode mode)
    {
        videos.Fills = mode is not (HouseReelMode.NoFill or HouseReelMode.Offline);
        videos.ShowFails = mode == HouseReelMode.ShowFailure;
    }

    /// <summary>The command line's choice, else the environment's; a value the game does not know is reported and the reel works.</summary>
    public static HouseReelMode Resolve(HouseReelMode? fromCommandLine, Func<string, string?> environment, Driftfire.Runtime.GameLog log)
    {
        if (fromCommandLine is { } chosen) return chosen;
        var text = environment(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(text)) return HouseReelMode.Working;
        if (TryParse(text, out var mode)) return mode;
        log?.Warning($"{EnvironmentVariable} is '{text}', which is none of {Names}: the videos work normally.");
        return HouseReelMode.Working;
    }
}
