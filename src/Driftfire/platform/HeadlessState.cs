using Driftfire.Game;
using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>The --print-state line: the runtime's digest of the scene, with the HUD's score.</summary>
public static class HeadlessState
{
    public static string Line(GameRuntime runtime)
    {
        var hud = runtime.ActiveScene.FindWithTag(GameTags.UserInterface)?.Get<UserInterface>();
        return StateDigest.Of(runtime, ("score", hud?.playerScore ?? 0));
    }
}
