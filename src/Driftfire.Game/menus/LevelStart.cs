using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The plain start screen's buttons: a level button runs the clock again (a level left through
/// the pause panel leaves it stopped) and loads the named level; the quit button ends the game.
/// </summary>
public sealed class LevelStart : Behaviour
{
    public void LoadLevel(string levelName)
    {
        Time.TimeScale = 1f;
        Scenes.Load(levelName);
    }

    public void QuitGame() => Scenes.Quit();
}
