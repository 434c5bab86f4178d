using Driftfire.Runtime;
using Raylib_cs;

namespace Driftfire.Desktop;

/// <summary>
/// Screenshots in the data folder's screenshots/, each under a timestamped name so no run
/// overwrites another's. The game captures on its own F12 event, so a tap too short for raylib's
/// own held-key check is still caught; raylib's built-in F12 capture (no switch turns it off, and it
/// always writes into the working directory) is pointed at the same folder and its copies removed.
/// </summary>
internal sealed class ScreenshotKeeper
{
    private readonly GameLog log;
    private bool inFolder;

    public ScreenshotKeeper(string dataFolder, GameLog log)
    {
        this.log = log;
        Folder = Path.Combine(dataFolder, "screenshots");
    }

    public string Folder { get; }

    /// <summary>Makes the folder the working directory, where raylib's own captures land.</summary>
    public void EnterFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            Directory.SetCurrentDirectory(Folder);
            inFolder = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Screenshots cannot be kept in {Folder}: {e.Message}");
        }
    }

    /// <summary>Saves what is on screen now; returns the file, or null when it could not be written.</summary>
    public string? Capture()
    {
        var path = Path.Combine(Folder, $"Driftfire-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        return Save(path, log) ? path : null;
    }

    /// <summary>Removes the copies raylib made of its own accord after the frame was shown.</summary>
    public void DiscardLibraryCaptures()
    {
        // Anywhere else the working directory is the player's own: files there are never touched.
        if (!inFolder) return;
        try
        {
            foreach (var copy in Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png")) File.Delete(copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes the frame drawn so far to a PNG file.</summary>
    public static bool Save(string path, GameLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // What was drawn this frame is still batched; the screen must hold all of it first.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"Screenshot saved: {full}");
            else log.Error($"Could not save the screenshot to {full}");
            return ok;
        }
        catch (Exception e)
        {
            log.Error($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
    }
}
