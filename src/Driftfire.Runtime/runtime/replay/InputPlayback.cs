/*
 * Decodes the stream InputRecorder writes and imposes it on the live input. Each NextFrame call
 * has ReadFrame apply one frame's changes to the state model, then writes that model to the
 * InputState and the Screen. Since a frame holds only changes and names are numbered as they are
 * defined, the stream can only be played from the start, in order, with no skipping.
 */
using System.Numerics;

namespace Driftfire.Runtime;

/// <summary>
/// Plays a recorded input stream back into the runtime's input, one frame at a time, and gives
/// each frame's real frame time as it was recorded. A stream that ends early or holds an unknown
/// code is damaged: <see cref="RecordingFileException"/>.
/// </summary>
public sealed class InputPlayback
{
    private readonly BinaryReader reader;
    private readonly long length;
    /// <summary>
    /// A name's position here is its number in the stream, so names must be added in the order they
    /// are defined.
    /// </summary>
    private readonly List<string> names = new();
    private readonly InputModel state = new();
    /// <summary>
    /// Frames of the current unchanged run still to be played; while above zero nothing is read.
    /// </summary>
    private long unchangedLeft;
    /// <summary>
    /// Scratch lists for Reconcile, kept to avoid allocating each frame.
    /// </summary>
    private readonly List<string> staleButtons = new();
    private readonly List<KeyCode> staleKeys = new();

    public InputPlayback(byte[] payload, int frameCount)
    {
        reader = new BinaryReader(new MemoryStream(payload, writable: false));
        length = payload.Length;
        FrameCount = frameCount;
    }

    public int FrameCount { get; }
    public int FramesPlayed { get; private set; }
    public bool Finished => FramesPlayed >= FrameCount;

    /// <summary>Writes the next recorded frame's input and screen size; returns its real frame time.</summary>
    public float NextFrame(InputState input, Screen screen)
    {
        if (Finished) throw new InvalidOperationException("the recording has no more frames");
        try { ReadFrame(); }
        catch (EndOfStreamException) { throw Damaged("it ends in the middle of a frame"); }
        catch (FormatException) { throw Damaged("it holds a malformed number or name"); }
        // Counted only after a full read, so the message about too few frames gives the number
        // really played.
        FramesPlayed++;
        // The whole model is written, not just this frame's changes, so values altered since the
        // last frame are put back. An axis the stream has not mentioned is left alone.
        foreach (var (axis, value) in state.Axes) input.SetAxis(axis, value);
        input.MousePosition = state.MousePosition;
        input.ScrollWheel = state.ScrollWheel;
        input.MousePresent = state.MousePresent;
        input.SetTouches(state.Touches);
        input.JoystickNames = state.Joysticks;
        // The width stays at -1 until the stream gives a size; until then the screen keeps its
        // own.
        if (state.ScreenWidth > 0) (screen.Width, screen.Height) = (state.ScreenWidth, state.ScreenHeight);
        input.CanvasPointer = state.CanvasPointer;
        input.CanvasNavigation = state.CanvasNavigation;
        Reconcile(input.HeldButtons, state.Buttons, input.SetButton, staleButtons);
        Reconcile(input.HeldKeys, state.Keys, input.SetKey, staleKeys);
        // NaN is the model's starting value, so it still stands here if no frame time has been
        // read.
        if (float.IsNaN(state.FrameTime)) throw Damaged("its first frame has no frame time");
        return state.FrameTime;
    }

