using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>
/// A scripted first session in the Playground: fly in, switch through all sixteen guns with the
/// scroll wheel, fire each at something, and check what the player would see happen.
/// </summary>
public class PlaythroughTests
{
    [Fact]
    public void EveryGunFiresAndDoesWhatItsNameSays()
    {
        var s = new PlaygroundSession();
        Assert.Empty(s.Errors);
        s.CloseControlsCard();
        var starts = s.Loadout.weapons.ToDictionary(w => w.weaponName, w => w.defaultAmmo);
        s.Fly(0.7f);

        // Ball Gun: balls knock the pyramid about and break a crate, with a burst of particles.
        FireAt(s, "Ball Gun", "Pyramid 1-2", 1f);
        Assert.False(s.Object("Pyramid 1-2").Exists());
        Assert.True(s.Hud.playerScore > 0);
        Assert.True(s.Host.Runtime.Rendering.Particles.Count > 0);

        // Laser Pusher shoves a ball away; Laser Puller drags one towards the player.
        var pushed = s.Object("Ball 4");
        float pushedFrom = Distance(s, pushed);
        FireAt(s, "Laser Pusher", "Ball 4", 1f);
        Assert.True(Distance(s, pushed) > pushedFrom + 3f);
        var pulled = s.Object("Ball 5");
        float pulledFrom = Distance(s, pulled), closest = pulledFrom;
        s.NextGun();
        s.AimAt(pulled.Transform.Position);
        s.Host.Input.SetButton("Fire", true);
        for (int i = 0; i < 30; i++) { s.Host.Step(); closest = MathF.Min(closest, Distance(s, pulled)); }
        s.Host.Input.SetButton("Fire", false);
        s.Host.Step();
        Assert.True(closest < pulledFrom - 3f);

        // Cutting Laser cuts a crate apart and scores; Gold Gun turns a pane to gold.
        int score = s.Hud.playerScore;
        FireAt(s, "Cutting Laser", "Pyramid 1-3", 1f);
        Assert.False(s.Object("Pyramid 1-3").Exists());
        Assert.True(s.Hud.playerScore > score);
        FireAt(s, "Gold Gun", "Pane 2", 0.5f);
        Assert.Equal("Gold", s.Object("Pane 2").Get<MeshRenderer>().Material.Name);

        // Machine Gun rattles a crate to pieces.
        score = s.Hud.playerScore;
        FireAt(s, "Machine Gun", "Loose Crate 1", 1f);
        Assert.False(s.Object("Loose Crate 1").Exists());
        Assert.True(s.Hud.playerScore > score);

        // The holes open where their orbs land: the black one in the barrels, which it swallows,
        // the white one among the balls on the right ledge, which it leaves hanging in the air.
        int destroyables = s.Destroyables;
        FireAt(s, "Black Hole", "Barrel 5", 0.2f);
        s.Host.StepSeconds(1.5f);
        Assert.Single(s.Named("BlackHole"));
        var floater = s.Object("Right Ball 2");
        FireAt(s, "White Hole", "Right Ball 2", 0.2f);
        s.Host.StepSeconds(1.5f);
        Assert.Single(s.Named("WhiteHole"));
        s.Host.StepSeconds(15.5f);
        Assert.Empty(s.Named("BlackHole"));
        Assert.Empty(s.Named("WhiteHole"));
        Assert.True(s.Destroyables < destroyables);
        Assert.False(floater.Get<RigidBody>().UseGravity);

        // From over the plaza: Anti Grav takes a stone block's gravity away, the Gravity Gun gives it back.
        s.AimAt(new Vector3(6, 4, 6));
        s.Fly(Vector3.Distance(s.Player.Transform.Position, new Vector3(6, 4, 6)) / 10f);
        var stone = s.Object("Stone 8").Get<RigidBody>();
        FireAt(s, "Anti Grav", "Stone 8", 0.2f);
        s.Host.StepSeconds(0.5f);
        Assert.False(stone.UseGravity);
        FireAt(s, "Gravity Gun", "Stone 8", 0.2f);
        s.Host.StepSeconds(0.5f);
        Assert.True(stone.UseGravity);

        // Clone Gun gives a small crate a twin; Grow and Shrink step crates through their sizes.
        int smallCrates = s.Named("CrateSmall").Count;
        FireAt(s, "Clone Gun", "Small Crate 1", 0.2f);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(smallCrates + 1, s.Named("CrateSmall").Count);
        var growing = s.Object("Small Crate 2").Transform.Position;
        FireAt(s, "Grow Gun", "Small Crate 2", 0.2f);
        s.Host.StepSeconds(0.5f);
        Assert.False(s.Object("Small Crate 2").Exists());
        Assert.Contains(s.Named("Crate"), c => Vector3.Distance(c.Transform.Position, growing) < 1.5f);
        var shrinking = s.Object("Loose Crate 2").Transform.Position;
        FireAt(s, "Shrink Gun", "Loose Crate 2", 0.2f);
        s.Host.StepSeconds(0.5f);
        Assert.False(s.Object("Loose Crate 2").Exists());
        Assert.Contains(s.Named("CrateSmall"), c => Vector3.Distance(c.Transform.Position, shrinking) < 1.5f);

        // Balloons float up and away; bubbles slow to a hover without falling; ducks bounce.
        var ahead = s.Player.Transform.Position + new Vector3(0, 1, -12);
        FireAt(s, "Balloon Gun", ahead, 0.2f);
        var balloon = s.Scene.AllObjects().First(o => o.Name.StartsWith("BalloonShot"));
        float balloonFrom = balloon.Transform.Position.Y;
        s.Host.StepSeconds(2f);
        Assert.True(balloon.Transform.Position.Y > balloonFrom + 4f);

        FireAt(s, "Bubble Gun", ahead, 0.5f);
        var bubbles = s.Named("BubbleShot");
        Assert.NotEmpty(bubbles);
        var bubble = bubbles[0].Get<RigidBody>();
        float bubbleHeight = bubble.Transform.Position.Y;
        s.Host.StepSeconds(1.5f);
        Assert.True(bubble.Object.IsAlive);
        Assert.True(bubble.Velocity.Length() < 3f);
        Assert.True(bubble.Transform.Position.Y > bubbleHeight - 1f);

        var ground = s.Player.Transform.Position with { Y = 0f } + new Vector3(0, 0, -6);
        FireAt(s, "Rubber Duckie Gun", ground, 0.2f);
        var duck = s.Named("DuckShot")[0].Get<RigidBody>();
        bool fell = false, bounced = false;
        for (int i = 0; i < 180 && !bounced; i++)
        {
            s.Host.Step();
            if (duck.Velocity.Y < -3f) fell = true;
            else if (fell && duck.Velocity.Y > 2f) bounced = true;
        }
        Assert.True(bounced);

        // Every gun spent ammunition, the HUD showed each one in turn, and nothing went wrong.
        Assert.All(s.Loadout.weapons, w => Assert.True(w.defaultAmmo < starts[w.weaponName], w.weaponName));
        Assert.Empty(s.Errors);

        // The best score is stored at once: a fresh start of the game reads it back.
        Assert.True(s.Hud.playerScore > 0);
        var later = new HeadlessHost(new RuntimeOptions { DataFolder = s.DataFolder, Log = new GameLog(false), WriteLogFile = false });
        Assert.Equal(s.Hud.playerScore, later.Runtime.Settings.Read(StoredKeys.HighScore));
    }

    /// <summary>Switches to the next gun (it must be the named one), aims and holds fire.</summary>
    private static void FireAt(PlaygroundSession s, string gun, Vector3 target, float seconds)
    {
        if (s.CurrentWeapon.weaponName != gun) s.NextGun();
        Assert.Equal(gun, s.CurrentWeapon.weaponName);
        Assert.StartsWith(gun + ": ", s.Hud.weaponText.Text);
        s.AimAt(target);
        s.Fire(seconds);
    }

    private static void FireAt(PlaygroundSession s, string gun, string target, float seconds) =>
        FireAt(s, gun, s.Object(target).Transform.Position, seconds);

    private static float Distance(PlaygroundSession s, SceneObject o) =>
        Vector3.Distance(o.Transform.Position, s.Player.Transform.Position);
}
