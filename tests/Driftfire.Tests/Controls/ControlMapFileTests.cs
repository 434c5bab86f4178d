/*
 * Pins down the text format of a control map: one line for a control, made of its name, "=", and
 * four comma-separated fields for key code, axis name, invert flag and scaler. ReadLine applies
 * one line, Read a sequence and Load a file, while Format and Save go the other way. The readers
 * change a table the caller passes in, so the tests start from ControlTable.CreateDefault and look
 * at which records moved. A malformed line is skipped without an exception and leaves its control
 * as it was. Other tests cover the stem, the part of the file name derived from the joystick
 * names.
 */
using Driftfire.Game;

namespace Driftfire.Tests.Controls;

public class ControlMapFileTests
{
    [Fact]
    public void DefaultTableHoldsTheSevenControlsUnboundInOrder()
    {
        var table = ControlTable.CreateDefault();
        // The table lists the look and move axes, then the three buttons, none of them bound.
        Assert.Equal(new[] { "LookVertical", "LookHorizontal", "MoveVertical", "MoveHorizontal", "Fire", "SwitchWeapons", "Pause" }, table.Names);
        foreach (var name in table.Names)
        {
            var info = table[name];
            // -1 stands for no key and the empty string for no axis, while a scaler of 1 passes
            // the input through unchanged.
            Assert.Equal(-1, info.buttonKeyCode);
            Assert.Equal("", info.joystickAxis);
            Assert.False(info.invertAxis);
            Assert.Equal(1f, info.scaler);
        }
        Assert.Equal(ButtonAxis.Axis, table["MoveHorizontal"].type);
        Assert.Equal(ButtonAxis.Button, table["Fire"].type);
        // Fixes the enum's numeric value, so reordering its members shows up here.
        Assert.Equal(2, (int)ButtonAxis.Both);
    }

    /// <summary>
    /// Assigning to a known name swaps the record without moving it to the end. The order matters
    /// because maps are written in table order.
    /// </summary>
    [Fact]
    public void ReplacingARecordKeepsItsPlace()
    {
        var table = ControlTable.CreateDefault();
        table["LookHorizontal"] = new ButtonInfo(ButtonAxis.Axis, -1, "3rdAxis", true, 0.5f);
        Assert.Equal("LookHorizontal", table.Names[1]);
        Assert.Equal(7, table.Count);
    }

    /// <summary>
    /// The names are joined in order with nothing between them, and characters other than ASCII
    /// letters and digits are dropped rather than replaced. In the fourth case the accented
    /// letters, the cent sign, the tick and the spaces go, which leaves "n", "ode" and "4". The
    /// last case shows that dots and slashes do not reach the file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Wireless Gamepad (2)" }, "WirelessGamepad2")]
    [InlineData(new[] { "Pad One", "Pad Two" }, "PadOnePadTwo")]
    [InlineData(new[] { "", "Xbox-360 Pad", "" }, "Xbox360Pad")]
    [InlineData(new[] { "Ünï ¢ode✓ 4" }, "node4")]
    [InlineData(new[] { "../../etc" }, "etc")]
    public void StemKeepsOnlyAsciiLettersAndDigitsOfEveryName(string[] names, string stem)
    {
        // StemOf applies no minimum length: "etc" comes back although it has three characters.
        // AttachedStem is what turns short stems into null.
        Assert.Equal(stem, ControlMapFile.StemOf(names));
    }

    /// <summary>
    /// The length is that of the joined stem after filtering, not of one name: "ab!" and "c" give
    /// "abc", which is still one short.
    /// </summary>
    [Theory]
    [InlineData("A-1")]
    [InlineData("")]
    [InlineData("../..")]
    [InlineData("ab!|c")]
    public void StemsShorterThanFourMeanNoJoystick(string names)
    {
        // The bar separates several names within one test string. Splitting an empty string yields
        // one empty name, so the case of no names at all needs its own assertion below.
        Assert.Null(ControlMapFile.AttachedStem(names.Split('|')));
        Assert.Null(ControlMapFile.AttachedStem(Array.Empty<string>()));
    }

