using Driftfire.Game;

namespace Driftfire.Tests.World;

/// <summary>
/// Every shipped level holds the player inside its play area: flying out along the ground in any
/// direction, straight up or straight down, he is stopped at the level's invisible walls, which
/// nothing but the player meets.
/// </summary>
public class PlayAreaBoundsTests
{
    private const int BoundsLayer = 31;
    private const float FlightSpeed = 10f;

    // A point in each level to set out from, clear of its scenery in every direction flown.
    [Theory]
    [InlineData("Playground", 0f, 18f, 5f)]
    [InlineData("Range", 0f, 16f, 10f)]
    [InlineData("Fireworks", 0f, 22f, 20f)]
    [InlineData("Creatures", 0f, 25f, 0f)]
    [InlineData("ZeroGWorld", 0f, 45f, 0f)]
    public void FlyingOutInAnyDirectionThePlayerIsHeldAtTheEdgeOfThePlayArea(string scene, float x, float y, float z)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = new GameLog(false), WriteLogFile = false }, frameTime: 0.1f);
        host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
        ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step();
        var player = host.Scene.FindWithTag("Player");
        var (min, max) = BoundsOf(host.Scene);
        var physics = host.Runtime.Physics;
        Assert.True(physics.GetLayerCollision(BoundsLayer, player.Layer), "the walls must hold the player");
        Assert.False(physics.GetLayerCollision(BoundsLayer, 0), "shots and loose objects must pass the walls");

        var start = new Vector3(x, y, z);
        float seconds = (Vector3.Distance(min, max) / 2f + Vector3.Distance(start, (min + max) / 2f)) / FlightSpeed;
        var flights = new List<(string name, float pitch, float yaw, Vector3? face)>
        {
            ("up", -90f, 0f, Vector3.UnitY),
            ("down", 90f, 0f, null),
        };
        for (int yaw = 0; yaw < 360; yaw += 45)
        {
            Vector3? face = yaw switch { 0 => Vector3.UnitZ, 90 => Vector3.UnitX, 180 => -Vector3.UnitZ, 270 => -Vector3.UnitX, _ => null };
            flights.Add(($"yaw {yaw}", 0f, yaw, face));
        }
        foreach (var (name, pitch, yaw, face) in flights)
        {
            player.Transform.Position = start;
            player.Get<RigidBody>().Velocity = Vector3.Zero;
            player.Get<Player3D>().targetRot = Rotations.FromEuler(pitch, yaw, 0f);
            host.Input.SetAxis("Vertical", 1f);
            host.StepSeconds(seconds);
            host.Input.SetAxis("Vertical", 0f);
            host.Step();
            var at = player.Transform.Position;
            Assert.True(Inside(at, min, max), $"{scene}, {name}: the player got out to {at} (the walls span {min} to {max})");
            if (face is { } outward)
            {
                // Walls are a few metres thick: the player stops against their inner face.
                float toFace = Vector3.Dot(outward, outward.X + outward.Y + outward.Z > 0 ? max - at : at - min);
                Assert.True(toFace < 6f, $"{scene}, {name}: the player stopped {toFace} m short of the edge, at {at}");
            }
        }
    }

    /// <summary>The box the level's invisible walls span; each is a box on the walls' layer that draws nothing.</summary>
    private static (Vector3 min, Vector3 max) BoundsOf(Scene scene)
    {
        var walls = scene.AllObjects().Where(o => o.Layer == BoundsLayer).ToList();
        Assert.NotEmpty(walls);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var wall in walls)
        {
            Assert.Null(wall.Get<MeshRenderer>());
            var box = wall.Get<BoxCollider>();
            Assert.NotNull(box);
            Assert.Equal(Quaternion.Identity, wall.Transform.Rotation);
            var half = box.Size * wall.Transform.LossyScale / 2f;
            min = Vector3.Min(min, wall.Transform.Position - half);
            max = Vector3.Max(max, wall.Transform.Position + half);
        }
        return (min, max);
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.Y > min.Y && p.Z > min.Z && p.X < max.X && p.Y < max.Y && p.Z < max.Z;
}
