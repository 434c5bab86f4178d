using System.Numerics;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The player's view preferences: the field of view chosen on the display panel, and levelling
/// the horizon, on demand by the level-view key or all the time when the player asked for it
/// (free tilting is the game's way, so that is off unless chosen). Runs after the look.
/// </summary>
public sealed class ViewSettings : Behaviour
{
    /// <summary>Looking this close to straight up or down, the horizon has no direction to level to.</summary>
    private const float NearlyVertical = 0.999f;

    public Camera view;

    /// <summary>Read from the stored settings when the level starts.</summary>
    public bool keepHorizonLevel;

    protected override void OnBeforeFirstFrame()
    {
        keepHorizonLevel = Settings.Read(OptionKeys.KeepHorizonLevel) == 1;
        ApplyFieldOfView();
    }

    protected override void OnFrame()
    {
        // The window may have changed shape.
        ApplyFieldOfView();
        if (Time.TimeScale <= 0f) return;
        if (keepHorizonLevel || Input.GetBindingDown(KeyBindings.LevelView)) LevelHorizon();
    }

    private void ApplyFieldOfView()
    {
        if (view == null) return;
        float aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;
        view.FieldOfView = CameraFieldOfView(DisplaySettings.StoredFieldOfView(Settings), aspect);
    }

    /// <summary>
    /// The camera's vertical angle for the chosen one, which is the horizontal angle of a 16:9
    /// screen. The angle across the window's shorter side stays what it is there: a wider window
    /// sees more at the sides, a 4:3 one less, and a portrait one keeps the width a square window
    /// shows and sees more above and below (a 9:16 window shows the 16:9 view turned on its side).
    /// </summary>
    public static float CameraFieldOfView(float chosenDegrees, float aspect)
    {
        float shorterSide = VerticalFieldOfView(chosenDegrees, WideAspect);
        return aspect >= 1f ? shorterSide : VerticalFieldOfView(shorterSide, aspect);
    }

    private const float WideAspect = 16f / 9f;

    /// <summary>The camera's vertical angle for a horizontal one on a screen of this shape.</summary>
    public static float VerticalFieldOfView(float horizontalDegrees, float aspect) =>
        2f * MathF.Atan(MathF.Tan(horizontalDegrees * 0.5f * Rotations.DegToRad) / aspect) * Rotations.RadToDeg;

    /// <summary>Turns the view about its line of sight until the horizon is level; where it looks does not change.</summary>
    public void LevelHorizon()
    {
        var forward = Transform.Forward;
        if (MathF.Abs(forward.Y) > NearlyVertical) return;
        var level = Rotations.LookRotation(forward, Vector3.UnitY);
        Transform.Rotation = level;
        // The mouse look builds on its own accumulated rotation: it must continue from the levelled one.
        var look = Object.Get<Player3D>();
        if (look != null) look.targetRot = Transform.LocalRotation;
    }
}
