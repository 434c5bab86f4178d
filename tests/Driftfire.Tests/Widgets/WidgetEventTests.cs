/*
 * Drives a canvas with made-up pointer and navigation input and checks which widget reacts and
 * which operations it runs. A test creates a Fixture, places widgets through At, wires their
 * events to the Menu by operation name, then feeds input to the canvas system. Menu appends a line
 * to Calls for each operation, so comparing that list checks the operations, their arguments and
 * their order together. Input is handled within the call itself, and the tests step no frames.
 * Coordinates are screen pixels with y growing upwards from the lower left corner.
 */
using System.Numerics;

namespace Driftfire.Tests.Widgets;

public class WidgetEventTests
{
    private sealed class Menu : Behaviour
    {
        public List<string> Calls = new();
        public void Press() => Calls.Add("press");
        public void Level(string name) => Calls.Add("level " + name);
        public void Shadows(bool on) => Calls.Add("shadows " + on);
        /// <summary>
        /// Two decimals at most, so small float errors in a slider's value do not upset the text
        /// comparison.
        /// </summary>
        public void Volume(float v) => Calls.Add($"volume {v:0.##}");
        public void Resolution(int i) => Calls.Add("resolution " + i);
    }

    private sealed class Fixture
    {
        public HeadlessHost Host = new();
        public Canvas Canvas;
        public Menu Menu;
        public CanvasSystem Ui => Host.Runtime.Canvases;

        public Fixture()
        {
            // The size is set before the scene loads, and the tests' pixel positions count on 1280
            // by 720.
            Host.Runtime.Screen.Width = 1280;
            Host.Runtime.Screen.Height = 720;
            Host.Load("Menu", s =>
            {
                Canvas = s.CreateObject("Canvas").AddComponent(new Canvas());
                Menu = Canvas.Object.AddComponent(new Menu());
            });
        }

        /// <summary>
        /// Anchors and pivot at zero make x and y the widget's lower left corner in pixels. At 100,
        /// 100 with the default size it covers 100 to 300 across and 100 to 140 up, so a click at
        /// 150, 120 hits it.
        /// </summary>
        public T At<T>(T widget, float x, float y, float w = 200, float h = 40) where T : Widget
        {
            widget.AnchorMin = widget.AnchorMax = Vector2.Zero;
            widget.Pivot = Vector2.Zero;
            widget.Position = new Vector2(x, y);
            widget.Size = new Vector2(w, h);
            return Host.Scene.CreateObject(typeof(T).Name, Canvas.Object).AddComponent(widget);
        }

        /// <summary>
        /// A click takes two updates, down and then up, because the release over the same widget is
        /// what completes it.
        /// </summary>
        public void Click(Vector2 p)
        {
            Ui.UpdatePointer(p, true);
            Ui.UpdatePointer(p, false);
        }
    }

    [Fact]
    public void AnOnScreenControlHoldsItsVirtualButtonWhileTheFingerStaysDown()
    {
        var f = new Fixture();
        var fire = f.At(new ButtonWidget { HoldsVirtualButton = "Fire" }, 1000, 40, 120, 120);
        var virtualInput = f.Host.Input.Virtual;
        f.Ui.UpdatePointer(new Vector2(1050, 90), true);
        // The same point is sent again with the finger still down: a held press must not let go or
        // start anew.
        f.Ui.UpdatePointer(new Vector2(1050, 90), true);
        Assert.True(virtualInput.GetButton("Fire"));
        // Sliding off the control keeps it held until the finger lifts, like a real button.
        f.Ui.UpdatePointer(new Vector2(600, 400), true);
        Assert.True(virtualInput.GetButton("Fire"));
        f.Ui.UpdatePointer(new Vector2(600, 400), false);
        Assert.False(virtualInput.GetButton("Fire"));

        // A control hidden while held lets go of its button.
        f.Ui.UpdatePointer(new Vector2(1050, 90), true);
        fire.Object.SetActive(false);
        Assert.False(virtualInput.GetButton("Fire"));
    }

