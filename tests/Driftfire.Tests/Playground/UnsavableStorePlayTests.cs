namespace Driftfire.Tests.Playground;

/// <summary>A data folder whose settings cannot be saved (a folder stands where the file goes, as a full disk would fail) changes nothing in play.</summary>
public class UnsavableStorePlayTests
{
    [Fact]
    public void TheMachineGunStillBreaksThePyramidAndTheScoreStillCounts()
    {
        var s = new PlaygroundSession(runtime => Directory.CreateDirectory(runtime.Settings.FilePath));
        s.CloseControlsCard();
        for (int i = 0; i < 16 && s.CurrentWeapon.weaponName != "Machine Gun"; i++) s.NextGun();
        Assert.Equal("Machine Gun", s.CurrentWeapon.weaponName);
        int before = s.Destroyables;

        s.AimAt("Pyramid 2-2");
        s.Fire(4f);

        Assert.True(s.Destroyables < before, $"{before} destroyable objects before and {s.Destroyables} after");
        Assert.True(s.Hud.playerScore > 0);
        Assert.Empty(s.Errors);
        Assert.Equal(1, s.Host.Log.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains("could not be saved")));
    }
}
