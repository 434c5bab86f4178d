using Driftfire.Runtime;

namespace Driftfire.Game;

/// <summary>
/// The keyboard and mouse panel of the main menu: every binding with its two keys. Clicking a
/// key's button waits for the next key or mouse button and binds it there; Escape cancels,
/// unless it is pause being bound. A key that another binding had moves over, as it does in most
/// games' key menus, so one press rebinds without a detour; but the move is never silent: the hint
/// line names the binding that lost the key and that binding's slot shows as unbound, in red, until
/// it gets a key again. Also inverts mouse look and keeps the horizon level. Every change is
/// saved at once.
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    public const string WaitingLabel = "press a key…";
    public const string UnboundLabel = KeyNames.Unbound;

    private static readonly Color LostFill = new(0.42f, 0.18f, 0.17f);
    private static readonly Color LostText = new(1f, 0.72f, 0.62f);
    private static readonly Color NoteColor = new(1f, 0.78f, 0.45f);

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
        [KeyBindings.PhotoUp] = "Photo camera up",
        [KeyBindings.PhotoDown] = "Photo camera down",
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

    /// <summary>Slots whose keys rebinds took for other bindings; each is cleared once it has a key again.</summary>
    private readonly HashSet<(string Name, int Slot)> lostSlots = new();
    /// <summary>The hint line's word on what that rebind took, until the next rebind starts.</summary>
    private string takenNote;
    private Color hintColor = Color.White;
    private readonly Dictionary<ButtonWidget, (Color fill, Color text)> slotLooks = new();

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
        if (hintText != null) hintColor = hintText.Color;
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
        if (button == null) return;
        button.Clicked.Add(this, operation, row.Name);
        slotLooks[button] = (button.Color, button.TextColor);
    }

    public void RebindPrimary(string binding) => BeginRebind(binding, 0);

    public void RebindSecondary(string binding) => BeginRebind(binding, 1);

    private void BeginRebind(string binding, int slot)
    {
        waitingFor = binding;
        waitingSlot = slot;
        takenNote = null;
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
            var holder = Bindings.HolderOf(key);
            Bindings.Bind(waitingFor, waitingSlot, key);
            if (holder is { } from && from.Name != waitingFor) NoteTaken(key, from);
            StopWaiting();
            Save();
            ShowBindings();
            return;
        }
    }

    private void NoteTaken(KeyCode key, (string Name, int Slot) from)
    {
        lostSlots.Add(from);
        var left = Bindings.KeysOf(from.Name).FirstOrDefault();
        takenNote = $"{KeyNames.Of(key)} now does {LabelOf(waitingFor)}, no longer {LabelOf(from.Name)}"
            + (left == KeyCode.None ? ", which has no key now" : $" (still on {KeyNames.Of(left)})");
    }

    private static string LabelOf(string binding) => Labels.GetValueOrDefault(binding, binding);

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
        lostSlots.Clear();
        takenNote = null;
        Bindings.ResetToDefaults();
        invertMouseToggle.SetIsOnWithoutNotify(false);
        Save();
        ShowBindings();
    }

    /// <summary>Marks a key whose binding the settings panel has turned off: it is kept, but does nothing until turned on again.</summary>
    public const string OffMark = " (off)";

    /// <summary>The switch-guns binding acts only while "Right mouse button switches guns" is ticked on the settings panel.</summary>
    private bool IsTurnedOff(string binding) =>
        binding == KeyBindings.SwitchWeapons && Settings.Read(StoredKeys.RightClickWeaponSwitch) != 1;

    /// <summary>Shows the keys again: the settings panel may have turned a binding on or off.</summary>
    public void Refresh() => ShowBindings();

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
        lostSlots.RemoveWhere(gone => Bindings.Key(gone.Name, gone.Slot) != KeyCode.None);
        foreach (var row in rows.Children)
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var button = row.FindChild(slot == 0 ? "Primary" : "Secondary")?.Get<ButtonWidget>();
                if (button == null) continue;
                bool waiting = waitingFor == row.Name && waitingSlot == slot;
                bool lost = !waiting && lostSlots.Contains((row.Name, slot));
                var key = Bindings.Key(row.Name, slot);
                bool off = !waiting && !lost && key != KeyCode.None && IsTurnedOff(row.Name);
                button.Label = waiting ? WaitingLabel : lost ? UnboundLabel : off ? KeyNames.Of(key) + OffMark : KeyNames.Of(key);
                if (slotLooks.TryGetValue(button, out var look))
                {
                    button.Color = lost ? LostFill : look.fill;
                    button.TextColor = lost ? LostText : off ? look.text.WithAlpha(look.text.A * 0.5f) : look.text;
                }
            }
        if (hintText == null) return;
        hintText.Text = waitingFor != null ? "Press a key or mouse button for " + LabelOf(waitingFor) + " (Esc cancels)"
            : takenNote ?? "Click a key to change it";
        hintText.Color = waitingFor == null && takenNote != null ? NoteColor : hintColor;
    }
}
