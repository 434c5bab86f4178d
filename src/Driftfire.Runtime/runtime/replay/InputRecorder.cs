/*
 * Compares each frame's input and screen size with a remembered copy and appends only the
 * differences to a stream in memory. Capture is called once per frame; its helpers write through
 * Op, which marks the frame as changed, and update the copy as they go. Frames without changes are
 * only counted, and the count is written before the next change or when ToPayload is called.
 * InputPlayback reads the same layout, so codes, operand order and widths must change in both.
 */
using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Writes each frame's input as what changed since the frame before (see <see cref="InputOp"/>),
/// so a session of idle or steady frames costs a few bytes. It keeps its own copy of the last
/// recorded state: the runtime clears mouse motion between frames, and the stream must say so.
/// Nothing is allocated per frame once the names in use are known and while the first megabyte lasts.
/// </summary>
public sealed class InputRecorder
{
    /// <summary>Room for about 45 minutes of busy play before the stream has to grow, so recording allocates nothing per frame.</summary>
    private const int InitialCapacity = 1 << 20;

    private readonly MemoryStream payload = new(InitialCapacity);
    private readonly BinaryWriter writer;
    /// <summary>
    /// Numbers are given out in order of first use, matching the positions in the player's list.
    /// </summary>
    private readonly Dictionary<string, int> names = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts with a NaN frame time and a screen size of -1, so the first frame writes both.
    /// </summary>
    private readonly InputModel last = new();
    private readonly List<string> released = new();
    private readonly List<KeyCode> releasedKeys = new();
    /// <summary>
    /// Frames counted but not yet in the stream, so ByteCount leaves them out.
    /// </summary>
    private long unchangedFrames;
    private bool frameHasChanges;

    public InputRecorder() { writer = new BinaryWriter(payload); }

    public int FrameCount { get; private set; }
    public long ByteCount => payload.Length;

    /// <summary>Records this frame's input, the screen's size and the real frame time the host hands the runtime.</summary>
    public void Capture(InputState input, Screen screen, float realFrameTime)
    {
        frameHasChanges = false;
        if (!Same(realFrameTime, last.FrameTime)) { Op(InputOp.FrameTime); writer.Write(realFrameTime); last.FrameTime = realFrameTime; }
        foreach (var (axis, value) in input.HeldAxes)
        {
            if (last.Axes.TryGetValue(axis, out var was) && Same(was, value)) continue;
            // The number must be fetched before the axis code is written: a new name writes its
            // own definition, which would otherwise land between the code and its operands.
            int id = NameId(axis);
            Op(InputOp.Axis); writer.Write7BitEncodedInt(id); writer.Write(value);
            last.Axes[axis] = value;
        }
        CaptureButtons(input.HeldButtons);
        CaptureKeys(input.HeldKeys);
        if (input.MousePosition != last.MousePosition)
        {
            Op(InputOp.MousePosition); writer.Write(input.MousePosition.X); writer.Write(input.MousePosition.Y);
            last.MousePosition = input.MousePosition;
        }
        if (!Same(input.HeldScrollWheel, last.ScrollWheel)) { Op(InputOp.ScrollWheel); writer.Write(input.HeldScrollWheel); last.ScrollWheel = input.HeldScrollWheel; }
        if (input.MousePresent != last.MousePresent) { Op(InputOp.MousePresent); writer.Write(input.MousePresent); last.MousePresent = input.MousePresent; }
        CaptureTouches(input.HeldTouches);
        CaptureJoysticks(input.JoystickNames);
        if (input.CanvasPointer != last.CanvasPointer)
        {
            Op(InputOp.CanvasPointer);
            // The flag tells the player whether a position and a held state follow.
            writer.Write(input.CanvasPointer.HasValue);
            if (input.CanvasPointer is { } p) { Write(p.position); writer.Write(p.held); }
            last.CanvasPointer = input.CanvasPointer;
        }
        if (input.CanvasNavigation != last.CanvasNavigation)
        {
            Op(InputOp.CanvasNavigation); writer.Write((byte)input.CanvasNavigation);
            last.CanvasNavigation = input.CanvasNavigation;
        }

        if (screen.Width != last.ScreenWidth || screen.Height != last.ScreenHeight)
        {
            Op(InputOp.ScreenSize); writer.Write7BitEncodedInt(screen.Width); writer.Write7BitEncodedInt(screen.Height);
            (last.ScreenWidth, last.ScreenHeight) = (screen.Width, screen.Height);
        }
        // Only a changed frame needs an end mark. Three hundred unchanged frames in a row cost
        // three bytes: one for the code and two for the length.
        if (frameHasChanges) writer.Write((byte)InputOp.EndFrame);
        else unchangedFrames++;
        FrameCount++;
    }

