using System.Diagnostics;

namespace Driftfire.Runtime;

/// <summary>
/// A lock shared by every game on one data folder: an exclusively opened lock file (an advisory
/// file lock on Linux and macOS, a sharing lock on Windows). The file itself stays; only holding it open counts.
/// </summary>
internal static class SettingsFileLock
{
    /// <summary>The held lock, or null when another holder kept it for the whole wait.</summary>
    public static FileStream? Take(string lockPath, TimeSpan wait)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                if (waited.Elapsed >= wait) return null;
                Thread.Sleep(1);
            }
        }
    }

    // EWOULDBLOCK from flock on Unix; ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
