/*
 * Feeds DesktopSettings broken, partly wrong and missing settings, and checks both the values that
 * result and what the log says. Load is given a folder and looks for settings.json in it, while
 * Parse takes the text directly along with the name to use in messages. Each test has its own Log,
 * so the lines it sees come from its own call.
 */
using Ironstrike.Engine;

namespace Ironstrike.Desktop.Tests;

public class SettingsTests
{
    [Theory]
    [InlineData("{ not json", "is damaged")]
    [InlineData("[1, 2]", "does not hold an object")]
    [InlineData("", "is damaged")]
    public void A_damaged_file_is_logged_and_the_defaults_are_used(string text, string logged)
    {
        string dir = DesktopProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), text);
        var log = new Log();

        var s = DesktopSettings.Load(dir, log);

        Assert.Equal((1280, 720, false, 60, true, false, 60f), (s.Width, s.Height, s.Fullscreen, s.FpsCap, s.Vsync, s.InvertY, s.FieldOfView));
        Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
        // Loading must leave the damaged file as it was, not write the defaults over it.
        Assert.Equal(text, File.ReadAllText(Path.Combine(dir, "settings.json")));
    }

    [Fact]
    public void Bad_values_are_skipped_one_by_one_and_good_ones_kept()
    {
        var log = new Log();
        // Width is out of range and vsync has the wrong type, so both keep their defaults, while
        // height and fieldOfView are taken over.
        var s = DesktopSettings.Parse("""{ "width": -5, "height": 800, "vsync": "no", "fieldOfView": 90, "adUnit": "x" }""", "settings.json", log);
        Assert.Equal((1280, 800, true, 90f), (s.Width, s.Height, s.Vsync, s.FieldOfView));
        Assert.Contains("Settings file 'settings.json': 'width' must be a number from 320 to 7680; kept 1280", log.Lines);
        Assert.Contains("Settings file 'settings.json': 'vsync' must be true or false; kept true", log.Lines);
    }

    [Fact]
    public void No_file_means_defaults_and_no_complaint()
    {
        var log = new Log();
        var s = DesktopSettings.Load(DesktopProcess.TempDir(), log);
        Assert.Equal(1280, s.Width);
        // A missing file is a normal start, unlike an empty one, which counts as damaged above.
        Assert.Empty(log.Lines);
    }
}
