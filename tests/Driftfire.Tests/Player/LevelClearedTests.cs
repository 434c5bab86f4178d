/*
 * Plays out the end of a level on an Arena by stepping game time and reading the clock's time
 * scale, which is 1 while the level runs and 0 once it has ended. LevelWithOneCrate supplies a
 * level with a single target. Together the tests bracket the grace after the last target goes:
 * still running after 1.5 seconds, ended after 3.
 */
using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.Hud;

/// <summary>A sandbox has no losing: its round ends when everything there was to shoot is gone.</summary>
public class LevelClearedTests
{
    private static (Arena arena, Destroyable crate) LevelWithOneCrate()
    {
        var arena = Arena.Create();
        var crate = arena.Runtime.Clone(Arena.DestroyableTemplate("Crate", withBody: false), new Vector3(0, 0, 10), Quaternion.Identity).Get<Destroyable>();
        arena.Host.Step();
        return (arena, crate);
    }

    [Fact]
    public void DestroyingEverythingEndsTheLevelAndResumeReplaysIt()
    {
        var (arena, crate) = LevelWithOneCrate();
        // The crate stands for a while before it is destroyed, since a level that never had a
        // target does not end.
        arena.Host.StepSeconds(1.5f);
        crate.TakeDamage(100, 0f, false);
        arena.Host.StepSeconds(1f);
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);
        arena.Host.StepSeconds(2f);
        // A few seconds with nothing left to shoot: time stops and the summary shows.
        Assert.Equal(0f, arena.Runtime.Clock.TimeScale);
        Assert.True(arena.Hud.pauseMenu.ActiveSelf);
        // The panel is the one a player's pause shows, but userPause stays false, and here Resume
        // replays the level instead of continuing it.
        Assert.False(arena.Hud.userPause);
        Assert.Equal("High Score: 10\nScore: 10\nYou got a new high score!", arena.Hud.summaryText.Text);

        var finished = arena.Scene;
        arena.Hud.ResumeButtonClick();
        arena.Host.Step(2);
        // Resume after the level's end starts the same level again, with a fresh score.
        Assert.NotSame(finished, arena.Scene);
        Assert.Equal(Arena.SceneName, arena.Scene.Name);
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);
        // The HUD is looked up in the new scene, so the zero score is read from the replayed level
        // and not from the finished one.
        var hud = arena.Scene.FindWithTag("UserInterface").Get<UserInterface>();
        Assert.Equal(0, hud.playerScore);
        Assert.Equal("Score: --\nHigh Score: 10\n", hud.scoreText.Text);
    }

    [Fact]
    public void ARestockInsideTheGraceKeepsTheLevelGoing()
    {
        var (arena, crate) = LevelWithOneCrate();
        arena.Host.StepSeconds(1.5f);
        crate.TakeDamage(100, 0f, false);
        arena.Host.StepSeconds(1.5f);
        arena.Runtime.Clone(Arena.DestroyableTemplate("Crate", withBody: false), new Vector3(0, 0, 10), Quaternion.Identity);
        // Ten seconds is well past the 3 that end an empty level, so the new crate must have
        // called the end off.
        arena.Host.StepSeconds(10f);
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);
        Assert.False(arena.Hud.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void ALevelWithNothingToShootNeverEnds()
    {
        var arena = Arena.Create();
        arena.Host.StepSeconds(10f);
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);
    }
}
