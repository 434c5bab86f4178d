using System.Globalization;

namespace Driftfire.Runtime;

/// <summary>
/// Keeps a player's file that could not be read whole as NAME.unreadable-TIME beside it, so nothing
/// it held is lost when the game writes the file again.
/// </summary>
internal static class UnreadableFile
{
    /// <summary>Copies (or moves) the file aside; returns where it went, or why it could not go, for the log and the player.</summary>
    public static string SetAside(string path, bool move)
    {
        var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (move) File.Move(path, aside, overwrite: true);
            else File.Copy(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "(nowhere: " + e.Message + ")"; }
    }
}
