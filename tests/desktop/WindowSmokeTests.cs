/*
 * Runs the game as a separate process and judges it by its exit code, its error output, its log
 * and its screenshot. The scene cases share one lazily made set of runs, keyed by scene name, so
 * each case only looks up and inspects its own result. The two sound tests start their own runs,
 * one on a machine without a sound device and one with ALSA's null device. Tests whose display or
 * sound conditions are not met are skipped rather than failed.
 */
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Desktop.Tests;

/// <summary>Opens the real window for every scene of the build list and judges what it drew.</summary>
public class WindowSmokeTests
{
    public static TheoryData<string> Scenes()
    {
        // Every scene of the catalogue that this build has, the developers' included.
        var data = new TheoryData<string>();
        // Must pick the same rows as the loop in Runs: a scene listed here but not run there would
        // fail its lookup with a missing key.
        foreach (var row in SceneCatalogue.Rows)
            if (GameScenes.IsBuilt(row.name))
                data.Add(row.name);
        return data;
    }

    sealed record SceneRun(string Dir, string Shot, DesktopProcess.Result Result);

    // Every scene's window runs once, a few at a time, the first time any scene's case asks for it.
    static readonly Lazy<Dictionary<string, SceneRun>> Runs = new(() =>
    {
        // Up to four workers store their results at once, which a plain Dictionary does not allow.
        var runs = new System.Collections.Concurrent.ConcurrentDictionary<string, SceneRun>();
        var names = new List<string>();
        foreach (var row in SceneCatalogue.Rows)
            if (GameScenes.IsBuilt(row.name))
                names.Add(row.name);
        Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = 4 }, scene =>
        {
            // A folder of its own for each run keeps the logs of windows open at the same time
            // apart, as they all use the same file name.
            string dir = DesktopProcess.TempDir();
            string shot = Path.Combine(dir, "shots", scene + ".png");
            var result = DesktopProcess.Run(TimeSpan.FromMinutes(3), "--data-dir", dir, "--scene", scene, "--frames", "120", "--screenshot", shot, "--windowed");
            runs[scene] = new SceneRun(dir, shot, result);
        });
        return new Dictionary<string, SceneRun>(runs);
    });

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_renders_a_screenshot_with_colour_and_text(string scene)
    {
        // Comes before Runs.Value, so without a display no game process is started at all.
        Skip.IfNot(DesktopProcess.HasDisplay, "No X display (DISPLAY is unset): run the tests under xvfb-run to include the window smoke test");
        var (dir, shot, run) = Runs.Value[scene];

        // Both conditions are needed: any other non-zero exit falls through to the assertion below
        // and fails the case with its error output.
        Skip.If(run.ExitCode != 0 && run.StdErr.Contains("No window could be opened", StringComparison.Ordinal),
            $"The display {Environment.GetEnvironmentVariable("DISPLAY")} refused a window: {run.StdErr}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // These two checks catch different pictures: a nearly flat frame has few colours, while a
        // frame with a small busy corner may have many and still be mostly one colour.
        Assert.True(png.DistinctColours() > 64, $"only {png.DistinctColours()} colours: the frame looks blank");
        Assert.True(png.LargestColourShare() < 0.6, $"one colour covers {png.LargestColourShare():P0} of the frame");

        // What the host says it drew in that frame, and what the picture shows of it.
        var log = File.ReadAllText(Path.Combine(dir, "ironstrike.log"));
        // Groups 1 and 2 are the renderer and text counts, groups 3 to 6 the widest text's x, y,
        // width and height. The position may be negative, for text starting off the screen.
        var drawn = System.Text.RegularExpressions.Regex.Match(log, @"Frame \d+: (\d+) renderers, (\d+) texts, \d+ draw calls; widest text at (-?\d+),(-?\d+) (\d+)x(\d+)");
        Assert.True(drawn.Success, "the host did not report the frame it saved");
        int renderers = int.Parse(drawn.Groups[1].Value), texts = int.Parse(drawn.Groups[2].Value);
        Assert.True(renderers + texts > 0, "nothing was drawn");
        if (texts > 0)
        {
            int[] r = [int.Parse(drawn.Groups[3].Value), int.Parse(drawn.Groups[4].Value), int.Parse(drawn.Groups[5].Value), int.Parse(drawn.Groups[6].Value)];
            // Glyphs are strokes: the line's box must be full of sharp light-dark steps, several per character height.
            int edges = png.SharpEdges(r[0], r[1], r[2], r[3], threshold: 60);
            // The bar grows with the height of the line: a box 30 pixels high needs more than 90
            // sharp edges.
            Assert.True(edges > r[3] * 3, $"{texts} texts drawn, but the widest ({r[2]}x{r[3]} at {r[0]},{r[1]}) shows only {edges} sharp edges");
        }
        Assert.Contains("Screenshot saved to", log);
    }

    [SkippableFact]
    public void Without_a_sound_card_the_game_says_so_once_and_runs_silent()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "No X display (DISPLAY is unset): run the tests under xvfb-run");
        Skip.If(Directory.Exists("/dev/snd") && Directory.GetFileSystemEntries("/dev/snd").Length > 0, "This machine has a sound device");
        string dir = DesktopProcess.TempDir();

        var run = DesktopProcess.Run(TimeSpan.FromMinutes(1), "--data-dir", dir, "--scene", GameBootScene, "--frames", "30");

        Assert.Equal(0, run.ExitCode);
        var log = File.ReadAllLines(Path.Combine(dir, "ironstrike.log"));
        // Assert.Single fails on a repeated message as well as on a missing one.
        Assert.Single(log, l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA lib", run.StdErr, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void With_a_sound_device_the_game_plays_its_sounds_through_it()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "No X display (DISPLAY is unset): run the tests under xvfb-run");
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _),
            "No ALSA library to give the game a silent sound device");
        // ALSA's null device: a real playback device as far as the game can tell, with no sound card.
        string home = DesktopProcess.TempDir();
        // ALSA reads .asoundrc from the home folder, so the run below is given this folder as HOME
        // and the user's own settings stay untouched.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        string dir = DesktopProcess.TempDir();

        var run = DesktopProcess.Run(TimeSpan.FromMinutes(1), new Dictionary<string, string> { ["HOME"] = home },
            "--data-dir", dir, "--scene", GameBootScene, "--frames", "90", "--log-level", "debug");

        Assert.True(run.ExitCode == 0, run.StdErr);
        var log = File.ReadAllText(Path.Combine(dir, "ironstrike.log"));
        Assert.DoesNotContain("No audio device", log, StringComparison.Ordinal);
        // The count must start with 1 to 9, so a device that opens with 0 sounds loaded does not
        // pass.
        Assert.Matches(@"Audio device ready: [1-9]\d* sounds loaded", log);
        Assert.Contains("sound: rifle_shot", log, StringComparison.Ordinal);
        Assert.DoesNotContain("could not be loaded", log, StringComparison.Ordinal);
    }

    const string GameBootScene = DemoStreet.Name;
}
