/*
 * Checks that recorded input survives saving, loading and playing back, and that spoiled files are
 * refused. Script produces one frame of input, Observe turns the resulting state into a line of
 * text, and Record runs both while an InputRecorder captures. The round trip plays the loaded file
 * into a fresh InputState and compares those lines frame by frame. Recording and playback both
 * call ClearFrameMotion before a frame's input, so they start each frame alike. The damage cases
 * spoil the bytes of the same 400-frame recording.
 */
using System.Numerics;
using System.Text;
using Driftfire.Runtime;

namespace Driftfire.Tests.Replay;

public class RecordingFileTests
{
    private static readonly string[] AxisNames = { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "JoystickX" };
    private static readonly string[] ButtonNames = { "Fire", "SwitchWeapons" };
    private static readonly KeyCode[] KeyCodes = { KeyCode.W, KeyCode.Escape, KeyCode.F3, KeyCode.JoystickButton1 };

    /// <summary>A busy, seeded input script: look every frame, fly, fire in bursts, touch, plug a pad in.</summary>
    private static float Script(InputState input, int frame, Random random)
    {
        // Changes in every frame, between -0.5 and 0.5, while the inputs below change on periods
        // of their own, so the set of changed values varies from frame to frame.
        input.SetAxis("Mouse X", (float)random.NextDouble() - 0.5f);
        if (frame % 7 == 0) input.SetAxis("Mouse Y", (float)random.NextDouble());
        // The upper bound of Next is exclusive, so this gives -1, 0 or 1.
        if (frame % 30 == 0) input.SetAxis("Horizontal", random.Next(-1, 2));
        input.SetButton("Fire", frame % 20 < 8);
        // Flips the button instead of setting it: held for frames 0 to 44, released for 45 to 89,
        // and so on.
        if (frame % 45 == 0) input.SetButton("SwitchWeapons", !input.GetButton("SwitchWeapons"));
        // Each frame touches one key of the four, so a key keeps its state for four frames. W is
        // pressed at frame 0, released at 4, still up at 8 and pressed again at 12.
        input.SetKey(KeyCodes[frame % KeyCodes.Length], frame % 3 == 0);
        if (frame % 50 == 0) input.ScrollWheel = 1f;
        input.MousePosition = new Vector2(frame % 640, 100);
        // One moving touch exists in frames 101 to 139; the empty array in the other frames takes
        // it away again.
        input.SetTouches(frame is > 100 and < 140 ? new[] { new Touch(0, new Vector2(frame, 50), new Vector2(1, 0), TouchPhase.Moved) } : Array.Empty<Touch>());
        if (frame == 200) input.JoystickNames = new[] { "Pad", "" };
        if (frame == 300) input.MousePresent = false;
        // Every 90th frame, from frame 0 on, is a slow one of 0.05 seconds, so playback cannot
        // pass by assuming a constant frame time.
        return frame % 90 == 0 ? 0.05f : 1f / 60f;
    }

    private static string Observe(InputState input, float frameTime)
    {
        // The "R" format gives different floats different text, so equal lines mean that the
        // values came back exactly, not just nearly.
        var seen = new StringBuilder().Append(frameTime.ToString("R"));
        foreach (var a in AxisNames) seen.Append(' ').Append(input.GetAxis(a).ToString("R"));
        foreach (var b in ButtonNames) seen.Append(input.GetButton(b) ? " +" : " -").Append(b);
        foreach (var k in KeyCodes) seen.Append(input.GetKey(k) ? " +" : " -").Append(k);
        seen.Append($" {input.ScrollWheel} {input.MousePosition} {input.MousePresent} [{string.Join(",", input.JoystickNames)}]");
        foreach (var t in input.Touches) seen.Append(' ').Append(t);
        return seen.ToString();
    }

