using System.Diagnostics;

namespace Ironstrike.Desktop.Tests;

/// <summary>
/// The window bench's raw side replays the host's recorded draw calls; its ratio means something
/// only while that replay draws the very frame the host drew. Both are read back and compared, and
/// the replay is broken on purpose (no textures, one uniform never set, no text) to show the comparison sees it.
/// </summary>
public class RawReplayMatchTests
{
    const int Tolerance = 8;

    // A replay is exact; the play display's text alone is about a quarter of a percent of the
    // screen, so a replay that lost it must fail.
    const double Required = 0.9999;

    static string Bench => Path.Combine(AppContext.BaseDirectory, "Ironstrike.Bench.Desktop.dll");

    const string NoTextures = "raw-without-textures.png", NoUniform = "raw-without-uniform-texScale.png", NoText = "raw-without-text.png";

    [SkippableTheory]
    // The street with sun shadows under the opening dialog; a city at low quality with its play
    // display over it; the menu, all UI, where only the lost text can show.
    [InlineData("GamePlay1", "high", new[] { NoTextures, NoUniform, NoText })]
    [InlineData("CityChina", "low", new[] { NoTextures, NoUniform, NoText })]
    [InlineData("MainMenu", "low", new[] { NoText })]
    public void The_raw_side_draws_the_hosts_frame_and_a_broken_replay_is_caught(string scene, string quality, string[] brokenShots)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "No X display (DISPLAY is unset): run the tests under xvfb-run");
        string dir = DesktopProcess.TempDir();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Bench, "--scene", scene, "--quality", quality, "--frames", "0", "--warmup", "30", "--screenshots", dir, "--self-check" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the bench did not end within 3 minutes: {stdout.Result}");
        }
        string said = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, said);
        Assert.DoesNotContain("cannot hold", said);

        var host = PngImage.Load(Path.Combine(dir, "host.png"));
        double same = Share(host, PngImage.Load(Path.Combine(dir, "raw.png")));
        Assert.True(same >= Required, $"the raw replay matches {same:P2} of the host's pixels, under {Required:P1}: {said}");
        foreach (var broken in brokenShots)
        {
            double off = Share(host, PngImage.Load(Path.Combine(dir, broken)));
            Assert.True(off < Required, $"{broken} still matches {off:P2} of the host's pixels: the comparison cannot tell a broken replay");
        }
    }

    static double Share(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long same = 0, n = (long)a.Width * a.Height;
        for (long i = 0; i < n; i++)
        {
            long k = i * 3;
            if (Math.Abs(a.Rgb[k] - b.Rgb[k]) <= Tolerance && Math.Abs(a.Rgb[k + 1] - b.Rgb[k + 1]) <= Tolerance && Math.Abs(a.Rgb[k + 2] - b.Rgb[k + 2]) <= Tolerance)
                same++;
        }
        return (double)same / n;
    }
}
