/*
 * Drives toggles, buttons and sliders on a headless host, and checks how text is wrapped and
 * measured. Interaction tests build a canvas in the host's scene, step once, act through
 * UiTestDriver, then assert on control state and on what callbacks recorded. Text tests swap in
 * FixedWidth, so expected sizes follow from character counts and not from a real font.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_toggle_flips_on_each_click_shows_its_mark_and_reports()
    {
        using var host = HeadlessHost.Start();
        var reported = new List<bool>();
        var toggle = host.Scene.Canvas("Canvas").Toggle("Music", "Music", isOn: true, onValueChanged: reported.Add);
        host.Step();
        Assert.True(toggle.graphic!.enabled);

        UiTestDriver.Click(host, toggle);
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic!.enabled);
        UiTestDriver.Click(host, toggle);
        // Sets the value without calling reported.Add, so the list below holds just the two clicks
        // although the toggle changed three times.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { false, true }, reported);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void Controls_work_while_game_time_is_frozen()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        int resumes = 0;
        var resume = canvas.Button("Resume", onClick: () => resumes++, rect: Place.Center(200, 60));
        var slider = canvas.Slider("Volume", rect: Place.Center(400, 40, y: 200));
        // Freezes game time before the first step, so both the click and the drag run with a time
        // scale of 0.
        host.Runtime.Time.timeScale = 0f;
        host.Step();

        UiTestDriver.Click(host, resume);
        UiTestDriver.Drag(host, slider.Center, slider.Center + new Vector2(100, 0));

        Assert.Equal(1, resumes);
        // The slider is 400 wide, so a point 100 right of its centre lies 300 / 400 = 0.75 along
        // it.
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void A_test_clicks_by_name_on_screen_and_on_objects_that_survive_loads_and_a_missing_name_fails_clearly()
    {
        using var host = HeadlessHost.Start();
        int closes = 0;
        var adCanvas = host.Scene.Canvas("AdCanvas", 100);
        adCanvas.Button("Close", onClick: () => closes++, rect: Place.TopRight(10, 10, 60, 60));
        // The canvas is marked to survive scene loads before the click, so the lookup by name has
        // to cover such objects too.
        host.Runtime.DontDestroyOnLoad(adCanvas.gameObject);
        host.Step();

        UiTestDriver.Click(host, "Close");

        Assert.Equal(1, closes);
        var ex = Assert.Throws<InvalidOperationException>(() => UiTestDriver.Click(host, "Nope"));
        Assert.Contains("'Nope'", ex.Message);
    }

    /// <summary>
    /// At 80 px "one two" takes 70 and fits, while adding " three" would need 130. A single word
    /// wider than the limit, such as "unbreakable" at 110 px against 50, stays whole on its line.
    /// Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 8 * 10f, new[] { "one two", "three" })]   // 10 px a character
    [InlineData("one two three", 3 * 10f, new[] { "one", "two", "three" })]
    [InlineData("unbreakable word", 5 * 10f, new[] { "unbreakable", "word" })]
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]
    [InlineData("", 100f, new[] { "" })]
    public void Text_wraps_at_spaces_to_fit_and_always_at_newlines(string text, float width, string[] expected)
    {
        // Wrap fills this list with ranges into the text instead of strings, so the assertion cuts
        // the lines out itself.
        var lines = new List<(int start, int length)>();
        TextLayout.Wrap(text, 10f, false, width, new FixedWidth(), lines);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.start, l.length)).ToArray());
    }

    [Fact]
    public void A_text_reports_the_size_it_needs_by_the_plugged_measurer()
    {
        using var host = HeadlessHost.Start();
        UiSystem.Of(host.Runtime).TextMeasurer = new FixedWidth();
        var t = host.Scene.Canvas("Canvas").Text("Hint", "one two three", size: 10f);

        // 13 characters × 10 = 130 wide, and one line is 10 × 1.2 = 12 high.
        Assert.Equal(new Vector2(130, 12), t.PreferredSize());
        // Limited to 80, the text breaks into "one two" and "three": the longer line gives 7 × 10
        // = 70, two lines give 24.
        Assert.Equal(new Vector2(70, 24), t.PreferredSize(80f));
        // With wrapping off the width limit has no effect, and the size is that of one line again.
        t.wrap = false;
        Assert.Equal(new Vector2(130, 12), t.PreferredSize(80f));
    }

    sealed class FixedWidth : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => new(text.Length * fontSize, fontSize * 1.2f);
    }
}
