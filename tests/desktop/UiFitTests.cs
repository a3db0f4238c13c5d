/*
 * Checks how the desktop host turns window sizes, clicks, key names and links into what the game
 * sees. The size cases hold UiFit and UiSystem to the same numbers for one window, so the two must
 * agree. The click cases feed a single ClickEdges frame by frame, and the browser cases poll
 * RunPending until the failed opener is reported.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class and NoBrowserTests
/// never run at the same time.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class UiFitTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(2560, 1440, 2f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)] // wide window: the UI screen widens
    [InlineData(800, 600, 0.625f, 1280f, 960f)]     // squarer window: it heightens
    public void The_ui_screen_takes_the_window_shape_at_one_uniform_scale(int w, int h, float scale, float sw, float sh)
    {
        // The expected scale is the smaller of w / 1280 and h / 720, and the screen is the window
        // divided by it. For 800x600 that is min(0.625, 0.833) = 0.625, giving 1280x960.
        var fit = new UiFit(w, h);
        Assert.Equal(scale, fit.scale, 3);
        Assert.Equal(sw, fit.screen.X, 2);
        Assert.Equal(sh, fit.screen.Y, 2);
        // The window's corners are the UI screen's corners: nothing is left uncovered.
        Assert.Equal(new Vector2(w, h), fit.ToScreen(fit.screen));
        Assert.Equal(fit.screen / 2f, fit.ToReference(new Vector2(w / 2f, h / 2f)));

        var runtime = new Runtime(new RuntimeOptions { Log = new Log() });
        var ui = UiSystem.Of(runtime);
        Assert.Equal(scale, ui.SetWindowSize(w, h), 3);
        Assert.Equal(fit.screen.X, ui.ScreenSize.X, 2);
        Assert.Equal(fit.screen.Y, ui.ScreenSize.Y, 2);
    }
}

public class ClickEdgesTests
{
    [Theory]
    // down, pressed this frame, tap gesture seen -> a click the held state missed
    [InlineData(new[] { false }, new[] { false }, new[] { true }, new[] { true })]                       // press and release between two frames
    [InlineData(new[] { true, false }, new[] { true, false }, new[] { true, false }, new[] { false, false })] // a normal click: seen by the held state
    [InlineData(new[] { true, true }, new[] { true, false }, new[] { true, false }, new[] { false, false })]  // held down
    [InlineData(new[] { false, false }, new[] { false, false }, new[] { false, false }, new[] { false, false })]
    public void Only_a_tap_the_held_state_never_saw_counts_as_a_lost_click(bool[] down, bool[] pressed, bool[] tap, bool[] lost)
    {
        var edges = new ClickEdges();
        // The same instance sees all the frames in order, so a frame's answer may depend on the
        // ones before it.
        for (int i = 0; i < down.Length; i++)
            Assert.Equal(lost[i], edges.Tap(down[i], pressed[i], tap[i]));
    }

    [Theory]
    [InlineData("W", true)]
    [InlineData("LeftShift", true)]
    [InlineData("MouseRight", true)]
    [InlineData("One", true)]
    [InlineData("Blorp", false)]
    [InlineData("87", false)]
    [InlineData("", false)]
    public void Key_names_from_the_settings_file_map_to_window_keys_or_to_nothing(string name, bool known)
    {
        // A name made only of digits must give null too, which a bare Enum.TryParse would not
        // ensure, since it accepts numbers.
        Assert.Equal(known, InputMapper.CodeOf(name) is not null);
        if (known)
            Assert.Equal(name, InputMapper.NameOf(InputMapper.CodeOf(name)!.Value));
    }
}

[Collection(GameStaticsCollection.Name)]
public class NoBrowserTests
{
    [Theory]
    [InlineData("false")]                          // the opener runs and finds no browser
    [InlineData("/no/such/opener-ironstrike")]     // there is no opener at all
    public void An_opener_that_fails_is_reported_on_the_next_frame(string opener)
    {
        var platform = new DesktopPlatform(new Ironstrike.Engine.Log()) { Opener = opener };
        int told = 0;
        ((Ironstrike.Engine.Platform.IPlatformServices)platform).OpenUrl("https://ironstrike.example/rate", () => told++);
        // Waits at most 100 x 50 ms, about five seconds, and stops at the first report.
        for (int i = 0; i < 100 && told == 0; i++)
        {
            Thread.Sleep(50);
            platform.RunPending();
        }
        Assert.Equal(1, told);
    }
}
