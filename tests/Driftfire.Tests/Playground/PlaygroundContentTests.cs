/*
 * Checks the shipped content by loading it without a window through PlaygroundSession and
 * asserting on the scene that results. Each test builds its own session, so none depends on
 * another or on the order they run in. The main menu tests load that scene over the Playground and
 * click its buttons. The others inspect the level as loaded, and one runs it for a while to watch
 * bodies move.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>The Playground as shipped: what is in the level before the first shot.</summary>
public class PlaygroundContentTests
{
    /// <summary>
    /// The order is part of the expectation: the loadout must list its weapons in this sequence, so
    /// adding, renaming or moving a gun in the content means changing this list too.
    /// </summary>
    private static readonly string[] Guns =
    {
        "Ball Gun", "Laser Pusher", "Laser Puller", "Cutting Laser", "Gold Gun", "Machine Gun", "Black Hole", "White Hole",
        "Anti Grav", "Gravity Gun", "Clone Gun", "Grow Gun", "Shrink Gun", "Balloon Gun", "Bubble Gun", "Rubber Duckie Gun",
    };

    [Fact]
    public void TheMenuLeadsIntoTheLevelWithGravityOnAndTheFirstGunInHand()
    {
        var s = new PlaygroundSession();
        // The session has already loaded the Playground, so the menu is loaded over it; otherwise
        // the scene name checked below would be right without any click.
        s.Host.Runtime.Scenes.LoadNow("MainMenu");
        s.Host.Step();
        s.Scene.FindByPath("/Menu/Main/Levels/Playground").Get<ButtonWidget>().Clicked.Invoke();
        s.Host.Step(2);
        Assert.Equal("Playground", s.Host.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(s.Errors);
        // The level has gravity: 9.81 downwards, while the player hovers.
        Assert.Equal(new Vector3(0, -9.81f, 0), s.Host.Runtime.Physics.Gravity);
        Assert.Equal("Ball Gun: 200", s.Hud.weaponText.Text);
        Assert.Equal("Score: --\nHigh Score: --\n", s.Hud.scoreText.Text);
        Assert.False(s.Hud.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void TheGameOpensOnTheMainMenuWhichCanQuit()
    {
        var s = new PlaygroundSession();
        Assert.Equal("MainMenu", s.Library.FirstScene);
        s.Host.Runtime.Scenes.LoadNow("MainMenu");
        s.Host.Step();
        s.Scene.FindByPath("/Menu/Main/Quit").Get<ButtonWidget>().Clicked.Invoke();
        Assert.True(s.Host.Runtime.Scenes.QuitRequested);
    }

    [Fact]
    public void AllSixteenGunsAreCarriedInOrderEachWithItsOwnSoundAndAPickup()
    {
        var s = new PlaygroundSession();
        var weapons = s.Loadout.weapons;
        Assert.Equal(Guns, weapons.Select(w => w.weaponName));
        Assert.All(weapons, w => Assert.Same(s.Player, w.parent));
        Assert.Single(weapons, w => w.Object.ActiveSelf);

        // A ray or beam gun sounds from its own audio source, a projectile gun from its shot's.
        string Sound(Weapon w) => (w.isLaser || w.isRaycastGun
            ? w.Object.Get<AudioSource>()
            : (w.randomShots.Count > 0 ? w.randomShots[0] : w.shot).Get<AudioSource>())?.Clip?.Name;
        // A missing source or clip comes out as null and fails the next check. Two guns sharing a
        // clip shrink the distinct list, 16 names to 15, and fail the one after.
        var sounds = weapons.Select(Sound).ToList();
        Assert.DoesNotContain(null, sounds);
        Assert.Equal(sounds.Count, sounds.Distinct().Count());

        // Every gun can be refilled somewhere in the arena.
        var refills = s.Scene.AllObjects().Select(o => o.Get<AmmoPickup>()).Where(p => p != null).Select(p => p.targetWeapon);
        // Pickups come in scene order and several may serve one gun, so both lists are sorted and
        // repeats dropped. A gun without a refill fails, and so does a pickup aimed at an unlisted
        // name.
        Assert.Equal(Guns.OrderBy(g => g), refills.Distinct().OrderBy(g => g));
    }

    [Fact]
    public void TheArenaHasWaterGroundLedgesAFieldAndSunlitShadows()
    {
        var s = new PlaygroundSession();
        var water = s.Scene.FindAllWithTag("Water");
        // Assert.All passes on an empty list, so the tag must first be shown to match something.
        Assert.NotEmpty(water);
        Assert.All(water, w => Assert.True(w.Get<Collider>().IsTrigger));
        Assert.True(water[0].Get<MeshRenderer>().Material.Transparent);
        Assert.NotEmpty(s.Scene.FindAllWithTag("Ground"));
        Assert.True(s.Scene.FindAllWithTag("Platform").Count >= 3);
        Assert.NotNull(s.Scene.AllObjects().Select(o => o.Get<ArtificialGravity>()).FirstOrDefault(g => g != null));

        // Shadows are on by default: the sun casts them and the breakable objects keep theirs.
        Assert.True(s.Host.Runtime.Rendering.Sun.Shadows);
        Assert.All(s.Scene.AllObjects().Where(o => o.Get<Destroyable>() != null && o.Get<MeshRenderer>() is { Material.Transparent: false }),
            o => Assert.True(o.Get<MeshRenderer>().CastShadows, o.Name));

        // Every kind of breakable object stands in the arena.
        var kinds = s.Scene.AllObjects().Where(o => o.Get<Destroyable>() != null).Select(o => o.Get<MeshRenderer>().Material.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "CrateWood", "BarrelRed", "BallBlue", "Glass", "HeavyStone" }, kinds);
        Assert.Contains(s.Scene.AllObjects(), o => o.Get<Destroyable>() != null && o.Transform.LocalScale.X == 2f);
        Assert.Contains(s.Scene.AllObjects(), o => o.Get<Destroyable>() != null && o.Transform.LocalScale.X == 0.5f);
    }

    [Fact]
    public void EveryGunIsHeldSmallSoItFramesTheViewWithoutFillingIt()
    {
        var s = new PlaygroundSession();
        foreach (var weapon in s.Loadout.weapons)
        {
            // Each visible part of every gun (a unit mesh under its transform) spans less than a quarter metre.
            foreach (var part in Parts(weapon.Object).Where(o => o.Get<MeshRenderer>() != null))
            {
                // Opposite corners of the unit cube taken to world space give the part's diagonal
                // with parent scaling included. A part of 0.1 by 0.1 by 0.2 m measures about 0.245
                // m and passes.
                float span = Vector3.Distance(part.Transform.TransformPoint(new Vector3(-0.5f)), part.Transform.TransformPoint(new Vector3(0.5f)));
                Assert.True(span < 0.25f, $"{weapon.weaponName} {part.Name}: {span:F2} m");
            }
        }
    }

    [Fact]
    public void TheFloatingZoneKeepsItsBallsAndCratesBobbingAloft()
    {
        var s = new PlaygroundSession();
        var residents = s.Scene.AllObjects().Where(o => o.Name.StartsWith("Floating ") && o.Get<RigidBody>() != null).ToList();
        Assert.Equal(9, residents.Count);
        var lowest = residents.ToDictionary(o => o, _ => float.MaxValue);
        var highest = residents.ToDictionary(o => o, _ => float.MinValue);
        s.Host.StepSeconds(5f);
        for (int i = 0; i < 1000; i++)
        {
            s.Host.Step();
            foreach (var o in residents)
            {
                lowest[o] = MathF.Min(lowest[o], o.Transform.Position.Y);
                highest[o] = MathF.Max(highest[o], o.Transform.Position.Y);
            }
        }
        // From 5 s on, for twenty seconds, every resident stays within a few metres of the field's 7 m plane.
        Assert.All(residents, o => Assert.InRange(lowest[o], 4f, 7f));
        // The two ranges meet at 7, so each body must touch or cross the plane: one that hung at 6
        // m throughout would pass the first check and fail this one.
        Assert.All(residents, o => Assert.InRange(highest[o], 7f, 10f));
    }

    /// <summary>
    /// Walks the tree depth first, each child ahead of its own children; the root itself is left
    /// out.
    /// </summary>
    private static IEnumerable<SceneObject> Parts(SceneObject root) => root.Children.SelectMany(c => Parts(c).Prepend(c));
}
