/*
 * Parse walks the arguments once, filling the public fields of a new CommandLine, then checks the
 * combinations that can be judged only when all options are known. Two local functions fetch an
 * option's value and move the shared index past it. Bad option text is not thrown as an exception:
 * the first mistake goes into Error, ends the walk and turns off the later checks. Fields set
 * before the mistake keep their values, so a caller has to look at Error before relying on the
 * rest.
 */
using System.Globalization;

namespace Driftfire.Desktop;

/// <summary>The desktop program's command line, parsed; <see cref="Error"/> holds the first mistake.</summary>
public sealed class CommandLine
{
    public string? Scene;
    public bool Windowed;
    public bool FullScreen;
    public bool Verbose;
    /// <summary>
    /// Set only together with Height, by --resolution, so testing Width alone tells whether a size
    /// was given.
    /// </summary>
    public int? Width;
    public int? Height;
    public bool Touch;
    public int? Seed;
    public string? DataDir;
    public bool Headless;
    /// <summary>
    /// At least 1 when set. In DesktopApp a count, like a screenshot, also switches the clock to a
    /// steady 1/60 s step.
    /// </summary>
    public int? Frames;
    public string? Screenshot;
    public bool CheckContent;
    public bool PrintState;
    public bool NoHud;
    public bool Help;
    public bool Version;
    public string? ExportIcon;
    public string? Record;
    public string? Replay;
    public string? Watch;
    public string? Error;
    /// <summary>How the rewarded videos behave (--ads); null leaves it to the environment.</summary>
    public HouseReelMode? Ads;

