using Driftfire.Game;

namespace Driftfire.Tests.FireworksLevel;

/// <summary>The shipped Fireworks level, loaded from content/ and played headless through the player's own inputs.</summary>
public class FireworksLevelTests
{
    private sealed class Session : IDisposable
    {
        public Session(bool controlsCardSeen = false)
        {
            DataFolder = Directory.CreateTempSubdirectory("driftfire-fireworks").FullName;
            Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, Log = new GameLog(false), WriteLogFile = false });
            if (controlsCardSeen) Host.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
            ContentLibrary.Open(Host.Runtime, ContentFolder.Find(), typeof(CustomPlayer).Assembly);
            Host.Runtime.Scenes.LoadNow("Fireworks");
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public string DataFolder { get; }
        public Scene Scene => Host.Scene;
        public SceneObject Player => Scene.FindWithTag("Player");
        public CustomPlayer Loadout => Player.Get<CustomPlayer>();
        public Weapon CurrentWeapon => Loadout.weapons[Loadout.weaponIndex];
        public IEnumerable<string> Errors => Host.Log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text);

        /// <summary>A first visit's controls card takes the first press for itself: one that does nothing in play closes it.</summary>
        public void CloseControlsCard()
        {
            Host.Input.SetKey(KeyCode.Space, true);
            Host.Step();
            Host.Input.SetKey(KeyCode.Space, false);
            Host.Step();
            Assert.False(Scene.FindWithTag("UserInterface").Get<ControlsCard>().Showing);
        }

        public void Once(Action input)
        {
            Host.BeforeFrame = _ => input();
            Host.Step();
            Host.BeforeFrame = null;
        }

        /// <summary>Turns the view with the mouse until the current gun's muzzle points at the target.</summary>
        public void AimAt(Vector3 target)
        {
            float degreesPerUnit = Host.Runtime.Settings.Read(StoredKeys.LookSense) * 3f;
            for (int i = 0; i < 4; i++)
            {
                var local = Vector3.Normalize(Vector3.Transform(target - CurrentWeapon.firePoint.Position, Quaternion.Conjugate(Player.Transform.Rotation)));
                float yaw = MathF.Atan2(local.X, local.Z) * Rotations.RadToDeg;
                float pitch = -MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * Rotations.RadToDeg;
                Once(() =>
                {
                    Host.Input.SetAxis("Mouse X", yaw / degreesPerUnit);
                    Host.Input.SetAxis("Mouse Y", -pitch / degreesPerUnit);
                });
            }
        }

        public void Dispose()
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ARayLightsTheCentreBatteryAndItsVolleyEndsInTheFinale()
    {
        using var s = new Session();
        s.CloseControlsCard();
        while (s.CurrentWeapon.weaponName != "Machine Gun") s.Once(() => s.Host.Input.ScrollWheel = 1f);
        Assert.True(s.CurrentWeapon.isRaycastGun);
        var battery = s.Scene.FindByPath("/Centre Battery").Get<FireworkLauncher>();
        s.AimAt(battery.Transform.Position);
        s.Once(() => s.Host.Input.SetButton("Fire", true));
        s.Host.Input.SetButton("Fire", false);
        Assert.Equal(1, battery.ShotsFired);

        s.Host.Runtime.Audio.HasBackend = true;
        var sounds = new List<string>();
        s.Host.BeforeFrame = _ => s.Host.Runtime.Audio.Drain(r => { if (r.Kind == AudioRequestKind.Play) sounds.Add(r.Clip.Name); });
        Assert.True(s.Host.StepUntil(() => !battery.Object.IsAlive, 60 * 12));
        // Every rocket whooshes as its engines light, and bursts go off with a boom.
        Assert.True(sounds.Count(n => n == "FireworkWhoosh") >= 6);
        Assert.Contains("FireworkBoom", sounds);
        Assert.Equal(1, s.Scene.AllObjects().Count(o => o.Name == "BatteryFinale"));
        // The finale's bursts go off in the sky above the stand, and the level reports no errors.
        Assert.True(s.Host.StepUntil(() => s.Scene.AllObjects().Any(o => o.Name.StartsWith("BurstPeony") || o.Name == "BurstRing" || o.Name == "BurstWillow"), 120));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void TheOpeningShowWaitsForTheControlsCardToBeClosed()
    {
        using var s = new Session();
        var show = s.Scene.FindByPath("/Opening Show").Get<ExplosionSequence>();
        s.Host.Step(60 * 10);                          // the player reads the card for a while
        Assert.Equal(0, show.BurstsMade);
        s.CloseControlsCard();
        Assert.True(s.Host.StepUntil(() => show.BurstsMade > 0, 5));
        Assert.True(s.Host.StepUntil(() => !show.Object.IsAlive, 60 * 10), "the whole show goes off");

        // With the card seen before, the show opens the level at once, as it always did.
        using var again = new Session(controlsCardSeen: true);
        Assert.False(again.Scene.FindWithTag("UserInterface").Get<ControlsCard>().Showing);
        Assert.Equal(1, again.Scene.FindByPath("/Opening Show").Get<ExplosionSequence>().BurstsMade);
        Assert.Empty(s.Errors.Concat(again.Errors));
    }

    [Theory]
    [InlineData("RowA")]
    [InlineData("RowB")]
    [InlineData("RowC")]
    public void OneLitSpinnerSetsOffItsWholeRow(string row)
    {
        using var s = new Session();
        var fireworks = s.Scene.FindAllWithTag(row).Select(o => o.Get<Firework>()).Where(f => f != null).ToList();
        Assert.True(fireworks.Count >= 10);
        fireworks.First(f => f.isSpinner).IgniteFuse();
        var reached = new HashSet<Firework>();
        // Every firework of the row burns (exploders never count as burning: they just go) and is gone in the end.
        bool allGone = s.Host.StepUntil(() =>
        {
            foreach (var f in fireworks) if (f.launchStarted || !f.Object.IsAlive) reached.Add(f);
            return fireworks.All(f => !f.Object.IsAlive);
        }, 60 * 40);
        Assert.Equal(fireworks.Count, reached.Count);
        Assert.True(allGone);
        // Nothing outside the row was lit: the other rows stand untouched.
        Assert.All(s.Scene.FindAllWithTag("RowD"), o => Assert.False(o.Get<Firework>().launchStarted));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void TheShowStandsFireByThemselvesNowAndThenAndAlwaysHaveABatteryBack()
    {
        using var s = new Session(controlsCardSeen: true);
        var stand = s.Scene.FindByPath("/Show Stand West").Get<BatteryStand>();
        var first = stand.Standing;
        Assert.Equal(0, first.Get<FireworkLauncher>().ShotsFired);
        s.Host.Step((int)(60 * (stand.firstDelay - 0.5f)));
        Assert.Equal(0, first.Get<FireworkLauncher>().ShotsFired);
        s.Host.Step(60);
        Assert.True(first.Get<FireworkLauncher>().ShotsFired >= 1, "the stand lights its battery by itself");
        Assert.True(s.Host.StepUntil(() => !first.IsAlive, 60 * 12), "the volley ends in its finale");

        // The next turn puts a fresh battery on the stand, and the one after lights it.
        s.Host.Step((int)(60 * stand.interval));
        var second = stand.Standing;
        Assert.True(second.IsAlive && second != first);
        Assert.Equal(0, second.Get<FireworkLauncher>().ShotsFired);
        s.Host.Step((int)(60 * stand.interval));
        Assert.True(second.Get<FireworkLauncher>().ShotsFired >= 1);

        // A battery the player sets off early is simply restocked a turn sooner.
        var other = s.Scene.FindByPath("/Show Stand Back East").Get<BatteryStand>();
        var early = other.Standing;
        early.Get<FireworkLauncher>().IgniteFuse();
        Assert.True(s.Host.StepUntil(() => !early.IsAlive, 60 * 12));
        Assert.True(s.Host.StepUntil(() => other.Standing != early && other.Standing.IsAlive, (int)(60 * (other.firstDelay + other.interval + 1))));
        Assert.Empty(s.Errors);
    }
}
