using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The keyboard and mouse panel of the main menu: every binding with its two keys. Clicking a
/// key's button waits for the next key or mouse button and binds it there (taking it from any
/// other binding); Escape cancels, unless it is pause being bound. Also inverts mouse look and
/// keeps the horizon level. Every change is saved at once.
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    public const string WaitingLabel = "press a key…";

    /// <summary>The row labels, by binding name; a row whose name is missing shows the name itself.</summary>
    public static readonly IReadOnlyDictionary<string, string> Labels = new Dictionary<string, string>
    {
        [KeyBindings.FlyForward] = "Fly forward",
        [KeyBindings.FlyBack] = "Fly back",
        [KeyBindings.FlyLeft] = "Fly left",
        [KeyBindings.FlyRight] = "Fly right",
        [KeyBindings.Fire] = "Fire",
        [KeyBindings.SwitchWeapons] = "Switch guns",
        [KeyBindings.Pause] = "Pause",
        [KeyBindings.LevelView] = "Level the view",
        [KeyBindings.SlowMotion] = "Slow motion",
        [KeyBindings.PhotoMode] = "Photo mode",
        [KeyBindings.SaveReplay] = "Save the last 30 s",
        [KeyBindings.PlayReplay] = "Instant replay",
        [KeyBindings.FreeAmmo] = "Free ammo",
    };

    /// <summary>Holds one row per binding, named after it, each with Label, Primary and Secondary.</summary>
    public SceneObject rows;
    public ToggleWidget invertMouseToggle;
    public ToggleWidget keepHorizonToggle;
    public TextWidget hintText;

    /// <summary>The binding and slot waiting for a key; null when none is.</summary>
    public string waitingFor;
    public int waitingSlot;
    private long waitingSince;
    private long waitEndedAt = -1;

    /// <summary>
    /// Whether this frame's keys are the panel's: it waits for one, or a wait ended on one this
    /// frame (the Escape that cancelled a wait, or was bound to pause, is not also a way out of the panel).
    /// </summary>
    public bool KeepsKeys => waitingFor != null || waitEndedAt == Time.FrameCount;

    private static readonly KeyCode[] Bindable =
        Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k < KeyCode.JoystickButton0).ToArray();

    private KeyBindings Bindings => Input.Bindings;

    protected override void OnBeforeFirstFrame()
    {
        invertMouseToggle.SetIsOnWithoutNotify(Bindings.InvertMouseY);
        keepHorizonToggle.SetIsOnWithoutNotify(Settings.Read(OptionKeys.KeepHorizonLevel) == 1);
        foreach (var row in rows.Children)
        {
            var label = row.FindChild("Label")?.Get<TextWidget>();
            if (label != null) label.Text = Labels.TryGetValue(row.Name, out var text) ? text : row.Name;
            WireSlot(row, "Primary", nameof(RebindPrimary));
            WireSlot(row, "Secondary", nameof(RebindSecondary));
        }
        ShowBindings();
    }

    private void WireSlot(SceneObject row, string child, string operation)
    {
        var button = row.FindChild(child)?.Get<ButtonWidget>();
        button?.Clicked.Add(this, operation, row.Name);
    }

    public void RebindPrimary(string binding) => BeginRebind(binding, 0);

    public void RebindSecondary(string binding) => BeginRebind(binding, 1);

    private void BeginRebind(string binding, int slot)
    {
        waitingFor = binding;
        waitingSlot = slot;
        Runtime.Canvases.Suspended = true;
        // The key or click that chose the button is not the answer.
        waitingSince = Time.FrameCount;
        ShowBindings();
    }

    protected override void OnFrame()
    {
        if (waitingFor == null || Time.FrameCount <= waitingSince + 1) return;
        foreach (var key in Bindable)
        {
            if (!Input.GetKeyDown(key)) continue;
            if (key == KeyCode.Escape && waitingFor != KeyBindings.Pause) { StopWaiting(); ShowBindings(); return; }
            Bindings.Bind(waitingFor, waitingSlot, key);
            StopWaiting();
            Save();
            ShowBindings();
            return;
        }
    }

    private void StopWaiting()
    {
        if (waitingFor != null) waitEndedAt = Time.FrameCount;
        waitingFor = null;
        Runtime.Canvases.Suspended = false;
    }

    // Leaving the menu mid-wait must not leave the next scene's widgets deaf.
    protected override void OnDestroyed() => StopWaiting();

    public void OnInvertMouseChange()
    {
        Bindings.InvertMouseY = invertMouseToggle.IsOn;
        Save();
    }

    public void OnKeepHorizonChange() => Settings.Write(OptionKeys.KeepHorizonLevel, keepHorizonToggle.IsOn ? 1 : 0);

    public void ResetToDefaults()
    {
        StopWaiting();
        Bindings.ResetToDefaults();
        invertMouseToggle.SetIsOnWithoutNotify(false);
        Save();
        ShowBindings();
    }

    private void Save()
    {
        try { Bindings.Save(Files); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The key bindings could not be saved to {Files.PathOf(KeyBindings.FileName)}: {e.Message}");
        }
    }

    private void ShowBindings()
    {
        foreach (var row in rows.Children)
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var button = row.FindChild(slot == 0 ? "Primary" : "Secondary")?.Get<ButtonWidget>();
                if (button == null) continue;
                bool waiting = waitingFor == row.Name && waitingSlot == slot;
                button.Label = waiting ? WaitingLabel : KeyNames.Of(Bindings.Key(row.Name, slot));
            }
        if (hintText != null)
            hintText.Text = waitingFor == null ? "Click a key to change it" : "Press a key or mouse button for " + Labels.GetValueOrDefault(waitingFor, waitingFor) + " (Esc cancels)";
    }
}
