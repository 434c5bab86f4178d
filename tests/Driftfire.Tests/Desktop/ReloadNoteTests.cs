/*
 * Edits two level files on disk, reloads them and checks the note against the level left running.
 * Level is loaded before the edit, so the reload has a running scene to replace or keep.
 */
using Driftfire.Desktop;

namespace Driftfire.Tests.Desktop;

/// <summary>What F5 puts on the screen: a failed reload must say so there, not only in the log.</summary>
public class ReloadNoteTests
{
    /// <summary>
    /// The middle case puts its bad value on the third line of Level.yaml, which the note must
    /// name. In the last case only Other.yaml is broken, so Level still takes its edit and the note
    /// does not count as failed.
    /// </summary>
    [Theory]
    [InlineData("objects:\n  - name: B", "objects: []", false, "Reloaded Level from its files")]
    [InlineData("objects:\n  - name: A\n    layer: high", "objects: []", true, "Reload failed: Level kept running as it was. Level.yaml, line 3. Details in the log")]
    [InlineData("objects:\n  - name: B", "objects: [", false, "Reloaded Level; 1 problem(s) in other level files. Details in the log")]
    public void TheNoteSaysWhetherTheRunningLevelTookTheEdit(string level, string other, bool failed, string says)
    {
        using var folder = new Content.ContentFolder(("scenes/Level.yaml", "objects:\n  - name: A"), ("scenes/Other.yaml", "objects: []"));
        var (host, library) = folder.Open();
        host.Runtime.Scenes.LoadNow("Level");
        folder.Write("scenes/Level.yaml", level);
        folder.Write("scenes/Other.yaml", other);

        var note = ReloadNote.After(host.Runtime, library.Reload());
        Assert.Equal(failed, note.Failed);
        Assert.StartsWith(says, note.Line);
        // Level started with A and the good edits replace it with B, so finding A afterwards means
        // the old scene is still running.
        Assert.Equal(failed, host.Scene.FindByPath("/A") != null);
        if (failed) Assert.True(note.Seconds > ScreenNote.ShowSeconds);
    }
}
