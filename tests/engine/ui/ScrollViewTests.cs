/*
 * Drives a scrolling grid of buttons through simulated pointer input and checks its scroll
 * position, the resulting button rectangles and which buttons can be clicked. Each test builds a
 * Fixture, which owns the headless host, lays out the grid and records clicked levels in a list.
 * Input is set on the host first and takes effect when a frame is stepped, so positions are read
 * after a step.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.UI;

public class ScrollViewTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = HeadlessHost.Start();
        public readonly ScrollRect view;
        public readonly List<Button> buttons = new();
        public readonly List<int> picked = new();

        // 20 cells of 100 px in 4 columns with 20 px gaps and 20 px above and below: 5 rows, 620 px of content
        // in a 250 px view at y 100.
        public Fixture()
        {
            var canvas = host.Scene.Canvas("Canvas");
            view = canvas.ScrollView("Levels", Place.TopLeft(100, 100, 600, 250), columns: 4, cellSize: new Vector2(100, 100),
                spacing: new Vector2(20, 20));
            for (int i = 0; i < 20; i++)
            {
                // Each handler needs its own copy: a lambda capturing i itself would see the
                // shared loop variable, and every click would report 20.
                int level = i;
                buttons.Add(view.content!.Button("Level" + i, onClick: () => picked.Add(level)));
            }
            host.Step();
        }

        /// <summary>
        /// Negative steps scroll down, at 60 px a step. The pointer is placed unpressed first
        /// because the wheel acts on what lies under it.
        /// </summary>
        public void Wheel(float steps, Vector2 at)
        {
            host.Input.SetPointer(at, false);
            host.Input.scroll = steps;
            host.Step();
        }

        public void Dispose() => host.Dispose();
    }

    [Theory]
    [InlineData(-1f, 60f)]
    [InlineData(-2f, 120f)]
    [InlineData(-100f, 370f)]  // clamped at content 620 − view 250
    [InlineData(3f, 0f)]       // already at the top
    public void The_wheel_over_the_view_scrolls_it_within_its_content(float steps, float expected)
    {
        using var f = new Fixture();
        f.Wheel(steps, new Vector2(400, 200));
        // A second frame without new wheel input must not scroll further: one step stays at 60 and
        // does not become 120.
        f.host.Step();

        Assert.Equal(expected, f.view.scrollPosition, 3);
        Assert.Equal(370f, f.view.MaxScroll, 3);
        // The first button starts at the view's top plus the upper padding and moves up by the
        // scroll: 120 at rest, 60 after one step, -250 at the bottom.
        Assert.Equal(100f + 20f - expected, f.buttons[0].GetComponent<UiRect>()!.rect.y, 3);
    }

    [Fact]
    public void The_wheel_elsewhere_does_nothing_and_dragging_the_background_scrolls()
    {
        using var f = new Fixture();
        f.Wheel(-1f, new Vector2(1000, 600));
        Assert.Equal(0f, f.view.scrollPosition);

        // Between two cells, on the view's background: x 270..290 is a gap.
        UiTestDriver.Drag(f.host, new Vector2(280, 300), new Vector2(280, 200));
        // Content follows the pointer, so dragging 100 px upwards scrolls down by 100.
        Assert.Equal(100f, f.view.scrollPosition, 3);
        Assert.Empty(f.picked);
    }

    [Fact]
    public void A_scrolled_out_button_cannot_be_clicked_until_scrolled_into_view()
    {
        using var f = new Fixture();
        // Row 5 starts at y 600 (120 + 4 × 120), while the view ends at 350. Scrolled by 370 the
        // button spans 230 to 330, inside the view.
        var last = f.buttons[19]; // bottom row, below the view
        UiTestDriver.Click(f.host, last);
        Assert.Empty(f.picked);

        f.Wheel(-100f, new Vector2(400, 200));
        UiTestDriver.Click(f.host, last);

        Assert.Equal(new[] { 19 }, f.picked);
    }
}