    /// <summary>The whole stream so far, ready for a recording file.</summary>
    public byte[] ToPayload()
    {
        // Without this, idle frames at the end would be missing from the payload although
        // FrameCount includes them. Recording can go on afterwards; later idle frames form a new
        // run.
        FlushUnchanged();
        writer.Flush();
        return payload.ToArray();
    }

    private void CaptureButtons(HashSet<string> held)
    {
        // Add returns false for a button already remembered as down, so a held button is written
        // once, on the frame it goes down.
        foreach (var button in held)
            if (last.Buttons.Add(button)) { int id = NameId(button); Op(InputOp.ButtonDown); writer.Write7BitEncodedInt(id); }
        // Releases are gathered first because the loop after it removes from the set being
        // searched here.
        released.Clear();
        foreach (var button in last.Buttons) if (!held.Contains(button)) released.Add(button);
        foreach (var button in released)
        {
            last.Buttons.Remove(button);
            // Looking up the number after the code is fine here: the button was named when its
            // press was recorded, so no definition can slip in between.
            Op(InputOp.ButtonUp); writer.Write7BitEncodedInt(NameId(button));
        }
    }

    /// <summary>
    /// Works as CaptureButtons does, but keys are written as their enum numbers and need no names.
    /// </summary>
    private void CaptureKeys(HashSet<KeyCode> held)
    {
        foreach (var key in held)
            if (last.Keys.Add(key)) { Op(InputOp.KeyDown); writer.Write7BitEncodedInt((int)key); }
        releasedKeys.Clear();
        foreach (var key in last.Keys) if (!held.Contains(key)) releasedKeys.Add(key);
        foreach (var key in releasedKeys)
        {
            last.Keys.Remove(key);
            Op(InputOp.KeyUp); writer.Write7BitEncodedInt((int)key);
        }
    }

    /// <summary>
    /// Any difference in number, order or content writes the whole list again; an empty list is a
    /// lone count of 0.
    /// </summary>
    private void CaptureTouches(IReadOnlyList<Touch> touches)
    {
        bool same = touches.Count == last.Touches.Count;
        for (int i = 0; same && i < touches.Count; i++) same = touches[i] == last.Touches[i];
        if (same) return;
        Op(InputOp.Touches);
        writer.Write7BitEncodedInt(touches.Count);
        last.Touches.Clear();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            writer.Write7BitEncodedInt(t.FingerId);
            Write(t.Position); Write(t.DeltaPosition);
            writer.Write((byte)t.Phase);
            last.Touches.Add(t);
        }
    }

    private void CaptureJoysticks(string[] joysticks)
    {
        // If a new array holds the same names, it is remembered in place of the old one, so the
        // next frame can pass on the reference check alone.
        if (ReferenceEquals(joysticks, last.Joysticks) || joysticks.AsSpan().SequenceEqual(last.Joysticks)) { last.Joysticks = joysticks; return; }
        var ids = joysticks.Length == 0 ? Array.Empty<int>() : new int[joysticks.Length];
        // All numbers are fetched before the code is written, so that definitions of new names
        // come ahead of it. A null name is recorded as an empty one.
        for (int i = 0; i < joysticks.Length; i++) ids[i] = NameId(joysticks[i] ?? "");
        Op(InputOp.Joysticks);
        writer.Write7BitEncodedInt(ids.Length);
        foreach (var id in ids) writer.Write7BitEncodedInt(id);
        last.Joysticks = joysticks;
    }

    /// <summary>
    /// Returns the name's number, first writing a definition if it is new. The definition goes
    /// through Op, so it also marks the frame as changed.
    /// </summary>
    private int NameId(string name)
    {
        if (names.TryGetValue(name, out var id)) return id;
        id = names.Count;
        names[name] = id;
        Op(InputOp.DefineName);
        writer.Write(name);
        return id;
    }

    private void Op(InputOp op)
    {
        // The first code of a frame puts out the waiting run, so that the idle frames stand before
        // this one in the stream.
        if (!frameHasChanges)
        {
            FlushUnchanged();
            frameHasChanges = true;
        }
        writer.Write((byte)op);
    }

    private void FlushUnchanged()
    {
        // An empty run must not be written: the player treats a length below 1 as damage.
        if (unchangedFrames == 0) return;
        writer.Write((byte)InputOp.Unchanged);
        writer.Write7BitEncodedInt64(unchangedFrames);
        unchangedFrames = 0;
    }

    private void Write(Vector2 v) { writer.Write(v.X); writer.Write(v.Y); }

    /// <summary>
    /// Compares bits, so an unchanged NaN counts as the same and is not written each frame, while 0
    /// and -0 count as different and play back exactly.
    /// </summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