    private void ReadFrame()
    {
        // A run of 5 sets the counter to 4 on the call that reads it; the next four calls count
        // down to 0, and the sixth reads on. This must come before the end check, because a run
        // may be the last thing in the stream.
        if (unchangedLeft > 0) { unchangedLeft--; return; }
        if (reader.BaseStream.Position >= length) throw Damaged($"it holds {FramesPlayed} frames, not {FrameCount}");
        while (true)
        {
            // Codes carry no length, so an unknown one cannot be skipped and ends playback.
            var op = (InputOp)reader.ReadByte();
            switch (op)
            {
                case InputOp.EndFrame: return;
                case InputOp.Unchanged:
                    long run = reader.Read7BitEncodedInt64();
                    if (run < 1) throw Damaged("a run of unchanged frames is empty");
                    unchangedLeft = run - 1;
                    return;
                case InputOp.FrameTime: state.FrameTime = reader.ReadSingle(); break;
                case InputOp.DefineName: names.Add(reader.ReadString()); break;
                // The index is evaluated before the right-hand side, so the name's number is read
                // first and the value second, as recorded.
                case InputOp.Axis: state.Axes[Name()] = reader.ReadSingle(); break;
                case InputOp.ButtonDown: state.Buttons.Add(Name()); break;
                case InputOp.ButtonUp: state.Buttons.Remove(Name()); break;
                case InputOp.KeyDown: state.Keys.Add((KeyCode)reader.Read7BitEncodedInt()); break;
                case InputOp.KeyUp: state.Keys.Remove((KeyCode)reader.Read7BitEncodedInt()); break;
                case InputOp.MousePosition: state.MousePosition = ReadVector(); break;
                case InputOp.ScrollWheel: state.ScrollWheel = reader.ReadSingle(); break;
                case InputOp.MousePresent: state.MousePresent = reader.ReadBoolean(); break;
                case InputOp.Touches: ReadTouches(); break;
                case InputOp.Joysticks: ReadJoysticks(); break;
                case InputOp.ScreenSize:
                    state.ScreenWidth = reader.Read7BitEncodedInt();
                    state.ScreenHeight = reader.Read7BitEncodedInt();
                    if (state.ScreenWidth is < 1 or > 65536 || state.ScreenHeight is < 1 or > 65536) throw Damaged("it holds an impossible screen size");
                    break;
                case InputOp.CanvasPointer:
                    // A flag comes first; the position and the held state follow only if it is
                    // true.
                    state.CanvasPointer = reader.ReadBoolean() ? (ReadVector(), reader.ReadBoolean()) : null;
                    break;
                case InputOp.CanvasNavigation:
                    var move = (NavigationMove)reader.ReadByte();
                    if (!Enum.IsDefined(move)) throw Damaged("it holds an unknown focus move");
                    state.CanvasNavigation = move;
                    break;
                default: throw Damaged($"it holds an unknown input code {(int)op}");
            }
        }
    }

    /// <summary>Makes the input hold exactly the recorded set, whatever else wrote to it since.</summary>
    private static void Reconcile<T>(HashSet<T> held, HashSet<T> recorded, Action<T, bool> set, List<T> stale)
    {
        // With A and B held and B and C recorded, A is released, C is pressed and B is not set
        // again. Items to release are gathered first, so the held set is not being enumerated
        // while the setter runs.
        stale.Clear();
        foreach (var item in held) if (!recorded.Contains(item)) stale.Add(item);
        foreach (var item in stale) set(item, false);
        foreach (var item in recorded) if (!held.Contains(item)) set(item, true);
    }

    private void ReadTouches()
    {
        // The stream gives the full list of touches each time, so the old one is replaced; a count
        // of 0 clears it.
        int count = Count();
        state.Touches.Clear();
        for (int i = 0; i < count; i++)
        {
            int finger = reader.Read7BitEncodedInt();
            var position = ReadVector();
            var delta = ReadVector();
            var phase = (TouchPhase)reader.ReadByte();
            if (!Enum.IsDefined(phase)) throw Damaged("a touch has an unknown phase");
            state.Touches.Add(new Touch(finger, position, delta, phase));
        }
    }

    private void ReadJoysticks()
    {
        int count = Count();
        var joysticks = new string[count];
        for (int i = 0; i < count; i++) joysticks[i] = Name();
        state.Joysticks = joysticks;
    }

    /// <summary>
    /// Reads a name's number and looks it up; a number not yet defined means damage.
    /// </summary>
    private string Name()
    {
        int id = reader.Read7BitEncodedInt();
        if (id < 0 || id >= names.Count) throw Damaged("it names an input it never defined");
        return names[id];
    }

    /// <summary>
    /// Checked before use, as ReadJoysticks allocates an array of this size.
    /// </summary>
    private int Count()
    {
        int count = reader.Read7BitEncodedInt();
        if (count < 0 || count > 64) throw Damaged("it holds an impossible count");
        return count;
    }

    private Vector2 ReadVector() => new(reader.ReadSingle(), reader.ReadSingle());

    private static RecordingFileException Damaged(string why) => new($"the recording is damaged: {why}");
}
