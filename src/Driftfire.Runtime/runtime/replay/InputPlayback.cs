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
    private readonly List<string> names = new();
    private readonly InputModel state = new();
    private long unchangedLeft;

    public InputPlayback(byte[] payload, int frameCount)
    {
        reader = new BinaryReader(new MemoryStream(payload, writable: false));
        length = payload.Length;
        FrameCount = frameCount;
    }

    public int FrameCount { get; }
    public int FramesPlayed { get; private set; }
    public bool Finished => FramesPlayed >= FrameCount;

    /// <summary>Writes the next recorded frame's input into <paramref name="input"/>; returns its real frame time.</summary>
    public float NextFrame(InputState input)
    {
        if (Finished) throw new InvalidOperationException("the recording has no more frames");
        try { ReadFrame(input); }
        catch (EndOfStreamException) { throw Damaged("it ends in the middle of a frame"); }
        catch (FormatException) { throw Damaged("it holds a malformed number or name"); }
        FramesPlayed++;
        foreach (var (axis, value) in state.Axes) input.SetAxis(axis, value);
        input.MousePosition = state.MousePosition;
        input.ScrollWheel = state.ScrollWheel;
        input.MousePresent = state.MousePresent;
        input.SetTouches(state.Touches);
        input.JoystickNames = state.Joysticks;
        if (float.IsNaN(state.FrameTime)) throw Damaged("its first frame has no frame time");
        return state.FrameTime;
    }

    private void ReadFrame(InputState input)
    {
        if (unchangedLeft > 0) { unchangedLeft--; return; }
        if (reader.BaseStream.Position >= length) throw Damaged($"it holds {FramesPlayed} frames, not {FrameCount}");
        while (true)
        {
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
                case InputOp.Axis: state.Axes[Name()] = reader.ReadSingle(); break;
                case InputOp.ButtonDown: { var b = Name(); state.Buttons.Add(b); input.SetButton(b, true); break; }
                case InputOp.ButtonUp: { var b = Name(); state.Buttons.Remove(b); input.SetButton(b, false); break; }
                case InputOp.KeyDown: { var k = (KeyCode)reader.Read7BitEncodedInt(); state.Keys.Add(k); input.SetKey(k, true); break; }
                case InputOp.KeyUp: { var k = (KeyCode)reader.Read7BitEncodedInt(); state.Keys.Remove(k); input.SetKey(k, false); break; }
                case InputOp.MousePosition: state.MousePosition = ReadVector(); break;
                case InputOp.ScrollWheel: state.ScrollWheel = reader.ReadSingle(); break;
                case InputOp.MousePresent: state.MousePresent = reader.ReadBoolean(); break;
                case InputOp.Touches: ReadTouches(); break;
                case InputOp.Joysticks: ReadJoysticks(); break;
                default: throw Damaged($"it holds an unknown input code {(int)op}");
            }
        }
    }

    private void ReadTouches()
    {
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

    private string Name()
    {
        int id = reader.Read7BitEncodedInt();
        if (id < 0 || id >= names.Count) throw Damaged("it names an input it never defined");
        return names[id];
    }

    private int Count()
    {
        int count = reader.Read7BitEncodedInt();
        if (count < 0 || count > 64) throw Damaged("it holds an impossible count");
        return count;
    }

    private Vector2 ReadVector() => new(reader.ReadSingle(), reader.ReadSingle());

    private static RecordingFileException Damaged(string why) => new($"the recording is damaged: {why}");
}
