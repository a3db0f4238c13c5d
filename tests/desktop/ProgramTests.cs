/*
 * Starts the built program as a separate process and judges it by its exit code, its output and
 * the log it leaves in a fresh data folder. Runs that end by themselves go through
 * DesktopProcess.Run. The signal test starts its own process, because it needs the process id
 * while the game is still running, and follows the log through ReadShared.
 */
namespace Ironstrike.Desktop.Tests;

/// <summary>The program as started from a terminal: flags, exit codes, the headless run.</summary>
public class ProgramTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "0" }, 2, "--frames takes a whole number")]
    [InlineData(new[] { "--width" }, 2, "--width needs a value")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, 2, "--screenshot needs a window")]
    [InlineData(new[] { "--version" }, 0, "Ironstrike 0.1.0")]
    [InlineData(new[] { "--help" }, 0, "--data-dir DIR")]
    public void Flags_give_a_clear_answer_and_the_right_exit_code(string[] args, int exit, string expected)
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), args);
        // Refused flags must give 2 and answered ones 0. Both output streams are joined, so a row
        // does not pin down which one carries the text.
        Assert.Equal(exit, run.ExitCode);
        Assert.Contains(expected, run.StdOut + run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_the_given_frames_with_no_window_and_logs_to_the_data_folder()
    {
        string dir = DesktopProcess.TempDir();

        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--data-dir", dir, "--scene", "DemoStreet", "--frames", "30");

        Assert.True(run.ExitCode == 0, run.StdErr);
        var log = File.ReadAllText(Path.Combine(dir, "ironstrike.log"));
        Assert.Contains("Running headless from scene 'DemoStreet'", log, StringComparison.Ordinal);
        Assert.Contains("Headless run ended after 30 frames", log, StringComparison.Ordinal);
        // Fonts are the first thing the window loads; a headless run never gets there.
        Assert.DoesNotContain("UI font", log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_polite_kill_ends_a_headless_run_the_normal_way()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Signals are sent with the Linux kill call");
        string dir = DesktopProcess.TempDir();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { DesktopProcess.Program, "--headless", "--data-dir", dir, "--scene", "DemoStreet" })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Keeps the redirected pipe drained; a full pipe would block the game. The text itself is
        // not used.
        _ = p.StandardError.ReadToEndAsync();
        string log = Path.Combine(dir, "ironstrike.log");
        var until = DateTime.UtcNow.AddSeconds(30);
        // The signal must not arrive before the run is under way, so the log is polled for its
        // opening line. After 30 seconds the test goes on regardless and the checks below decide.
        while (!(File.Exists(log) && ReadShared(log).Contains("Running headless", StringComparison.Ordinal)) && DateTime.UtcNow < until)
            Thread.Sleep(50);

        // 15 is SIGTERM, and kill returns 0 once the signal has been sent.
        Assert.Equal(0, Kill(p.Id, 15));
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not stop on SIGTERM");

        // Exit code 0 shows that the game shut itself down; a process ended by the signal would
        // report 128 + 15 = 143.
        Assert.Equal(0, p.ExitCode);
        Assert.Matches(@"Headless run ended after \d+ frames", ReadShared(log));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    /// <summary>
    /// Allows for another process having the file open for writing, as the running game may;
    /// File.ReadAllText shares for reading only. The text may stop mid-run, so callers poll or wait
    /// for the exit.
    /// </summary>
    static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    [Fact]
    public void A_scene_missing_from_the_build_list_is_refused_with_the_list()
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--data-dir", DesktopProcess.TempDir(), "--scene", "Nowhere", "--frames", "5");
        // The same code as for a bad flag. DemoStreet is looked for separately, so the list may
        // name other scenes before it.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no scene 'Nowhere' in the build list; the scenes are: ", run.StdErr, StringComparison.Ordinal);
        Assert.Contains("DemoStreet", run.StdErr, StringComparison.Ordinal);
    }
}
