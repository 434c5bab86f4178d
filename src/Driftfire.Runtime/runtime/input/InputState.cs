using System.Numerics;

namespace Driftfire.Runtime;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen: position in pixels from the bottom-left corner, movement since the last frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// This frame's input, written at the start of each frame by the desktop backend or by a test
/// script, read by behaviours. Named axes and buttons come from the runtime's input settings
/// ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Fire", "SwitchWeapons", the joystick axes
/// "JoystickX", "JoystickY", "3rdAxis" … "8thAxis"); keys by code include joystick buttons.
/// "Down" means held this frame and not the frame before.
/// </summary>
public sealed partial class InputState
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsLastFrame = new(StringComparer.Ordinal);
    private readonly HashSet<KeyCode> keys = new();
    private readonly HashSet<KeyCode> keysLastFrame = new();
    private readonly List<Touch> touches = new();

    public VirtualInput Virtual { get; } = new();

    /// <summary>Which keyboard keys and mouse buttons hold the named bindings (the backend reads it).</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Whether a mouse is present (false on touch devices and in touch mode).</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Scroll wheel movement this frame (positive away from the user).</summary>
    public float ScrollWheel
    {
        get => wheelTaken ? 0f : scrollWheel;
        set { scrollWheel = value; if (value != 0f) TakeWheelTurn(); }
    }
    private float scrollWheel;

    /// <summary>Mouse position in pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Names of the connected joysticks, one per gamepad; an empty name stands for a slot with none.</summary>
    public string[] JoystickNames { get; set; } = Array.Empty<string>();

    /// <summary>
    /// The pointer the screen canvases follow this frame (the free mouse cursor or the first
    /// touch) and whether it is held; none while the pointer belongs to the game (cursor locked
    /// for looking). The runtime hands it to the canvases at the start of the frame.
    /// </summary>
    public (Vector2 position, bool held)? CanvasPointer { get; set; }

    /// <summary>This frame's focus move on the canvases (arrow keys, the pad's stick, Enter).</summary>
    public NavigationMove CanvasNavigation { get; set; }

    public IReadOnlyList<Touch> Touches => visibleTouches;
    public int TouchCount => visibleTouches.Count;

    // ---- reading ----

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => buttons.Contains(name) && !takenButtons.Contains(name);
    public bool GetButtonDown(string name) => GetButton(name) && !buttonsLastFrame.Contains(name);
    public bool GetButtonUp(string name) => !buttons.Contains(name) && buttonsLastFrame.Contains(name) && !takenButtons.Contains(name);
    public bool GetKey(KeyCode key) => keys.Contains(key) && !takenKeys.Contains(key);
    public bool GetKeyDown(KeyCode key) => GetKey(key) && !keysLastFrame.Contains(key);
    public bool GetKeyUp(KeyCode key) => !keys.Contains(key) && keysLastFrame.Contains(key) && !takenKeys.Contains(key);
    public Touch GetTouch(int index) => visibleTouches[index];

    /// <summary>Whether one of the binding's keys is held.</summary>
    public bool GetBinding(string name)
    {
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var key = Bindings.Key(name, slot);
            if (key != KeyCode.None && GetKey(key)) return true;
        }
        return false;
    }

    /// <summary>Whether one of the binding's keys went down this frame.</summary>
    public bool GetBindingDown(string name)
    {
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var key = Bindings.Key(name, slot);
            if (key != KeyCode.None && GetKeyDown(key)) return true;
        }
        return false;
    }

    // What a session recording reads and compares, without copying.
    internal Dictionary<string, float> HeldAxes => axes;
    internal HashSet<string> HeldButtons => buttons;
    internal HashSet<KeyCode> HeldKeys => keys;
    internal float HeldScrollWheel => scrollWheel;
    internal IReadOnlyList<Touch> HeldTouches => touches;

    // ---- writing (backend and test scripts) ----

    public void SetAxis(string name, float value) => axes[name] = value;

    public void SetButton(string name, bool held)
    {
        if (!held) { buttons.Remove(name); return; }
        buttons.Add(name);
        if (!buttonsLastFrame.Contains(name)) TakePress(takenButtons, name);
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (!held) { keys.Remove(key); return; }
        keys.Add(key);
        if (!keysLastFrame.Contains(key)) TakePress(takenKeys, key);
    }

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
        visibleTouches.Clear();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase == TouchPhase.Began) TakePress(takenFingers, touch.FingerId);
            if (!takenFingers.Contains(touch.FingerId)) visibleTouches.Add(touch);
        }
    }

    /// <summary>Clears the per-frame movement values (mouse deltas, wheel) the backend writes anew each frame.</summary>
    public void ClearFrameMotion()
    {
        axes[Axes.MouseX] = 0f;
        axes[Axes.MouseY] = 0f;
        ScrollWheel = 0f;
        CanvasPointer = null;
        CanvasNavigation = NavigationMove.None;
    }

    /// <summary>End of frame: remembers what was held, for next frame's "down" and "up".</summary>
    internal void Latch()
    {
        ReleaseTakenPresses();
        CopyInto(buttons, buttonsLastFrame);
        CopyInto(keys, keysLastFrame);
        Virtual.Latch();
    }

    /// <summary>
    /// Makes <paramref name="to"/> hold what <paramref name="from"/> holds. Not UnionWith: that walks its
    /// argument as a plain sequence, boxing an enumerator every frame a key is held.
    /// </summary>
    internal static void CopyInto<T>(HashSet<T> from, HashSet<T> to)
    {
        to.Clear();
        foreach (var item in from) to.Add(item);
    }
}