    [Fact]
    public void WrittenFileMatchesTheExampleByteForByte()
    {
        var files = new GameFiles(Directory.CreateTempSubdirectory("driftfire-map").FullName);
        var table = ControlTable.CreateDefault();
        table["Fire"] = new ButtonInfo(ButtonAxis.Button, 331, "", false, 1f);
        table["LookHorizontal"] = new ButtonInfo(ButtonAxis.Axis, -1, "3rdAxis", true, 0.5f);
        ControlMapFile.Save(files, "Pad1.ini", table);
        // LookHorizontal keeps its second place although it was assigned last, and a scaler of 1
        // is written without decimals.
        var expected = "LookVertical=-1,,False,1\nLookHorizontal=-1,3rdAxis,True,0.5\nMoveVertical=-1,,False,1\n"
            + "MoveHorizontal=-1,,False,1\nFire=331,,False,1\nSwitchWeapons=-1,,False,1\nPause=-1,,False,1\n";
        // Plain "\n" lines, no byte-order mark, invariant decimals.
        Assert.Equal(System.Text.Encoding.ASCII.GetBytes(expected), File.ReadAllBytes(files.PathOf("Pad1.ini")));

        // Reading into a fresh table shows that the file alone carries the bindings. The two
        // tables are compared through their formatted lines, which cover the four fields of each
        // record.
        var reread = ControlTable.CreateDefault();
        Assert.True(ControlMapFile.Load(files, "Pad1.ini", reread, new GameLog(false)));
        Assert.Equal(ControlMapFile.Format(table), ControlMapFile.Format(reread));
    }

