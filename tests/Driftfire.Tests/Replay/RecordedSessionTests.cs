/*
 * Replays recorded input headless at two levels: inside the test process and through the program's
 * own command line. In the first class each .rec file becomes a theory case that is parsed, run
 * twice by Replay and reduced to one state line, which must equal the .state file of the same base
 * name. With the rewrite flag set, that last comparison turns into storing. The second class
 * starts the program as a process and judges it by exit code, output and error line.
 */
using Driftfire.Desktop;
using Driftfire.Game;
using Driftfire.Tests.Desktop;

namespace Driftfire.Tests.Replay;

/// <summary>
/// Short sessions of real play, recorded in the window (see Sessions/README.md), replayed
/// headless: each must end in the state stored beside it, twice in a row. When a change of the
/// game's behaviour is meant, DRIFTFIRE_REWRITE_REPLAYS=1 stores the new final states (and
/// re-stamps the recordings with the game's version).
/// </summary>
public class RecordedSessionTests
{
    private const string RewriteFlag = "DRIFTFIRE_REWRITE_REPLAYS";
    /// <summary>
    /// Found from the parent of the content folder, so that folder has to sit beside tests/. A
    /// rewrite stores into this same folder.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetDirectoryName(Driftfire.Runtime.ContentFolder.Find())!, "tests", "Driftfire.Tests", "Replay", "Sessions");

    public static TheoryData<string> Sessions()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the ordinal sort keeps the cases in the same order on
        // every machine.
        foreach (var file in Directory.GetFiles(Folder, "*.rec").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    private static string Replay(SessionRecording recording)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = recording.Seed, Log = new GameLog(false) });
        ContentLibrary.Open(host.Runtime, Driftfire.Runtime.ContentFolder.Find(), typeof(CustomPlayer).Assembly);
        // Attached before the scene loads. The loop below runs until Playback turns null, so with
        // nothing attached it would end at once and the state would be that of a freshly loaded
        // scene.
        SessionRecorder.Replay(host, recording);
        host.Runtime.Scenes.LoadNow(recording.Scene);
        while (host.Playback != null) host.Step();
        // An error in the log fails the replay even when the final state would have matched.
        Assert.DoesNotContain(host.Log.Lines, l => l.level == LogLevel.Error);
        return HeadlessState.Line(host.Runtime);
    }

    [Theory]
    [MemberData(nameof(Sessions))]
    public void ARecordedSessionReplaysToItsStoredStateEveryTime(string session)
    {
        var path = Path.Combine(Folder, session);
        var statePath = Path.ChangeExtension(path, ".state");
        bool rewrite = Environment.GetEnvironmentVariable(RewriteFlag) == "1";
        // A recording stamped with another game version is normally refused. A rewrite has to
        // accept it, or it could not be stamped anew.
        var recording = SessionRecording.Parse(File.ReadAllBytes(path), session, anyVersion: rewrite);
        var first = Replay(recording);
        // Compared before anything is written, so a session that does not repeat can never be
        // stored.
        Assert.Equal(first, Replay(recording));
        if (rewrite)
        {
            recording.Save(path);
            File.WriteAllText(statePath, first + "\n");
            return;
        }
        Assert.True(File.Exists(statePath), $"{session} has no stored state: run the tests once with {RewriteFlag}=1 to store it");
        // Trim takes off the newline that the rewrite appends; without it the texts would never be
        // equal.
        var stored = File.ReadAllText(statePath).Trim();
        Assert.True(stored == first,
            $"{session} now ends in\n  {first}\ninstead of\n  {stored}\nIf the game was meant to change, run the tests with {RewriteFlag}=1 to store the new state.");
    }
}

public class ReplayCommandLineTests
{
    [Fact]
    public void TheProgramReplaysARecordingHeadlessAndRefusesABadOneInOneLine()
    {
        using var data = new Content.TemporaryFolder();
        var session = Path.Combine(Path.GetDirectoryName(Driftfire.Runtime.ContentFolder.Find())!, "tests", "Driftfire.Tests", "Replay", "Sessions", "Playground.rec");
        var good = GameProcess.Run(new[] { "--headless", "--replay", session, "--print-state", "--data-dir", data.Path });
        Assert.Equal(0, good.ExitCode);
        Assert.Contains(File.ReadAllText(Path.ChangeExtension(session, ".state")).Trim(), good.Output);

        var broken = Path.Combine(data.Path, "broken.rec");
        var bytes = File.ReadAllBytes(session);
        // Losing the last 30 bytes leaves the start of the file intact, so the program still knows
        // it as a recording and has to notice the damage by its checksum.
        File.WriteAllBytes(broken, bytes[..(bytes.Length - 30)]);
        var bad = GameProcess.Run(new[] { "--headless", "--replay", broken, "--data-dir", data.Path });
        Assert.Equal(1, bad.ExitCode);
        // The full path is shortened to the bare name, so the expected line does not depend on
        // where the temporary folder lies.
        Assert.Equal("Driftfire: cannot replay: 'broken.rec' is damaged: its checksum does not match", bad.Errors.Trim().Replace(broken, "broken.rec"));
    }

    [Theory]
    [InlineData("--replay", "--headless", "Driftfire: cannot replay: no recording file was named")]
    [InlineData("--watch", "--windowed", "Driftfire: cannot watch: no replay file was named")]
    public void AnEmptyFileNameIsOneClearLine(string option, string mode, string line)
    {
        using var data = new Content.TemporaryFolder();
        var run = GameProcess.Run(new[] { mode, option, "", "--data-dir", data.Path });
        Assert.Equal((1, line), (run.ExitCode, run.Errors.Trim()));
    }
}
