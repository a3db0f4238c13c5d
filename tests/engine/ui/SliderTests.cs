/*
 * Exercises a UI slider from both sides: pointer drags, and values assigned from code. Each test
 * builds a 400 px wide slider on a canvas in its own headless host, and At turns a fraction of
 * that width into a screen point. Handlers append to a list, so the tests can check every value
 * reported on the way as well as the final one. Pointer changes take effect when a frame is
 * stepped.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.UI;

public class SliderTests
{
    // The slider spans x 440..840 (400 wide) at y 360.
    static Vector2 At(float fraction) => new(440 + 400 * fraction, 360);

    /// <summary>
    /// The expected value is min + (max - min) × releaseAt, clamped and then rounded for whole
    /// numbers. For the last row that is -1 + 2 × 0.75 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 0.5f, 1.5f, 1f)]     // dragged past the end: clamped
    [InlineData(0f, 1f, false, 0.5f, -0.5f, 0f)]
    [InlineData(0f, 10f, true, 0.5f, 0.26f, 3f)]    // 2.6 rounds to 3
    [InlineData(0f, 10f, true, 0.5f, 0.24f, 2f)]
    [InlineData(-1f, 1f, false, 0.2f, 0.75f, 0.5f)]
    public void Dragging_maps_the_pointer_across_the_slider_to_the_value(float min, float max, bool whole, float pressAt, float releaseAt, float expected)
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var reported = new List<float>();
        var slider = canvas.Slider("Volume", min, max, value: min, onValueChanged: reported.Add, wholeNumbers: whole,
            rect: Place.Center(400, 40));
        host.Step();

        host.Input.SetPointer(At(pressAt), true);
        host.Step();
        // The formula leaves out rounding, which holds because the whole-number rows press at 0.5
        // of 0 to 10, already exactly 5. A new whole-number row needs a press point that also
        // lands on an integer.
        Assert.Equal(MathX.Clamp(min + (max - min) * pressAt, min, max), slider.value, 3); // jumps to the press
        UiTestDriver.Drag(host, At(pressAt), At(releaseAt));

        Assert.Equal(expected, slider.value, 3);
        Assert.Equal(expected, reported[^1], 3);
        // Values reported during the drag count too: overshooting the end must not send an
        // out-of-range or fractional value to the handler before the final one.
        Assert.All(reported, v => Assert.InRange(v, min, max));
        if (whole)
            Assert.All(reported, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void The_value_follows_the_pointer_only_while_pressed()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var slider = canvas.Slider("Sensitivity", 0f, 1f, 0.5f, rect: Place.Center(400, 40));
        host.Step();

        host.Input.SetPointer(At(0.9f), false); // hovering moves nothing
        host.Step();
        Assert.Equal(0.5f, slider.value, 3);

        // The drag ends with a release at 0.3, so the later unpressed move to 0.8 shows that the
        // slider has let go of the pointer.
        UiTestDriver.Drag(host, At(0.1f), At(0.3f));
        host.Input.SetPointer(At(0.8f), false);
        host.Steps(2);
        Assert.Equal(0.3f, slider.value, 3);
    }

    [Fact]
    public void Setting_the_value_from_code_clamps_rounds_reports_changes_and_moves_the_fill()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var reported = new List<float>();
        var slider = canvas.Slider("Count", 0f, 10f, 4f, onValueChanged: reported.Add, wholeNumbers: true, rect: Place.Center(400, 40));
        Assert.Empty(reported); // building with a starting value does not call the handler

        // 7.4 is stored and reported as 7, 42 is clamped to 10, and the silent setter changes the
        // value without a call, which leaves exactly 7 and 10 in the list.
        slider.value = 7.4f;
        slider.value = 7f;      // no change, no call
        slider.value = 42f;
        slider.SetValueWithoutNotify(1f);

        Assert.Equal(new[] { 7f, 10f }, reported);
        Assert.Equal(1f, slider.value);
        Assert.Equal(0.1f, slider.normalizedValue, 4);
        Assert.Equal(new Vector2(0.1f, 1f), slider.fillRect!.anchorMax);
        // The value 1 of 10 puts the handle a tenth of the way along, 40 px from the left edge at
        // 440. No frame is stepped after the assignment, so the fill and handle must already be up
        // to date.
        Assert.Equal(440 + 40, slider.handleRect!.rect.center.X, 2);

        // Rounding is switched off so that NaN meets the plain range handling. It has to end as 0,
        // also the minimum here, and not stay in the slider.
        slider.wholeNumbers = false;
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
    }
}
