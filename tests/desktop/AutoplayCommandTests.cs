/*
 * Checks the autoplay bot from the outside: most tests start the built program as a child process
 * through DesktopProcess and judge it by exit code, standard output and standard error. A played
 * mission must end with code 0 and a single JSON line on standard output; a scene with no mission
 * must end with code 2 and a reason on standard error. The flag checks call CommandLine.Parse
 * directly, without starting a process. The runs use a new data directory, so progress or coins
 * saved by another run cannot change the numbers.
 */
using System.Text.Json;

namespace Ironstrike.Desktop.Tests;

public class AutoplayCommandTests
{
    [Fact]
    public void The_bot_plays_level_1_from_the_command_line_and_reports_one_json_line()
    {
        // The mission is pinned down by scene, mode, level and seed, because the exact kill count
        // below depends on the same mission being played each time.
        string dir = DesktopProcess.TempDir();
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--autoplay", "--scene", "GamePlay1", "--mode", "1", "--level", "0",
            "--data-dir", dir, "--seed", "3");
        // Standard error doubles as the failure message, so a failed run shows the program's own
        // complaint instead of a bare exit code.
        Assert.True(run.ExitCode == 0, run.StdErr);
        // Trimming drops a carriage return and RemoveEmptyEntries drops the piece after the last
        // newline, so Single counts real lines only. A log message that strays onto standard
        // output fails the test here.
        var lines = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        using var json = JsonDocument.Parse(line);
        var r = json.RootElement;
        Assert.Equal("win", r.GetProperty("outcome").GetString());
        Assert.Equal(1, r.GetProperty("mode").GetInt32());
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        int kills = r.GetProperty("kills").GetInt32();
        int heads = r.GetProperty("headShots").GetInt32();
        Assert.Equal(3, kills);
        // A kill pays 100 coins and a headshot 150 on top: three kills with one headshot would add
        // 3 * 100 + 1 * 150 = 450. The headshot count is read from the report, since only the
        // kills are fixed.
        Assert.Equal(r.GetProperty("coinsBefore").GetInt32() + kills * 100 + heads * 150, r.GetProperty("coinsAfter").GetInt32());
        Assert.True(r.GetProperty("frames").GetInt64() > 600);
        Assert.True(r.GetProperty("simulatedSeconds").GetDouble() > 8.5, "a win takes at least the 8.5 s of the win sequence");
        Assert.True(r.GetProperty("wallSeconds").GetDouble() > 0);
        // Only the presence of this figure is checked, as its value is not part of what the test
        // promises.
        Assert.True(r.TryGetProperty("bytesPerFrame", out _));
    }

    /// <summary>
    /// Neither mode nor level is given, so the scene alone has to lead the bot to the fight. Ten
    /// kills at 300 coins must raise the balance by exactly 3000, with no headshot share in the
    /// sum.
    /// </summary>
    [Fact]
    public void A_headless_autoplay_of_a_city_fights_it_to_its_end_and_prints_the_fight()
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--autoplay", "--scene", "CityChina", "--data-dir", DesktopProcess.TempDir());

        Assert.Equal(0, run.ExitCode);
        var lines = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var json = JsonDocument.Parse(Assert.Single(lines));
        var r = json.RootElement;
        Assert.Equal("win", r.GetProperty("outcome").GetString());
        Assert.Equal(10, r.GetProperty("kills").GetInt32());
        Assert.Equal(r.GetProperty("coinsBefore").GetInt32() + 10 * 300, r.GetProperty("coinsAfter").GetInt32());
    }

    /// <summary>
    /// The first four cases are refused because scene and mode do not fit: GamePlay1, for example,
    /// is listed as a mission map only, not as survival or open world. DemoStreet is refused
    /// differently, after ten simulated seconds in which no mission began.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", "1", "Autoplay cannot play scene 'MainMenu' in mode 1: it is a scene of kind Menu, with no mission")]
    [InlineData("GamePlay1", "5", "Autoplay cannot play scene 'GamePlay1' in mode 5: mode 5 has no mission on this map")]
    [InlineData("GamePlay1", "4", "Autoplay cannot play scene 'GamePlay1' in mode 4: mode 4 has no mission on this map")]
    [InlineData("01_Game", "1", "Autoplay cannot play scene '01_Game' in mode 1: the open world is played in mode 5, not 1")]
    [InlineData("DemoStreet", "1", "Autoplay cannot play scene 'DemoStreet': no mission began there in 10 simulated seconds")]
    public void A_headless_autoplay_in_a_scene_with_no_mission_says_so_promptly(string scene, string mode, string message)
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--autoplay", "--scene", scene, "--mode", mode, "--data-dir", DesktopProcess.TempDir());

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.StdErr, StringComparison.Ordinal);
        // Not the twenty simulated minutes of the mission timeout first.
        Assert.DoesNotContain("timeout", run.StdOut, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases sit on and just past the limits: modes run from 1 to 5, and levels from 0 to 19,
    /// which matches SceneCatalogue.LevelCount of 20. Adding --headless does not lift the need for
    /// --scene.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs --scene NAME (a play map such as GamePlay1)")]
    [InlineData(new[] { "--headless", "--autoplay" }, "--autoplay needs --scene NAME (a play map such as GamePlay1)")]
    [InlineData(new[] { "--mode", "9" }, "--mode takes a whole number from 1 to 5, not '9'")]
    [InlineData(new[] { "--mode", "0" }, "--mode takes a whole number from 1 to 5, not '0'")]
    [InlineData(new[] { "--level", "-1" }, "--level takes a whole number from 0 to 19, not '-1'")]
    [InlineData(new[] { "--level", "20" }, "--level takes a whole number from 0 to 19, not '20'")]
    [InlineData(new[] { "--level", "999" }, "--level takes a whole number from 0 to 19, not '999'")]
    public void Bad_autoplay_flags_are_refused_with_a_reason(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}
