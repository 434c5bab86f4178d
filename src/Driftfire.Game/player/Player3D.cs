using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// Flies the player along its view and turns the view. Every frame the rigid body's whole
/// velocity is replaced from the movement inputs, so the player stops dead without input and
/// hovers whatever the gravity. Look comes from the mouse (and gamepad) on a computer, or from
/// the gamepad and touch drags on a device without a mouse.
/// </summary>
public sealed class Player3D : Behaviour
{
    public float ySensitivity = 10f;
    public float xSensitivity = 10f;

    /// <summary>Working value: the side input while moving, then the mouse look's yaw input.</summary>
    public float yRot;

    /// <summary>Working value: the forward input while moving, then the mouse look's pitch input.</summary>
    public float xRot;

    public ConfiguredJoystick gamePad;
    public int xSectionSize;
    public int ySectionSize;
    public int xThirds;

    /// <summary>Degrees turned about the local X axis in the last gamepad or touch look.</summary>
    public float pitch = 1f;

    /// <summary>Degrees turned about the local Y axis in the last gamepad or touch look.</summary>
    public float yaw = 1f;

    /// <summary>The mouse look's accumulated view rotation.</summary>
    public Quaternion targetRot;

    // Whether the mouse looked in the last frame: a mouse that appears (or comes back) picks up
    // the view where the gamepad or touch left it instead of snapping to a stale rotation.
    private bool mouseLooked;

    protected override void OnCreated()
    {
        // The look zones keep the screen size of the moment the level loaded.
        xSectionSize = Screen.Width / 4;
        ySectionSize = Screen.Height / 4;
        xThirds = Screen.Width / 3;
    }

    protected override void OnBeforeFirstFrame()
    {
        gamePad = Object.Get<ConfiguredJoystick>();
        if (Input.MousePresent)
        {
            targetRot = Transform.LocalRotation;
            mouseLooked = true;
            Screen.CursorLocked = true;
            Screen.CursorVisible = false;
        }
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale <= 0f) return;
        var sticks = Object.Get<InstantJoystick>();
        var body = Object.Get<RigidBody>();

        // The gamepad's move controls are crossed: "MoveHorizontal" flies forward, "MoveVertical" sideways.
        xRot = 2f * sticks.vertical_left;
        if (gamePad.AxisValid(ControlTable.MoveHorizontal)) xRot += gamePad.GetAxis(ControlTable.MoveHorizontal);
        xRot = xRot + Input.Virtual.GetAxis(Axes.Vertical) + Input.GetAxis(Axes.Vertical);
        yRot = 2f * sticks.horizontal_left;
        if (gamePad.AxisValid(ControlTable.MoveVertical)) yRot += gamePad.GetAxis(ControlTable.MoveVertical);
        yRot = yRot + Input.Virtual.GetAxis(Axes.Horizontal) + Input.GetAxis(Axes.Horizontal);

        body.Velocity = xRot * ySensitivity * Transform.Forward + yRot * xSensitivity * Transform.Right;

        PlayerLook();
    }

    public void PlayerLook()
    {
        if (Input.MousePresent) MouseLook();
        else
        {
            mouseLooked = false;
            GamepadLook();
            TouchLook();
        }
    }

    private void MouseLook()
    {
        if (!mouseLooked) targetRot = Transform.LocalRotation;
        mouseLooked = true;
        yRot = (Input.Virtual.GetAxis(Axes.MouseX) + Input.GetAxis(Axes.MouseX)) * LookSense * 3f;
        xRot = (Input.Virtual.GetAxis(Axes.MouseY) + Input.GetAxis(Axes.MouseY)) * LookSense * 3f;
        // With a mouse the gamepad's look axes are crossed and replace the mouse.
        if (gamePad.AxisValid(ControlTable.LookHorizontal)) xRot = gamePad.GetAxis(ControlTable.LookHorizontal) * 12f;
        if (gamePad.AxisValid(ControlTable.LookVertical)) yRot = gamePad.GetAxis(ControlTable.LookVertical) * 12f;
        targetRot *= Rotations.FromEuler(-xRot, yRot, 0f);
        Transform.LocalRotation = targetRot;
    }

    private void GamepadLook()
    {
        bool horizontal = gamePad.AxisValid(ControlTable.LookHorizontal);
        bool vertical = gamePad.AxisValid(ControlTable.LookVertical);
        if (horizontal) yaw = gamePad.GetAxis(ControlTable.LookHorizontal) * 4f;
        if (vertical) pitch = gamePad.GetAxis(ControlTable.LookVertical) * 4f;
        if (horizontal && vertical) Turn();
    }

    private void TouchLook()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Position.X <= xThirds || touch.Position.Y <= ySectionSize) continue;
            float factor = Time.FrameTime * LookSense * 12f;
            pitch = -(touch.DeltaPosition.Y * factor);
            yaw = touch.DeltaPosition.X * factor;
            Turn();
            return;
        }
    }

    private void Turn()
    {
        Transform.Turn(Rotations.FromEuler(pitch, 0f, 0f));
        Transform.Turn(Rotations.FromEuler(0f, yaw, 0f));
    }

    // Read at every use, so a change in the settings takes effect at once.
    private float LookSense => Settings.Read(StoredKeys.LookSense);
}
