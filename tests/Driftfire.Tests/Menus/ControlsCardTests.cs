/*
 * Checks the controls card that covers a level when it starts and can be called up again from the
 * pause panel: its wording, its size, and how the press that closes it is kept from the game. Each
 * test starts the Range level in a MenuSession and finds the card on the object tagged
 * UserInterface. Input and bindings that shape the card's text are set in beforeStart, before the
 * level loads. Presses then reach it through the host's input, either set directly or mapped from
 * a device snapshot.
 */
using Driftfire.Desktop;
using Driftfire.Game;

namespace Driftfire.Tests.Menus;

public class ControlsCardTests
{
    [Fact]
    public void OnATouchScreenTheCardSaysHowByTouchAndATapDismissesIt()
    {
        // The mouse has to be absent before the level starts, since the card is already showing
        // its text when the test first looks.
        var s = new MenuSession(beforeStart: h => h.Input.MousePresent = false);
        s.StartLevel("Range");
        var card = s.Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        Assert.True(card.Showing);
        Assert.Contains("Stick on the left half", card.waysText.Text);
        Assert.DoesNotContain("Level the view", card.actionsText.Text);   // no touch way to do it
        // The two columns are separate texts matched line by line, so a line missing from one
        // would set every later action beside the wrong way.
        Assert.Equal(card.actionsText.Text.Split('\n').Length, card.waysText.Text.Split('\n').Length);

        s.Host.Input.SetTouches(new[] { new Touch(0, new Vector2(900, 400), Vector2.Zero, TouchPhase.Began) });
        s.Host.Step();
        s.Host.Input.SetTouches(Array.Empty<Touch>());
        Assert.False(card.Showing);
    }

    /// <summary>What the player's press does to the level: the clock, the gun in hand and its ammunition, where the player is and looks.</summary>
    private static string PlayState(MenuSession s)
    {
        // Everything goes into one string, so a single comparison catches a change in any of
        // these.
        var player = s.Scene.FindWithTag("Player");
        var loadout = player.Get<CustomPlayer>();
        return $"time scale {s.Runtime.Clock.TimeScale}, gun {loadout.weaponIndex} with {loadout.weapons[loadout.weaponIndex].defaultAmmo}, " +
               $"at {player.Transform.Position}, facing {player.Transform.Rotation}";
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("left button")]
    [InlineData("W")]
    [InlineData("wheel")]
    [InlineData("gamepad button")]
    [InlineData("touch")]
    public void ThePressThatClosesTheCardDoesNothingElseUntilItIsLetGo(string press)
    {
        bool touch = press == "touch";
        // Through the desktop's own device mapping, so the keys' axes and buttons are what a player's give.
        var mapper = new InputMapper { TouchMode = touch };
        var devices = new DeviceSnapshot { ScreenHeight = 720 };
        devices.Gamepads.Add(new GamepadSnapshot { Name = PadName });
        var s = new MenuSession(beforeStart: h =>
        {
            // A pad whose button 7 pauses.
            h.Runtime.Files.WriteLines(ControlMapFile.FileNameOf(ControlMapFile.AttachedStem(new[] { PadName })), new[] { "Pause=337,,False,1" });
            // The snapshot is mapped before each frame, so whatever Hold changes in it reaches the
            // game on the next step.
            h.BeforeFrame = _ => mapper.Apply(devices, h.Input);
        });
        s.StartLevel("Range");
        var card = s.Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        Assert.True(card.Showing);
        // Sets the press again before every frame, then clears all devices and runs one more frame
        // so that the release is seen before the next press.
        void Hold(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                switch (press)
                {
                    case "Escape": devices.Keys.Add(KeyCode.Escape); break;
                    case "left button": devices.LeftButton = true; break;
                    case "W": devices.Keys.Add(KeyCode.W); break;
                    case "wheel": devices.Wheel = i < 2 ? 1f : 0f; break;   // one turn over two frames
                    case "gamepad button": devices.Gamepads[0].Buttons[7] = true; break;
                    // The finger slides 20 pixels a frame, from x 900 to 1280 over twenty frames,
                    // so there is a drag that would show in the play state if it got through.
                    case "touch": devices.Touches.Clear(); devices.Touches.Add((0, new Vector2(900 + 20 * i, 300))); break;
                }
                s.Host.Step();
            }
            devices.Keys.Clear();
            devices.Gamepads[0].Buttons[7] = false;
            devices.LeftButton = false;
            devices.Wheel = 0f;
            devices.Touches.Clear();
            s.Host.Step();
        }