    private static SessionRecording Record(int frames, out List<string> observed)
    {
        var input = new InputState();
        var recorder = new InputRecorder();
        var screen = new Screen();
        var random = new Random(5);
        observed = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            input.ClearFrameMotion();
            float dt = Script(input, f, random);
            recorder.Capture(input, screen, dt);
            observed.Add(Observe(input, dt));
        }
        // Each setting carries either an int or a float and leaves the other null.
        return new SessionRecording { Scene = "Playground", Seed = 42, FrameCount = recorder.FrameCount, Input = recorder.ToPayload(),
            Settings = new[] { ("MouseSensitivity", (int?)null, (float?)0.37f), ("HighScore", (int?)1200, (float?)null) } };
    }

    [Fact]
    public void ASavedSessionPlaysBackEveryFrameAsRecorded()
    {
        var path = Path.Combine(Path.GetTempPath(), $"driftfire-rec-{Guid.NewGuid():N}.rec");
        Record(400, out var observed).Save(path);
        var loaded = SessionRecording.Load(path);
        // The file is gone before playback starts, so the rest of the test depends on the loaded
        // object alone.
        File.Delete(path);

        Assert.Equal(("Playground", 42, 400), (loaded.Scene, loaded.Seed, loaded.FrameCount));
        var store = StoredSettings.InMemory(new GameLog(false));
        loaded.ApplySettings(store);
        Assert.Equal((0.37f, 1200), (store.GetFloat("MouseSensitivity", 0), store.GetInt("HighScore", 0)));

        var input = new InputState();
        var playback = loaded.Playback();
        for (int f = 0; f < 400; f++)
        {
            input.ClearFrameMotion();
            float dt = playback.NextFrame(input, new Screen());
            Assert.Equal(observed[f], Observe(input, dt));
        }
        // Finished has to be true right after the last recorded frame, without asking for one
        // more; the loop in the damage test stops on it.
        Assert.True(playback.Finished);
    }

    [Fact]
    public void StillFramesCostAlmostNothing()
    {
        var input = new InputState();
        input.SetButton("Fire", true);
        var recorder = new InputRecorder();
        // That is 18,000 frames. To stay under 64 bytes, a run of unchanged frames must not cost
        // even one byte per frame.
        for (int f = 0; f < 60 * 60 * 5; f++) { input.ClearFrameMotion(); recorder.Capture(input, new Screen(), 1f / 60f); }
        Assert.True(recorder.ToPayload().Length < 64, $"{recorder.ByteCount} bytes for five still minutes");
    }

    /// <summary>
    /// Each case holds a label for the failure message, a function that spoils a valid file's
    /// bytes, and a part of the expected error. The flipped byte is the fifth from the end, and XOR
    /// with 0x40 changes a single bit of it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "not a recording", _ => Encoding.UTF8.GetBytes("objects:\n  - name: Crate\n"), "is not a Driftfire session recording" },
        { "empty", _ => Array.Empty<byte>(), "is not a Driftfire session recording" },
        { "another version", b => Replace(b, $"game {AppVersion.Text}\n", "game 0.0.1\n"), "was recorded with Driftfire 0.0.1" },
        { "a changed header", b => Replace(b, "seed 42\n", "seed 43\n"), "checksum does not match" },
        { "a flipped data byte", b => { var c = (byte[])b.Clone(); c[^5] ^= 0x40; return c; }, "is damaged" },
        { "cut short", b => b[..^20], "is damaged" },
        { "a header that never ends", b => b[..40], "is damaged" },
        { "a garbled header line", b => Replace(b, "frames 400\n", "frames four hundred\n"), "cannot read the header line" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ForeignOrDamagedFilesAreRefusedWithAReason(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var path = Path.Combine(Path.GetTempPath(), $"driftfire-rec-{Guid.NewGuid():N}.rec");
        Record(400, out _).Save(path);
        var bytes = spoil(File.ReadAllBytes(path));
        File.Delete(path);
        // Parsing and playing to the end both happen inside the check, so a file may be refused at
        // either stage.
        var error = Assert.Throws<RecordingFileException>(() =>
        {
            var recording = SessionRecording.Parse(bytes, "session.rec");
            var playback = recording.Playback();
            var input = new InputState();
            while (!playback.Finished) playback.NextFrame(input, new Screen());
        });
        Assert.True(error.Message.Contains(reason), $"{what}: {error.Message}");
    }

    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        // Latin-1 maps each byte to one character and back, so the binary data after the header
        // survives the text replacement. UTF-8 would alter it.
        var text = Encoding.Latin1.GetString(bytes);
        // If the header no longer holds this text, the case stops here instead of going on with an
        // unspoiled file.
        Assert.Contains(from, text);
        return Encoding.Latin1.GetBytes(text.Replace(from, to));
    }
}
