using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The on-screen movement stick of a touch screen. A finger put down anywhere in the left half
/// becomes the stick's centre on the spot; dragging it deflects the stick, fully at
/// <see cref="joystickRange"/> pixels, with a knob image following the finger inside a square
/// around the centre. The right stick is declared for the layout but never driven.
/// </summary>
public sealed class InstantJoystick : Behaviour
{
    public float joystickRange = 100f;
    public ImageWidget leftJoystickImage;
    public ImageWidget rightJoystickImage;

    /// <summary>Screen point where the current left touch began: the stick's centre.</summary>
    public Vector3 leftJoystickPosition;

    /// <summary>A touch in the left half was followed in the previous frame.</summary>
    public bool lastLeftTouchState;

    public float vertical_left { get; private set; }
    public float horizontal_left { get; private set; }
    public float vertical_right { get; private set; }
    public float horizontal_right { get; private set; }

    /// <summary>A tenth of the screen width, taken when the level loads.</summary>
    public float screenSectionSize;

    protected override void OnCreated() => screenSectionSize = Screen.Width / 10;

    protected override void OnBeforeFirstFrame()
    {
        leftJoystickImage.Object.SetActive(false);
        rightJoystickImage.Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f) return;
        bool leftTouchSeen = false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var point = Input.GetTouch(i).Position;
            if (point.X > 5f * screenSectionSize) continue;
            if (lastLeftTouchState)
            {
                horizontal_left = ScaleAxis(point.X - leftJoystickPosition.X);
                vertical_left = ScaleAxis(point.Y - leftJoystickPosition.Y);
            }
            else leftJoystickPosition = new Vector3(point.X, point.Y, 0f);
            PlaceKnob(point);
            leftTouchSeen = true;
        }
        if (leftTouchSeen)
        {
            lastLeftTouchState = true;
            return;
        }
        if (lastLeftTouchState)
        {
            vertical_left = 0f;
            horizontal_left = 0f;
            leftJoystickImage.Object.SetActive(false);
        }
        lastLeftTouchState = false;
    }

    private void PlaceKnob(Vector2 point)
    {
        var centre = new Vector2(leftJoystickPosition.X, leftJoystickPosition.Y);
        var reach = new Vector2(joystickRange);
        leftJoystickImage.ScreenPosition = Vector2.Clamp(point, centre - reach, centre + reach);
        leftJoystickImage.Object.SetActive(true);
    }

    private float ScaleAxis(float inputDelta) => Math.Clamp(inputDelta, -joystickRange, joystickRange) / joystickRange;
}
