using Driftfire.Game;

namespace Driftfire.Tests.Combat;

public class ShotTests
{
    private const string Spark = "Spark";
    private const string Splash = "Splash";

    private static (Arena arena, Shot shot) Flying(Action<Shot> set = null, Action<Arena, Scene> build = null)
    {
        var arena = Arena.Create(build);
        var template = Arena.ShotTemplate("Round", s =>
        {
            s.hitEffect = Arena.Effect(Spark);
            s.waterEffect = Arena.Effect(Splash);
            set?.Invoke(s);
        });
        var shot = arena.Runtime.Clone(template, new Vector3(0, 5, 0), Quaternion.Identity).Get<Shot>();
        arena.Host.Step();
        return (arena, shot);
    }

    private static SceneObject Wall(Scene scene)
    {
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(50, 0, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(10, 10, 1) });
        return wall;
    }

    [Fact]
    public void AShotDetonatesAtTheEndOfItsLifetime()
    {
        var (arena, shot) = Flying(s => s.ammoDestroyTime = 2f);
        arena.Host.StepSeconds(1.8f);
        Assert.True(shot.Object.IsAlive);
        arena.Host.StepSeconds(0.4f);
        // After its lifetime the shot is gone and its hit effect stands in its place.
        Assert.False(shot.Object.IsAlive);
        Assert.Equal(1, arena.Count(Spark));

        var (longLived, kept) = Flying(s => s.autoDestroyShot = false);
        longLived.Host.StepSeconds(20f);
        // Without its own lifetime and with no contact a shot lives on.
        Assert.True(kept.Object.IsAlive);
    }

    [Fact]
    public void ContactRulesDecideDetonationByWhatWasTouched()
    {
        SceneObject wall = null, target = null, pool = null;
        var (arena, shot) = Flying(s => s.destroyOnContact = true, (a, scene) =>
        {
            wall = Wall(scene);
            target = Arena.DestroyableTemplate("Crate").Prototype;
            pool = scene.CreateObject("Pool");
            pool.Tag = "Water";
        });
        // Touching water or an object that decides for itself is not plain scenery.
        arena.Collide(shot.Object, target);
        arena.Collide(shot.Object, pool);
        Assert.Equal(0, arena.Count(Spark));
        arena.Collide(shot.Object, wall);
        arena.Host.Step();
        Assert.Equal(1, arena.Count(Spark));
        Assert.False(shot.Object.IsAlive);
    }

    [Fact]
    public void ShotsDetonateOnlyOnShotsThatWouldNot()
    {
        var (arena, shot) = Flying(s => s.destroyOnShotHit = true);
        var hardened = Arena.ShotTemplate("Hardened", s => s.destroyOnShotHit = true).Prototype;
        arena.Collide(shot.Object, hardened);
        // Two shots that both detonate on shots leave each other alone.
        Assert.Equal(0, arena.Count(Spark));

        var plain = Arena.ShotTemplate("Plain").Prototype;
        arena.Collide(shot.Object, plain);
        Assert.Equal(1, arena.Count(Spark));
    }

    [Fact]
    public void OneContactCanDetonateAShotTwice()
    {
        var (arena, shot) = Flying(s => { s.destroyOnContact = true; s.destroyOnShotHit = true; });
        arena.Collide(shot.Object, Arena.ShotTemplate("Plain").Prototype);
        arena.Host.Step();
        // Scenery rule and shot rule both fire for the same contact: two effects, one removal.
        Assert.Equal(2, arena.Count(Spark));
        Assert.False(shot.Object.IsAlive);
    }

    [Fact]
    public void WaterByCollisionSplashesTwiceAndByTriggerOnce()
    {
        SceneObject solidWater = null;
        var (byCollision, shot) = Flying(s => s.destroyOnWater = true, (a, scene) =>
        {
            solidWater = scene.CreateObject("Ice");
            solidWater.Tag = "Water";
        });
        byCollision.Collide(shot.Object, solidWater);
        // The detonation leaves a splash and the splash rule adds another.
        Assert.Equal(2, byCollision.Count(Splash));
        Assert.Equal(0, byCollision.Count(Spark));

        SceneObject pool = null;
        var (byTrigger, dunked) = Flying(s => s.destroyOnWater = true, (a, scene) => pool = Arena.Water(scene, Vector3.Zero));
        byTrigger.EnterTrigger(dunked.Object, pool);
        // In a water volume the detonation is the one splash; the shot is slowed all the same.
        Assert.Equal(1, byTrigger.Count(Splash));
        Assert.Equal(10f, dunked.Object.Get<RigidBody>().Drag);
    }

    [Fact]
    public void SplashesAreSpacedASecondApart()
    {
        SceneObject pool = null;
        var (arena, shot) = Flying(build: (a, scene) => pool = Arena.Water(scene, Vector3.Zero));
        arena.EnterTrigger(shot.Object, pool);
        arena.Host.StepSeconds(0.5f);
        arena.EnterTrigger(shot.Object, pool);
        // A second water contact within one second of a splash makes none.
        Assert.Equal(1, arena.Count(Splash));
        arena.Host.StepSeconds(0.6f);
        arena.EnterTrigger(shot.Object, pool);
        Assert.Equal(2, arena.Count(Splash));
        Assert.True(shot.Object.IsAlive);
    }

    [Fact]
    public void DrowningWithoutASplashEffectUsesTheHitEffect()
    {
        SceneObject pool = null;
        var (arena, shot) = Flying(s => { s.destroyOnWater = true; s.waterEffect = null; }, (a, scene) => pool = Arena.Water(scene, Vector3.Zero));
        arena.EnterTrigger(shot.Object, pool);
        Assert.Equal(1, arena.Count(Spark));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void StoredShadowSettingReachesTheShotAndItsChildrenOnly(int? stored, bool shadows)
    {
        var arena = Arena.Create();
        if (stored is { } value) arena.Runtime.Settings.Write(StoredKeys.UseShadows, value);
        var prototype = Arena.ShotTemplate("Round").Prototype;
        prototype.AddComponent(new MeshRenderer());
        var child = new SceneObject("Trail");
        var grandchild = new SceneObject("Spark");
        child.AddComponent(new MeshRenderer());
        grandchild.AddComponent(new MeshRenderer());
        grandchild.SetParent(child);
        child.SetParent(prototype);
        var fired = arena.Runtime.Clone(new Template("Round", prototype), Vector3.Zero, Quaternion.Identity);
        arena.Host.Step();

        var renderers = fired.GetInChildren<MeshRenderer>();
        // Shadows off turns casting and receiving off on the shot and its direct child; the grandchild keeps its own.
        Assert.Equal(shadows, renderers[0].CastShadows && renderers[0].ReceiveShadows);
        Assert.Equal(shadows, renderers[1].CastShadows && renderers[1].ReceiveShadows);
        Assert.True(renderers[2].CastShadows && renderers[2].ReceiveShadows);
    }
}
