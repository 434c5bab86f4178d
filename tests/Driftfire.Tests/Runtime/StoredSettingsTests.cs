/*
 * Tests the settings store against real files in a temporary folder that belongs to one test.
 * Values are set on one store, saved, and read back through a second store opened on the same
 * folder, which stands for a restart or for another running game. Failures are provoked through
 * the hook that runs before the commit, through a directory placed where the file belongs, or
 * through damaged text written by hand. The tests then check both the values and what is left on
 * disk.
 */
namespace Driftfire.Tests.Runtime;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case, theory rows
    /// included, gets a folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("driftfire-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each call builds a separate store on the same folder. Pass a log when the test has to read
    /// the warnings; otherwise they go to a log nobody inspects.
    /// </summary>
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
    public void ASaveInterruptedBeforeItsRenameKeepsThePreviousFileAndLeavesNoTemporaryFile()
    {
        var settings = Open();
        settings.SetInt("HighScore", 10);
        settings.Save();
        settings.SetInt("HighScore", 99);
        // Throwing here stops the save after the new content is prepared but before it replaces
        // the file. Save answers false instead of letting the exception out.
        settings.BeforeCommit = () => throw new IOException("power cut");
        Assert.False(settings.Save());
        // A second store shows what is on disk, still 10, while the store that failed keeps 99 in
        // memory. A failed save loses neither the old file nor the new value.
        Assert.Equal(10, Open().GetInt("HighScore", 0));
        Assert.Equal(99, settings.GetInt("HighScore", 0));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void ASettingsFileThatCannotBeWrittenWarnsOnceKeepsTheValuesAndIsSavedAtTheNextChange()
    {
        var log = new GameLog(false);
        var settings = Open(log);
        var path = Path.Combine(folder, StoredSettings.FileName);
        // A folder where the file should be: every rename onto it fails, as on a full or broken disk.
        Directory.CreateDirectory(path);
        // Five failed saves with five different scores must give one warning in total, and the
        // last score, 5, must remain in memory.
        for (int score = 1; score <= 5; score++)
        {
            settings.SetInt("HighScore", score);
            Assert.False(settings.Save());
        }
        Assert.Equal(1, log.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains("could not be saved")));
        Assert.Equal(5, settings.GetInt("HighScore", 0));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        Directory.Delete(path);
        // With the directory gone, changing a different key is enough: this save also writes the
        // score of 5 left over from the failed ones.
        settings.SetFloat("lookSense", 0.25f);
        Assert.True(settings.Save());
        var reopened = Open();
        Assert.Equal((5, 0.25f), (reopened.GetInt("HighScore", 0), reopened.GetFloat("lookSense", 0)));
    }

    [Fact]
    public void TemporaryFilesLeftByACrashAreRemovedWhenTheStoreOpens()
    {
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName + ".tmp"), "half");
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName + ".4242.tmp"), "half");
        // Opening alone does the cleanup, so the returned store isn't needed. Both name forms,
        // with and without a number before the extension, must go.
        Open();
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    public static TheoryData<string> KeysTheFileMustEncode => new() { "High Score", "tab\tkey", "two\nlines", "100%", "Ünïcode ✓", "%41", "trailing " };

    [Theory]
    [MemberData(nameof(KeysTheFileMustEncode))]
    public void AnyKeySurvivesARestartWithoutSpoilingTheOtherKeys(string key)
    {
        var settings = Open();
        settings.SetInt("HighScore", 777);
        // The awkward key sits between a plain key and a float key built from it. If its encoding
        // broke a line or ran into its neighbour, one of the three values would come back wrong or
        // the reopening would log a warning.
        settings.SetInt(key, 5);
        settings.SetFloat(key + "f", 1.5f);
        Assert.True(settings.Save());
        var log = new GameLog(false);
        var reopened = Open(log);
        Assert.Equal((777, 5, 1.5f), (reopened.GetInt("HighScore", 0), reopened.GetInt(key, 0), reopened.GetFloat(key + "f", 0)));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void AnEmptyKeyIsRefusedWhenWritten()
    {
        // The refusal comes from the setter itself, before any save is attempted.
        Assert.Throws<ArgumentException>(() => Open().SetInt("", 1));
    }

    [Fact]
    public void BadLinesAreSkippedWithAWarningAndTheRestIsKept()
    {
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName), string.Join("\n",
            "# Driftfire stored settings",
            "int HighScore 4200",
            "int High Score 5",       // a space in the key, written by an older game
            "int Pause 3\0",          // a NUL after the number
            "float lookSense NaN",
            "bool Windowed 1",
            "int Bad%Zkey 1",
            "float lookSense 0.75",
            "int UseShadows 0") + "\n");
        var log = new GameLog(false);
        var settings = Open(log);
        // The defaults differ from the stored values so that a skipped line would show: UseShadows
        // is stored as 0 but asked for with default 1. The look speed must be 0.75, from the good
        // line that follows the NaN one.
        Assert.Equal((4200, 0.75f, 0), (settings.GetInt("HighScore", 0), settings.GetFloat("lookSense", 0), settings.GetInt("UseShadows", 1)));
        Assert.False(settings.HasKey("Pause"));
        // The five are the key with a space, the NUL, the NaN, the unknown type bool and the bad
        // percent escape. The leading # line is not counted.
        Assert.True(log.Contains(LogLevel.Warning, "skipped 5 unreadable line(s)"));
        // The original stays on disk beside the store.
        Assert.Single(Directory.GetFiles(folder, StoredSettings.FileName + ".unreadable-*"));
    }

    [Fact]
    public void TwoGamesOnOneFolderKeepEachOthersKeys()
    {
        var first = Open();
        // Both stores are opened before anything is saved, so the second knows nothing of the
        // first one's keys when it writes. Its save has to merge with the file, not replace it.
        var second = Open();
        first.SetInt("HighScore", 10);
        first.SetInt("Windowed", 1);
        first.Save();
        second.SetFloat("lookSense", 0.9f);
        second.Save();
        // The first game changes only its high score: the second game's look speed must survive it.
        first.SetInt("HighScore", 20);
        first.Save();
        var reopened = Open();
        Assert.Equal((20, 1, 0.9f), (reopened.GetInt("HighScore", 0), reopened.GetInt("Windowed", 0), reopened.GetFloat("lookSense", 0)));
        // And the first game now sees the second game's value.
        Assert.Equal(0.9f, first.GetFloat("lookSense", 0));
    }

    [Fact]
    public void AGameReadsWhatTheOtherGameSavedWithoutARestartButKeepsItsOwnChanges()
    {
        var first = Open();
        var second = Open();
        // A zero interval makes the store look at the file again on its next read, so the test
        // needs no waiting.
        second.RefreshInterval = TimeSpan.Zero;
        Assert.Equal(0, second.GetInt("HighScore", 0));
        first.SetInt("HighScore", 100);
        first.Save();
        // The second game's next score compares with the better one, so it cannot write a lower best.
        Assert.Equal(100, second.GetInt("HighScore", 0));

        // The second game's 150 is set but not saved. The 120 that the first game saves afterwards
        // must not overwrite it on the next read.
        second.SetInt("HighScore", 150);
        first.SetInt("HighScore", 120);
        first.Save();
        Assert.Equal(150, second.GetInt("HighScore", 0));
    }

    [Fact]
    public void TwoGamesSavingAtOnceNeitherThrowNorLoseKeys()
    {
        var games = new[] { Open(), Open() };
        var threads = games.Select((settings, g) => new Thread(() =>
        {
            // Each thread writes only keys carrying its own game number, so the two never compete
            // for a value, only for the file. The 300 rounds go through 20 keys, 15 times each.
            for (int i = 0; i < 300; i++)
            {
                settings.SetInt($"game{g}key{i % 20}", i);
                settings.Save();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining both threads first means the final saves below run one after the other, with no
        // competition for the file.
        threads.ForEach(t => t.Join());
        // A save that found the other game holding the file too long is retried by the next one.
        foreach (var settings in games) Assert.True(settings.Save());

        var reopened = Open();
        // The last write to key k happens at i = 280 + k: key 0 ends at 280 and key 19 at 299. The
        // default of -1 would expose a lost key.
        for (int g = 0; g < 2; g++)
            for (int k = 0; k < 20; k++)
                Assert.Equal(280 + k, reopened.GetInt($"game{g}key{k}", -1));
    }

    [Fact]
    public void AnUnreadableFileIsSetAsideWithAWarning()
    {
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName), "garbage \0\0 not a settings file");
        var log = new GameLog(false);
        var settings = Open(log);
        // With nothing readable the store still opens, and the caller's default comes back. The
        // damaged file is moved to another name, not deleted.
        Assert.Equal(5, settings.GetInt("HighScore", 5));
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
        Assert.False(File.Exists(Path.Combine(folder, StoredSettings.FileName)));
        Assert.Single(Directory.GetFiles(folder, StoredSettings.FileName + ".unreadable-*"));
    }
}
