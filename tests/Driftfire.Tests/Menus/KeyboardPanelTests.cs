/*
 * Checks the menu's keyboard panel: what each binding's two slots show, how a click followed by a
 * key press rebinds a slot, and what the hint tells the player when a key changes hands. While a
 * slot waits, the canvases are suspended and the next key press goes to the binding. Changes are
 * written to the data folder, which a second GameRuntime on the same folder proves by reading them
 * back. The last test takes a changed binding into a level.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

public class KeyboardPanelTests
{
    /// <summary>
    /// Rows are named after the binding, such as "Vertical+", and the slot is "Primary" or
    /// "Secondary", which KeyBindings counts as 0 and 1.
    /// </summary>
    private static string Label(MenuSession s, string binding, string slot) =>
        s.Widget<ButtonWidget>($"Menu/Keyboard/Rows/{binding}/{slot}").Label;

    private static string Hint(MenuSession s) => s.Widget<TextWidget>("Menu/Keyboard/Hint").Text;

    [Fact]
    public void TheFocusRingIsOnTheSlotThatWaitsForAKey()
    {
        var s = new MenuSession();
        s.Click("Menu/Main/KeyboardButton");
        s.Runtime.Canvases.Navigate(NavigationMove.Down);
        var first = s.Runtime.Canvases.Focused;
        var slow = s.Widget<ButtonWidget>("Menu/Keyboard/Rows/SlowMotion/Primary");
        // Makes sure the focus starts on another widget; otherwise the last check would pass
        // without the click having moved it.
        Assert.NotSame(slow, first);
        var at = slow.ScreenRect.Center;
        // A click is a press and a release over the same button. The pointer is driven directly,
        // so that focus moves as it does under a real mouse.
        s.Runtime.Canvases.UpdatePointer(at, true);
        s.Runtime.Canvases.UpdatePointer(at, false);
        s.Host.Step();
        Assert.Equal(KeyboardControls.WaitingLabel, slow.Label);
        Assert.Same(slow, s.Runtime.Canvases.Focused);
    }

    [Fact]
    public void ThePanelShowsEveryBindingAndARebindTakesTheKeyFromItsOldBindingAndIsKept()
    {
        var s = new MenuSession();
        s.Click("Menu/Main/KeyboardButton");
        Assert.Equal("W", Label(s, "Vertical+", "Primary"));
        Assert.Equal("Up", Label(s, "Vertical+", "Secondary"));
        Assert.Equal("Left mouse", Label(s, "Fire", "Primary"));
        Assert.Equal("Esc", Label(s, "Pause", "Primary"));
        Assert.Equal("Fly forward", s.Widget<TextWidget>("Menu/Keyboard/Rows/Vertical+/Label").Text);

        // Fire on W: the click that chose the button is not taken as the answer.
        s.Click("Menu/Keyboard/Rows/Fire/Primary");
        Assert.Equal(KeyboardControls.WaitingLabel, Label(s, "Fire", "Primary"));
        // While it waits, arrows and Enter reach no widget: the key pressed is only bound.
        var focused = s.Runtime.Canvases.Focused;
        s.Runtime.Canvases.Navigate(NavigationMove.Down);
        s.Runtime.Canvases.Navigate(NavigationMove.Submit);
        Assert.Same(focused, s.Runtime.Canvases.Focused);
        Assert.True(s.MainMenu.keyboardMenu.ActiveSelf);
        s.Press(KeyCode.W);
        // The pressed key ends the wait and gives navigation back to the widgets.
        Assert.False(s.Runtime.Canvases.Suspended);
        Assert.Equal("W", Label(s, "Fire", "Primary"));
        // The move is told, and the slot it emptied stands out until it gets a key again.
        Assert.Equal(KeyboardControls.UnboundLabel, Label(s, "Vertical+", "Primary"));
        // Fly forward still has its secondary key, so the hint names the key that is left.
        Assert.Equal("W now does Fire, no longer Fly forward (still on Up)", Hint(s));
        // Vertical- still has its primary key and serves as the ordinary colour to compare the
        // emptied slot with.
        Assert.NotEqual(s.Widget<ButtonWidget>("Menu/Keyboard/Rows/Vertical-/Primary").TextColor,
            s.Widget<ButtonWidget>("Menu/Keyboard/Rows/Vertical+/Primary").TextColor);

        // A binding left with no key at all is said to have none.
        s.Click("Menu/Keyboard/Rows/LevelView/Primary");
        s.Press(KeyCode.UpArrow);
        // W went to Fire earlier and Up was the last key left, so the hint's ending changes.
        Assert.Equal("Up now does Level the view, no longer Fly forward, which has no key now", Hint(s));
        Assert.Equal(KeyboardControls.UnboundLabel, Label(s, "Vertical+", "Primary"));
        Assert.Equal(KeyboardControls.UnboundLabel, Label(s, "Vertical+", "Secondary"));
        // Giving the emptied slot a key again clears its mark; taking nothing says nothing.
        s.Click("Menu/Keyboard/Rows/Vertical+/Secondary");
        s.Press(KeyCode.I);
        Assert.Equal("I", Label(s, "Vertical+", "Secondary"));
        Assert.Equal("Click a key to change it", Hint(s));
        // LevelView moves from Up to L, which gives the cancelled rebind below a known key to fall
        // back on.
        s.Click("Menu/Keyboard/Rows/LevelView/Primary");
        s.Press(KeyCode.L);

        // Escape cancels a rebind, except for pause itself.
        s.Click("Menu/Keyboard/Rows/LevelView/Primary");
        s.Press(KeyCode.Escape);
        Assert.Equal("L", Label(s, "LevelView", "Primary"));
        s.Click("Menu/Keyboard/Rows/Pause/Secondary");
        s.Press(KeyCode.P);
        Assert.Equal("P", Label(s, "Pause", "Secondary"));

        s.Widget<ToggleWidget>("Menu/Keyboard/InvertMouse").IsOn = true;

        // Kept in the data folder: a new start reads the same bindings.
        var next = new GameRuntime(new RuntimeOptions { DataFolder = s.DataFolder, Log = new GameLog(false), WriteLogFile = false });
        Assert.Equal(KeyCode.W, next.Input.Bindings.Key(KeyBindings.Fire, 0));
        // The emptied slot is kept as None. Reading must not put the default W back, or W would be
        // bound twice.
        Assert.Equal(KeyCode.None, next.Input.Bindings.Key(KeyBindings.FlyForward, 0));
        Assert.Equal(KeyCode.P, next.Input.Bindings.Key(KeyBindings.Pause, 1));
        Assert.True(next.Input.Bindings.InvertMouseY);

        // Defaults bring everything back, on disk too.
        s.Click("Menu/Keyboard/Defaults");
        Assert.Equal("W", Label(s, "Vertical+", "Primary"));
        Assert.Equal("Click a key to change it", Hint(s));
        Assert.False(s.Widget<ToggleWidget>("Menu/Keyboard/InvertMouse").IsOn);
        // Comparing the whole file with freshly made bindings covers the rows that are not checked
        // one by one.
        Assert.Equal(new KeyBindings().Format(), File.ReadAllLines(Path.Combine(s.DataFolder, KeyBindings.FileName)));
    }

    [Fact]
    public void ThePhotoCamerasKeysAreOnThePanelAndGivingOneAwayIsTold()
    {
        var s = new MenuSession();
        s.Click("Menu/Main/KeyboardButton");
        Assert.Equal("Photo camera up", s.Widget<TextWidget>("Menu/Keyboard/Rows/PhotoUp/Label").Text);
        Assert.Equal("E", Label(s, "PhotoUp", "Primary"));
        Assert.Equal("Q", Label(s, "PhotoDown", "Primary"));
        s.Click("Menu/Keyboard/Rows/Pause/Secondary");
        s.Press(KeyCode.Q);
        // Q was the only key of Photo camera down, so one rebind is enough to leave it with none.
        Assert.Equal("Q now does Pause, no longer Photo camera down, which has no key now", Hint(s));
        Assert.Equal(KeyboardControls.UnboundLabel, Label(s, "PhotoDown", "Primary"));
    }

    [Fact]
    public void InALevelTheReboundPauseKeyPauses()
    {
        var s = new MenuSession(beforeStart: h =>
        {
            h.Runtime.Settings.Write(OptionKeys.ControlsCardSeen, 1);
            // P replaces Escape in slot 0 before the start, so Escape must leave the clock running
            // at 1 and P must stop it at 0.
            h.Input.Bindings.Bind(KeyBindings.Pause, 0, KeyCode.P);
        });
        s.StartLevel("Range");
        s.Press(KeyCode.Escape);
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);
        s.Press(KeyCode.P);
        Assert.Equal(0f, s.Runtime.Clock.TimeScale);
    }
}
