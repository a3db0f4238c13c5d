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

    [Fact]
    public void A_scene_missing_from_the_build_list_is_refused_with_the_list()
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--data-dir", DesktopProcess.TempDir(), "--scene", "Nowhere", "--frames", "5");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no scene 'Nowhere' in the build list; the scenes are: ", run.StdErr, StringComparison.Ordinal);
        Assert.Contains("DemoStreet", run.StdErr, StringComparison.Ordinal);
    }
}
