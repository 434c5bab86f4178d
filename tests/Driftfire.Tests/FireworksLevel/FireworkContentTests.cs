using Driftfire.Game;

namespace Driftfire.Tests.FireworksLevel;

/// <summary>
/// The shipped firework templates carry what their kind needs: a firework that lacks it fails only
/// when it is lit, in the middle of a show, so the content is checked here instead.
/// </summary>
public class FireworkContentTests
{
    private static readonly ContentLibrary Content =
        ContentLibrary.Open(new HeadlessHost().Runtime, ContentFolder.Find(), typeof(Firework).Assembly);

    private static IEnumerable<Template> Templates() =>
        Directory.GetFiles(Path.Combine(ContentFolder.Find(), "templates"), "*.yaml")
            .Select(f => Content.FindTemplate(Path.GetFileNameWithoutExtension(f)))
            .Where(t => t != null);

    [Fact]
    public void EveryFireworkCanBeLitAndBurst()
    {
        var fireworks = Templates().Where(t => t.Get<Firework>() != null).ToList();
        Assert.True(fireworks.Count >= 8);
        Assert.All(fireworks, t =>
        {
            var f = t.Get<Firework>();
            var kinds = new[] { f.isRocket, f.isSpinner, f.isExploder, f.isFountain }.Count(k => k);
            Assert.True(kinds == 1, $"{t.Name} has {kinds} kind flags");
            Assert.True(f.explosion != null, $"{t.Name} has no explosion");
            if (f.isRocket || f.isSpinner) Assert.True(t.Get<RigidBody>() != null, $"{t.Name} needs a rigid body");
            if (f.isSpinner || f.isFountain) Assert.True(t.Get<AudioSource>()?.Clip != null, $"{t.Name} needs its burning sound");
            if (f.subFireworks.Count > 0)
                Assert.All(f.subFireworks, s => Assert.True(s.Get<RigidBody>() != null, $"{t.Name} throws {s.Name}, which has no rigid body"));
        });
    }

    [Fact]
    public void EveryBatteryHasTubesAFinaleAndFiresOnlyWhatItCanLight()
    {
        var batteries = Templates().Where(t => t.Get<FireworkLauncher>() != null).ToList();
        Assert.NotEmpty(batteries);
        Assert.All(batteries, t =>
        {
            var battery = t.Get<FireworkLauncher>();
            Assert.True(battery.finalExplosion != null, $"{t.Name} has no finale");
            Assert.Contains(t.Prototype.Children, c => c.Name.Contains("Launcher", StringComparison.Ordinal));
            Assert.NotEmpty(battery.fireworks);
            // A fresh clone is lit before its first frame, when a spinner or fountain has no sound to play yet.
            Assert.All(battery.fireworks, f => Assert.True(f.Get<Firework>() is { isRocket: true } or { isExploder: true }, $"{t.Name} fires {f.Name}"));
        });
    }
}
