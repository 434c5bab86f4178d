using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>The --print-state line: the runtime's state digest with the player's score.</summary>
internal static class StateReport
{
    public static string Line(GameRuntime runtime)
    {
        var hud = runtime.ActiveScene?.FindWithTag("UserInterface")?.Get<UserInterface>();
        return StateDigest.Of(runtime, ("score", hud?.playerScore ?? 0));
    }
}
