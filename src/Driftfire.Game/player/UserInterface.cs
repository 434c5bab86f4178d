using System.Collections;
using System.Globalization;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The HUD of a level: score and high-score lines, the weapon line, a transient message, and the
/// pause panel. Pausing stops the game through the time scale; resume unpauses, or after the
/// level's end replays it; exit goes back to the main menu. Found by the tag "UserInterface".
/// </summary>
public sealed class UserInterface : Behaviour
{
    public const string MainMenuScene = "MainMenu";
    public const string LevelClearedTitle = "Level cleared";
    public const string NewHighScoreLine = "You got a new high score!";
    private const float ClearedCheckInterval = 1f;
    /// <summary>Checks in a row that must find the level empty, so a spawner about to restock gets its chance.</summary>
    private const int ClearedChecksToEnd = 3;

    public TextWidget scoreText;
    public TextWidget weaponText;
    public TextWidget messageText;
    /// <summary>The pause panel, shown by the player's pause and at the level's end.</summary>
    public SceneObject pauseMenu;
    public SceneObject adCanvas;
    public SceneObject pauseButton;
    public SceneObject rewaredCanvas;
    /// <summary>The gamepad icon; the gamepad reader shows and hides it.</summary>
    public SceneObject gamePad;
    public SceneObject adButton;
    /// <summary>On the pause panel: high score, score, and a line when this level set a new high score.</summary>
    public TextWidget summaryText;
    /// <summary>Whether destroying every destroyable object in the level ends it with the summary.</summary>
    public bool endWhenCleared = true;
    public int playerScore;
    /// <summary>Set while the pause is the player's own; clear after the level's end, when resume replays the level.</summary>
    public bool userPause;
    public SceneObject player;

    private bool levelHadTargets;
    private int emptyChecks;

    protected override void OnBeforeFirstFrame()
    {
        player = FindWithTag(GameTags.Player);
        UpdateScore(0);
        rewaredCanvas?.SetActive(false);
        pauseMenu.SetActive(false);
        if (endWhenCleared) CallRepeating(nameof(CheckLevelCleared), ClearedCheckInterval, ClearedCheckInterval);
    }

    /// <summary>Shows the message and clears it after the time; a clear already pending from an older message still runs.</summary>
    public void SetMessage(string message, float time)
    {
        messageText.Text = message;
        CallLater(nameof(ClearMessage), time);
    }

    private void ClearMessage() => messageText.Text = "";

    /// <summary>
    /// Shows the message for its seconds of real time, paused or not: for notes from the game's own
    /// tools (the instant replay), whose frozen time would otherwise keep a note on screen long after.
    /// A newer message in the meantime is left alone.
    /// </summary>
    public void SetMessageForRealTime(string message, float seconds)
    {
        messageText.Text = message;
        StopRoutine(nameof(ClearMessageInRealTime));
        StartRoutine(nameof(ClearMessageInRealTime), (message, seconds));
    }

    private IEnumerator ClearMessageInRealTime((string message, float seconds) shown)
    {
        yield return Wait.RealSeconds(shown.seconds);
        if (messageText.Text == shown.message) messageText.Text = "";
    }

    public void SetWeaponText(string inText) => weaponText.Text = inText;

    /// <summary>Adds the points, stores a new high score at once and rewrites the score lines.</summary>
    public void UpdateScore(int inScore)
    {
        int highScore = Settings.Read(StoredKeys.HighScore);
        playerScore += inScore;
        if (playerScore > highScore)
        {
            Settings.WriteDuringPlay(StoredKeys.HighScore, playerScore);
            highScore = playerScore;
        }
        scoreText.Text = ScoreLines(playerScore, highScore);
    }

    public void PauseButtonClick()
    {
        userPause = true;
        Time.TimeScale = 0f;
        ShowPausePanel();
    }

    /// <summary>Unpauses; after the level's end the level starts again with a fresh score.</summary>
    public void ResumeButtonClick()
    {
        Time.TimeScale = 1f;
        if (userPause) pauseMenu.SetActive(false);
        else Scenes.Load(Scenes.ActiveSceneName);
    }

    /// <summary>Back to the main menu; the time scale stays as it is, the menu sets it when it starts a level.</summary>
    public void ExitButtonClick() => Scenes.Load(MainMenuScene);

    /// <summary>The on-screen weapon-change controls: the player's loadout switches and rewrites the weapon line.</summary>
    public void HandleWeaponChange(bool back) => player.Get<CustomPlayer>().SwitchWeapons(back);

    private void HandleGameOverPause(string title)
    {
        userPause = false;
        Time.TimeScale = 0f;
        if (Settings.Read(StoredKeys.HighScore) < playerScore) Settings.WriteDuringPlay(StoredKeys.HighScore, playerScore);
        ShowPausePanel();
    }

    private void ShowPausePanel()
    {
        if (summaryText != null) summaryText.Text = Summary(playerScore, Settings.Read(StoredKeys.HighScore));
        pauseMenu.SetActive(true);
        // Keyboard and gamepad start on the panel's first button (resume).
        Runtime.Canvases.FocusFirstIn(pauseMenu);
    }

    // A sandbox has no losing. Its round ends when the player has destroyed everything there was
    // to shoot and nothing has come back for a few seconds: the summary shows, resume replays.
    private void CheckLevelCleared()
    {
        if (AnyTargetLeft())
        {
            levelHadTargets = true;
            emptyChecks = 0;
            return;
        }
        if (!levelHadTargets || ++emptyChecks < ClearedChecksToEnd) return;
        CancelCall(nameof(CheckLevelCleared));
        HandleGameOverPause(LevelClearedTitle);
    }

    // Walked by index, not through the scene's object enumeration: this runs every second of play
    // and should leave nothing behind for the garbage collector.
    private bool AnyTargetLeft()
    {
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (HoldsActiveTarget(roots[i])) return true;
        return false;
    }

    /// <summary>Whether the object or anything under it is an active destroyable; an inactive object's whole branch is inactive.</summary>
    private static bool HoldsActiveTarget(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        if (obj.Get<Destroyable>() != null) return true;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            if (HoldsActiveTarget(children[i])) return true;
        return false;
    }

    /// <summary>The two score lines; 0 shows as "--".</summary>
    public static string ScoreLines(int score, int highScore) =>
        "Score: " + Shown(score) + "\n" + "High Score: " + Shown(highScore) + "\n";

    /// <summary>The pause panel's summary; the new-high-score line needs a score above 0 that equals the stored best.</summary>
    public static string Summary(int score, int highScore)
    {
        var text = "High Score: " + Shown(highScore) + "\n" + "Score: " + Shown(score) + "\n";
        if (score > 0 && score == highScore) text += NewHighScoreLine;
        return text;
    }

    private static string Shown(int value) => value == 0 ? "--" : Number(value);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
