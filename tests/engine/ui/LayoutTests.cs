/*
 * Checks where UI elements end up, what gets drawn and which clicks reach a button. Rectangles
 * have their origin at the top left with y growing downwards, and the canvas measures 1280×720.
 * Tests build a small hierarchy and either read UiRect.rect directly or step the host and inspect
 * the items from CollectDrawItems. AssertRect does the rectangle comparisons.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Offsets count inwards from the named edge. Top-right with inset 5 and width 50 gives x = 100
    /// + 400 - 5 - 50 = 445; bottom-left with inset 6 and height 20 gives y = 50 + 200 - 6 - 20 =
    /// 224. Four stretch margins go left, top, right, bottom, so the width is 400 - 10 - 30 = 360.
    /// Centring puts a 100-wide child at 100 + (400 - 100) / 2 = 250.
    /// </summary>
    public static TheoryData<string, Place, Rect> Presets => new()
    {
        // Parent is a 400×200 panel at (100, 50).
        { "stretch", Place.Stretch(), new Rect(100, 50, 400, 200) },
        { "stretch with margin", Place.Stretch(10), new Rect(110, 60, 380, 180) },
        { "stretch per side", Place.Stretch(10, 20, 30, 40), new Rect(110, 70, 360, 140) },
        { "center", Place.Center(100, 40), new Rect(250, 130, 100, 40) },
        { "center moved down-right", Place.Center(100, 40, x: 20, y: 30), new Rect(270, 160, 100, 40) },
        { "top-left", Place.TopLeft(5, 6, 50, 20), new Rect(105, 56, 50, 20) },
        { "top-right inset from the right edge", Place.TopRight(5, 6, 50, 20), new Rect(445, 56, 50, 20) },
        { "bottom-left inset from the bottom", Place.BottomLeft(5, 6, 50, 20), new Rect(105, 224, 50, 20) },
        { "bottom-right", Place.BottomRight(5, 6, 50, 20), new Rect(445, 224, 50, 20) },
        { "top centre", Place.Top(10, 60, 20), new Rect(270, 60, 60, 20) },
        { "bottom centre", Place.Bottom(10, 60, 20), new Rect(270, 220, 60, 20) },
        { "left middle", Place.Left(10, 60, 20), new Rect(110, 140, 60, 20) },
        { "right middle", Place.Right(10, 60, 20), new Rect(430, 140, 60, 20) },
        { "top strip", Place.TopStrip(30), new Rect(100, 50, 400, 30) },
        { "bottom strip", Place.BottomStrip(30), new Rect(100, 220, 400, 30) },
        { "right half", Place.Fraction(0.5f, 0f, 1f, 1f), new Rect(300, 50, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Anchored_children_compose_with_their_parent(string what, Place place, Rect expected)
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        // Pins the parent to the rectangle that the expected values in Presets are computed from;
        // changing one means changing the other.
        var panel = canvas.Panel("Panel", Place.TopLeft(100, 50, 400, 200));
        var child = panel.Element("Child", place).GetComponent<UiRect>()!;

        // The rectangle is read without stepping the host, so it must be right as soon as the
        // child exists.
        AssertRect(expected, child.rect, what);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_when_the_parent_changes_and_plain_objects_pass_the_rect_through()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var panel = canvas.Panel("Panel", Place.Center(400, 200));
        var holder = panel.CreateChild("NoRect"); // no UiRect: takes the panel's rect
        var child = holder.Element("Child", Place.Stretch(10)).GetComponent<UiRect>()!;
        // The centred panel starts at (1280 - 400) / 2 = 440 and (720 - 200) / 2 = 260; the margin
        // of 10 moves the child to (450, 270) and takes 20 off each side length.
        AssertRect(new Rect(450, 270, 380, 180), child.rect, "before");

        // Changes the parent alone. The child must follow through the plain holder between them,
        // with no frame stepped in between.
        panel.GetComponent<UiRect>()!.Set(Place.TopLeft(0, 0, 200, 100));
        AssertRect(new Rect(10, 10, 180, 80), child.rect, "after");
        Assert.Equal(new Vector2(100, 50), child.Center);
    }

    [Fact]
    public void The_canvas_covers_the_reference_screen_whatever_its_own_rect_says()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        // Gives the canvas a tiny rectangle that would shrink its children if it were used for
        // layout.
        canvas.GetComponent<UiRect>()!.Set(Place.Center(10, 10));
        var full = canvas.Element("Full").GetComponent<UiRect>()!;

        AssertRect(new Rect(0, 0, 1280, 720), full.rect, "full");
    }

    /// <summary>
    /// Columns are 100 + 20 = 120 apart, so cell 3 sits at 410 + 3 × 120 = 770, and the second row
    /// at 50 + 60 + 20 = 130. The short second row starts at the same left edge as the full one; it
    /// is not centred by itself. childIndex counts visible cells.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 410, 50, 100, 60)]   // 4 columns of 100 + 3 gaps of 20 = 460 wide, centred in 1280
    [InlineData(3, 0, 770, 50, 100, 60)]
    [InlineData(4, 1, 410, 130, 100, 60)]  // second row
    public void A_grid_places_its_active_children_row_by_row_centred(int childIndex, int hiddenBefore, float x, float y, float w, float h)
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var grid = canvas.Grid("Levels", columns: 4, cellSize: new Vector2(100, 60), spacing: new Vector2(20, 20),
            rect: Place.TopStrip(60 * 2 + 20 + 100));
        var buttons = new List<Button>();
        // Adds one extra button for each one to be hidden, so six stay visible in every case.
        for (int i = 0; i < 6 + hiddenBefore; i++)
            buttons.Add(grid.Button("Level" + i));
        // Hides buttons at the front, so the visible ones have to move up into the freed cells
        // instead of leaving gaps.
        for (int i = 0; i < hiddenBefore; i++)
            buttons[i].gameObject.SetActive(false);
        // 6 visible cells: two rows, 4 + 2; the grid's height leaves 50 px above and below.

        var r = buttons[childIndex + hiddenBefore].GetComponent<UiRect>()!.rect;

        AssertRect(new Rect(x, y, w, h), r, $"cell {childIndex}");
    }

    [Fact]
    public void Buttons_in_a_grid_are_clicked_at_their_cells()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var grid = canvas.Grid("Levels", columns: 5, cellSize: new Vector2(120, 80));
        var picked = new List<int>();
        var buttons = new List<Button>();
        for (int i = 0; i < 20; i++)
        {
            // Each handler needs its own copy. A for loop has one variable shared by all its
            // lambdas, so capturing i would make each click report 20.
            int level = i;
            buttons.Add(grid.Button("Level" + i, (i + 1).ToString(), onClick: () => picked.Add(level)));
        }
        host.Step();

        // Button 13 is in the third row, fourth column (13 = 2 × 5 + 3), and button 0 is in the
        // first cell, so a wrong row or column would pick another level.
        UiTestDriver.Click(host, buttons[13]);
        UiTestDriver.Click(host, buttons[0]);

        Assert.Equal(new[] { 13, 0 }, picked);
    }

    [Fact]
    public void A_rect_mask_clips_drawing_and_the_pointer()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var view = canvas.Panel("View", Place.TopLeft(0, 0, 200, 200));
        view.AddComponent<RectMask>();
        int clicks = 0;
        // Spans x from 150 to 250, while the mask ends at 200, so just its left half can be seen
        // and clicked.
        var button = view.Button("Far", onClick: () => clicks++, rect: Place.TopLeft(150, 0, 100, 50));
        host.Step();

        var items = UiSystem.Of(host.Runtime).CollectDrawItems();
        // Finds the item by the identity of the button's own graphic. Its clip is the mask's
        // rectangle, not the overlap of mask and button.
        var item = items.First(i => ReferenceEquals(i.graphic, button.targetGraphic));
        AssertRect(new Rect(0, 0, 200, 200), item.clip, "clip");

        UiTestDriver.ClickAt(host, new Vector2(225, 25)); // on the button, outside the mask
        Assert.Equal(0, clicks);
        UiTestDriver.ClickAt(host, new Vector2(175, 25));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_into_what_is_drawn_and_ignoring_parents_resets_it()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var outer = canvas.Panel("Outer");
        outer.Group(alpha: 0.5f);
        var inner = outer.Panel("Inner");
        inner.Group(alpha: 0.5f);
        var img = inner.Image("Bar", color: new Color(1, 0, 0, 0.8f));
        var free = outer.Panel("Free");
        // Cuts this group off from Outer's 0.5, so the icon keeps 0.9 instead of getting 0.45.
        free.Group(alpha: 0.9f).ignoreParentGroups = true;
        var freeImg = free.Image("Icon", color: Color.White);
        host.Step();

        var items = UiSystem.Of(host.Runtime).CollectDrawItems();
        var bar = items.First(i => ReferenceEquals(i.graphic, img));
        var icon = items.First(i => ReferenceEquals(i.graphic, freeImg));

        // The two nested groups give 0.5 × 0.5 = 0.25, which scales the image's own alpha of 0.8
        // to 0.2. The item also carries the group factor separately in groupAlpha.
        Assert.Equal(0.8f * 0.25f, bar.color.a, 4);
        Assert.Equal(0.25f, bar.groupAlpha, 4);
        Assert.Equal(0.9f, icon.color.a, 4);
    }

    [Fact]
    public void The_draw_list_runs_back_to_front_over_canvases_and_the_hierarchy()
    {
        using var host = HeadlessHost.Start();
        // Created first but given the higher sort order, so its image must come last in the list:
        // sort order wins over creation order.
        var top = host.Scene.Canvas("Top", sortOrder: 5);
        var bottom = host.Scene.Canvas("Bottom");
        top.Image("C");
        var panel = bottom.Panel("A", color: Color.Black);
        panel.Image("A child");
        bottom.Image("B");
        var hidden = bottom.Image("Hidden");
        // A disabled graphic is left out of the draw list altogether, so its name is missing from
        // the expected ones.
        hidden.enabled = false;
        host.Step();

        var names = UiSystem.Of(host.Runtime).CollectDrawItems().Select(i => i.graphic.gameObject.name).ToArray();

        // Within a canvas a parent comes before its children, and a whole subtree before the next
        // sibling.
        Assert.Equal(new[] { "A", "A child", "B", "C" }, names);
    }

    /// <summary>
    /// Allows less than 0.01 of difference on each side, so float rounding in the layout doesn't
    /// fail a test. The message names the case and both rectangles.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual, string what)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"{what}: expected {expected}, got {actual}");
    }
}
