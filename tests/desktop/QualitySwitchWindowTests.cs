namespace Ironstrike.Desktop.Tests;

/// <summary>
/// Window tests that need the display to themselves: a window opened by another test takes the focus,
/// and a mission that loses it pauses, which would take the presses these tests make elsewhere.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowAloneCollection
{
    public const string Name = "window alone";
}

/// <summary>The sun's shadows after the quality is switched to low and back in the settings.</summary>
[Collection(WindowAloneCollection.Name)]
public class QualitySwitchWindowTests
{
    [SkippableFact]
    public void Sun_shadows_switched_off_and_on_again_in_the_settings_draw_as_before()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "No X display (DISPLAY is unset): run the tests under xvfb-run to include the window tests");
        // The same presses into the pause panel's display settings, one run stepping the quality to low
        // and back (the sun's maps and shaders let go, then made again), the other the frame counter on
        // and off; the street behind the panel is shaded the same in both.
        var toggled = PausedStreet("Quality", out string toggledLog);
        var control = PausedStreet("ShowFps", out _);
        Assert.DoesNotContain("sun shadows are off", toggledLog);
        int differing = 0;
        for (int i = 0; i < toggled.Rgb.Length; i += 3)
        {
            int d = Math.Max(Math.Abs(toggled.Rgb[i] - control.Rgb[i]), Math.Max(Math.Abs(toggled.Rgb[i + 1] - control.Rgb[i + 1]),
                Math.Abs(toggled.Rgb[i + 2] - control.Rgb[i + 2])));
            if (d > 8)
                differing++;
        }
        int pixels = toggled.Width * toggled.Height;
        Assert.True(differing * 10000 <= pixels, $"{differing} of {pixels} pixels differ after the quality went low and high again");
    }

    static PngImage PausedStreet(string row, out string log)
    {
        string dir = DesktopProcess.TempDir();
        string shot = Path.Combine(dir, "paused.png");
        // The opening dialog's OK, pressed again until it is up (a press every 20 frames; on a busy machine the
        // scene may come up late) and giving the HUD time to come up before the pause.
        var args = new List<string> { "--data-dir", dir, "--scene", "GamePlay1", "--mode", "1", "--level", "0", "--seed", "7", "--quality", "high" };
        foreach (string press in new[] { "OkBtn", "OkBtn", "OkBtn", "OkBtn", "OkBtn", "OkBtn", "PauseBtn", "SettingsBtn", "TabDisplay", row + "Next", row + "Next" })
            args.AddRange(["--press", press]);
        args.AddRange(["--frames", "280", "--screenshot", shot, "--windowed"]);
        var run = DesktopProcess.Run(TimeSpan.FromMinutes(3), args.ToArray());
        Skip.If(run.ExitCode != 0 && run.StdErr.Contains("No window could be opened", StringComparison.Ordinal), "The display refused a window: " + run.StdErr);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        log = File.ReadAllText(Path.Combine(dir, "ironstrike.log"));
        var lines = string.Join("\n", log.Split('\n').Where(l => l.Contains("--press", StringComparison.Ordinal) || l.Contains("focus", StringComparison.Ordinal)));
        Assert.True(log.Split($"pressed '{row}Next'").Length == 3, $"the presses did not all land:\n{lines}");
        return PngImage.Load(shot);
    }
}
