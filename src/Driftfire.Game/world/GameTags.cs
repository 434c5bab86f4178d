namespace Driftfire.Game;

/// <summary>The tags the game's behaviours look for; level files use the same words.</summary>
public static class GameTags
{
    public const string Player = "Player";
    /// <summary>The HUD, which keeps the score and shows the messages.</summary>
    public const string UserInterface = "UserInterface";
    public const string Water = "Water";
    public const string Ground = "Ground";
    /// <summary>The sun, which a black hole dims.</summary>
    public const string MainLight = "MainLight";
}
