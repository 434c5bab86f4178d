/*
 * Runs a ConfiguredJoystick in a headless host and checks how a reported joystick name leads to a
 * map file, to bindings and to axis and button answers. A test builds a Fixture, writes maps into
 * its temporary data folder and only then calls Start, because the map is read when a connection
 * begins and not again while it lasts. From there the tests change the host's Input, step frames
 * and query the pad, whose connection check repeats five seconds after the first.
 * ControlMapPathTests skips that path: it sets the file name by hand and calls LoadControls
 * directly.
 */
using System.Runtime.InteropServices;
using Driftfire.Game;

namespace Driftfire.Tests.Controls;

public class ConfiguredJoystickTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Field initialisers run before the constructor body, so the folder already exists when
        /// the constructor hands it to the host.
        /// </summary>
        public readonly string DataFolder = Directory.CreateTempSubdirectory("driftfire-pad").FullName;
        public SceneObject Icon;
        public ConfiguredJoystick Pad;

        public Fixture(params string[] joystickNames)
        {
            Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, Log = new GameLog(false), WriteLogFile = false });
            Host.Input.JoystickNames = joystickNames;
        }

        /// <summary>
        /// The stem is the file name without its extension, so an empty stem writes a file called
        /// just ".ini".
        /// </summary>
        public void WriteMap(string stem, params string[] lines) =>
            File.WriteAllText(Path.Combine(DataFolder, stem + ".ini"), string.Join("\n", lines) + "\n");

        /// <summary>
        /// Call WriteMap first: by the end of this method the pad has made its first check and read
        /// any map it found. Returning the fixture lets a test without a map build and start it in
        /// one expression.
        /// </summary>
        public Fixture Start()
        {
            Host.Load("Pad", scene =>
            {
                var hud = scene.CreateObject("HUD");
                hud.Tag = "UserInterface";
                var ui = hud.AddComponent(new UserInterface());
                Icon = scene.CreateObject("GamepadIcon", hud);
                // The pad gets no reference to the icon from the test. The tagged HUD object and
                // this field are the link set up for it, and the tests judge the icon by this same
                // object.
                ui.gamePad = Icon;
                Pad = scene.CreateObject("Player").AddComponent(new ConfiguredJoystick());
            });
            // This frame carries the first check, so the later five-second waits count from here.
            Host.Step();
            return this;
        }
    }

    [Fact]
    public void NoJoystickKeepsTheIconHiddenAndEveryControlInvalid()
    {
        var f = new Fixture();
        f.WriteMap("", "Fire=331,,False,1");
        f.Start();
        // Without a joystick nothing is read: even a map file with an empty stem stays unused.
        Assert.False(f.Icon.ActiveSelf);
        Assert.False(f.Pad.joystickConnected);
        Assert.Null(f.Pad.joystickFilename);
        foreach (var name in ControlTable.CreateDefault().Names)
        {
            Assert.False(f.Pad.AxisValid(name));
            Assert.False(f.Pad.ButtonValid(name));
        }
    }

    [Fact]
    public void ATwoCharacterStemCountsAsNoJoystick()
    {
        // The hyphen is dropped, leaving "A1", which is two characters where a stem needs four.
        var f = new Fixture("A-1").Start();
        Assert.False(f.Pad.joystickConnected);
        Assert.False(f.Icon.ActiveSelf);
    }

    [Fact]
    public void AttachedJoystickLoadsItsFileAndShowsTheIcon()
    {
        // The spaces and brackets fall out of the name, which gives the stem "WirelessGamepad2"
        // used for the map below.
        var f = new Fixture("Wireless Gamepad (2)");
        f.WriteMap("WirelessGamepad2",
            "Fire=331,,False,1",
            "Pause=-1,JoystickX,False,1",        // an axis on a button with no key code: still unbound
            "MoveVertical=-1,JoystickY,true,1",  // lower-case true: not inverted
            "LookVertical=-1,3rd,False,1",
            "LookHorizontal=-1,ab,False,1");
        f.Start();
        Assert.True(f.Pad.joystickConnected);
        Assert.True(f.Icon.ActiveSelf);
        Assert.Equal("WirelessGamepad2", f.Pad.attachedJoystick);
        Assert.Equal(Path.Combine(f.DataFolder, "WirelessGamepad2.ini"), f.Pad.joystickFilename);
        Assert.True(f.Pad.ButtonValid("Fire"));
        Assert.False(f.Pad.ButtonValid("Pause"));
        Assert.False(f.Pad.controls["MoveVertical"].invertAxis);
        // Three characters make a usable axis name; two do not.
        Assert.True(f.Pad.AxisValid("LookVertical"));
        Assert.False(f.Pad.AxisValid("LookHorizontal"));
        // The kinds never change: a button control is never a valid axis.
        Assert.False(f.Pad.AxisValid("Fire"));
        Assert.False(f.Pad.ButtonValid("MoveVertical"));
    }

    /// <summary>
    /// Creates a named pipe and returns 0 on success. Opening such a pipe for reading normally
    /// waits until something opens it for writing, which is the hang this test provokes.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The strings double as the case labels in the test's switch. A name without a case of its own
    /// falls to the default branch and gets the large file.
    /// </summary>
    public static TheoryData<string> MapsThatAreNoTextFiles => new() { "a FIFO", "a link to /dev/zero", "a 100 KB file" };

    /// <summary>The pad's check runs in the frame: whatever lies under the map's name, it must come back at once and keep the table.</summary>
    [Theory]
    [MemberData(nameof(MapsThatAreNoTextFiles))]
    public void AMapThatIsNoSmallTextFileNeverBlocksOrBreaksTheCheck(string kind)
    {
        // The pipe call and /dev/zero belong to Linux, so on other systems the test returns early
        // and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var f = new Fixture("Pad One");
        var map = Path.Combine(f.DataFolder, "PadOne.ini");
        switch (kind)
        {
            // C# has no octal literals, hence the conversion: 644 in base 8 is 420, read and write
            // for the owner and read for the others.
            case "a FIFO": Assert.Equal(0, mkfifo(map, Convert.ToUInt32("644", 8))); break;
            // /dev/zero delivers bytes without end, so a reader that waits for the end of the file
            // would not come back.
            case "a link to /dev/zero": File.CreateSymbolicLink(map, "/dev/zero"); break;
            // The first line is a well-formed binding. If even the start of the big file were
            // applied, Fire would become valid and the last assertion would fail.
            default: File.WriteAllText(map, "Fire=331,,False,1\n" + new string('#', 100_000)); break;
        }
        // Start runs on another thread so that this one stays free to give up waiting and report
        // the failure.
        var started = Task.Run(() => f.Start());
        try
        {
            // A watchdog, not a timing: a blocked read never returns at all.
#pragma warning disable xUnit1031 // the wait is the watchdog over a thread that may block for good
            Assert.True(started.Wait(TimeSpan.FromSeconds(20)), $"the check with {kind} as the map did not return");
#pragma warning restore xUnit1031
            // The connection depends on the joystick's name alone, so a map that cannot be used
            // still leaves the pad connected, with its controls unbound.
            Assert.True(f.Pad.joystickConnected);
            Assert.False(f.Pad.ButtonValid("Fire"));
        }
        finally
        {
            // Frees a check stuck opening the FIFO, so a failure here does not hang the whole run.
            if (!started.IsCompleted) using (new FileStream(map, FileMode.Open, FileAccess.Write)) { }
        }
    }

    /// <summary>
    /// The dead zone is tested after scaling: 0.5 times 0.01 gives 0.005 and becomes 0, although
    /// the raw input is large. 0.02 times 0.5 gives 0.01 and is kept, so the limit lies above 0.005
    /// and no higher than 0.01. In the inverted case 0.5 times 2 gives 1, then -1.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 1f, false, 0f)]
    [InlineData(0.5f, 0.01f, false, 0f)]
    [InlineData(0.5f, 2f, true, -1f)]
    [InlineData(-0.3f, 1f, false, -0.3f)]
    [InlineData(0.02f, 0.5f, false, 0.01f)]
    public void GetAxisScalesInvertsAndAppliesTheDeadZoneToTheResult(float input, float scaler, bool invert, float expected)
    {
        var f = new Fixture("Test Pad");
        // The invariant culture keeps the decimal point a dot. A comma would split the scaler into
        // a fifth field, and the line would be skipped. The bool prints as "True" or "False", the
        // spelling the reader looks for.
        f.WriteMap("TestPad", $"MoveHorizontal=-1,JoystickX,{invert},{scaler.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        f.Start();
        f.Host.Input.SetAxis("JoystickX", input);
        Assert.Equal(expected, f.Pad.GetAxis("MoveHorizontal"), 5);
    }

    [Fact]
    public void ButtonsFollowTheirKeyCode()
    {
        var f = new Fixture("Test Pad");
        f.WriteMap("TestPad", "Fire=331,,False,1");
        f.Start();
        // JoystickButton1 is the key that the map's code 331 stands for.
        f.Host.Input.SetKey(KeyCode.JoystickButton1, true);
        var seen = new List<(bool held, bool down)>();
        // Two stepped frames give two samples here. The third is taken after the last step, when
        // no new press has happened, so it repeats held without down.
        f.Host.BeforeFrame = _ => seen.Add((f.Pad.GetButton("Fire"), f.Pad.GetButtonDown("Fire")));
        f.Host.Step(2);
        seen.Add((f.Pad.GetButton("Fire"), f.Pad.GetButtonDown("Fire")));
        // Down only in the frame the button went down; held in every frame.
        Assert.Equal(new[] { (true, true), (true, false), (true, false) }, seen);
    }

    [Fact]
    public void WrongQueriesLogTheirWarningsAndGiveNothing()
    {
        // No joystick is attached, yet the table still knows its controls, so a wrong name and a
        // wrong kind can be told apart.
        var f = new Fixture().Start();
        Assert.Equal(0f, f.Pad.GetAxis("Fire"));
        Assert.Equal(0f, f.Pad.GetAxis("Jump"));
        Assert.False(f.Pad.GetButton("Jump"));
        Assert.False(f.Pad.GetButtonDown("LookVertical"));
        // The whole list is compared in call order, so an extra warning from loading the scene
        // would also fail the test.
        var warnings = f.Host.Log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.text).ToArray();
        Assert.Equal(new[] { "Control not axis: Fire", "Invalid Control: Jump", "Invalid Control: Jump", "Control not button: LookVertical" }, warnings);
    }

    [Fact]
    public void UnplugHidesTheIconKeepsTheBindingsAndReplugReloadsTheFile()
    {
        var f = new Fixture("Test Pad");
        f.WriteMap("TestPad", "Fire=331,,False,1");
        f.Start();
        f.Host.Input.JoystickNames = Array.Empty<string>();
        // 4.9 s stops short of the next check; the further 0.2 s brings the total to 5.1 s and
        // crosses it.
        f.Host.StepSeconds(4.9f);
        // Nothing changes before the next check, 5 s after the first.
        Assert.True(f.Icon.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.False(f.Icon.ActiveSelf);
        Assert.False(f.Pad.joystickConnected);
        Assert.Null(f.Pad.attachedJoystick);
        // Unplugging clears the connection state but leaves the table alone, so a control can be
        // valid while no joystick is connected.
        Assert.True(f.Pad.ButtonValid("Fire"));

        // Bindings saved while the pad was away take effect when it comes back.
        f.WriteMap("TestPad", "Fire=335,,False,1");
        f.Host.Input.JoystickNames = new[] { "Test Pad" };
        // About 10.1 s have now passed since the first check, so the following one has run and
        // found the pad again.
        f.Host.StepSeconds(5f);
        Assert.True(f.Icon.ActiveSelf);
        Assert.Equal(335, f.Pad.controls["Fire"].buttonKeyCode);
    }

    [Fact]
    public void TheFileIsNotReadAgainWhileTheConnectionLasts()
    {
        var f = new Fixture("Test Pad");
        f.WriteMap("TestPad", "Fire=331,,False,1");
        // Its code, 336, differs from both TestPad values, so the assertions below would show
        // which file had been read.
        f.WriteMap("OtherPad", "Fire=336,,False,1");
        f.Start();
        f.WriteMap("TestPad", "Fire=335,,False,1");
        f.Host.StepSeconds(5.1f);
        Assert.Equal(331, f.Pad.controls["Fire"].buttonKeyCode);
        // Not even when the reported names change while some joystick stays attached.
        f.Host.Input.JoystickNames = new[] { "Other Pad" };
        f.Host.StepSeconds(5f);
        Assert.Equal(331, f.Pad.controls["Fire"].buttonKeyCode);
        // The reported name moves on while the bindings stay those of the first file, so
        // attachedJoystick does not tell which map is in force.
        Assert.Equal("OtherPad", f.Pad.attachedJoystick);
    }

    [Fact]
    public void ClonedReadersDoNotShareTheirTable()
    {
        var original = new ConfiguredJoystick();
        var host = new HeadlessHost();
        SceneObject copy = null;
        host.Load("Clone", scene =>
        {
            var o = scene.CreateObject("Player");
            o.AddComponent(original);
        });
        copy = host.Runtime.Clone(original.Object, Vector3.Zero, Quaternion.Identity);
        // Replaces a record in the copy's table only. With a shared table the original would show
        // 331 instead of the unbound -1.
        copy.Get<ConfiguredJoystick>().controls["Fire"] = new ButtonInfo(ButtonAxis.Button, 331, "", false, 1f);
        Assert.Equal(-1, original.controls["Fire"].buttonKeyCode);
    }
}

