/*
 * Starts the built Driftfire.dll through dotnet, waits for it within a time limit and hands back
 * its exit code with both output streams.
 */
using System.Diagnostics;

namespace Driftfire.Tests.Desktop;

/// <summary>The desktop program run as a child process, as a player's shell would: its exit code and what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string> environment = null, int timeoutSeconds = 60)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Driftfire.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Removed before the caller's values are applied, so the child does not inherit the test
        // machine's setting but a test can still pass its own.
        start.Environment.Remove("DRIFTFIRE_DATA_DIR");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            // A null value takes an inherited variable away from the child.
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. Otherwise a full pipe would block it and
        // WaitForExit would run into the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Driftfire {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
