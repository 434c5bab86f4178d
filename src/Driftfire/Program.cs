using Driftfire.Runtime;

namespace Driftfire.Desktop;

public static class Program
{
    public const string DefaultScene = "Playground";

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
        if (options.CheckContent) return CheckContent(contentFolder, assemblies);

        if (StartupChecks.DataFolder(options.DataDir, out var dataFolder) is { } badFolder)
        {
            Console.Error.WriteLine($"Driftfire: {badFolder}");
            return 1;
        }
        var log = new GameLog();
        var runtimeOptions = new RuntimeOptions { DataFolder = dataFolder, Seed = options.Seed ?? Environment.TickCount, Log = log };
        if (options.Headless)
        {
            var host = new HeadlessHost(runtimeOptions);
            var library = ContentLibrary.Open(host.Runtime, contentFolder, assemblies);
            var scene = options.Scene ?? library.FirstScene ?? DefaultScene;
            try { host.Runtime.Scenes.LoadNow(scene); }
            catch (Exception e) { log.Error($"Cannot open scene '{scene}': {e.Message}"); return 1; }
            for (int i = 0; i < options.Frames && !host.Runtime.Scenes.QuitRequested; i++) host.Step();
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
        return new DesktopApp(options, runtime, content, dataFolder).Run(options.Scene ?? content.FirstScene ?? DefaultScene);
    }

    private static int ExportIcon(string path)
    {
        if (GameIcon.Export(path)) return 0;
        Console.Error.WriteLine($"Driftfire: cannot write the icon to '{path}'");
        return 1;
    }

    private static System.Reflection.Assembly GameAssembly() =>
        System.Reflection.Assembly.Load(new System.Reflection.AssemblyName("Driftfire.Game"));

    private static int CheckContent(string folder, System.Reflection.Assembly[] assemblies)
    {
        var problems = ContentLibrary.CheckAll(folder, assemblies);
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"{folder}: all content files are fine" : $"{folder}: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
