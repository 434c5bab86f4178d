using Driftfire.Runtime;

namespace Driftfire.Desktop;

/// <summary>
/// What the screen says after F5 read the level files again: that the level reloaded, that it did
/// but other files have problems, or that its own files have problems and it kept running as it
/// was. The log has every problem with its file, line and field.
/// </summary>
internal static class ReloadNote
{
    /// <summary>A failed reload stays up long enough to be read.</summary>
    public const double FailedSeconds = 6;

    public readonly record struct Note(string Line, string ShortLine, double Seconds, bool Failed);

    /// <summary>The note for a reload that found these problems, with the runtime as the reload left it.</summary>
    public static Note After(GameRuntime runtime, IReadOnlyList<ContentProblem> problems)
    {
        var level = runtime.Scenes.ActiveSceneName ?? "the level";
        if (runtime.Scenes.RefusalSummary(level) is { } where)
            return new Note($"Reload failed: {level} kept running as it was. {where}. Details in the log (driftfire.log)",
                "Reload failed, the level kept running: see the log", FailedSeconds, true);
        if (problems.Count > 0)
            return new Note($"Reloaded {level}; {problems.Count} problem(s) in other level files. Details in the log (driftfire.log)",
                $"Reloaded; {problems.Count} problem(s) elsewhere", FailedSeconds, false);
        return new Note($"Reloaded {level} from its files", "Reloaded", ScreenNote.ShowSeconds, false);
    }
}
