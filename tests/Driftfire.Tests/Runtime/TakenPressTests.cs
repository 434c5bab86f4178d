/*
 * Tests that presses begun while a chosen object is active are hidden from the game until they are
 * released. A watcher writes one line of text per frame listing the input it can see, and the
 * tests compare those lines with what was fed in just before the frame. The first test sets keys,
 * buttons, wheel and touches directly. The second goes through the device mapper, where one key or
 * mouse button also drives an axis or a named button.
 */
using Driftfire.Desktop;

namespace Driftfire.Tests.Runtime;

public class TakenPressTests
{
    /// <summary>Writes down, each frame, what the game can see of the input.</summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnFrame()
        {
            // The order of these checks fixes the order of words in the expected strings, so
            // moving one breaks the comparisons below. A frame with nothing to see adds an empty
            // string, which keeps one entry per frame.
            var parts = new List<string>();
            if (Input.PressTakenThisFrame) parts.Add("taken");
            if (Input.GetKey(KeyCode.W)) parts.Add("W");
            if (Input.GetKeyDown(KeyCode.W)) parts.Add("W down");
            if (Input.GetKeyUp(KeyCode.W)) parts.Add("W up");
            if (Input.GetKey(KeyCode.Mouse2)) parts.Add("Mouse2");
            if (Input.GetButton("Fire")) parts.Add("Fire");
            if (Input.GetButtonDown("Fire")) parts.Add("Fire down");
            if (Input.GetButtonUp("Fire")) parts.Add("Fire up");
            if (Input.ScrollWheel != 0f) parts.Add("wheel");
            for (int i = 0; i < Input.TouchCount; i++) parts.Add($"finger {Input.GetTouch(i).FingerId} {Input.GetTouch(i).Phase}");
            Seen.Add(string.Join(", ", parts));
        }
    }

    private static (HeadlessHost host, SceneObject card, Watcher watcher) Scene()
    {
        var host = new HeadlessHost();
        SceneObject card = null;
        Watcher watcher = null;
        host.Load("T", s =>
        {
            watcher = s.CreateObject("Game").AddComponent(new Watcher());
            card = s.CreateObject("Card");
        });
        // One frame runs before the scene is handed over, so the watcher already has an entry when
        // a test begins.
        host.Step();
        return (host, card, watcher);
    }

    private static string Frame(HeadlessHost host, Watcher watcher, Action input)
    {
        // The input is applied inside the frame, before the behaviours run, and the hook is
        // cleared afterwards so that it acts on this one frame only. The last entry is then what
        // the game saw of it.
        host.BeforeFrame = _ => input();
        host.Step();
        host.BeforeFrame = null;
        return watcher.Seen[^1];
    }

    private static Touch Finger(int id, TouchPhase phase) => new(id, new Vector2(100, 100), Vector2.Zero, phase);

    [Fact]
    public void PressesThatStartWhileTheTakerShowsAreNotSeenUntilLetGoThenCountAgain()
    {
        var (host, card, watcher) = Scene();
        var input = host.Input;
        // The button goes down before there is a taker, which is what lets the game keep it in the
        // next frame.
        Assert.Equal("Mouse2", Frame(host, watcher, () => input.SetKey(KeyCode.Mouse2, true)));
        input.PressTaker = card;

        // Held from before, the middle button stays the game's; everything that starts now is taken.
        Assert.Equal("taken, Mouse2", Frame(host, watcher, () =>
        {
            input.SetKey(KeyCode.W, true);
            input.SetButton("Fire", true);
            input.ScrollWheel = 1f;
            input.SetTouches(new[] { Finger(3, TouchPhase.Began) });
        }));
        // The taker has gone, but the taken presses stay unseen while held (the wheel still turning) and when let go.
        card.SetActive(false);
        Assert.Equal("Mouse2", Frame(host, watcher, () => { input.ScrollWheel = 1f; input.SetTouches(new[] { Finger(3, TouchPhase.Moved) }); }));
        // These releases must not show as "W up" or "Fire up", since the game never saw the
        // presses begin. The middle button, which the game did see, is let go here too, so the
        // line is empty.
        Assert.Equal("", Frame(host, watcher, () =>
        {
            input.SetKey(KeyCode.W, false);
            input.SetButton("Fire", false);
            input.SetKey(KeyCode.Mouse2, false);
            input.SetTouches(new[] { Finger(3, TouchPhase.Ended) });
        }));
        // The next press of each is the game's again; a hidden taker takes nothing.
        Assert.Equal("W, W down, Fire, Fire down, wheel, finger 3 Began", Frame(host, watcher, () =>
        {
            input.SetKey(KeyCode.W, true);
            input.SetButton("Fire", true);
            input.ScrollWheel = 1f;
            input.SetTouches(new[] { Finger(3, TouchPhase.Began) });
        }));
        // Now the releases are reported, because these presses were the game's own. The wheel is
        // gone without being reset: its value doesn't carry over from the frame before.
        Assert.Equal("W up, Fire up", Frame(host, watcher, () => { input.SetKey(KeyCode.W, false); input.SetButton("Fire", false); input.SetTouches(Array.Empty<Touch>()); }));
    }

    [Fact]
    public void AKeyTakenFromTheDevicesDrivesNoAxisOrButtonOfItsBinding()
    {
        var (host, card, watcher) = Scene();
        var mapper = new InputMapper();
        var devices = new DeviceSnapshot { ScreenHeight = 720 };
        // The mapper runs again every frame from the same snapshot, so a held key is reported anew
        // each time. The press must stay hidden despite that.
        host.BeforeFrame = _ => mapper.Apply(devices, host.Input);
        host.Input.PressTaker = card;
        devices.Keys.Add(KeyCode.W);
        devices.LeftButton = true;
        host.Step();
        card.SetActive(false);
        host.Step(3);
        // The four entries are the frame with the card showing and the three after it was hidden.
        // The setup's own frame is left out.
        Assert.All(watcher.Seen.TakeLast(4), seen => Assert.DoesNotContain("Fire", seen));
        Assert.Equal((0f, false), (host.Input.GetAxis("Vertical"), host.Input.GetButton("Fire")));

        devices.Keys.Clear();
        devices.LeftButton = false;
        // One frame with nothing held is needed for the release to be noticed. Without it the next
        // press would count as the old one still going on.
        host.Step();
        devices.Keys.Add(KeyCode.W);
        devices.LeftButton = true;
        host.Step();
        // The same key and button now give the full axis value of 1 and a held button, which shows
        // that the zeros above came from the taking and not from a missing binding.
        Assert.Equal((1f, true), (host.Input.GetAxis("Vertical"), host.Input.GetButton("Fire")));
    }
}
