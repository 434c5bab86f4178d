using Driftfire.Game;
using Driftfire.Tests.Playground;

namespace Driftfire.Tests.ZeroG;

/// <summary>
/// A scripted session in the zero-gravity station: jump to an outer deck and back through the
/// teleporter pads, set off the hub's bubble wand with the machine gun's ray, and watch the sphere
/// shooters fill the sky with baubles up to their limit of 30.
/// </summary>
public class ZeroGWorldPlaythroughTests
{
    private static int Transports(PlaygroundSession s) => s.Host.Log.Lines.Count(l => l.text == "Transport");

    /// <summary>Looks at the target and flies towards it until the condition holds.</summary>
    private static bool FlyTowards(PlaygroundSession s, Vector3 target, Func<bool> until, int maxFrames = 600)
    {
        s.AimAt(target);
        s.Host.Input.SetAxis("Vertical", 1f);
        bool reached = s.Host.StepUntil(until, maxFrames);
        s.Host.Input.SetAxis("Vertical", 0f);
        s.Host.Step();
        return reached;
    }

    [Fact]
    public void JumpOutAndBackSetOffTheWandWithARayAndTheShootersStopAtThirty()
    {
        var s = new PlaygroundSession(scene: "ZeroGWorld");
        Assert.Empty(s.Errors);
        s.CloseControlsCard();
        Assert.Equal(Vector3.Zero, s.Host.Runtime.Physics.Gravity);
        var player = s.Player;
        var controller = player.Get<CharacterController>();

        // Into the hub's pad to the North Dock: one "Transport", and the player stands at the dock's marker.
        var dockArrival = s.Object("Arrivals/North Dock").Transform.Position;
        Assert.True(FlyTowards(s, s.Object("Pad to North Dock").Transform.Position, () => Transports(s) == 1));
        Assert.True(Vector3.Distance(player.Transform.Position, dockArrival) < 1f, $"at {player.Transform.Position}");
        s.Host.Step(2);
        Assert.True(controller.Enabled);

        // After the cooldown, the dock's pad brings the player home to the hub.
        s.Host.StepSeconds(2f);
        var hubArrival = s.Object("Arrivals/Hub").Transform.Position;
        Assert.True(FlyTowards(s, s.Object("North Pad Home").Transform.Position, () => Transports(s) == 2));
        Assert.True(Vector3.Distance(player.Transform.Position, hubArrival) < 1f, $"at {player.Transform.Position}");

        // The machine gun fires rays: one into the wand starts a burst of bubbles.
        for (int i = 0; i < 5; i++) s.NextGun();
        Assert.Equal("Machine Gun", s.CurrentWeapon.weaponName);
        var wand = s.Object("Hub Wand").Get<BubbleWand>();
        Assert.False(wand.isActive);
        s.AimAt(wand.Transform.Position);
        s.Fire(0.1f);
        Assert.True(wand.isActive);
        s.Host.StepSeconds(1f);
        int bubbles = s.Scene.AllObjects().Count(o => o.Name.StartsWith("WandBubble", StringComparison.Ordinal));
        Assert.InRange(bubbles, 3, 7);

        // The two shooters keep launching until the level holds 30 ornaments, then hold fire.
        int Ornaments() => s.Scene.FindAllWithTag("Ornament").Count;
        int most = 0;
        Assert.True(s.Host.StepUntil(() => { most = Math.Max(most, Ornaments()); return most >= 30; }, 60 * 60));
        var shooters = s.Scene.AllObjects().Select(o => o.Get<SphereShooter>()).Where(x => x != null).ToList();
        Assert.Equal(2, shooters.Count);
        var next = shooters.Select(x => x.itemIndex).ToList();
        for (int i = 0; i < 60 * 8; i++)
        {
            s.Host.Step();
            most = Math.Max(most, Ornaments());
        }
        Assert.Equal(30, most);
        Assert.Equal(30, Ornaments());
        Assert.Equal(next, shooters.Select(x => x.itemIndex));
        Assert.Empty(s.Errors);
    }
}
