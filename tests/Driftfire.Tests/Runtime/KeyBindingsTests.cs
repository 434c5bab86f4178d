/*
 * Checks the key bindings through their text form and through direct binding. Read returns the
 * number of lines it skipped, and each binding has two key slots, 0 and 1.
 */
namespace Driftfire.Tests.Runtime;

public class KeyBindingsTests
{
    [Fact]
    public void TheFileRoundTripsAndBadLinesAreSkippedWithAWarning()
    {
        var b = new KeyBindings();
        b.Bind(KeyBindings.Fire, 1, KeyCode.Space);
        b.InvertMouseY = true;
        var read = new KeyBindings();
        Assert.Equal(0, read.Read(b.Format()));
        Assert.Equal(b.Format(), read.Format());

        var log = new GameLog(false);
        var lines = new[]
        {
            "Fire=F",                 // fine
            "Jump=Space",             // no such binding
            "Pause=97",               // numbers are not key names
            "Pause=Escape,P,Q",       // three keys
            "SwitchWeapons=Mouse9",   // no such key
            "InvertMouseY=maybe",
            "no equals sign",
        };
        Assert.Equal(6, read.Read(lines, log));
        Assert.Equal(6, log.Lines.Count(l => l.level == LogLevel.Warning && l.text.StartsWith(KeyBindings.FileName)));
        Assert.Equal(KeyCode.F, read.Key(KeyBindings.Fire, 0));
        // The round trip had put Space in this slot; a line naming one key leaves the second slot
        // empty.
        Assert.Equal(KeyCode.None, read.Key(KeyBindings.Fire, 1));
        // A line with too many keys is skipped whole, so none of its keys is taken.
        Assert.Equal(KeyCode.Escape, read.Key(KeyBindings.Pause, 0));
        // The unreadable value does not leave the true from the round trip standing.
        Assert.False(read.InvertMouseY);
    }

    [Fact]
    public void AKeyHoldsOneBindingAtMost()
    {
        var b = new KeyBindings();
        b.Bind(KeyBindings.LevelView, 1, KeyCode.W);
        // LevelView took W out of this slot. The other key stays in slot 1 and does not move up.
        Assert.Equal(KeyCode.None, b.Key(KeyBindings.FlyForward, 0));
        Assert.Equal(KeyCode.UpArrow, b.Key(KeyBindings.FlyForward, 1));
        // A hand-edited file naming one key twice keeps it on the later line.
        b.Read(new[] { "Fire=W", "Pause=W" });
        Assert.Equal(KeyCode.None, b.Key(KeyBindings.Fire, 0));
        Assert.Equal(KeyCode.W, b.Key(KeyBindings.Pause, 0));
    }
}
