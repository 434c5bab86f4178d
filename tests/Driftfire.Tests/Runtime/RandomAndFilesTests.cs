/*
 * Three classes on separate ground rules of the runtime. The first covers random ranges, data file
 * names and Euler angles; the second runs one physics scene twice and expects identical results;
 * the third writes several runs' logs into a temporary folder and checks which of them remain.
 */
namespace Driftfire.Tests.Runtime;

public class RandomAndFilesTests
{
    [Fact]
    public void RandomRangesFollowTheirEndRules()
    {
        var random = new RandomSource(42);
        // With 5000 draws from three values, one that can occur will practically always do so; the
        // set therefore shows both what comes and what does not.
        var ints = Enumerable.Range(0, 5000).Select(_ => random.Range(0, 3)).ToHashSet();
        // The upper end of an integer range never comes.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        Assert.Equal(4, random.Range(4, 4));
        var floats = Enumerable.Range(0, 5000).Select(_ => random.Range(-1f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        // The same seed repeats the same sequence.
        Assert.Equal(new RandomSource(7).Range(0f, 100f), new RandomSource(7).Range(0f, 100f));
    }

    [Theory]
    [InlineData("../escape.ini")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/dir.ini")]
    [InlineData("..")]
    [InlineData("")]
    public void FileNamesCannotReachOutsideTheDataFolder(string name)
    {
        // PathOf must reject parent steps, absolute paths, subfolders and the empty name with an
        // exception, rather than return a path.
        var files = new GameFiles(Path.GetTempPath());
        Assert.Throws<ArgumentException>(() => files.PathOf(name));
    }

    [Fact]
    public void EulerAnglesAreZThenXThenY()
    {
        // (x, y, 0) is the yaw rotation times the pitch rotation.
        var q = Rotations.FromEuler(30, 60, 0);
        var expected = Rotations.AngleAxis(60, Vector3.UnitY) * Rotations.AngleAxis(30, Vector3.UnitX);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f);
        // The yaw comes back as 250, not as the equivalent -110.
        var back = Rotations.ToEuler(Rotations.FromEuler(20, 250, 10));
        Assert.Equal(20, back.X, 2);
        Assert.Equal(250, back.Y, 2);
        Assert.Equal(10, back.Z, 2);
    }
}

public class HeadlessRepeatabilityTests
{
    private static Vector3[] Run()
    {
        var host = new HeadlessHost();
        var boxes = new List<SceneObject>();
        host.Load("Pile", scene =>
        {
            scene.CreateObject("Floor").AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
            for (int i = 0; i < 400; i++)
            {
                var box = scene.CreateObject("Box " + i);
                // Twenty boxes to a row, the row number coming from integer division. Box 45 is in
                // row 2: x = 5 - 10 = -5, y = 2 + 2 * 1.1 = 4.2, z = 3 * 0.3 = 0.9.
                box.Transform.Position = new Vector3(i % 20 - 10, 2 + i / 20 * 1.1f, (i % 7) * 0.3f);
                box.AddComponent(new RigidBody());
                box.AddComponent(new BoxCollider { Size = Vector3.One });
                boxes.Add(box);
            }
        });
        host.Step(90);
        return boxes.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void AHeadlessRunWithManyAwakeBodiesRepeatsExactly()
    {
        // Enough awake bodies that a threaded solver would take over; headless runs stay on one thread.
        Assert.Equal(Run(), Run());
    }
}

public class LogFileTests
{
    [Fact]
    public void EachRunStartsAFreshLogAndKeepsTheLastFewBefore()
    {
        var folder = Directory.CreateTempSubdirectory("driftfire-logs").FullName;
        var path = Path.Combine(folder, "driftfire.log");
        // Two runs more than are kept, so the oldest logs have to be dropped.
        for (int run = 1; run <= GameLog.KeptRuns + 2; run++)
        {
            // Disposed at the end of each pass, so one run's log is closed before the next
            // attaches to the same path.
            using var log = new GameLog(false);
            log.AttachFile(path);
            log.Info($"run {run}");
        }
        int last = GameLog.KeptRuns + 2;
        Assert.Contains($"run {last}", File.ReadAllText(path));
        // Numbered files count backwards from the current run. With KeptRuns at 5, say, there are
        // 7 runs: driftfire.1.log holds run 6 and driftfire.4.log run 3. With the current log that
        // makes 5 files.
        for (int back = 1; back < GameLog.KeptRuns; back++)
            Assert.Contains($"run {last - back}", File.ReadAllText(Path.Combine(folder, $"driftfire.{back}.log")));
        Assert.Equal(GameLog.KeptRuns, Directory.GetFiles(folder).Length);
    }
}
