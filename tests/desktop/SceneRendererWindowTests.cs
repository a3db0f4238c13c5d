namespace Ironstrike.Desktop.Tests;

/// <summary>The 3D view in the real window at both graphics settings: its shaders build and its sky is painted behind the world.</summary>
public class SceneRendererWindowTests
{
    [SkippableTheory]
    [InlineData("low")]
    [InlineData("high")]
    public void The_downtown_sky_is_a_gradient_behind_the_buildings_and_every_shader_builds(string quality)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "No X display (DISPLAY is unset): run the tests under xvfb-run to include the window tests");
        string dir = DesktopProcess.TempDir();
        string shot = Path.Combine(dir, "downtown.png");
        var run = DesktopProcess.Run(TimeSpan.FromMinutes(3), "--data-dir", dir, "--scene", "GamePlay1", "--quality", quality, "--press", "OkBtn",
            "--frames", "90", "--screenshot", shot, "--windowed");
        Skip.If(run.ExitCode != 0 && run.StdErr.Contains("No window could be opened", StringComparison.Ordinal), "The display refused a window: " + run.StdErr);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var log = File.ReadAllText(Path.Combine(dir, "ironstrike.log"));
        Assert.DoesNotContain("did not compile", log);
        Assert.DoesNotContain("sun shadows are off", log);

        var png = PngImage.Load(shot);
        // The street runs away from the player between two rows of buildings: straight ahead and
        // above them is open sky, darker overhead than towards the horizon.
        int x = png.Width / 2;
        var top = Pixel(png, x, 2);
        var lower = Pixel(png, x, png.Height / 8);
        (int r, int g, int b) clear = (20, 24, 30);
        Assert.True(Distance(top, clear) > 30, $"the sky overhead is {top}, the window's clear colour: the sky was not painted");
        Assert.True(Distance(top, lower) > 6, $"the sky is {top} overhead and {lower} lower down: no gradient");
        Assert.True(Brightness(lower) > Brightness(top), $"the sky is {top} overhead and {lower} lower down: it should lighten towards the horizon");
        // And the buildings beside the street stand in front of it, drawn in their own colours.
        var wall = Pixel(png, png.Width / 16, png.Height / 2);
        Assert.True(Distance(wall, top) > 30 && Distance(wall, lower) > 30, $"the wall at the left is {wall}, the sky's colour");
    }

    static (int r, int g, int b) Pixel(PngImage png, int x, int y)
    {
        int i = (y * png.Width + x) * 3;
        return (png.Rgb[i], png.Rgb[i + 1], png.Rgb[i + 2]);
    }

    static int Distance((int r, int g, int b) a, (int r, int g, int b) b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    static int Brightness((int r, int g, int b) c) => c.r + c.g + c.b;
}
