using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The player's gamepad reader. Every 5 s it looks at the joysticks the input layer reports;
/// when one is attached it loads that joystick's control map file and shows the HUD's gamepad
/// icon. Look, movement, loadout and weapons ask it whether a control is bound and read it.
/// </summary>
public sealed class ConfiguredJoystick : Behaviour
{
    private const float CheckInterval = 5f;
    private const float DeadZone = 0.01f;

    /// <summary>The HUD's gamepad icon, taken from the HUD at set-up.</summary>
    public SceneObject joystickIcon;

    public bool joystickConnected { get; private set; }

    /// <summary>Stem of the attached joystick's control map file.</summary>
    public string attachedJoystick;

    /// <summary>Full path of that file.</summary>
    public string joystickFilename;

    public ControlTable controls = ControlTable.CreateDefault();

    private string[] namesChecked;
    private string stemChecked;

    protected override void OnBeforeFirstFrame()
    {
        joystickIcon = FindWithTag(GameTags.UserInterface).Get<UserInterface>().gamePad;
        joystickIcon.SetActive(false);
        CheckJoystick();
        CallRepeating(nameof(CheckJoystick), CheckInterval, CheckInterval);
    }

    private void CheckJoystick()
    {
        attachedJoystick = AttachedStemOf(Input.JoystickNames);
        if (attachedJoystick != null)
        {
            // The file is read once per connection, even if the reported names change meanwhile.
            if (joystickConnected) return;
            joystickConnected = true;
            joystickFilename = Files.PathOf(ControlMapFile.FileNameOf(attachedJoystick));
            joystickIcon.SetActive(true);
            LoadControls();
        }
        else if (joystickConnected)
        {
            // The bindings stay: replugging the same pad reloads them anyway.
            joystickConnected = false;
            joystickIcon.SetActive(false);
        }
    }

    /// <summary>
    /// The stem for the reported names, worked out again only when they change: the check runs all
    /// through play and should leave nothing behind for the garbage collector.
    /// </summary>
    private string AttachedStemOf(string[] names)
    {
        names ??= Array.Empty<string>();
        if (namesChecked != null && names.AsSpan().SequenceEqual(namesChecked)) return stemChecked;
        namesChecked = (string[])names.Clone();
        stemChecked = ControlMapFile.AttachedStem(names);
        return stemChecked;
    }

    /// <summary>Reads the control map file at <see cref="joystickFilename"/> into the table.</summary>
    public void LoadControls()
    {
        if (string.IsNullOrEmpty(joystickFilename)) return;
        ControlMapFile.LoadPath(Files, joystickFilename, controls, Log);
    }

    public bool AxisValid(string input) =>
        controls.TryGetValue(input, out var info) && info.type is (ButtonAxis.Axis or ButtonAxis.Both) && info.joystickAxis.Length > 2;

    public bool ButtonValid(string input) =>
        controls.TryGetValue(input, out var info) && info.type is (ButtonAxis.Button or ButtonAxis.Both) && info.buttonKeyCode != -1;

    /// <summary>The control's axis, scaled, inverted, and 0 inside the dead zone of the result.</summary>
    public float GetAxis(string input)
    {
        if (!controls.TryGetValue(input, out var info))
        {
            Log.Warning("Invalid Control: " + input);
            return 0f;
        }
        if (info.type == ButtonAxis.Button)
        {
            Log.Warning("Control not axis: " + input);
            return 0f;
        }
        float value = Input.GetAxis(info.joystickAxis) * info.scaler;
        if (info.invertAxis) value = -value;
        return MathF.Abs(value) < DeadZone ? 0f : value;
    }

    public bool GetButton(string input) => ButtonInfoFor(input) is { } info && Input.GetKey((KeyCode)info.buttonKeyCode);

    public bool GetButtonDown(string input) => ButtonInfoFor(input) is { } info && Input.GetKeyDown((KeyCode)info.buttonKeyCode);

    private ButtonInfo ButtonInfoFor(string input)
    {
        if (!controls.TryGetValue(input, out var info))
        {
            Log.Warning("Invalid Control: " + input);
            return null;
        }
        if (info.type == ButtonAxis.Axis)
        {
            Log.Warning("Control not button: " + input);
            return null;
        }
        return info;
    }
}
