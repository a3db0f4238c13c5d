using Raylib_cs;

namespace Ironstrike.Desktop.Tests;

public class UiOcclusionTests
{
    // Each item: drawn rect and opaque rect (x, y, w, h; an empty opaque is a blended fill), in draw order.
    public static TheoryData<string, float[][], UiVisibility[]> Fixtures => new()
    {
        {
            // A dimmed menu, a dialog card over it, a button on the card.
            "dialog over a dim layer", [
                [0, 0, 320, 180, 0, 0, 0, 0],          // the menu's own dim, blended
                [80, 40, 60, 30, 80, 40, 60, 30],      // a menu button, opaque, wholly under the card
                [0, 0, 320, 180, 0, 0, 0, 0],          // the dialog's dim
                [60, 20, 200, 140, 62, 22, 196, 136],  // the card, opaque inside its corners
                [100, 100, 80, 30, 100, 100, 80, 30],  // a button on the card
            ],
            [UiVisibility.Bands, UiVisibility.Hidden, UiVisibility.Bands, UiVisibility.Whole, UiVisibility.Whole]
        },
        {
            // What comes first can hide nothing drawn after it.
            "opaque fill under the rest", [
                [0, 0, 320, 180, 0, 0, 320, 180],
                [10, 10, 50, 50, 0, 0, 0, 0],
            ],
            [UiVisibility.Whole, UiVisibility.Whole]
        },
        {
            // Sticking out of the fill by one pixel is enough to be drawn; a small item is drawn whole.
            "one pixel out, and a small item", [
                [59, 21, 40, 40, 0, 0, 0, 0],
                [70, 30, 60, 60, 0, 0, 0, 0],
                [60, 20, 200, 140, 60, 20, 200, 140],
            ],
            [UiVisibility.Whole, UiVisibility.Hidden, UiVisibility.Whole]
        },
        {
            // Fractional edges (a scaled window): the fill's part pixels are not counted as covered.
            "fractional edges", [
                [0.4f, 0.6f, 300.3f, 170.2f, 0, 0, 0, 0],
                [50.5f, 30.5f, 150.2f, 100.7f, 50.5f, 30.5f, 150.2f, 100.7f],
            ],
            [UiVisibility.Bands, UiVisibility.Whole]
        },
        {
            // A fill too small to be worth testing against hides nothing, even wholly.
            "tiny opaque fill", [
                [10, 10, 20, 20, 0, 0, 0, 0],
                [0, 0, 40, 40, 0, 0, 40, 40],
            ],
            [UiVisibility.Whole, UiVisibility.Whole]
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_pixel_a_player_could_see_is_drawn_once_and_only_hidden_pixels_are_left_out(string name, float[][] items, UiVisibility[] expected)
    {
        const int W = 320, H = 180;
        var occ = new UiOcclusion();
        occ.Begin(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            var v = items[i];
            occ.Set(i, new Rectangle(v[0], v[1], v[2], v[3]), new Rectangle(v[4], v[5], v[6], v[7]));
        }
        occ.Solve(W, H);
        var got = new UiVisibility[items.Length];
        for (int i = 0; i < items.Length; i++)
            got[i] = occ.Of(i);
        Assert.True(expected.SequenceEqual(got), $"{name}: expected {string.Join(",", expected)}, got {string.Join(",", got)}");

        // Pixel by pixel (pixel centres, as the rasteriser samples them): where item i touches a pixel
        // that no later opaque fill fully covers, item i must be drawn there exactly once.
        Span<Rectangle> bands = stackalloc Rectangle[4];
        for (int i = 0; i < items.Length; i++)
        {
            var v = items[i];
            int nb = got[i] == UiVisibility.Bands ? occ.Bands(i, bands) : 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f;
                    if (!Inside(cx, cy, v[0], v[1], v[2], v[3]))
                        continue;
                    bool covered = false;
                    for (int j = i + 1; j < items.Length && !covered; j++)
                        covered = WholePixelInside(x, y, items[j][4], items[j][5], items[j][6], items[j][7]);
                    int times = got[i] switch
                    {
                        UiVisibility.Whole => 1,
                        UiVisibility.Hidden => 0,
                        _ => CountIn(bands[..nb], cx, cy),
                    };
                    Assert.True(times <= 1, $"{name}: item {i} drawn {times} times at {x},{y}");
                    if (!covered)
                        Assert.True(times == 1, $"{name}: item {i} left out at {x},{y}, which nothing covers");
                }
        }
        Assert.Equal(got.Count(g => g == UiVisibility.Hidden), occ.HiddenCount);
    }

    [Fact]
    public void A_fill_over_the_whole_window_is_reported_and_a_band_never_leaves_its_item()
    {
        var occ = new UiOcclusion();
        occ.Begin(3);
        occ.Set(0, new Rectangle(0, 0, 100, 100), default);
        occ.Set(1, new Rectangle(-5, -5, 110, 110), new Rectangle(-5, -5, 110, 110));
        occ.Set(2, new Rectangle(10, 10, 20, 20), default);
        occ.Solve(100, 100);
        Assert.True(occ.CoversWindow);
        Assert.Equal(UiVisibility.Hidden, occ.Of(0));

        occ.Begin(2);
        occ.Set(0, new Rectangle(0, 0, 200, 200), default);
        occ.Set(1, new Rectangle(150, 150, 100, 100), new Rectangle(150, 150, 100, 100));
        occ.Solve(300, 300);
        Assert.False(occ.CoversWindow);
        // A sixteenth of the item covered is not worth drawing it in four bands.
        Assert.Equal(UiVisibility.Whole, occ.Of(0));
        Assert.Equal(0, occ.HiddenCount);
    }

    [Theory]
    // Blended layers never cover the world; a button too small to be worth it is left out; with more
    // large fills than room the largest are kept; fractional edges are taken inward.
    [InlineData(3, new float[] { 0, 0, 1280, 720, 0, 0, 0, 0, 300, 100, 680, 520, 300, 100, 680, 520, 320, 600, 90, 40, 320, 600, 90, 40 }, new float[] { 300, 100, 680, 520 })]
    [InlineData(2, new float[] { 0, 0, 400, 100, 0, 0, 400, 100, 0, 200, 200, 150, 0, 200, 200, 150, 500, 0, 300, 300, 500, 0, 300, 300 }, new float[] { 0, 0, 400, 100, 500, 0, 300, 300 })]
    [InlineData(4, new float[] { 10.5f, 20.25f, 300.7f, 200, 10.5f, 20.25f, 300.7f, 200 }, new float[] { 11, 21, 300, 199 })]
    public void The_world_is_kept_from_shading_only_under_large_opaque_fills(int room, float[] items, float[] expected)
    {
        var occ = new UiOcclusion();
        int n = items.Length / 8;
        occ.Begin(n);
        for (int i = 0; i < n; i++)
            occ.Set(i, new Rectangle(items[i * 8], items[i * 8 + 1], items[i * 8 + 2], items[i * 8 + 3]),
                new Rectangle(items[i * 8 + 4], items[i * 8 + 5], items[i * 8 + 6], items[i * 8 + 7]));
        occ.Solve(1280, 720);
        Span<Rectangle> got = stackalloc Rectangle[room];
        int count = occ.Covers(got);
        var want = new List<(float, float, float, float)>();
        for (int i = 0; i < expected.Length; i += 4)
            want.Add((expected[i], expected[i + 1], expected[i + 2], expected[i + 3]));
        var have = new List<(float, float, float, float)>();
        foreach (var r in got[..count])
            have.Add((r.X, r.Y, r.Width, r.Height));
        Assert.Equal(want.OrderBy(r => r.Item1).ThenBy(r => r.Item2), have.OrderBy(r => r.Item1).ThenBy(r => r.Item2));
    }

    [Theory]
    // A card drawn after the text hides it; one drawn before it does not; a line a pixel out of the
    // card, or under a blended dim only, is still drawn.
    [InlineData(0, 300, 200, 100, 30, true)]
    [InlineData(2, 300, 200, 100, 30, false)]
    [InlineData(0, 259, 200, 100, 30, false)]
    [InlineData(0, 900, 100, 100, 30, false)]
    public void A_line_of_text_is_left_out_only_where_a_later_opaque_fill_covers_it(int textIndex, float x, float y, float w, float h, bool hidden)
    {
        var occ = new UiOcclusion();
        occ.Begin(4);
        occ.Set(0, default, default);                                                     // the text's own slot
        occ.Set(1, new Rectangle(260, 100, 700, 500), new Rectangle(260, 100, 700, 500)); // a card
        occ.Set(2, default, default);
        occ.Set(3, new Rectangle(0, 0, 1280, 720), default);                              // a dim over everything
        occ.Solve(1280, 720);
        Assert.Equal(hidden, occ.HiddenAfter(textIndex, new Rectangle(x, y, w, h)));
    }

    static bool Inside(float px, float py, float x, float y, float w, float h) => w > 0 && h > 0 && px >= x && px < x + w && py >= y && py < y + h;

    static bool WholePixelInside(int px, int py, float x, float y, float w, float h) => w > 0 && h > 0 && px >= x && py >= y && px + 1 <= x + w && py + 1 <= y + h;

    static int CountIn(ReadOnlySpan<Rectangle> bands, float cx, float cy)
    {
        int n = 0;
        foreach (var b in bands)
            if (Inside(cx, cy, b.X, b.Y, b.Width, b.Height))
                n++;
        return n;
    }
}
