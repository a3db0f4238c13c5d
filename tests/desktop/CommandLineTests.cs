/*
 * Checks how command line flags become options and how those options combine with the settings
 * file. Parse returns the options with a null error, or null with one exact message, so the
 * wording is part of the contract. The last test follows the flags into DesktopSettings, where
 * they must shape the current run without reaching the saved file.
 */
using Ironstrike.Engine;

namespace Ironstrike.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Values_are_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value" in one call. It also covers values that are
        // easy to lose: a negative seed, a frame cap of 0, and paths containing a space.
        var o = CommandLine.Parse(["--scene", "MainMenu", "--width=1600", "--height", "900", "--fps-cap", "0", "--seed=-7",
            "--fullscreen", "--frames", "3", "--screenshot", "a b.png", "--log-level", "debug", "--data-dir", "/tmp/x y", "--skip-intro"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("MainMenu", o.Scene);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(0, o.FpsCap);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Fullscreen);
        Assert.Equal(3, o.Frames);
        Assert.Equal("a b.png", o.ScreenshotPath);
        Assert.Equal(LogLevel.Debug, o.LogLevel);
        Assert.Equal("/tmp/x y", o.DataDir);
        Assert.True(o.SkipIntro);
    }

    /// <summary>
    /// Besides unknown names and bad values, these cover flags that clash or depend on another. In
    /// "--scene --frames 3" the next flag must not be swallowed as the scene's name, so --scene
    /// counts as having no value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--nope" }, "unknown option '--nope'")]
    [InlineData(new[] { "scene" }, "unknown option 'scene'")]
    [InlineData(new[] { "--width", "wide" }, "--width takes a whole number from 320 to 7680, not 'wide'")]
    [InlineData(new[] { "--width", "100" }, "--width takes a whole number from 320 to 7680, not '100'")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "--frames", "3" }, "--scene needs a value")]
    [InlineData(new[] { "--scene=" }, "--scene needs a value")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--log-level", "loud" }, "--log-level takes debug, info, warning or error")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen needs a window; it cannot be combined with --headless")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N: the picture is of the last of N frames")]
    public void Bad_flags_are_refused_with_a_reason(string[] args, string message)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.Null(o);
        Assert.Equal(message, error);
    }

    [Fact]
    public void Flags_override_the_settings_file_for_this_run_and_are_never_saved()
    {
        string dir = DesktopProcess.TempDir();
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, """{ "width": 1920, "height": 1080, "fullscreen": true, "fpsCap": 144, "invertY": true }""");
        // The flags replace width, fullscreen and the frame display, while height 1080, cap 144
        // and invertY still come from the file. That gives the mixed size of 1024 by 1080 expected
        // below.
        var s = DesktopSettings.Open(dir, new Log(), CommandLine.Parse(["--windowed", "--width", "1024", "--stats"], out _)!);
        var c = s.Current;
        Assert.Equal((1024, 1080, false, 144, true, true), (c.width, c.height, c.fullscreen, c.fpsCap, c.invertY, c.showFps));

        // Changing an unrelated setting forces a save while the overrides are active. The 90 read
        // back proves that the file was written, and width 1920, fullscreen on and showFps off
        // prove that the flags stayed out of it.
        s.Change(Ironstrike.Engine.Settings.SettingsChange.View, p => p.fieldOfView = 90);
        var saved = Ironstrike.Engine.Settings.SettingsFile.Load(path, new Log());
        Assert.Equal((1920, true, false, 90), (saved.width, saved.fullscreen, saved.showFps, saved.fieldOfView));
    }
}
