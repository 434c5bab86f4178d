using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// A level button's target in the plain start screen: runs the clock again (a level left through
/// the pause panel leaves it stopped) and loads the named level.
/// </summary>
public sealed class LevelStart : Behaviour
{
    public void LoadLevel(string levelName)
    {
        Time.TimeScale = 1f;
        Scenes.Load(levelName);
    }
}
