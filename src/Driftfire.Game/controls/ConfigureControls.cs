using System.Globalization;
using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The gamepad controls screen of the main menu. The player ticks a control's select toggle,
/// then presses a joystick button or moves a stick; the screen binds what it saw to that
/// control, taking it away from any other control first. Axis controls have invert toggles and
/// the two look axes a scale slider. The saving back button writes the joystick's control map
/// file, which the player's <see cref="ConfiguredJoystick"/> reads in the next level.
/// </summary>
public sealed class ConfigureControls : Behaviour
{
    public const string NoControllerText = "No Controller Found";
    private const float AxisFallToBind = 0.1f;

    public List<TextWidget> selectTexts;
    public List<ToggleWidget> selectToggles;
    public List<ToggleWidget> invertToggles;
    public List<SliderWidget> axisSliders;
    public List<TextWidget> axisTextValues;
    public TextWidget controllerText;

    public bool menuActive { get; private set; }

    /// <summary>Index in <see cref="buttonAxisNames"/> of the control being bound.</summary>
    public int selectedIndex;

    public string[] joystickSetupAxis = { "JoystickX", "JoystickY", "3rdAxis", "4thAxis", "5thAxis", "6thAxis", "7thAxis", "8thAxis" };
    public float[] lastJoystickValues;

    public string[] buttonAxisNames =
    {
        ControlTable.LookVertical, ControlTable.LookHorizontal, ControlTable.MoveVertical, ControlTable.MoveHorizontal,
        ControlTable.Fire, ControlTable.SwitchWeapons, ControlTable.Pause,
    };

    public string attachedJoystick;
    public string joystickFilename;
    public ControlTable controls = ControlTable.CreateDefault();

    public ConfigureControls()
    {
        selectTexts = new List<TextWidget>();
        selectToggles = new List<ToggleWidget>();
        invertToggles = new List<ToggleWidget>();
        axisSliders = new List<SliderWidget>();
        axisTextValues = new List<TextWidget>();
    }

    private bool JoystickAttached => attachedJoystick != null;

    protected override void OnCreated() => InitializeControls();

    protected override void OnBeforeFirstFrame() => InitializeControls();

    /// <summary>Finds the joystick, shows its name and loads its control map file.</summary>
    public void InitializeControls()
    {
        lastJoystickValues = new float[joystickSetupAxis.Length];
        for (int i = 0; i < joystickSetupAxis.Length; i++) lastJoystickValues[i] = Input.GetAxis(joystickSetupAxis[i]);
        var names = Input.JoystickNames ?? Array.Empty<string>();
        // A joystick found earlier stays attached when none is reported now.
        attachedJoystick = ControlMapFile.AttachedStem(names) ?? attachedJoystick;
        if (JoystickAttached)
        {
            controllerText.Text = names.Length > 0 ? names[^1] : attachedJoystick;
            joystickFilename = Files.PathOf(ControlMapFile.FileNameOf(attachedJoystick));
            LoadControls();
        }
        else controllerText.Text = NoControllerText;
    }

    public void SetMenuActive(bool activeState) => menuActive = activeState;

    private void LoadControls()
    {
        if (!ControlMapFile.LoadPath(Files, joystickFilename, controls, Log)) return;
        for (int i = 0; i < buttonAxisNames.Length; i++)
        {
            var info = controls[buttonAxisNames[i]];
            if (info.type == ButtonAxis.Axis)
            {
                selectTexts[i].Text = info.joystickAxis;
                invertToggles[i].IsOn = info.invertAxis;
                if (i < axisSliders.Count)
                {
                    // A scale outside the slider's range comes back clamped to it, whether or not
                    // the slider moved (the file is read again before the first frame).
                    axisSliders[i].Value = info.scaler;
                    info.scaler = axisSliders[i].Value;
                    axisTextValues[i].Text = Percent(axisSliders[i].Value);
                }
            }
            else if (info.type == ButtonAxis.Button && info.buttonKeyCode != -1)
                selectTexts[i].Text = info.buttonKeyCode.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ToggleSelected(int toggleIndex)
    {
        if (!menuActive || !JoystickAttached || !selectToggles[toggleIndex].IsOn) return;
        selectedIndex = toggleIndex;
        for (int i = 0; i < selectToggles.Count; i++)
            if (i != toggleIndex) selectToggles[i].IsOn = false;
    }

    protected override void OnFrame()
    {
        if (!menuActive || !JoystickAttached) return;
        var name = buttonAxisNames[selectedIndex];
        var control = controls[name];
        if (control.type is ButtonAxis.Button or ButtonAxis.Both)
        {
            for (int code = (int)KeyCode.JoystickButton0; code <= (int)KeyCode.JoystickButton19; code++)
            {
                if (!Input.GetKeyDown((KeyCode)code)) continue;
                var text = code.ToString(CultureInfo.InvariantCulture);
                ClearFields(text);
                selectTexts[selectedIndex].Text = text;
                control.joystickAxis = "";
                control.buttonKeyCode = code;
            }
        }
        if (control.type is ButtonAxis.Axis or ButtonAxis.Both)
        {
            for (int i = 0; i < joystickSetupAxis.Length; i++)
            {
                float value = Input.GetAxis(joystickSetupAxis[i]);
                // Only a fall binds: a stick pushed low binds at once, pushed high when it springs back.
                if (lastJoystickValues[i] - value > AxisFallToBind)
                {
                    ClearFields(joystickSetupAxis[i]);
                    selectTexts[selectedIndex].Text = joystickSetupAxis[i];
                    control.joystickAxis = joystickSetupAxis[i];
                    control.buttonKeyCode = -1;
                }
                lastJoystickValues[i] = value;
            }
        }
    }

    /// <summary>Unbinds every control that shows this button or axis, so it is bound to one control at most.</summary>
    private void ClearFields(string selectedString)
    {
        for (int i = 0; i < selectTexts.Count; i++)
        {
            if (selectTexts[i].Text != selectedString) continue;
            selectTexts[i].Text = "";
            var info = controls[buttonAxisNames[i]];
            info.joystickAxis = "";
            info.buttonKeyCode = -1;
        }
    }

    public void InvertLookVertical() => controls[ControlTable.LookVertical].invertAxis = invertToggles[0].IsOn;
    public void InvertLookHorizontal() => controls[ControlTable.LookHorizontal].invertAxis = invertToggles[1].IsOn;
    public void InvertMoveVertical() => controls[ControlTable.MoveVertical].invertAxis = invertToggles[2].IsOn;
    public void InvertMoveHorizontal() => controls[ControlTable.MoveHorizontal].invertAxis = invertToggles[3].IsOn;

    public void OnLookVertacleScaleChange()
    {
        axisTextValues[0].Text = Percent(axisSliders[0].Value);
        controls[ControlTable.LookVertical].scaler = axisSliders[0].Value;
    }

    public void OnLookHorizontalScaleChange()
    {
        axisTextValues[1].Text = Percent(axisSliders[1].Value);
        controls[ControlTable.LookHorizontal].scaler = axisSliders[1].Value;
    }

    /// <summary>A slider value as a whole percentage, cut toward zero: 0.755 shows as 75%.</summary>
    public static string Percent(float value) => ((int)(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Writes the control map file of the attached joystick; without one nothing is written.</summary>
    public void SaveSettings()
    {
        if (!JoystickAttached) return;
        var fileName = Path.GetFileName(joystickFilename);
        try { ControlMapFile.Save(Files, fileName, controls); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The gamepad controls could not be saved to {joystickFilename}: {e.Message}");
        }
        menuActive = false;
    }
}
