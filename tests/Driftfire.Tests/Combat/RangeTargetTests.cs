/*
 * Plays the range with simulated input and checks that targets burst, score and return, that the
 * gold gun paints without destroying, and that the lift keeps its residents but catches no stray
 * rounds. Each test opens its own range, finds objects by their scene path, turns the camera with
 * Aim and presses fire for one or more frames. Targets have no fixed path of their own, so
 * HeldTarget finds them by the position of the generator holding them.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Combat;

/// <summary>The shipped firing range's targets and its lift, played headless from content/.</summary>
public class RangeTargetTests
{
    private static HeadlessHost OpenRange()
    {
        var host = new HeadlessHost();
        // The library is not kept, because opening it is what makes the range available to this
        // host's runtime.
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(Weapon).Assembly);
        host.Runtime.Scenes.LoadNow("Range");
        host.Step();
        return host;
    }

    /// <summary>
    /// Returns the live destroyable within 0.01 units of the named generator, or null when its
    /// place is empty. Callers rely on both answers, and the generator must be a root object of the
    /// scene.
    /// </summary>
    private static SceneObject HeldTarget(HeadlessHost host, string generator) =>
        host.Scene.AllObjects().FirstOrDefault(o => o.IsAlive && o.Get<Destroyable>() != null
            && Vector3.Distance(o.Transform.Position, host.Scene.FindByPath("/" + generator).Transform.Position) < 0.01f);

    private static void Aim(HeadlessHost host, Vector3 at)
    {
        var camera = host.Scene.FindByPath("/Player/Camera");
        // The ball gun's muzzle serves as the starting point even for the gold gun test, where
        // that gun has already been switched off.
        var muzzle = camera.FindChild("BallGun").FindChild("Muzzle").Transform.Position;
        var d = Vector3.Normalize(at - muzzle);
        camera.Transform.Rotation = Rotations.FromEuler(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
    }

    private static void FireOnce(HeadlessHost host)
    {
        host.Input.Virtual.SetButton("Fire", true);
        host.Step();
        host.Input.Virtual.SetButton("Fire", false);
        host.Step(20);
    }

    [Theory]
    [InlineData("Target 2", 10)]
    [InlineData("Small Target 1", 25)]
    public void ABallGunRoundBurstsATargetWhichScoresAndComesBack(string generator, int scoreValue)
    {
        var host = OpenRange();
        var hud = host.Scene.FindWithTag("UserInterface").Get<UserInterface>();
        var target = HeldTarget(host, generator);
        Assert.NotNull(target);
        var shooter = host.Scene.FindByPath("/Player").Transform.Position;
        // The bonus is worked out before firing, while the target still exists. The cast drops the
        // fraction as the score rule does: a distance of 29 would give 14.
        int bonus = (int)(Vector3.Distance(shooter, target.Transform.Position) * 0.5f);

        Aim(host, target.Transform.Position);
        host.Input.Virtual.SetButton("Fire", true);
        host.Step();
        host.Input.Virtual.SetButton("Fire", false);
        Assert.True(host.StepUntil(() => !target.IsAlive, maxFrames: 180), "the target was never burst");
        // The score is the target's value and the range bonus, give or take the player's drift.
        Assert.InRange(hud.playerScore, scoreValue + bonus - 1, scoreValue + bonus + 1);
        Assert.Contains(host.Scene.AllObjects(), o => o.IsAlive && o.Name.StartsWith("TargetBurst"));

        // The wall is bare for two seconds, then a fresh target hangs in the same place.
        host.StepSeconds(1.8f);
        // At 1.8 seconds the place must be empty and at 2.2 filled, which brackets the two-second
        // delay.
        Assert.Null(HeldTarget(host, generator));
        host.StepSeconds(0.4f);
        var again = HeldTarget(host, generator);
        Assert.NotNull(again);
        // A different object must hang there, so the burst target was replaced and not revived.
        Assert.NotSame(target, again);
    }

    [Fact]
    public void TheGoldGunsBeamGildsATargetsWholeFaceWithoutBurstingIt()
    {
        var host = OpenRange();
        var target = HeldTarget(host, "Target 2");
        var camera = host.Scene.FindByPath("/Player/Camera");
        // Only one gun may be active, or the same press would also fire a ball and burst the
        // target.
        camera.FindChild("BallGun").SetActive(false);
        var gun = camera.FindChild("GoldGun");
        gun.SetActive(true);
        Aim(host, target.Transform.Position);
        host.Input.Virtual.SetButton("Fire", true);
        host.Step(30);
        host.Input.Virtual.SetButton("Fire", false);
        var gold = gun.Get<Weapon>().paintMaterial;
        Assert.True(target.IsAlive);
        // The count matters for the next check too, since a check over an empty list of rings
        // would pass without testing anything.
        Assert.Equal(4, target.Children.Count);
        Assert.All(target.Children, ring => Assert.Same(gold, ring.Get<MeshRenderer>().Material));
    }

    [Fact]
    public void RoundsFiredAtTheWallNeverDriftIntoTheLift()
    {
        var host = OpenRange();
        var lift = host.Scene.FindByPath("/Lift").Transform;
        // The field's reach: 30 m either way along x, its scale along y and z; a round's radius more.
        var reach = new Vector3(30f, lift.LocalScale.Y, lift.LocalScale.Z) + new Vector3(0.3f);
        // Five targets and five further points make ten rounds in all, so the bounces start from
        // many different angles.
        var aims = new[] { "Target 1", "Target 2", "Target 3", "Small Target 1", "Small Target 2" }
            .Select(n => host.Scene.FindByPath("/" + n).Transform.Position)
            .Concat(new[] { new Vector3(-19, 1, 29.5f), new Vector3(19, 1, 29.5f), new Vector3(19, 7.5f, 29.5f), new Vector3(0, 0.5f, 25), new Vector3(12, 0.5f, 12) })
            .ToList();
        var caught = new HashSet<string>();
        void Watch()
        {
            foreach (var o in host.Scene.AllObjects())
            {
                // Live shots are the only objects of interest; the lift's own residents would
                // otherwise be reported.
                if (!o.IsAlive || o.Get<Shot>() == null) continue;
                // The offset is compared axis by axis, so the reach is a box along the world axes
                // and a round must be inside on all three to count.
                var off = Vector3.Abs(o.Transform.Position - lift.Position);
                // Rounds share a name, so the hash code helps tell them apart in the failure
                // message.
                if (off.X < reach.X && off.Y < reach.Y && off.Z < reach.Z) caught.Add($"{o.Name}#{o.GetHashCode()} at {o.Transform.Position}");
            }
        }
        foreach (var at in aims)
        {
            Aim(host, at);
            host.Input.Virtual.SetButton("Fire", true);
            host.Step();
            host.Input.Virtual.SetButton("Fire", false);
            // Positions are checked after every frame, because a round could cross the field
            // between two widely spaced checks.
            for (int i = 0; i < 20; i++) { host.Step(); Watch(); }
        }
        // Every round lives its 8 s out bouncing about the range, and none of them comes into the lift's reach.
        for (int frame = 0; frame < 60 * 9; frame++) { host.Step(); Watch(); }
        Assert.Empty(caught);
    }

    [Fact]
    public void TheLiftHoldsItsResidentsBobbingInsideItsBox()
    {
        var host = OpenRange();
        // The list is built at once, so the same four objects are followed even after they have
        // moved.
        var residents = new[] { "Ball 3", "Crate 4", "Ball 4", "Small Crate 3" }.Select(n => host.Scene.FindByPath("/" + n)).ToList();
        host.StepSeconds(1.5f);
        Assert.All(residents, r => Assert.True(r.Transform.Position.Y > 1f, $"{r.Name} at {r.Transform.Position}"));
        // Half a minute on they still float in the box (from the ground to 12 m), near its middle.
        host.StepSeconds(30f);
        Assert.All(residents, r =>
        {
            Assert.True(r.IsAlive, r.Name);
            // The box reaches from 0 to 12, so 3 to 9 is its middle half. Depth is held within 2
            // units of 20, while x is left unchecked.
            Assert.InRange(r.Transform.Position.Y, 3f, 9f);
            Assert.InRange(r.Transform.Position.Z, 18f, 22f);
        });
    }
}