        // Taken while the card is still up. The twenty frames that follow close it early on, so
        // the rest of the hold tests that a press still held stays without effect.
        var before = PlayState(s);
        Hold(20);
        Assert.False(card.Showing);
        Assert.Equal(before, PlayState(s));

        // Let go and pressed again, it acts.
        Hold(20);
        // Which part of the state differs depends on the press, so the test asks only that
        // something does.
        Assert.NotEqual(before, PlayState(s));
        Assert.Empty(s.Errors);
    }

    private const string PadName = "Wireless Controller";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCardIsAsTallAsItsLinesWithNoEmptyBands(bool mouse)
    {
        var s = new MenuSession(beforeStart: h => h.Input.MousePresent = mouse);
        s.StartLevel("Range");
        var card = s.Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        var panel = card.card.Get<PanelWidget>().ScreenRect;
        var title = card.card.FindChild("Title").Get<TextWidget>().ScreenRect;
        var actions = card.actionsText.ScreenRect;
        var footer = card.footerText.ScreenRect;
        // The height of one line is the unit for the gaps below, which keeps the limits right if
        // the font size changes.
        float line = card.actionsText.LinesHeight(1);
        Assert.Equal(card.actionsText.Text.Split('\n').Length * line, actions.Height, 2);
        // Screen y grows upwards here, so the gap is the title's lower edge minus the top of the
        // lines. A negative value would mean that they overlap.
        Assert.InRange(title.Y - actions.YMax, 0f, line);
        Assert.InRange(actions.Y - footer.YMax, 0f, 2 * line);
        Assert.True(footer.Y >= panel.Y && title.YMax <= panel.YMax, $"{panel} does not hold its title and footer");
    }

    /// <summary>
    /// Empties slot 0 of all four flying directions, which leaves the arrow keys in slot 1 as the
    /// ones to show.
    /// </summary>
    private const string NoFirstFlyKeys = "Vertical+/0= Vertical-/0= Horizontal-/0= Horizontal+/0=";

    /// <summary>
    /// A cleared slot need not leave an action unbound: switching guns keeps the wheel, and each
    /// replay line names two keys, of which one can be missing while the other is still shown.
    /// </summary>
    [Theory]
    [InlineData("Fire/0=Space", "Fire", "Space")]
    [InlineData("PhotoMode/0=", "Photo mode", "unbound")]
    [InlineData("PlayReplay/0=", "Instant replay", "unbound, save it: F9")]
    [InlineData("SaveReplay/0=", "Instant replay", "F10, save it: unbound")]
    [InlineData("SwitchWeapons/0=", "Switch guns", "Scroll wheel")]
    [InlineData("Pause/0=", "Pause", "unbound")]
    [InlineData(NoFirstFlyKeys, "Fly", "Up Left Down Right")]
    [InlineData(NoFirstFlyKeys + " Vertical+/1= Vertical-/1= Horizontal-/1= Horizontal+/1=", "Fly", "unbound")]
    public void TheCardShowsTheBindingsAsTheyAreWithUnboundKeysSaidSo(string bindings, string action, string shown)
    {
        // Each "NAME/SLOT=KEY" puts the key in the slot; no key empties it.
        var s = new MenuSession(beforeStart: h =>
        {
            foreach (var entry in bindings.Split(' '))
            {
                // For "Fire/0=Space" this gives slot "0" and key "Space", and the name before the
                // slash is Fire. For "Pause/0=" the key is empty and becomes KeyCode.None.
                var (slot, key) = (entry[(entry.IndexOf('/') + 1)..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
                h.Input.Bindings.Bind(entry[..entry.IndexOf('/')], int.Parse(slot), key == "" ? KeyCode.None : Enum.Parse<KeyCode>(key));
            }
        });
        s.StartLevel("Range");
        var card = s.Scene.FindWithTag("UserInterface").Get<ControlsCard>();
        // Pairs each action with the way on the same line. ToDictionary throws on a repeated key,
        // so an action listed twice would fail here.
        var lines = card.actionsText.Text.Split('\n').Zip(card.waysText.Text.Split('\n')).ToDictionary(p => p.First, p => p.Second);
        Assert.Equal(shown, lines[action]);
        // A way put together from several keys must not keep the separator of one that is unbound.
        Assert.DoesNotContain(lines.Values, way => way.StartsWith('-') || way.Contains(" -") || way.StartsWith(' ') || way.StartsWith('/'));
    }

    [Fact]
    public void OverThePausePanelTheDismissingPressIsTheCardsAlone()
    {
        var s = new MenuSession();
        s.StartLevel("Range");
        var hud = s.Scene.FindWithTag("UserInterface");
        var card = hud.Get<ControlsCard>();
        Assert.Equal("Press any key to play", card.footerText.Text);
        s.Press(KeyCode.Space);
        Assert.False(card.Showing);
        hud.Get<UserInterface>().PauseButtonClick();
        s.Host.Step();
        var resume = hud.FindByPath("PausePanel/Resume").Get<ButtonWidget>();
        // The Submit case rests on this: with the focus on Resume, a Submit that got past the card
        // would resume the game.
        Assert.Same(resume, s.Runtime.Canvases.Focused);

        // Space with the focus on Resume, and a click right where Resume is drawn: each only closes the card.
        foreach (var dismiss in new Action[] { () => Step(s, NavigationMove.Submit, KeyCode.Space), () => Click(s, resume) })
        {
            // Both rounds bring the card back through the panel's own button, as the round before
            // has closed it.
            hud.FindByPath("PausePanel/Controls").Get<ButtonWidget>().Clicked.Invoke();
            Assert.True(card.Showing);
            Assert.Equal("Press any key to go back", card.footerText.Text);
            s.Host.Step();
            dismiss();
            Assert.False(card.Showing);
            Assert.True(hud.FindByPath("PausePanel").ActiveSelf, "the press reached the pause panel");
            // Clock still at zero means that Resume was not pressed behind the card.
            Assert.Equal(0f, s.Runtime.Clock.TimeScale);
        }
        Step(s, NavigationMove.Submit);
        Assert.Equal(1f, s.Runtime.Clock.TimeScale);   // with the card gone, the panel is in reach again
    }

    /// <summary>
    /// Gives the canvas move and the raw key in the same frame, as one real key press would, so the
    /// card and the panel both have the chance to react. The second frame runs with the hook
    /// removed and the key up.
    /// </summary>
    private static void Step(MenuSession s, NavigationMove move, KeyCode key = KeyCode.None)
    {
        s.Host.BeforeFrame = _ => { s.Host.Input.CanvasNavigation = move; if (key != KeyCode.None) s.Host.Input.SetKey(key, true); };
        s.Host.Step();
        s.Host.BeforeFrame = null;
        if (key != KeyCode.None) s.Host.Input.SetKey(key, false);
        s.Host.Step();
    }

    /// <summary>
    /// Holds the pointer on the widget's centre for one frame with the button down and one with it
    /// up, since a click needs both. The point is read once, before the press can change the
    /// layout.
    /// </summary>
    private static void Click(MenuSession s, Widget at)
    {
        var point = at.ScreenRect.Center;
        foreach (bool held in new[] { true, false })
        {
            s.Host.BeforeFrame = _ => s.Host.Input.CanvasPointer = (point, held);
            s.Host.Input.SetKey(KeyCode.Mouse0, held);
            s.Host.Step();
        }
        s.Host.BeforeFrame = null;
        s.Host.Step();
    }
}