public class ControlMapPathTests
{
    [Fact]
    public void AMapPathOutsideTheDataFolderReadsThatFileOrSaysItCannot()
    {
        var data = Directory.CreateTempSubdirectory("driftfire-pad-data").FullName;
        var elsewhere = Directory.CreateTempSubdirectory("driftfire-pad-elsewhere").FullName;
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, Log = new GameLog(false), WriteLogFile = false });
        ConfiguredJoystick pad = null;
        host.Load("Pad", s => pad = s.CreateObject("Player").AddComponent(new ConfiguredJoystick()));
        // A file of the same name in the data folder must not stand in for the one asked for.
        File.WriteAllText(Path.Combine(data, "Pad.ini"), "Fire=100,,False,1\n");
        File.WriteAllText(Path.Combine(elsewhere, "Pad.ini"), "Fire=331,,False,1\n");

        pad.joystickFilename = Path.Combine(elsewhere, "Pad.ini");
        // Called directly, with no joystick name set and no frame stepped, so the path above alone
        // decides what is read. The codes 331 and 100 tell the two files apart.
        pad.LoadControls();
        Assert.Equal(331, pad.controls["Fire"].buttonKeyCode);

        pad.joystickFilename = Path.Combine(elsewhere, "Missing.ini");
        pad.LoadControls();
        // The failed load leaves the bindings of the earlier one in place; it neither throws nor
        // resets them.
        Assert.Equal(331, pad.controls["Fire"].buttonKeyCode);
        Assert.True(host.Log.Contains(LogLevel.Warning, Path.Combine(elsewhere, "Missing.ini") + " does not exist"));
    }
}
