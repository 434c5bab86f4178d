using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Holds back something a level opens with (the Fireworks level's opening show) while a first
/// visit's controls card covers the screen, so the player sees it: the target, inactive in the
/// level data, is switched on once the card is gone, or at once when the level opens without it.
/// Placed just before its target in the level, it starts the target in the very frame and order
/// the target would have started in had it been active from the beginning.
/// </summary>
public sealed class AfterControlsCard : Behaviour
{
    public SceneObject target;

    private ControlsCard card;

    protected override void OnBeforeFirstFrame()
    {
        card = FindWithTag(GameTags.UserInterface)?.Get<ControlsCard>();
        ReleaseOnceClear();
    }

    protected override void OnFrame() => ReleaseOnceClear();

    private void ReleaseOnceClear()
    {
        if (card != null && card.Object.Exists() && card.Showing) return;
        target.SetActive(true);
        // Its work is done: the card shown again later from the pause panel holds nothing back.
        Enabled = false;
    }
}
