/*
 * Drives slow motion and photo mode through key presses in a headless Playground and checks what
 * they do to the clock, the audio pitch, the camera, the HUD and the text drawn over the picture.
 * A new session opens with a controls card that swallows the first key press, so tests that play
 * the level get rid of it before a key counts. The photo hint is checked both as lines built from
 * key bindings alone and as drawn in windows of several sizes.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Playground;

/// <summary>Slow motion and photo mode in the shipped Playground, keyed as a player would.</summary>
public class TimeControlTests
{
    [Fact]
    public void SlowMotionTogglesAQuarterSpeedAndEndsOnResume()
    {
        var s = new PlaygroundSession();
        var time = s.Host.Runtime.Clock;
        s.Press(KeyCode.T);                           // on a first visit the first press only closes the controls card
        Assert.Equal(1f, time.TimeScale);
        s.Press(KeyCode.T);
        Assert.Equal((0.25f, 0.6f), (time.TimeScale, s.Host.Runtime.Audio.Pitch));
        s.Press(KeyCode.T);
        Assert.Equal((1f, 1f), (time.TimeScale, s.Host.Runtime.Audio.Pitch));

        // Slow motion is turned on again so that the pause starts from it; resuming must then give
        // full speed and pitch, not the quarter speed that was running.
        s.Press(KeyCode.T);
        s.Press(KeyCode.Escape);                      // the player's pause
        Assert.Equal(0f, time.TimeScale);
        s.Press(KeyCode.T);                           // no slow motion while paused
        Assert.Equal(0f, time.TimeScale);
        s.Hud.ResumeButtonClick();
        s.Host.Step();
        Assert.Equal((1f, 1f), (time.TimeScale, s.Host.Runtime.Audio.Pitch));
    }

    [Fact]
    public void PhotoModeFreezesHidesTheHudFliesAndPutsEverythingBack()
    {
        var s = new PlaygroundSession();
        s.CloseControlsCard();
        var time = s.Host.Runtime.Clock;
        var camera = s.Scene.FindWithTag(Camera.MainTag);
        var gun = s.CurrentWeapon.Object.GetInChildren<MeshRenderer>().First(r => r.Enabled);
        var mover = s.Scene.AllObjects().First(o => o.Get<RigidBody>() is { IsKinematic: false } && o.Get<Destroyable>() != null);
        // The upward push makes the later position check mean something: a body at rest would stay
        // put even if physics kept running.
        mover.Get<RigidBody>().Velocity = new Vector3(0, 5, 0);
        s.Press(KeyCode.T);                           // entered from slow motion, left back into it
        var before = (camera.Transform.LocalPosition, camera.Transform.LocalRotation);
        Assert.NotEmpty(s.Host.Runtime.Canvases.PaintOrder());

        s.Press(KeyCode.P);
        Assert.Equal(0f, time.TimeScale);
        Assert.Empty(s.Host.Runtime.Canvases.PaintOrder());
        Assert.False(gun.Enabled);
        Assert.True(s.Host.Runtime.Screen.CursorLocked);
        var frozenAt = mover.Transform.Position;
        var cameraAt = camera.Transform.Position;
        s.Host.Input.SetAxis("Vertical", 1f);
        s.Host.Input.SetAxis("Mouse X", 2f);
        // The clock stands at 0, so only movement on unscaled time can carry the camera over these
        // 60 frames.
        s.Host.Step(60);
        s.Host.Input.SetAxis("Vertical", 0f);
        Assert.InRange(Vector3.Distance(camera.Transform.Position, cameraAt), 5f, 7f);   // a real second at 6 m/s
        Assert.Equal(frozenAt, mover.Transform.Position);
        Assert.True(s.Host.Runtime.Screen.CursorLocked);

        s.Press(KeyCode.P);
        Assert.Equal(SlowMotion.SlowScale, time.TimeScale);
        // The comparison is exact, so the stored pose has to be put back; flying the camera to
        // roughly the same place would not pass.
        Assert.Equal(before, (camera.Transform.LocalPosition, camera.Transform.LocalRotation));
        Assert.NotEmpty(s.Host.Runtime.Canvases.PaintOrder());
        Assert.True(gun.Enabled);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void ThePhotoCameraRisesAndSinksOnItsOwnBindings()
    {
        var s = new PlaygroundSession();
        s.CloseControlsCard();
        var bindings = s.Host.Input.Bindings;
        bindings.Bind(KeyBindings.PhotoUp, 0, KeyCode.R);
        bindings.Bind(KeyBindings.Pause, 0, KeyCode.Q);   // Q goes to pause: photo mode's down has no key now
        var camera = s.Scene.FindWithTag(Camera.MainTag);
        s.Press(KeyCode.P);
        float Height() => camera.Transform.Position.Y;
        float start = Height();
        // Each key is judged against the height just before its press. R has 30 frames, about half
        // a second, to rise more than 2 m; E, which R replaced, and Q must leave the height the
        // same to three decimals.
        foreach (var (key, rises) in new[] { (KeyCode.R, true), (KeyCode.E, false), (KeyCode.Q, false) })
        {
            float before = Height();
            s.Host.Input.SetKey(key, true);
            s.Host.Step(30);
            s.Host.Input.SetKey(key, false);
            s.Host.Step();
            if (rises) Assert.True(Height() > before + 2f, $"{key} did not lift the camera");
            else Assert.Equal(before, Height(), 3);
        }
        Assert.True(Height() > start);
        Assert.Contains("R and unbound up and down", string.Join(' ', PhotoMode.Hint(bindings, narrow: false)));
    }

    /// <summary>
    /// Runs the screen pass first so that its draws match the present state, then lists their texts
    /// in draw order. A draw without text, such as a health bar, is listed as "bar".
    /// </summary>
    private static List<string> ScreenTexts(PlaygroundSession s)
    {
        s.Host.Runtime.RunScreenPass();
        return s.Host.Runtime.Rendering.ScreenPass.Draws.Select(d => d.Text ?? "bar").ToList();
    }

    [Fact]
    public void TheModesSayWhatIsOnAndPhotoModeKeepsTheScreenClear()
    {
        var s = new PlaygroundSession();
        s.CloseControlsCard();
        var crate = s.Scene.AllObjects().First(o => o.Get<DamageStatusBar>() != null);
        crate.Get<Destroyable>().TakeDamage(1, 0f, true);   // its health bar shows for a few seconds
        s.Host.Step();
        Assert.Contains("bar", ScreenTexts(s));

        s.Press(KeyCode.T);
        Assert.Contains("SLOW MOTION", ScreenTexts(s));
        // As big as the score lines, centred, and clear of the message line above it.
        var label = s.Host.Runtime.Rendering.ScreenPass.Draws.Single(d => d.Text == "SLOW MOTION");
        var hud = s.Hud.Object;
        float scale = hud.Get<Canvas>().ScaleFactor;
        Assert.True(label.Centred && label.Rect.X == s.Host.Runtime.Screen.Width / 2f);
        Assert.True(label.Rect.Height >= s.Hud.scoreText.FontSize * scale, $"{label.Rect.Height} px letters");
        // The widget's rectangle is measured up from the bottom edge, the draw's down from the
        // top, hence the subtraction. On a 720 px high screen with the message line at 500, the
        // label must start at 220 or lower down.
        Assert.True(label.Rect.Y >= s.Host.Runtime.Screen.Height - s.Hud.messageText.ScreenRect.Y, "the label overlaps the message line");
        s.Press(KeyCode.T);
        Assert.DoesNotContain("SLOW MOTION", ScreenTexts(s));

        s.Press(KeyCode.P);
        var shown = ScreenTexts(s);
        Assert.Equal(PhotoMode.Hint(s.Host.Input.Bindings, narrow: false), shown);   // the hint only: no bars in a photo
        s.Host.Step(60 * 5);
        Assert.Empty(ScreenTexts(s));                  // and after a few seconds not even that
        s.Press(KeyCode.P);
        // The health bar is still due after five seconds of photo mode, because the clock stood at
        // 0 and its few seconds did not run down.
        Assert.Contains("bar", ScreenTexts(s));
    }

    [Theory]
    [InlineData("", false, "Photo mode: fly with W A S D, E and Q up and down, Shift faster,|turn with the mouse. F12 saves the picture, P or Esc goes back.")]
    [InlineData("", true, "Photo mode: fly with W A S D,|E and Q up and down, Shift faster,|turn with the mouse. F12 saves the picture,|P or Esc goes back.")]
    [InlineData("PhotoMode/0=K PhotoMode/1=F8", false, "Photo mode: fly with W A S D, E and Q up and down, Shift faster,|turn with the mouse. F12 saves the picture, K / F8 or Esc goes back.")]
    [InlineData("PhotoMode/0=", true, "Photo mode: fly with W A S D,|E and Q up and down, Shift faster,|turn with the mouse. F12 saves the picture,|Esc goes back.")]
    [InlineData("Vertical+/0=I", false, "Photo mode: fly with I A S D, E and Q up and down, Shift faster,|turn with the mouse. F12 saves the picture, P or Esc goes back.")]
    [InlineData("Vertical+/0= Vertical-/0= Horizontal-/0= Horizontal+/0=", false, "Photo mode: fly with Up Left Down Right, E and Q up and down, Shift faster,|turn with the mouse. F12 saves the picture, P or Esc goes back.")]
    [InlineData("Vertical+/0= Vertical-/0= Horizontal-/0= Horizontal+/0= Vertical+/1= Vertical-/1= Horizontal-/1= Horizontal+/1=", true, "Photo mode:|E and Q up and down, Shift faster,|turn with the mouse. F12 saves the picture,|P or Esc goes back.")]
    public void ThePhotoHintNamesThePlayersOwnKeys(string rebinds, bool narrow, string hint)
    {
        // Each "NAME/SLOT=KEY" puts the key in the slot; no key empties it.
        var bindings = new KeyBindings();
        foreach (var entry in rebinds.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // PhotoMode/1=F8 splits into slot 1 and key F8, with the name before the slash taken
            // on the next line. Enum.Parse throws on an unknown key name, so a slip in the data
            // fails the case.
            var (slot, key) = (entry[(entry.IndexOf('/') + 1)..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            bindings.Bind(entry[..entry.IndexOf('/')], int.Parse(slot), key == "" ? KeyCode.None : Enum.Parse<KeyCode>(key));
        }
        Assert.Equal(hint, string.Join('|', PhotoMode.Hint(bindings, narrow)));
    }

    /// <summary>
    /// The first two windows are wide enough for the two-line hint; the tall 450 by 800 one gets
    /// the narrow form in four lines.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2)]
    [InlineData(800, 600, 2)]
    [InlineData(450, 800, 4)]
    public void ThePhotoHintNamesTheReboundKeyAtTheHudsSizeInsideTheWindow(int width, int height, int lines)
    {
        var s = new PlaygroundSession(runtime => (runtime.Screen.Width, runtime.Screen.Height) = (width, height));
        s.CloseControlsCard();
        s.Host.Input.Bindings.Bind(KeyBindings.PhotoMode, 0, KeyCode.K);
        s.Press(KeyCode.K);
        s.Host.Runtime.RunScreenPass();
        var draws = s.Host.Runtime.Rendering.ScreenPass.Draws;
        Assert.Equal(lines, draws.Count);
        Assert.Equal(PhotoMode.Hint(s.Host.Input.Bindings, narrow: lines > 2), draws.Select(d => d.Text));
        Assert.Contains("K or Esc goes back.", draws[^1].Text);
        float hudSize = s.Hud.scoreText.FontSize * s.Hud.scoreText.Canvas.ScaleFactor;
        for (int i = 0; i < draws.Count; i++)
        {
            var r = draws[i].Rect;
            Assert.True(r.Height >= hudSize, $"{r.Height} px letters beside the HUD's {hudSize}");
            // The bottom edge counts the line spacing as well as the letters, so the last line
            // keeps that margin inside the window.
            Assert.True(r.X > 0 && r.Y > 0 && r.Y + r.Height * TextWidget.LineSpacing <= height, $"line {i} at {r} is off a {width}x{height} window");
            if (i > 0) Assert.True(r.Y >= draws[i - 1].Rect.Y + draws[i - 1].Rect.Height, "the lines overlap");
        }
    }
}
