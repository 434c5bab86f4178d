/*
 * Checks what an ant does at a fixed distance from the player: its animator speed, its destination
 * and the sounds it makes. AntAt builds an arena with the player at the origin and an ant that
 * cannot move. The test then steps the arena, drains the audio requests frame by frame and checks
 * the name and timing of each call.
 */
using Driftfire.Game;
using Driftfire.Tests.Combat;

namespace Driftfire.Tests.World;

public class AntTests
{
    private static readonly SoundClip Search = SoundClip.Generate("Search", 0.2f, t => MathF.Sin(t * 600f));
    private static readonly SoundClip Attack = SoundClip.Generate("Attack", 0.2f, t => MathF.Sin(t * 1200f));

    /// <summary>An ant on flat ground, <paramref name="distance"/> along x from the player; it cannot walk, so the distance holds.</summary>
    private static (Arena arena, SceneObject ant) AntAt(float distance)
    {
        SceneObject ant = null;
        var arena = Arena.Create((a, scene) =>
        {
            Critters.Floor(scene, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            a.Player.Transform.Position = new Vector3(0, 0, 0);
            ant = scene.CreateObject("Ant");
            ant.Tag = UnitGenerator.CountedTag;
            ant.Transform.Position = new Vector3(distance, 0, 0);
            var legs = scene.CreateObject("Legs", ant);
            var animator = ant.AddComponent(new Animator { Tracks = { new AnimationTrack { Target = "Legs", Amount = 30f, Rate = 2f } } });
            ant.AddComponent(new NavigationAgent { Speed = 0f });
            ant.AddComponent(new AudioSource());
            ant.AddComponent(new AIUnit { antAnimator = animator, searchSound = Search, attackSound = Attack });
        });
        // Set so that sound requests are there for the test to drain, as a real audio backend
        // would.
        arena.Runtime.Audio.HasBackend = true;
        return (arena, ant);
    }

    [Theory]
    [InlineData(4.9f, 0f, "Attack", false)]
    [InlineData(5f, 0.6f, "Search", true)]
    [InlineData(12f, 0.6f, "Search", true)]
    public void AnAntStandsAndAttacksNearerThanFiveUnitsAndWalksAndSearchesFromFive(float distance, float speed, string call, bool walks)
    {
        var (arena, ant) = AntAt(distance);
        arena.Host.Step(2);
        Assert.Equal(speed, ant.Get<Animator>().Speed);
        var destination = ant.Get<NavigationAgent>().Destination;
        // A walking ant heads for the player at the origin; an attacking one has its own position
        // as destination, so it stays. At exactly 5 it still walks.
        Assert.Equal(walks ? Vector3.Zero : ant.Transform.Position, destination);

        // A call every 1 to 1.5 seconds, the first 1 to 1.5 seconds in.
        var calls = new List<(float at, string name)>();
        for (int i = 0; i < 60 * 6; i++)
        {
            arena.Host.Step();
            // Drained after each step, so the clock gives the frame in which the call was made.
            arena.Runtime.Audio.Drain(r =>
            {
                if (r.Kind == AudioRequestKind.OneShot) calls.Add((arena.Runtime.Clock.GameTime, r.Clip.Name));
            });
        }
        Assert.All(calls, c => Assert.Equal(call, c.name));
        // Six seconds hold four calls at gaps of 1.5 and six at gaps of 1. This check also guards
        // the index below and the name check above, which would pass on an empty list.
        Assert.InRange(calls.Count, 4, 6);
        Assert.InRange(calls[0].at, 1f, 1.5f + 0.05f);
        // The slack of 0.02 covers a frame of 1/60, since a call can only fall on a frame.
        for (int i = 1; i < calls.Count; i++) Assert.InRange(calls[i].at - calls[i - 1].at, 1f - 0.02f, 1.5f + 0.02f);
    }
}
