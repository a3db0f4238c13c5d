/*
 * Starts the built program with dotnet, waits for it within a time limit and hands back its exit
 * code and both output streams. Tests pair Run with TempDir so that a run gets a data directory of
 * its own.
 */
using System.Diagnostics;

namespace Ironstrike.Desktop.Tests;

/// <summary>Runs the built program as a child process, the way a player starts it.</summary>
static class DesktopProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The built program beside the tests (the project reference copies it here).</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Ironstrike.Desktop.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // These entries are laid over the environment inherited from the test process; a name that
        // already exists is replaced for the child only.
        if (environment is not null)
            foreach (var (k, v) in environment)
                psi.Environment[k] = v;
        psi.ArgumentList.Add(Program);
        // ArgumentList passes an argument through whole, so a path with spaces needs no quoting.
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        // Both reads must start before the wait: a child that fills an unread pipe would block on
        // writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Disposing the Process object does not end the child, so it is killed, along with
            // anything it started, before the timeout is reported.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Ironstrike.Desktop {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        // A fresh GUID keeps runs apart even when tests run in parallel. The directory is not
        // deleted here.
        var dir = Path.Combine(Path.GetTempPath(), "ironstrike-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
