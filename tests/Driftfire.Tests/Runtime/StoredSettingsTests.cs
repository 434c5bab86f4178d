namespace Driftfire.Tests.Runtime;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("driftfire-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private StoredSettings Open(GameLog log = null) => new(folder, log ?? new GameLog(false));

    [Fact]
    public void SavedValuesSurviveARestartAndUnsetKeysGiveTheirDefaults()
    {
        var settings = Open();
        settings.SetInt("HighScore", 1234);
        settings.SetFloat("lookSense", 0.75f);
        settings.Save();
        var reopened = Open();
        Assert.Equal(1234, reopened.GetInt("HighScore", 0));
        Assert.Equal(0.75f, reopened.GetFloat("lookSense", 0.5f));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        // A key stored as a float reads as missing when asked for an integer.
        Assert.Equal(3, reopened.GetInt("lookSense", 3));
    }

    [Fact]
    public void ASaveInterruptedBeforeItsRenameKeepsThePreviousFile()
    {
        var settings = Open();
        settings.SetInt("HighScore", 10);
        settings.Save();
        settings.SetInt("HighScore", 99);
        settings.BeforeCommit = () => throw new IOException("power cut");
        Assert.Throws<IOException>(settings.Save);
        Assert.Equal(10, Open().GetInt("HighScore", 0));
    }

    [Fact]
    public void AnUnreadableFileIsSetAsideWithAWarning()
    {
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName), "garbage \0\0 not a settings file");
        var log = new GameLog(false);
        var settings = Open(log);
        Assert.Equal(5, settings.GetInt("HighScore", 5));
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
        Assert.False(File.Exists(Path.Combine(folder, StoredSettings.FileName)));
        Assert.Single(Directory.GetFiles(folder, StoredSettings.FileName + ".unreadable-*"));
    }
}