    /// <summary>
    /// Written by hand, apart from the switch in Parse: an option added or renamed there has to be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Driftfire [options]
          --scene NAME          open this scene first (default: firstScene in content/game.yaml)
          --windowed            run in a window (the default), 1280x720 unless --resolution says
          --fullscreen          run full screen: the desktop's size, or exactly --resolution
          --resolution WxH      window or screen size in pixels, e.g. 1280x720; a window larger
                                than the screen is made to fit it
          --touch               play with touch controls: the mouse acts as one finger
          --seed N              seed of the game's random numbers
          --data-dir DIR        keep settings, control maps, logs and screenshots in DIR
                                (default: $DRIFTFIRE_DATA_DIR, else ~/.local/share/driftfire on
                                Linux, %APPDATA%\Driftfire on Windows, ~/Library/Application
                                Support/Driftfire on macOS)
          --headless            run without a window, sound or devices (needs --frames)
          --frames N            run N frames, then exit (with --headless or --screenshot)
          --screenshot FILE     render N frames (--frames, default 10), save them as a PNG, exit
          --record FILE         record the session (its start and every frame's input) to FILE
          --replay FILE         play a recorded session back, in the window or with --headless
                                (--frames N stops early); afterwards the controls are yours
          --watch FILE          play a saved instant replay (F9 in the game) in its level
          --no-hud              draw the scene without its on-screen widgets (level previews)
          --check-content       check every content file and report the problems
          --print-state         at the end of the run, print one line with a hash of the final state
          --verbose             also show the graphics and sound libraries' own messages
          --version             print the game's version
          --export-icon FILE    write the game's icon as a 256x256 PNG (for packagers)
          --ads MODE            rewarded videos: working, no-fill, show-failure or offline
                                (default: $DRIFTFIRE_ADS, else working; headless, scripted alike)
          --help                show this help
        Environment: DRIFTFIRE_CONTENT_DIR=DIR plays (and --check-content checks) the level data
        in DIR instead of the game's own content folder; DRIFTFIRE_DATA_DIR and DRIFTFIRE_ADS
        as above.
        In the game: F3 shows frame times, F5 reloads the scene, F12 saves a screenshot
        (into the data folder's screenshots/). The log of the last five runs is kept there too:
        driftfire.log is the latest, driftfire.1.log the one before, and so on.
        T slows play down, P is photo mode (a free camera in the frozen game), F10 plays back
        the last 30 seconds and F9 saves them; these and the other keys can be rebound.
        """;

    /// <summary>
    /// Options may come in any order, and a repeated one overwrites the earlier value: --seed 1
    /// --seed 2 leaves 2.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count && c.Error == null; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own i++ then steps past it instead of reading
            // it as an option. For --frames --headless it leaves i alone, records that --frames
            // needs a value and returns null.
            string? Next()
            {
                // Two dashes mark the next option but one does not, so --seed -5 takes -5 as its
                // value.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                c.Error ??= $"{a} needs a value";
                return null;
            }
            // Null comes back with Error set, both for a missing value and for one that is no
            // whole number, overflows int or lies below min.
            int? NextInt(int min)
            {
                var text = Next();
                if (text == null) return null;
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min) return v;
                // int.MinValue stands for no lower bound, so the message then leaves the bound
                // out.
                c.Error ??= min == int.MinValue ? $"{a} needs a whole number, not '{text}'" : $"{a} needs a whole number of at least {min}, not '{text}'";
                return null;
            }
            switch (a)
            {
                case "--help" or "-h" or "-?": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--export-icon": c.ExportIcon = Next(); break;
                case "--scene": c.Scene = Next(); break;
                case "--windowed": c.Windowed = true; break;
                case "--fullscreen": c.FullScreen = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--resolution":
                {
                    var text = Next();
                    if (text == null) break;
                    // Lowercasing first lets 1280X720 through as well.
                    var parts = text.ToLowerInvariant().Split('x');
                    // NumberStyles.None admits digits only, so signs and spaces fail, as does
                    // 1280x720x2 with its three parts. The sizes are stored only once both pass:
                    // 1280x100 leaves Width null too.
                    if (parts.Length == 2
                        && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        && w is >= 320 and <= 16384 && h is >= 200 and <= 16384)
                    { c.Width = w; c.Height = h; }
                    else c.Error = $"--resolution needs WIDTHxHEIGHT, like 1280x720 (at least 320x200), not '{text}'";
                    break;
                }
                case "--touch": c.Touch = true; break;
                case "--seed": c.Seed = NextInt(int.MinValue); break;
                case "--data-dir":
                    c.DataDir = Next();
                    // An empty or blank argument gets past Next, which looks only for a missing
                    // value or leading dashes. If Next itself failed, DataDir is null and its
                    // message stands.
                    if (c.DataDir != null && string.IsNullOrWhiteSpace(c.DataDir)) c.Error ??= "--data-dir needs a folder, not an empty name";
                    break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = NextInt(1); break;
                case "--screenshot": c.Screenshot = Next(); break;
                case "--no-hud": c.NoHud = true; break;
                case "--check-content": c.CheckContent = true; break;
                case "--record": c.Record = Next(); break;
                case "--replay": c.Replay = Next(); break;
                case "--watch": c.Watch = Next(); break;
                case "--ads":
                {
                    var text = Next();
                    if (text == null) break;
                    // HouseReelModes both recognises the names and lists them for the message; the
                    // modes in Usage are separate text and must be kept in step.
                    if (HouseReelModes.TryParse(text, out var mode)) c.Ads = mode;
                    else c.Error = $"--ads needs one of {HouseReelModes.Names}, not '{text}'";
                    break;
                }
                case "--print-state": c.PrintState = true; break;
                // Stray words without dashes land here too, since no option takes more than one
                // value.
                default: c.Error = $"unknown option '{a}' (see --help)"; break;
            }
        }
        // The combination checks start here. Each one tests Error first, so the earliest broken
        // rule is the one reported: --headless --windowed alone complains of the missing --frames,
        // not of the clash. A replay can stand in for the frame count.
        if (c.Error == null && c.Headless && c.Frames == null && c.Replay == null) c.Error = "--headless needs --frames N (or --replay FILE)";
        if (c.Error == null && c.Record != null && c.Replay != null) c.Error = "--record and --replay cannot be combined";
        if (c.Error == null && c.Watch != null && (c.Headless || c.Replay != null || c.Scene != null))
            c.Error = "--watch shows a saved replay in a window, in the level it was saved in: leave out --headless, --replay and --scene";
        if (c.Error == null && c.Record != null && c.Headless) c.Error = "--record records a player's input; a --headless run has none";
        // Seed is compared with null, not zero, so --seed 0 counts as given and is refused as
        // well.
        if (c.Error == null && c.Replay != null && (c.Scene != null || c.Seed != null))
            c.Error = "--replay plays the recorded scene with the recorded seed: leave out --scene and --seed";
        if (c.Error == null && c.Windowed && c.FullScreen) c.Error = "--windowed and --fullscreen cannot be combined; choose one";
        if (c.Error == null && c.FullScreen && c.Screenshot != null) c.Error = "--screenshot renders in a window; it cannot be combined with --fullscreen";
        // Width stands for --resolution in this test, so --headless --frames 60 --resolution
        // 1280x720 is stopped here.
        if (c.Error == null && c.Headless && (c.Windowed || c.FullScreen || c.Width != null || c.Touch))
            c.Error = "--headless opens no window: --windowed, --fullscreen, --resolution and --touch have nothing to apply to";
        // Reached only when a frame count or a replay was given; without either, --headless
        // --screenshot already failed the first check.
        if (c.Error == null && c.Headless && c.Screenshot != null) c.Error = "--screenshot needs a window; it cannot be combined with --headless";
        return c;
    }
}
