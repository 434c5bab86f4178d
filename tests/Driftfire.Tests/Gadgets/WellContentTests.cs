using Driftfire.Game;

namespace Driftfire.Tests.Gadgets;

/// <summary>The shipped holes, their guns and shots, and the range's gravity field, loaded from content/ with no window.</summary>
public class WellContentTests
{

    private static (HeadlessHost host, ContentLibrary library) Open()
    {
        var host = new HeadlessHost();
        return (host, ContentLibrary.Open(host.Runtime, ContentFolder.Find(), typeof(BlackHole).Assembly));
    }

    [Theory]
    [InlineData("BlackHoleGun", "Black Hole", false)]
    [InlineData("WhiteHoleGun", "White Hole", true)]
    public void EachHoleGunFiresAShotThatLeavesItsHole(string gunTemplate, string weaponName, bool white)
    {
        var (_, library) = Open();
        Assert.Empty(library.Problems.Select(p => p.ToString()));
        var gun = library.FindTemplate(gunTemplate).Get<Weapon>();
        Assert.Equal(weaponName, gun.weaponName);
        var hole = gun.shot.Get<Shot>().hitEffect;
        var well = hole.Get<BlackHole>();
        Assert.Equal(white, well.isWhiteHole);
        // The core is a trigger sphere on the hole itself; the look hangs on its children.
        Assert.True(hole.Get<SphereCollider>().IsTrigger);
        Assert.NotNull(hole.Prototype.FindChild("Core").Get<MeshRenderer>());
        // The player carries both guns in its loadout.
        var loadout = library.FindTemplate("Player").Get<CustomPlayer>();
        Assert.Contains(loadout.weapons, w => w.weaponName == weaponName);
    }

    [Fact]
    public void ABlackHoleShotInTheRangeSwallowsTheCrateItHitsAndTheHoleCloses()
    {
        var (host, _) = Open();
        host.Runtime.Scenes.LoadNow("Range");
        host.Step();
        var camera = host.Scene.FindByPath("/Player/Camera");
        camera.FindChild("BallGun").SetActive(false);
        var gun = camera.FindChild("BlackHoleGun");
        gun.SetActive(true);
        var crate = host.Scene.FindByPath("/Crate 1");
        var d = Vector3.Normalize(crate.Transform.Position - gun.FindChild("Muzzle").Transform.Position);
        camera.Transform.Rotation = Rotations.FromEuler(-MathF.Asin(d.Y) * 180f / MathF.PI, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        host.Input.Virtual.SetButton("Fire", true);
        host.Step();
        host.Input.Virtual.SetButton("Fire", false);

        SceneObject hole = null;
        Assert.True(host.StepUntil(() => (hole = host.Scene.AllObjects().FirstOrDefault(o => o.Get<BlackHole>() != null)) != null, maxFrames: 300));
        float opened = host.Runtime.Clock.GameTime;
        host.StepSeconds(0.9f);
        // What the shot struck is drawn into the core and gone a second after it enters; the player is untouched.
        Assert.True(crate.IsAlive);
        Assert.True(host.StepUntil(() => !crate.IsAlive, maxFrames: 240));
        Assert.True(host.Scene.FindByPath("/Player").IsAlive);
        // The hole closes by itself 15 s after it opened.
        host.StepSeconds(opened + 14.8f - host.Runtime.Clock.GameTime);
        Assert.True(hole.IsAlive);
        host.StepSeconds(0.4f);
        Assert.False(hole.IsAlive);
    }

    [Theory]
    [InlineData("Range", "/Lift")]
    [InlineData("Playground", "/Floating Zone")]
    [InlineData("ZeroGWorld", "/Foundry Floor")]
    public void AGravityFieldsGlowingEdgesOutlineExactlyTheBoxItPulls(string scene, string path)
    {
        var (host, _) = Open();
        host.Runtime.Scenes.LoadNow(scene);
        var field = host.Scene.FindByPath(path);
        var outline = field.FindChild("Glow").Get<BoxOutline>();
        Assert.NotNull(outline);
        // The field pulls in a box 30 m either way along x and its own scale along y and z.
        var centre = field.Transform.Position;
        var reach = new Vector3(30f, field.Transform.LocalScale.Y, field.Transform.LocalScale.Z);
        var ends = Enumerable.Range(0, BoxOutline.EdgeCount).Select(outline.WorldEdge).SelectMany(e => new[] { e.from, e.to }).ToList();
        Assert.Equal(centre - reach, ends.Aggregate(Vector3.Min), new Driftfire.Tests.Content.VectorTolerance());
        Assert.Equal(centre + reach, ends.Aggregate(Vector3.Max), new Driftfire.Tests.Content.VectorTolerance());
        // Twelve edges, four along each axis: the whole frame of the box.
        var lengths = Enumerable.Range(0, BoxOutline.EdgeCount).Select(i => outline.WorldEdge(i)).Select(e => Vector3.Abs(e.to - e.from)).ToList();
        Assert.Equal(4, lengths.Count(l => MathF.Abs(l.X - 2 * reach.X) < 0.001f && l.Y < 0.001f && l.Z < 0.001f));
        Assert.Equal(4, lengths.Count(l => MathF.Abs(l.Y - 2 * reach.Y) < 0.001f && l.X < 0.001f && l.Z < 0.001f));
        Assert.Equal(4, lengths.Count(l => MathF.Abs(l.Z - 2 * reach.Z) < 0.001f && l.X < 0.001f && l.Y < 0.001f));
    }

    [Fact]
    public void TheRangesGravityFieldLiftsWhatLiesInIt()
    {
        var (host, _) = Open();
        host.Runtime.Scenes.LoadNow("Range");
        var ball = host.Scene.FindByPath("/Ball 3");
        var crate = host.Scene.FindByPath("/Crate 4");
        host.StepSeconds(1.5f);
        Assert.True(ball.Transform.Position.Y > 2f, $"ball at {ball.Transform.Position}");
        Assert.True(crate.Transform.Position.Y > 1f, $"crate at {crate.Transform.Position}");
    }
}
