/*
 * Starts the menu on a data folder whose stored settings and key bindings are partly unreadable,
 * and checks what survives and what the player is told. DamagedFolder writes both files, and a
 * MenuSession on that folder must keep the readable values, set a copy of each file aside and show
 * one note naming the copies. The first test is a single sequence in which later steps rely on
 * what earlier ones left on disk. The second starts without damage and expects neither note nor
 * copies.
 */
using Driftfire.Desktop;
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

public class DamagedSettingsTests
{
    private static string DamagedFolder()
    {
        var folder = Directory.CreateTempSubdirectory("driftfire-damaged").FullName;
        // "12x0" is no integer, the fourth line is no entry, and NUL characters stand before the
        // HighScore entry. ResolutionX and UseShadows are intact around them, so reading has to go
        // on past a bad line.
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName),
            "# Driftfire stored settings\nint FieldOfView 12x0\nint ResolutionX 800\ngarbage line here\n\0\0\0int HighScore 99\nint UseShadows 0\n");
        File.WriteAllBytes(Path.Combine(folder, KeyBindings.FileName), new byte[] { 0xc5, 0xdc, 0x2c, 0x11, 0x0a, 0x69, 0x7d, 0x51, 0x3d, 0x0f });
        return folder;
    }

    [Fact]
    public void TheReadableSettingsAreKeptAndTheMenuSaysOnceWhereTheCopiesWent()
    {
        var folder = DamagedFolder();
        var s = new MenuSession(folder);

        // What could be read stays, also once the opened window has been recorded.
        var opened = new Driftfire.Runtime.Screen();
        opened.SetResolution(1280, 720, FullScreenMode.Windowed);
        DisplayPreferences.RecordOpenedWindow(opened, s.Runtime.Settings);
        var disk = s.ReopenedSettings();
        // The opened window was 1280 wide, yet the stored 800 wins. ResolutionY had no stored
        // value, so the window's 720 fills it.
        Assert.Equal(800, disk.Read(StoredKeys.ResolutionX));
        Assert.Equal(720, disk.Read(StoredKeys.ResolutionY));
        Assert.Equal(0, disk.Read(StoredKeys.UseShadows));
        Assert.False(s.MainMenu.shadowToggle.IsOn);

        var note = s.Scene.FindByPath("/Menu/SettingsNote");
        Assert.True(note.ActiveInHierarchy);
        string text = s.Widget<TextWidget>("Menu/SettingsNote/Text").Text;
        // Sorted because GetFiles promises no order, and the two checks below tell the copies
        // apart by position.
        var copies = Directory.GetFiles(folder, "*.unreadable-*").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(2, copies.Count);
        Assert.StartsWith(KeyBindings.FileName + ".unreadable-", copies[0]);
        Assert.StartsWith(StoredSettings.FileName + ".unreadable-", copies[1]);
        foreach (var copy in copies) Assert.Contains(copy, text);
        Assert.Contains("went back to their default", text);
        // It holds the menu until OK; then the level cards are the player's again.
        Assert.Same(s.Widget<ButtonWidget>("Menu/SettingsNote/OK"), s.Runtime.Canvases.Focused);
        s.Click("Menu/SettingsNote/OK");
        Assert.False(note.ActiveInHierarchy);
        Assert.Null(s.Runtime.Canvases.Modal);

        // Back on the menu from a level: said once is enough.
        s.StartLevel("Range");
        s.Runtime.Scenes.LoadNow("MainMenu");
        s.Host.Step();
        Assert.False(s.Scene.FindByPath("/Menu/SettingsNote").ActiveInHierarchy);

        // The files were written clean with what was read: the next start says nothing and copies nothing.
        var next = new MenuSession(folder);
        Assert.False(next.Scene.FindByPath("/Menu/SettingsNote").ActiveInHierarchy);
        Assert.Equal(2, Directory.GetFiles(folder, "*.unreadable-*").Length);
        Assert.Equal(800, next.Runtime.Settings.Read(StoredKeys.ResolutionX));
    }

    [Fact]
    public void CleanFilesBringNoNote()
    {
        var s = new MenuSession();
        Assert.False(s.Scene.FindByPath("/Menu/SettingsNote").ActiveInHierarchy);
        Assert.Empty(Directory.GetFiles(s.DataFolder, "*.unreadable-*"));
    }
}