    // a "Fire" line and whether it binds the control
    public static TheoryData<string, bool> Lines => new()
    {
        { "Fire=331,,False,1", true },
        { "Fire=331,,False", false },                 // three fields
        { "Fire=331,,False,1,2", false },             // five fields
        { "Fire=331=,,False,1", false },              // two "="
        { "Fire 331,,False,1", false },               // no "="
        { "Jump=331,,False,1", false },               // unknown control
        { "fire=331,,False,1", false },               // names are case-sensitive
        { " Fire=331,,False,1", false },              // and not trimmed
        { "Fire= +331 ,,False,1", true },             // white space and a sign around the key code
        { "Fire=abc,,False,1", false },               // key code not a number
        { "Fire=99999999999,,False,1", false },       // key code out of range
        { "Fire=331,,False,x", false },               // scaler not a number
        { "Fire=331,,False,1,5", false },             // a comma as decimal point is a fifth field
        { "Fire=331,,False,NaN", false },             // no value can come of a NaN scaler
        { "Fire=331,,False,Infinity", false },
        { "Fire=331\0,,False,1", false },            // a NUL after the key code
        { "Fire=331,,False,1\0", false },            // or after the scaler
        { "Fire=331\0\0,,False,1\0", false },
        { "Fire=1e3,,False,1", false },               // a key code is a whole number
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void LinesApplyOnlyWhenWellFormed(string line, bool applies)
    {
        var table = ControlTable.CreateDefault();
        // The return value and the table must agree: a line reported as refused may not have
        // changed the key code.
        Assert.Equal(applies, ControlMapFile.ReadLine(line, table));
        // A skipped line leaves the control unbound.
        Assert.Equal(applies ? 331 : -1, table["Fire"].buttonKeyCode);
    }

    /// <summary>
    /// The test is a case-sensitive search for "True" inside the field, so spaces and extra letters
    /// around it do no harm, while "true" counts as false. This field cannot make a line malformed:
    /// even an empty one is accepted and means not inverted.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData(" True", true)]
    [InlineData("NotTrue!", true)]
    [InlineData("true", false)]
    [InlineData("False", false)]
    [InlineData("", false)]
    public void InvertIsTrueWhenTheFieldContainsTrue(string field, bool invert)
    {
        var table = ControlTable.CreateDefault();
        Assert.True(ControlMapFile.ReadLine($"MoveVertical=-1,JoystickY,{field},0.75", table));
        var info = table["MoveVertical"];
        Assert.Equal(invert, info.invertAxis);
        // 0.75 has an exact binary form, so no tolerance is needed.
        Assert.Equal(0.75f, info.scaler);
        // The kind comes from the table, never from the file; the axis name is kept as written.
        Assert.Equal(ButtonAxis.Axis, info.type);
        Assert.Equal("JoystickY", info.joystickAxis);
    }

    [Fact]
    public void LaterLinesOverrideAndMissingControlsKeepTheirRecords()
    {
        var table = ControlTable.CreateDefault();
        // Pause gets a binding of its own first. Left at the default, a reader that reset unnamed
        // controls would go unnoticed.
        table["Pause"] = new ButtonInfo(ButtonAxis.Button, 337, "", false, 1f);
        // The bad middle line is passed over without ending the read, so the last Fire line still
        // applies and 332 replaces 330.
        ControlMapFile.Read(new[] { "Fire=330,,False,1", "garbage", "Fire=332,,False,1" }, table);
        Assert.Equal(332, table["Fire"].buttonKeyCode);
        Assert.Equal(337, table["Pause"].buttonKeyCode);
    }

    [Fact]
    public void MissingFileChangesNothing()
    {
        var files = new GameFiles(Directory.CreateTempSubdirectory("driftfire-map").FullName);
        var table = ControlTable.CreateDefault();
        // False reports that nothing was read. The caller's table must then equal an untouched
        // default.
        Assert.False(ControlMapFile.Load(files, "NoSuchPad.ini", table, new GameLog(false)));
        Assert.Equal(ControlMapFile.Format(ControlTable.CreateDefault()), ControlMapFile.Format(table));
    }

    [Fact]
    public void CarriageReturnLineEndsAreRead()
    {
        var files = new GameFiles(Directory.CreateTempSubdirectory("driftfire-map").FullName);
        // Mixes a CR LF pair, a lone CR and a last line without an end. If the lone CR did not
        // break the line, Pause and SwitchWeapons would merge into one line with two "=" signs and
        // both would stay unbound.
        File.WriteAllText(files.PathOf("Pad1.ini"), "Fire=331,,False,1\r\nPause=333,,False,1\rSwitchWeapons=334,,False,1");
        var table = ControlTable.CreateDefault();
        ControlMapFile.Load(files, "Pad1.ini", table, new GameLog(false));
        Assert.Equal(new[] { 331, 333, 334 }, new[] { "Fire", "Pause", "SwitchWeapons" }.Select(n => table[n].buttonKeyCode));
    }

    [Fact]
    public void ReaderNeverThrowsOnRandomOrMutatedFiles()
    {
        // The fixed seed repeats the same inputs on each run, so a failing round can be
        // reproduced.
        var random = new System.Random(1234);
        var good = ControlMapFile.Format(ControlTable.CreateDefault()).ToArray();
        // Separators, signs, digits and letters from real names make many lines nearly valid,
        // which gets further into the parser than pure noise. The tab, the accented letter and the
        // NUL add characters a plain map would not hold.
        const string alphabet = "=,.-+ 0123456789TrueFalsxisLookFirePause\t\u00e9\0";
        for (int round = 0; round < 3000; round++)
        {
            var lines = new List<string>();
            if (round % 2 == 0)
            {
                // Random text.
                int count = random.Next(0, 12);
                for (int i = 0; i < count; i++)
                    lines.Add(new string(Enumerable.Range(0, random.Next(0, 40)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray()));
            }
            else
            {
                // A good file with a few characters changed, dropped or inserted.
                foreach (var line in good)
                {
                    var chars = line.ToList();
                    // Makes up to three edits. The count check stops the loop once removals have
                    // emptied the line, since indexing into an empty list would throw.
                    for (int m = random.Next(0, 4); m > 0 && chars.Count > 0; m--)
                    {
                        int at = random.Next(chars.Count);
                        switch (random.Next(3))
                        {
                            case 0: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                            case 1: chars.RemoveAt(at); break;
                            default: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                        }
                    }
                    lines.Add(new string(chars.ToArray()));
                }
            }
            var table = ControlTable.CreateDefault();
            // No exception is caught here, so one thrown by the reader fails the test by itself.
            ControlMapFile.Read(lines, table);
            // Whatever the file held, the table keeps its seven controls with their kinds and usable values.
            Assert.Equal(7, table.Count);
            Assert.All(table.Names, n => Assert.True(float.IsFinite(table[n].scaler) && table[n].joystickAxis != null));
            Assert.Equal(ButtonAxis.Button, table["Fire"].type);
        }
    }
}
