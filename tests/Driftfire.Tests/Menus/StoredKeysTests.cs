using Driftfire.Game;

namespace Driftfire.Tests.Combat;

public class StoredKeysTests
{
    public static TheoryData<string, object> FirstRunValues => new()
    {
        { "DontShowContDialog", 0 },
        { "RightClickWeaponSwitch", 1 },
        { "ScrollWheelWeaponSwitch", 1 },
        { "HighScore", 0 },
        { "UseShadows", 1 },
        { "lookSense", 0.5f },
        { "ResolutionX", 1024 },
        { "ResolutionY", 768 },
        { "Windowed", 0 },
    };

    [Theory]
    [MemberData(nameof(FirstRunValues))]
    public void EveryKeyReadsItsDefaultOnAFirstRun(string key, object expected)
    {
        var settings = StoredSettings.InMemory(new GameLog(echoToStandardError: false));
        object read = expected is float
            ? (object)settings.Read(StoredKeys.Floats.Single(k => k.Key == key))
            : (object)settings.Read(StoredKeys.Ints.Single(k => k.Key == key));
        // On a first run every read gives its default: both weapon-switch options on, shadows on,
        // sensitivity 0.5, no high score, the continue dialog shown, 1024 by 768 not windowed.
        Assert.Equal(expected, read);
    }

    [Fact]
    public void TheTableHoldsExactlyTheNineKeys()
    {
        var keys = StoredKeys.Ints.Select(k => k.Key).Concat(StoredKeys.Floats.Select(k => k.Key)).ToList();
        Assert.Equal(FirstRunValues.Select(row => (string)row[0]).Order(), keys.Order());
    }

    [Fact]
    public void AWriteIsOnStorageBeforeItReturns()
    {
        var folder = Directory.CreateTempSubdirectory("driftfire-keys").FullName;
        var log = new GameLog(echoToStandardError: false);
        var settings = new StoredSettings(folder, log);
        settings.Write(StoredKeys.HighScore, 420);
        settings.Write(StoredKeys.LookSense, 0.75f);
        settings.Write(StoredKeys.ResolutionX, 1280, StoredKeys.ResolutionY, 720);

        // A second store opened on the same folder, as after quitting, reads what was written.
        var reopened = new StoredSettings(folder, log);
        Assert.Equal(420, reopened.Read(StoredKeys.HighScore));
        Assert.Equal(0.75f, reopened.Read(StoredKeys.LookSense));
        Assert.Equal((1280, 720), (reopened.Read(StoredKeys.ResolutionX), reopened.Read(StoredKeys.ResolutionY)));
    }
}