    [Fact]
    public void ClicksRunTheWiredOperationsWithTheirArguments()
    {
        var f = new Fixture();
        var play = f.At(new ButtonWidget(), 100, 100);
        // Operations wired to one event run in the order they were added, so the level line comes
        // before the press line.
        play.Clicked.Add(f.Menu, "Level", "Arena");
        play.Clicked.Add(f.Menu, "Press");
        var shadows = f.At(new ToggleWidget(), 100, 200);
        shadows.Changed.Add(f.Menu, "Shadows");

        f.Click(new Vector2(150, 120));
        // The toggle starts off, so the first click reports True and the second False.
        f.Click(new Vector2(150, 220));
        f.Click(new Vector2(150, 220));
        // A press released outside the button is no click.
        f.Ui.UpdatePointer(new Vector2(150, 120), true);
        f.Ui.UpdatePointer(new Vector2(900, 600), false);

        Assert.Equal(new[] { "level Arena", "press", "shadows True", "shadows False" }, f.Menu.Calls);
    }

    [Fact]
    public void SlidersFollowADragAndKeepTheirRange()
    {
        var f = new Fixture();
        var slider = f.At(new SliderWidget { Min = 0, Max = 2 }, 100, 100, 400, 20);
        slider.Changed.Add(f.Menu, "Volume");
        // The handle's path runs from 110 to 490: half the slider's height in from each end.
        f.Ui.UpdatePointer(new Vector2(205, 110), true);
        f.Ui.UpdatePointer(new Vector2(395, 110), true);
        f.Ui.UpdatePointer(new Vector2(900, 110), true);
        f.Ui.UpdatePointer(new Vector2(900, 110), false);
        // Dragging past the right end stops at the maximum; a value set in code is clamped too and reports only real changes.
        slider.Value = 5;
        slider.Value = -1;
        Assert.Equal(new[] { "volume 0.5", "volume 1.5", "volume 2", "volume 0" }, f.Menu.Calls);
    }

