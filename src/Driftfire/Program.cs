/*
 * Turns the command line into one run of the game and its result into the process exit code.
 * Requests that only print, export the icon or check content are answered first and return at
 * once. Otherwise the data folder and any replay or watch file are checked before a runtime
 * exists, so bad input ends the run early. From there a headless run steps a host in a plain loop,
 * while a windowed run hands control to the desktop app. Both share the same options, seed and
 * log, and attach a replay before the first scene opens.
 */
using Driftfire.Runtime;

namespace Driftfire.Desktop;

public static class Program
{
    /// <summary>
    /// Last resort, used when no replay, watched history, option or content library names a scene.
    /// </summary>
    public const string DefaultScene = "Playground";

    /// <summary>
    /// Returns 2 for a command line that cannot be parsed, 1 for a failure this method detects
    /// later and 0 for success; a windowed run returns the app's own code.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (options.Error != null)
        {
            Console.Error.WriteLine($"Driftfire: {options.Error}");
            return 2;
        }
        if (options.Version) { Console.WriteLine($"Driftfire {AppVersion.Text}"); return 0; }
        if (options.ExportIcon != null) return ExportIcon(options.ExportIcon);
        var contentFolder = ContentFolder.Find();
        var assemblies = new[] { typeof(Program).Assembly, GameAssembly() };
        // Comes before the data folder check, so content can be checked on a machine where that
        // folder is unusable.
        if (options.CheckContent) return CheckContent(contentFolder, assemblies);

        if (StartupChecks.DataFolder(options.DataDir, out var dataFolder) is { } badFolder)
        {
            Console.Error.WriteLine($"Driftfire: {badFolder}");
            return 1;
        }
        SessionRecording? replay = null;
        if (options.Replay != null)
        {
            try { replay = SessionRecording.Load(options.Replay); }
            catch (Exception e) when (e is RecordingFileException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Driftfire: cannot replay: {e.Message}");
                return 1;
            }
        }
        (string scene, DrawnHistory history) watch = default;
        if (options.Watch != null)
        {
            try { watch = DrawnHistoryFile.Load(options.Watch); }
            catch (Exception e) when (e is RecordingFileException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Driftfire: cannot watch: {e.Message}");
                return 1;
            }
        }
        var log = new GameLog();
        // A replay's seed beats the one from the options, since the recorded input only fits the
        // random numbers it was played with. With neither, the tick count varies the seed between
        // runs.
        int seed = replay?.Seed ?? options.Seed ?? Environment.TickCount;
        // Settings stay in memory during a replay, keeping the replayed session apart from the
        // player's saved ones.
        var runtimeOptions = new RuntimeOptions { DataFolder = dataFolder, Seed = seed, Log = log, SettingsInMemory = replay != null };
        if (options.Headless)
        {
            var host = new HeadlessHost(runtimeOptions);
            HouseReelModes.Script(host.RewardedVideo, HouseReelModes.Resolve(options.Ads, Environment.GetEnvironmentVariable, log));
            var library = ContentLibrary.Open(host.Runtime, contentFolder, assemblies);
            var scene = replay?.Scene ?? options.Scene ?? library.FirstScene ?? DefaultScene;
            if (replay != null) SessionRecorder.Replay(host, replay);
            try { host.Runtime.Scenes.LoadNow(scene); }
            catch (Exception e) { log.Error($"Cannot open scene '{scene}': {e.Message}"); return 1; }
            // The shorter limit wins: 100 frames asked of a 60-frame recording runs 60. With
            // neither limit the loop runs until the game asks to quit.
            int frames = Math.Min(options.Frames ?? int.MaxValue, replay?.FrameCount ?? int.MaxValue);
            try
            {
                // A recording that loaded well can still fail while its frames are stepped, hence
                // the second catch for it.
                for (int i = 0; i < frames && !host.Runtime.Scenes.QuitRequested; i++) host.Step();
            }
            catch (RecordingFileException e) { Console.Error.WriteLine($"Driftfire: cannot replay: {e.Message}"); return 1; }
            host.Runtime.Settings.SaveBeforeExit();
            log.Info($"Ran {host.Runtime.Clock.FrameCount} headless frames of '{host.Runtime.Scenes.ActiveSceneName}'");
            if (options.PrintState) Console.WriteLine(HeadlessState.Line(host.Runtime));
            return 0;
        }

        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            log.Error($"Driftfire: {noDisplay}");
            return 1;
        }
        ConsoleNoise.Apply(options.Verbose);
        var runtime = new GameRuntime(runtimeOptions);
        var content = ContentLibrary.Open(runtime, contentFolder, assemblies);
        var ads = HouseReelModes.Resolve(options.Ads, Environment.GetEnvironmentVariable, log);
        runtime.RewardedVideo = new HouseReelService(runtime, ads, contentFolder, assemblies, runtimeOptions.Seed);
        if (ads != HouseReelMode.Working) log.Info($"Rewarded videos: {ads}");
        var app = new DesktopApp(options, runtime, content, dataFolder!); // the checks above returned unless it was usable
        // Without a watch file the tuple keeps its default, so its scene is null and the choice
        // falls through to the options.
        var firstScene = replay?.Scene ?? watch.scene ?? options.Scene ?? content.FirstScene ?? DefaultScene;
        runtime.ReplayToWatch = watch.history;
        if (replay != null) SessionRecorder.Replay(app, replay);
        var recorder = options.Record == null ? null : new SessionRecorder(app, firstScene, seed);
        // Made absolute before the run, so a later change of working directory cannot move the
        // file.
        var recordPath = options.Record == null ? null : Path.GetFullPath(options.Record);
        int exit;
        // An exception from the run still passes through after the recording is saved, skipping
        // the state line below.
        try { exit = app.Run(firstScene); }
        finally { if (recorder != null) SaveRecording(recorder, recordPath!, log); } // a recorder runs only with --record
        if (options.PrintState) Console.WriteLine(HeadlessState.Line(runtime));
        return exit;
    }

    /// <summary>Written however the run ended, so a session that went wrong can still be replayed.</summary>
    private static void SaveRecording(SessionRecorder recorder, string path, GameLog log)
    {
        // File errors are only logged, leaving the run's exit code, or an exception already on its
        // way out, as it was.
        try
        {
            var recording = recorder.ToRecording();
            recording.Save(path);
            log.Info($"Recorded {recording.FrameCount} frames to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot save the recording to '{path}': {e.Message}");
        }
    }

    private static int ExportIcon(string path)
    {
        if (GameIcon.Export(path)) return 0;
        Console.Error.WriteLine($"Driftfire: cannot write the icon to '{path}'");
        return 1;
    }

    /// <summary>
    /// Loaded by name at run time, so a missing game assembly shows up as an exception here.
    /// </summary>
    private static System.Reflection.Assembly GameAssembly() =>
        System.Reflection.Assembly.Load(new System.Reflection.AssemblyName("Driftfire.Game"));

    /// <summary>
    /// Problems go to the error stream and the summary to standard output; a single problem makes
    /// the exit code 1, so a script can rely on it.
    /// </summary>
    private static int CheckContent(string folder, System.Reflection.Assembly[] assemblies)
    {
        var problems = ContentLibrary.CheckAll(folder, assemblies);
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"{folder}: all content files are fine" : $"{folder}: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
