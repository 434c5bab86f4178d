/*
 * Feeds touches to an InstantJoystick in a headless host and checks the deflection, the knob image
 * and the release. A touch in the left half sets the stick's centre, and later frames divide the
 * finger's offset by a section, a tenth of the screen width, and limit each axis to the range from
 * -1 to 1. Each call to the fixture's Touch replaces the whole set of touches and steps one frame,
 * so the calls in a test form a frame-by-frame script. A call without points means that all
 * fingers are lifted.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Controls;

public class InstantJoystickTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public InstantJoystick Stick;
        public ImageWidget Knob, RightKnob;

        /// <summary>
        /// With the default width of 1000 a section is 100 pixels, so an offset of 50 pixels reads
        /// as 0.5.
        /// </summary>
        public Fixture(int screenWidth = 1000)
        {
            // Set before the scene loads, so that the stick derives its section from this width.
            Host.Runtime.Screen.Width = screenWidth;
            Host.Load("Touch", scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent(new Canvas());
                Knob = scene.CreateObject("LeftKnob", canvas).AddComponent(new ImageWidget());
                RightKnob = scene.CreateObject("RightKnob", canvas).AddComponent(new ImageWidget());
                Stick = scene.CreateObject("Player").AddComponent(new InstantJoystick { leftJoystickImage = Knob, rightJoystickImage = RightKnob });
            });
            Host.Step();
        }

        public void Touch(params Vector2[] points)
        {
            // A finger's id is its place in the argument list. The phase is Moved even for a new
            // finger, so the stick has to recognise a new hold without a Began phase.
            Host.Input.SetTouches(points.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Moved)));
            Host.Step();
        }

        public (float h, float v) Values => (Stick.horizontal_left, Stick.vertical_left);
    }

    [Fact]
    public void ImagesStartHiddenAndTheSectionComesFromTheWidth()
    {
        var f = new Fixture(1081);
        Assert.False(f.Knob.Object.ActiveSelf);
        // 1081 divided by 10 in whole numbers is 108, and five sections make 540. The touches at
        // 540 and 541 lie on either side of that edge.
        Assert.False(f.RightKnob.Object.ActiveSelf);
        // A tenth of the width in whole pixels: the left zone ends at x = 540.
        Assert.Equal(108f, f.Stick.screenSectionSize);
        f.Touch(new Vector2(540, 300));
        Assert.True(f.Stick.lastLeftTouchState);
        // Lifts the finger between the two touches, so the second one is judged as a fresh touch.
        f.Touch();
        f.Touch(new Vector2(541, 300));
        Assert.False(f.Stick.lastLeftTouchState);
    }

    [Fact]
    public void ATouchStartsTheStickAndDraggingDeflectsItPerAxis()
    {
        var f = new Fixture();
        f.Touch(new Vector2(200, 200));
        // The first frame of a hold sets the centre and shows the knob but reports no deflection yet.
        Assert.Equal((0f, 0f), f.Values);
        Assert.True(f.Knob.Object.ActiveSelf);
        Assert.Equal(new Vector3(200, 200, 0), f.Stick.leftJoystickPosition);

        f.Touch(new Vector2(250, 350));
        // 150 up and 50 right: each axis saturates on its own, and the knob stays in the square.
        Assert.Equal((0.5f, 1f), f.Values);
        // The centre (200, 200) plus the limited offset (50, 100): the finger is 150 pixels up,
        // but the knob stops one section away.
        Assert.Equal(new Vector2(250, 300), f.Knob.ScreenPosition);

        f.Touch();
        Assert.Equal((0f, 0f), f.Values);
        Assert.False(f.Knob.Object.ActiveSelf);
        Assert.Equal((0f, 0f), (f.Stick.horizontal_right, f.Stick.vertical_right));
    }

    [Fact]
    public void AFingerSlidingAcrossTheMiddleReleasesAndComingBackStartsANewCentre()
    {
        var f = new Fixture();
        f.Touch(new Vector2(400, 200));
        f.Touch(new Vector2(480, 200));
        Assert.Equal(0.8f, f.Stick.horizontal_left, 5);
        // 520 lies past the middle at 500, so the stick lets go although the finger is still down.
        f.Touch(new Vector2(520, 200));
        Assert.Equal((0f, 0f), f.Values);
        Assert.False(f.Knob.Object.ActiveSelf);
        f.Touch(new Vector2(450, 250));
        // Measured from the old centre (400, 200) this point would give 0.5 on both axes; the new
        // centre gives zero.
        Assert.Equal(new Vector3(450, 250, 0), f.Stick.leftJoystickPosition);
        Assert.Equal((0f, 0f), f.Values);
    }

    [Fact]
    public void WithTwoLeftTouchesTheLaterOneWins()
    {
        var f = new Fixture();
        // Later means later in the touch list, as both fingers land in the same frame.
        f.Touch(new Vector2(100, 100), new Vector2(300, 300));
        Assert.Equal(new Vector3(300, 300, 0), f.Stick.leftJoystickPosition);
        f.Touch(new Vector2(100, 100), new Vector2(350, 300));
        // From the centre at x = 300 the second finger gives 50 / 100. The first finger, 200
        // pixels to the left, would have given -1.
        Assert.Equal(0.5f, f.Stick.horizontal_left, 5);
        // A right-half touch is not the stick's business.
        f.Touch(new Vector2(900, 300), new Vector2(350, 300));
        Assert.Equal(0.5f, f.Stick.horizontal_left, 5);
    }

    [Fact]
    public void PauseFreezesTheStickAndReleaseWaitsForTheResume()
    {
        var f = new Fixture();
        f.Touch(new Vector2(200, 200));
        f.Touch(new Vector2(200, 260));
        // A time scale of zero is the pause. Frames still step, but the stick keeps its last
        // values, here 60 / 100 upwards.
        f.Host.Runtime.Clock.TimeScale = 0f;
        f.Touch();
        // Lifting the finger while paused changes nothing yet.
        Assert.Equal(0.6f, f.Stick.vertical_left, 5);
        Assert.True(f.Knob.Object.ActiveSelf);
        f.Host.Runtime.Clock.TimeScale = 1f;
        // The finger was already gone during the pause; this first running frame is where the
        // stick notices and resets.
        f.Touch();
        Assert.Equal(0f, f.Stick.vertical_left);
        Assert.False(f.Knob.Object.ActiveSelf);
    }
}