    [Fact]
    public void DropdownOpensPicksAnOptionAndClosesWhenClickedElsewhere()
    {
        var f = new Fixture();
        var dropdown = f.At(new DropdownWidget(), 100, 400);
        dropdown.AddOptions(new[] { "800x600", "1024x768", "1280x720" });
        dropdown.Changed.Add(f.Menu, "Resolution");
        f.Click(new Vector2(150, 420));
        Assert.True(dropdown.IsExpanded);
        // Options hang below the box: the third one is 3 rows down.
        f.Click(new Vector2(150, 400 - 40 * 2 - 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        // Opened again and closed by a click elsewhere, the list keeps its choice and reports
        // nothing, so Calls still holds one line.
        f.Click(new Vector2(150, 420));
        f.Click(new Vector2(1000, 700));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { "resolution 2" }, f.Menu.Calls);
    }

    [Theory]
    // Panel bottom and height, the dropdown's height on the panel (none: no panel), where the list goes.
    [InlineData(100, 500, 400, false, "panel")]   // room below on the panel
    [InlineData(100, 500, 60, true, "panel")]     // none below, room above on the panel
    [InlineData(100, 100, 30, true, "screen")]    // the panel holds it neither way; the screen only above
    [InlineData(400, 100, 30, false, "screen")]   // the panel holds it neither way; the screen below
    [InlineData(0, 0, -1, true, "screen")]        // no panel, at the foot of the screen
    public void AnOpenListStaysOnItsPanelAndInsideTheScreen(float panelY, float panelHeight, float atHeight, bool upward, string within)
    {
        var f = new Fixture();
        DropdownWidget dropdown;
        Rect room;
        // A negative height marks the case without a panel.
        if (atHeight < 0)
        {
            dropdown = f.At(new DropdownWidget(), 100, 20);
            room = new Rect(0, 0, 1280, 720);
        }
        else
        {
            var panel = f.At(new PanelWidget(), 50, panelY, 400, panelHeight);
            // Made by hand because At hangs widgets on the canvas. The position counts from the
            // panel's lower left corner, so the box's bottom on screen is panelY plus atHeight.
            dropdown = f.Host.Scene.CreateObject("Choice", panel.Object).AddComponent(new DropdownWidget
            {
                AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Position = new Vector2(50, atHeight), Size = new Vector2(200, 40),
            });
            room = within == "panel" ? panel.ScreenRect : new Rect(0, 0, 1280, 720);
        }
        // Four rows of 40 need 160. In the second case the box spans 160 to 200 and its panel
        // starts at 100: 60 below is too little, so the list goes up to 360, inside the panel's
        // top at 600. In the third the panel ends at 200 and the box starts at 130, so only the
        // space above it on the screen is enough.
        dropdown.AddOptions(new[] { "Off", "Low", "Medium", "High" });
        f.Click(dropdown.ScreenRect.Center);
        Assert.True(dropdown.IsExpanded);

        Assert.Equal(upward, dropdown.OpensUpward);
        var first = dropdown.OptionRect(0);
        var last = dropdown.OptionRect(3);
        Assert.True(first.Y > last.Y, "the first option is at the top");
        Assert.True(last.Y >= room.Y && first.YMax <= room.YMax, $"the list {last.Y}..{first.YMax} runs out of the {within} {room}");
        var box = dropdown.ScreenRect;
        Assert.True(upward ? last.Y >= box.YMax : first.YMax <= box.Y, "the list covers its own box");

        // What lies where it is drawn is what a click picks.
        f.Click(last.Center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Value);
    }

    [Fact]
    public void AnOpenListCoversTheControlUnderIt()
    {
        var f = new Fixture();
        var dropdown = f.At(new DropdownWidget(), 100, 400);
        dropdown.AddOptions(new[] { "Windowed", "Full-screen window" });
        // The button spans 350 to 390 and the first option 360 to 400, so a point at 370 lies in
        // both.
        var below = f.At(new ButtonWidget(), 100, 350);
        below.Clicked.Add(f.Menu, "Press");
        f.Click(new Vector2(150, 420));
        // The first option lies over the button: pointing there lights the option, not the button.
        var overBoth = new Vector2(150, 370);
        f.Ui.UpdatePointer(overBoth, false);
        Assert.False(below.Hovered);
        f.Click(overBoth);
        Assert.Empty(f.Menu.Calls);
        Assert.Equal(0, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
        // With the list closed, the same point reaches the button.
        f.Click(overBoth);
        Assert.Equal(new[] { "press" }, f.Menu.Calls);
    }

    [Fact]
    public void APressMovesTheFocusToTheControlPressedUnlessItIsAnInPlayControl()
    {
        var f = new Fixture();
        var top = f.At(new ButtonWidget(), 500, 500);
        var lower = f.At(new ButtonWidget(), 500, 400);
        var pause = f.At(new ButtonWidget { Navigable = false }, 500, 300);
        // With nothing focused yet, a move gives the focus to the topmost widget and goes no
        // further.
        f.Ui.Navigate(NavigationMove.Down);
        Assert.Same(top, f.Ui.Focused);
        f.Click(new Vector2(550, 420));
        Assert.Same(lower, f.Ui.Focused);
        Assert.True(lower.Focused && !top.Focused);
        // The click lands on a control that is not navigable, so the focus stays where it was.
        f.Click(new Vector2(550, 320));
        Assert.Same(lower, f.Ui.Focused);
        Assert.False(pause.Focused);
    }

    [Fact]
    public void KeyboardFocusMovesThroughTheMenuAndSubmits()
    {
        var f = new Fixture();
        var top = f.At(new ButtonWidget(), 500, 500);
        var middle = f.At(new ButtonWidget(), 500, 400);
        var bottom = f.At(new SliderWidget { Max = 1 }, 500, 300);
        f.At(new TextWidget(), 500, 200);
        top.Clicked.Add(f.Menu, "Level", "Top");
        middle.Clicked.Add(f.Menu, "Level", "Middle");
        bottom.Changed.Add(f.Menu, "Volume");

        // The first move focuses the top widget; down walks the column, skipping text; left/right adjust a slider.
        f.Ui.Navigate(NavigationMove.Down);
        Assert.Same(top, f.Ui.Focused);
        f.Ui.Navigate(NavigationMove.Down);
        f.Ui.Navigate(NavigationMove.Submit);
        f.Ui.Navigate(NavigationMove.Down);
        // Below the slider there is only text, which takes no focus, so this move leaves the
        // slider focused.
        f.Ui.Navigate(NavigationMove.Down);
        Assert.Same(bottom, f.Ui.Focused);
        // On a slider Right changes the value, here from 0 to 0.1, while Up still moves the focus.
        f.Ui.Navigate(NavigationMove.Right);
        f.Ui.Navigate(NavigationMove.Up);
        Assert.Same(middle, f.Ui.Focused);
        Assert.Equal(new[] { "level Middle", "volume 0.1" }, f.Menu.Calls);
    }

    [Fact]
    public void HiddenWidgetsTakeNoClicks()
    {
        var f = new Fixture();
        var button = f.At(new ButtonWidget(), 100, 100);
        button.Clicked.Add(f.Menu, "Press");
        button.Object.SetActive(false);
        // No frame runs between hiding and clicking, so the hidden button must be out of reach at
        // once.
        f.Click(new Vector2(150, 120));
        Assert.Empty(f.Menu.Calls);
        Assert.False(f.Ui.PointerOverWidget);
    }
}
