namespace Driftfire.Tests.Runtime;

/// <summary>Saves made during play: in the journal before they return, in the settings file once the background save has run.</summary>
public class SettingsJournalTests
{
    private static string Folder() => Directory.CreateTempSubdirectory("driftfire-journal").FullName;

    [Fact]
    public void AQuickSaveReachesTheFileAndLeavesAnEmptyJournal()
    {
        var folder = Folder();
        var settings = new StoredSettings(folder, new GameLog(false));
        settings.SetInt("HighScore", 120);
        settings.SaveQuickly();
        settings.WaitForQuickSaves();
        Assert.Contains("int HighScore 120", File.ReadAllText(Path.Combine(folder, StoredSettings.FileName)));
        var journal = Assert.Single(Directory.GetFiles(folder, "*.journal"));
        Assert.DoesNotContain("HighScore", File.ReadAllText(journal));
    }

    [Fact]
    public void AScoreWhoseFullSaveNeverHappenedIsTakenInFromTheJournal()
    {
        var folder = Folder();
        var log = new GameLog(false);
        var settings = new StoredSettings(folder, log);
        settings.SetInt("Other", 3);
        settings.Save();
        // The full save dies between writing and replacing the file, as in a crash.
        settings.BeforeCommit = () => throw new IOException("the game was killed");
        settings.SetInt("HighScore", 77);
        settings.SaveQuickly();
        settings.WaitForQuickSaves();
        Assert.DoesNotContain("HighScore", File.ReadAllText(Path.Combine(folder, StoredSettings.FileName)));

        // While this game runs, another one on the folder reads its journal but leaves it to its owner.
        Assert.Equal(77, new StoredSettings(folder, log).GetInt("HighScore", 0));
        var journal = Assert.Single(Directory.GetFiles(folder, "*.journal"));

        // A journal left by a game that is gone is saved into the file and removed.
        File.Move(journal, Path.Combine(folder, $"{StoredSettings.FileName}.{int.MaxValue - 7}-1.journal"));
        var next = new StoredSettings(folder, log);
        Assert.Equal(77, next.GetInt("HighScore", 0));
        Assert.Equal(3, next.GetInt("Other", 0));
        Assert.Contains("int HighScore 77", File.ReadAllText(Path.Combine(folder, StoredSettings.FileName)));
        Assert.Empty(Directory.GetFiles(folder, "*.journal"));
    }

    [Fact]
    public void ACleanExitRemovesItsJournalOnceTheFileHoldsEverything()
    {
        var folder = Folder();
        var log = new GameLog(false);
        var settings = new StoredSettings(folder, log);
        settings.SetInt("HighScore", 120);
        settings.SaveQuickly();
        settings.SetInt("HighScore", 130);   // the last moments' score, not yet saved at all
        settings.SaveBeforeExit();
        Assert.Empty(Directory.GetFiles(folder, "*.journal"));
        Assert.Contains("int HighScore 130", File.ReadAllText(Path.Combine(folder, StoredSettings.FileName)));

        // The next start has nothing of an earlier game to take in, and says nothing about it.
        Assert.Equal(130, new StoredSettings(folder, log).GetInt("HighScore", 0));
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("journal", StringComparison.Ordinal));
    }

    [Fact]
    public void AnExitWhoseSaveFailsKeepsTheJournalForTheNextStart()
    {
        var folder = Folder();
        var log = new GameLog(false);
        var settings = new StoredSettings(folder, log);
        settings.BeforeCommit = () => throw new IOException("the disk is full");
        settings.SetInt("HighScore", 77);
        settings.SaveQuickly();
        settings.SaveBeforeExit();
        var journal = Assert.Single(Directory.GetFiles(folder, "*.journal"));

        // Taken in once its game is gone: the score is not lost.
        File.Move(journal, Path.Combine(folder, $"{StoredSettings.FileName}.{int.MaxValue - 7}-1.journal"));
        Assert.Equal(77, new StoredSettings(folder, log).GetInt("HighScore", 0));
        Assert.Empty(Directory.GetFiles(folder, "*.journal"));
    }
}
