using Driftfire.Game;
using Driftfire.Tests.Playground;

namespace Driftfire.Tests.Creatures;

/// <summary>
/// A scripted visit to the Creatures level: the player waits at the start while the ants find
/// their way to it, breaks one with the Ball Gun, then brings a drone down with the Machine Gun
/// and breaks it where it fell.
/// </summary>
public class CreaturesPlaythroughTests
{
    [Fact]
    public void AntsReachThePlayerAndAShotDroneFallsAndBreaksForPoints()
    {
        var s = new PlaygroundSession(scene: "Creatures");
        Assert.Empty(s.Errors);
        s.CloseControlsCard();
        var player = s.Player;

        // Ants from both nests, the one deep in the maze too, walk round the walls to the player and stand there.
        var nests = s.Scene.AllObjects().Where(o => o.Get<UnitGenerator>() != null).Select(o => o.Transform.Position).ToList();
        Assert.Equal(2, nests.Count);
        var bornAt = new Dictionary<SceneObject, int>();
        var arrived = new HashSet<SceneObject>();
        bool bothNests = s.Host.StepUntil(() =>
        {
            foreach (var ant in Ants(s))
            {
                if (!bornAt.ContainsKey(ant))
                    bornAt[ant] = nests.IndexOf(nests.OrderBy(n => Vector3.Distance(n, ant.Transform.Position)).First());
                if (Vector3.Distance(ant.Transform.Position, player.Transform.Position) < 5.5f && ant.Get<Animator>().Speed == 0f) arrived.Add(ant);
            }
            return arrived.Select(a => bornAt[a]).Distinct().Count() == 2;
        }, 60 * 60);
        Assert.True(bothNests, $"{arrived.Count} ants reached the player, from nests {string.Join(", ", arrived.Select(a => bornAt[a]).Distinct())}");
        Assert.InRange(Ants(s).Count, 4, UnitGenerator.MaxUnits);
        foreach (var ant in arrived.Where(a => a.IsAlive))
            Assert.True(Vector3.Distance(ant.Transform.Position, player.Transform.Position) >= 4f, "an ant walked into the player");

        // The Ball Gun breaks the nearest ant for its points; the nests keep sending more.
        var nearest = Ants(s).OrderBy(a => Vector3.Distance(a.Transform.Position, player.Transform.Position)).First();
        int before = s.Hud.playerScore;
        s.Host.Input.SetButton("Fire", true);
        bool broken = s.Host.StepUntil(() =>
        {
            if (nearest.IsAlive) s.AimAt(nearest.Transform.Position + new Vector3(0, 0.6f, 0));
            return !nearest.IsAlive;
        }, 600);
        s.Host.Input.SetButton("Fire", false);
        s.Host.Step();
        Assert.True(broken, "the Ball Gun never broke the ant");
        Assert.True(s.Hud.playerScore >= before + 30);

        // The nearest drone, brought down by one burst of the Machine Gun.
        for (int i = 0; i < 5; i++) s.NextGun();
        Assert.Equal("Machine Gun", s.CurrentWeapon.weaponName);
        var drone = Drones(s).OrderBy(d => Vector3.Distance(d.Transform.Position, player.Transform.Position)).First();
        var ai = drone.Get<RandomAI>();
        s.AimAt(drone.Transform.Position);
        s.Host.Input.SetButton("Fire", true);
        s.Host.Step();
        s.Host.Input.SetButton("Fire", false);
        Assert.True(ai.disabled);
        Assert.Equal("DroneDead", ai.colorMesh.Material.Name);
        float hitAt = drone.Transform.Position.Y;
        s.Host.StepSeconds(3.5f);
        Assert.True(drone.IsAlive);
        Assert.True(drone.Transform.Position.Y < hitAt - 3f, "the hit drone did not fall");
        Assert.True(drone.Get<Destroyable>().active);

        // Where it fell, two more bursts break it for its points.
        int score = s.Hud.playerScore;
        for (int burst = 0; burst < 3 && drone.IsAlive; burst++)
        {
            s.AimAt(drone.Transform.Position);
            s.Host.Input.SetButton("Fire", true);
            s.Host.Step();
            s.Host.Input.SetButton("Fire", false);
            s.Host.StepSeconds(0.2f);
        }
        Assert.False(drone.IsAlive);
        Assert.True(s.Hud.playerScore >= score + 40);
        Assert.Empty(s.Errors);
    }

    private static List<SceneObject> Ants(PlaygroundSession s) => s.Scene.FindAllWithTag("Ant");

    private static List<SceneObject> Drones(PlaygroundSession s) => s.Scene.AllObjects().Where(o => o.IsAlive && o.Get<RandomAI>() != null).ToList();
}
