using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// Keeps the graphics and sound libraries' own chatter out of the player's console: raylib reports
/// only its errors, and the ALSA sound library (which prints dozens of lines on a machine without a
/// sound card) none at all. The game's own log still says what matters, such as running silently.
/// With --verbose both libraries speak as they normally do.
/// </summary>
internal static unsafe class ConsoleNoise
{
    public static void Apply(bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        if (!verbose && OperatingSystem.IsLinux()) SilenceAlsa();
    }

    private static void SilenceAlsa()
    {
        // The sound device is opened later through the same shared library, so its error handler holds.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&IgnoreAlsaMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format) { }
}
