namespace Driftfire.Runtime;

/// <summary>
/// Presses a card or screen takes for itself. While <see cref="PressTaker"/> shows (alive and
/// active), every key, mouse or gamepad button, named button, touch and wheel turn that starts is
/// taken: the game reads it as never having happened (not held, not down, not up, the finger not
/// there, the wheel still) until it is released, even after the taker has gone. So the press that
/// closes a card does nothing else. Taking happens as the frame's input is written, before any
/// behaviour reads it, so a recorded session that writes the same input takes the same presses.
/// </summary>
public sealed partial class InputState
{
    private readonly HashSet<KeyCode> takenKeys = new();
    private readonly HashSet<string> takenButtons = new(StringComparer.Ordinal);
    private readonly HashSet<int> takenFingers = new();
    private readonly List<Touch> visibleTouches = new();
    private readonly List<KeyCode> releasedKeys = new();
    private readonly List<string> releasedButtons = new();
    private readonly List<int> releasedFingers = new();
    private bool wheelTaken;

    /// <summary>The object that takes every press starting while it shows; null for none.</summary>
    public SceneObject? PressTaker { get; set; }

    /// <summary>Whether a press started this frame and was taken (what the taker answers to).</summary>
    public bool PressTakenThisFrame { get; private set; }

    private bool Taking => PressTaker is { IsAlive: true, ActiveInHierarchy: true };

    private void TakePress<T>(HashSet<T> taken, T press)
    {
        if (Taking && taken.Add(press)) PressTakenThisFrame = true;
    }

    private void TakeWheelTurn()
    {
        if (Taking && !wheelTaken) { wheelTaken = true; PressTakenThisFrame = true; }
    }

    /// <summary>End of frame: a taken press that is no longer held is the game's again from its next press.</summary>
    private void ReleaseTakenPresses()
    {
        PressTakenThisFrame = false;
        // A turn of the wheel lasts over several frames; it is over with the first still one.
        if (scrollWheel == 0f) wheelTaken = false;
        Release(takenKeys, keys, releasedKeys);
        Release(takenButtons, buttons, releasedButtons);
        if (takenFingers.Count == 0) return;
        releasedFingers.Clear();
        foreach (var finger in takenFingers)
            if (!FingerIsDown(finger)) releasedFingers.Add(finger);
        foreach (var finger in releasedFingers) takenFingers.Remove(finger);
    }

    private bool FingerIsDown(int finger)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == finger && touches[i].Phase != TouchPhase.Ended) return true;
        return false;
    }

    private static void Release<T>(HashSet<T> taken, HashSet<T> held, List<T> released)
    {
        if (taken.Count == 0) return;
        released.Clear();
        foreach (var press in taken) if (!held.Contains(press)) released.Add(press);
        foreach (var press in released) taken.Remove(press);
    }
}
