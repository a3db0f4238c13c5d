namespace Ironstrike.Desktop.Tests;

/// <summary>A windowed start where no display can be had ends with a line saying so, never in a crash.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(":99999", "the X display ':99999' does not answer")]
    [InlineData("", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    public void A_window_without_a_display_is_refused_with_the_reason(string display, string reason)
    {
        string dir = DesktopProcess.TempDir();
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" };

        var run = DesktopProcess.Run(TimeSpan.FromMinutes(1), env, "--data-dir", dir, "--skip-intro", "--windowed", "--frames", "3");

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode} (139 is the crash inside the window's start)\n{run.StdErr}");
        Assert.Contains($"No window could be opened: {reason}", run.StdErr);
        Assert.Contains($"No window could be opened: {reason}", File.ReadAllText(Path.Combine(dir, "ironstrike.log")));
    }
}
