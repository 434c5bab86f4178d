/*
 * Tests repeatability from two sides. FinalState runs the program in a process of its own and
 * returns the state line it prints, which must be the same for two runs. The digest test stays in
 * this process: StateDigest must agree with itself on an unchanged scene and differ once a
 * position moves by the smallest possible step.
 */
using Driftfire.Tests.Content;
using Driftfire.Tests.Desktop;

namespace Driftfire.Tests.Replay;

/// <summary>
/// A headless run with the same seed repeats in every process, which recorded replays rely on;
/// only separate processes show it, since .NET seeds its hashing anew in each one.
/// </summary>
public class RepeatableRunTests
{
    private static string FinalState(params string[] extra)
    {
        // A new data folder for each run keeps settings saved by one run from reaching the next.
        using var data = new TemporaryFolder();
        var result = GameProcess.Run(new[] { "--headless", "--frames", "240", "--seed", "7", "--scene", "Playground", "--print-state", "--data-dir", data.Path }.Concat(extra));
        Assert.True(result.ExitCode == 0, result.Errors);
        // Other output is ignored, but exactly one line may start with "state ".
        return Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("state ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_seed_gives_the_same_final_state_in_two_processes()
    {
        var first = FinalState();
        Assert.Equal(first, FinalState());
    }

    [Fact]
    public void The_digest_changes_with_any_object_by_one_bit()
    {
        var host = new HeadlessHost();
        host.Load("Tiny", scene =>
        {
            scene.CreateObject("A").Transform.Position = new Vector3(1, 2, 3);
            scene.CreateObject("B");
        });
        var before = StateDigest.Compute(host.Runtime);
        Assert.Equal(before, StateDigest.Compute(host.Runtime));
        var a = host.Scene.FindByPath("/A");
        // Adding 1 to the bits of 1f gives the next larger float, about 1.0000001.
        a.Transform.Position = new Vector3(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) + 1), 2, 3);
        Assert.NotEqual(before.hash, StateDigest.Compute(host.Runtime).hash);
        Assert.NotEqual(before.hash, StateDigest.Compute(host.Runtime, ("score", 1)).hash);
    }
}
