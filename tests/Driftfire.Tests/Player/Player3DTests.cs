/*
 * Pins down how the player turns input into velocity and rotation, one frame at a time on a
 * PlayerRig. Each test sets axes, touches or a gamepad map, steps the host, and compares the
 * body's velocity or the player's local rotation with a value worked out by hand. BeforeFrame
 * feeds mouse movement in ahead of each frame, while the virtual axes keep the value they were
 * given. AssertSameRotation does the rotation comparisons that allow for rounding.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Player;

public class Player3DTests
{
    /// <summary>
    /// Compares by the angle between the two rotations, 2 × acos of their dot product; a dot of 0.5
    /// means 120° apart. The absolute value is needed because q and -q are the same rotation, and
    /// the cap at 1 because rounding can push the dot above it, where Acos returns NaN.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))));
        float degreesApart = 2f * MathF.Acos(dot) * Rotations.RadToDeg;
        Assert.True(degreesApart < 0.01f, $"expected {expected}, got {actual}: {degreesApart}° apart");
    }

    [Fact]
    public void WithoutInputThePlayerHoversWhateverTheGravity()
    {
        var f = new PlayerRig();
        f.Host.Runtime.Physics.Gravity = new Vector3(0, -9.81f, 0);
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            // The whole velocity is replaced every frame, so nothing builds up.
            Assert.Equal(Vector3.Zero, f.Body.Velocity);
        }
    }

    [Fact]
    public void TheStickAndTheRuntimeAxisAddAlongTheView()
    {
        var view = Rotations.FromEuler(0, 90, 0);
        var f = new PlayerRig(rotation: view);
        // The first touch sets the stick's centre and the second, 100 pixels higher, pushes it to
        // 1.
        f.Touch((200, 200, 0, 0));
        f.Touch((200, 300, 0, 0));
        // The stick fully forward flies at 2 × 10 units a second along the view.
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        Assert.True(Vector3.Distance(20f * forward, f.Body.Velocity) < 1e-4f, f.Body.Velocity.ToString());
        f.Host.Input.SetAxis("Vertical", 1f);
        f.Host.Input.Virtual.SetAxis("Horizontal", -0.5f);
        f.Host.Step();
        var right = Vector3.Transform(Vector3.UnitX, view);
        // The stick's 2 and the axis's 1 add up to 3 × 10 forward, and -0.5 × 10 goes along the
        // right. With the view turned 90°, forward is +x and right is -z, so the velocity is (30,
        // 0, 5).
        Assert.True(Vector3.Distance(30f * forward - 5f * right, f.Body.Velocity) < 1e-4f, f.Body.Velocity.ToString());
    }

    [Fact]
    public void MouseLookTurnsByTheSumTimesSensitivityTimesThree()
    {
        var f = new PlayerRig();
        f.Host.Input.SetAxis("Mouse X", 0.6f);
        f.Host.Input.Virtual.SetAxis("Mouse X", 0.4f);
        f.Host.BeforeFrame = _ => f.Host.Input.SetAxis("Mouse X", 0.6f);
        f.Host.Step();
        // lookSense defaults to 0.5: a sum of 1 is 1.5° of yaw.
        AssertSameRotation(Rotations.FromEuler(0, 1.5f, 0), f.Rotation);
        Assert.True(f.Host.Runtime.Screen.CursorLocked);
        Assert.False(f.Host.Runtime.Screen.CursorVisible);

        // The sensitivity is read at every use.
        f.Host.Runtime.Settings.SetFloat("lookSense", 1f);
        f.Host.Step();
        // This frame adds 1 × 1 × 3 = 3° to the 1.5° already turned.
        AssertSameRotation(Rotations.FromEuler(0, 4.5f, 0), f.Rotation);
    }

    [Fact]
    public void MouseLookPitchesUpForAPositiveMouseYAndOwnsTheRotation()
    {
        var f = new PlayerRig();
        // A movement of 2 × 0.5 × 3 gives 3°, and upward is negative pitch.
        f.Host.BeforeFrame = _ => f.Host.Input.SetAxis("Mouse Y", 2f);
        f.Host.Step();
        AssertSameRotation(Rotations.FromEuler(-3f, 0, 0), f.Rotation);
        // Any other change of the rotation is undone in the next frame while a mouse is present.
        f.Host.BeforeFrame = null;
        f.Player.Transform.LocalRotation = Rotations.FromEuler(0, 45, 0);
        f.Host.Step();
        AssertSameRotation(Rotations.FromEuler(-3f, 0, 0), f.Rotation);
    }

    [Fact]
    public void AMouseThatAppearsLaterStartsFromTheCurrentView()
    {
        var start = Rotations.FromEuler(0, 30, 0);
        var f = new PlayerRig(mouse: false, rotation: start);
        f.Host.Input.MousePresent = true;
        f.Host.BeforeFrame = _ => f.Host.Input.SetAxis("Mouse X", 2f);
        f.Host.Step();
        // The 3° are added to the 30° the player already faced; a look that began from zero would
        // snap the view to 3°.
        AssertSameRotation(start * Rotations.FromEuler(0, 3f, 0), f.Rotation);
    }

    [Fact]
    public void TouchLookUsesTheFirstTouchInTheRightTwoThirdsAboveTheBottomQuarter()
    {
        var f = new PlayerRig(mouse: false);
        // Width 1200: the look zone starts right of x = 400; height 800: above y = 200.
        f.Touch((300, 500, 60, 0));
        f.Touch((800, 150, 60, 0));
        AssertSameRotation(Quaternion.Identity, f.Rotation);

        // Movement × frame time × sensitivity × 12 comes to 6°. The second touch, moving up by 60,
        // would add pitch if it counted.
        float degrees = 60f * (1f / 60f) * 0.5f * 12f;
        f.Touch((1000, 500, 60, 0), (900, 500, 0, 60));
        AssertSameRotation(Rotations.FromEuler(0, degrees, 0), f.Rotation);
        Assert.Equal(degrees, f.Look.yaw, 4);
        Assert.Equal(0f, f.Look.pitch, 4);
    }

    [Fact]
    public void ATouchBetweenAThirdAndAHalfBothLooksAndDrivesTheStick()
    {
        var f = new PlayerRig(mouse: false);
        // On a width of 1200, x = 450 lies right of the look zone's edge at 400 and left of the
        // middle at 600. Rising 50 pixels gives the stick 0.5, and the movement of 30 gives 30 /
        // 60 × 0.5 × 12 = 3° of pitch.
        f.Touch((450, 500, 0, 0));
        f.Touch((450, 550, 0, 30));
        Assert.Equal(0.5f, f.Stick.vertical_left, 5);
        // Upward movement pitches by minus its share.
        AssertSameRotation(Rotations.FromEuler(-3f, 0, 0), f.Rotation);
    }

    [Fact]
    public void PausedThePlayerNeitherMovesNorLooks()
    {
        var f = new PlayerRig();
        f.Host.Input.SetAxis("Vertical", 1f);
        f.Host.Step();
        var velocity = f.Body.Velocity;
        var rotation = f.Rotation;
        f.Host.Runtime.Clock.TimeScale = 0f;
        // The velocity is cleared by hand while the vertical axis is still held, so a paused
        // player that kept steering would make it non-zero again.
        f.Body.Velocity = Vector3.Zero;
        f.Host.BeforeFrame = _ => f.Host.Input.SetAxis("Mouse X", 5f);
        f.Host.Step(3);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(rotation, f.Rotation);
        // Guards the test itself: the same input did move the player before the pause, so the zero
        // above means something.
        Assert.NotEqual(Vector3.Zero, velocity);
    }

    [Fact]
    public void GamepadMoveAndLookControlsAreCrossed()
    {
        var f = new PlayerRig(padMap: new[] { "MoveHorizontal=-1,JoystickX,False,1", "LookVertical=-1,4thAxis,False,1" });
        // 0.5 × 10 gives 5 forward and 0.25 × 12 gives 3° of yaw; the mouse alone would have
        // turned 10 × 0.5 × 3 = 15°.
        f.Host.Input.SetAxis("JoystickX", 0.5f);
        f.Host.Input.SetAxis("4thAxis", 0.25f);
        f.Host.BeforeFrame = _ => f.Host.Input.SetAxis("Mouse X", 10f);
        f.Host.Step();
        // "MoveHorizontal" drives forward; with a mouse "LookVertical" drives yaw at 12 and replaces the mouse.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5f), f.Body.Velocity) < 1e-4f, f.Body.Velocity.ToString());
        AssertSameRotation(Rotations.FromEuler(0, 3f, 0), f.Rotation);
    }

    [Fact]
    public void WithoutAMouseTheGamepadLooksOnlyWhenBothLookControlsAreBound()
    {
        var one = new PlayerRig(mouse: false, padMap: new[] { "LookHorizontal=-1,3rdAxis,False,1" });
        one.Host.Input.SetAxis("3rdAxis", 1f);
        one.Host.Step();
        AssertSameRotation(Quaternion.Identity, one.Rotation);

        var both = new PlayerRig(mouse: false, padMap: new[] { "LookHorizontal=-1,3rdAxis,False,1", "LookVertical=-1,4thAxis,False,1" });
        // The two axes get different values, so the expected pitch and yaw differ and a mix-up
        // between them would show.
        both.Host.Input.SetAxis("3rdAxis", 1f);
        both.Host.Input.SetAxis("4thAxis", 0.5f);
        both.Host.Step();
        // Pitch first, then yaw, each in the object's own frame.
        AssertSameRotation(Rotations.FromEuler(2f, 0, 0) * Rotations.FromEuler(0, 4f, 0), both.Rotation);
    }
}
