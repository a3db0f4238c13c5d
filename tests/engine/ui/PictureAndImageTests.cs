/*
 * Tests software-painted pictures, the image control's fill and aspect rules, and hex colour
 * parsing. A Picture records its painting calls as a recipe that can rebuild its pixels, so the
 * pixels may be released and painted again. Reading pixels directly ends the recipe, and the tests
 * use that to get a plain reference picture to compare bytes with. The image tests call the
 * rectangle calculations directly, without drawing a frame.
 */
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.UI;

public class PictureAndImageTests
{
    [Fact]
    public void Painting_calls_change_the_right_pixels_clip_at_the_edges_and_bump_the_version()
    {
        var p = new Picture("avatar", 16, 16);
        int v0 = p.version;
        p.Fill(Color.Black)
            .Rect(-4, -4, 8, 8, Color.Red)           // partly outside: clipped
            .Circle(12, 12, 3, Color.Blue)
            .Line(0, 15.5f, 16, 15.5f, 1, Color.Green)
            .SetPixel(100, 100, Color.White);        // outside: ignored

        // Five calls were chained, and the SetPixel outside the picture is counted as well.
        Assert.True(p.version >= v0 + 5);
        Assert.Equal(Color.Red, p.GetPixel(0, 0));
        // The rectangle runs from -4 to 4, so pixels 0 to 3 are red on both axes and (4, 4) is the
        // first one left black.
        Assert.Equal(Color.Red, p.GetPixel(1, 1));
        Assert.Equal(Color.Black, p.GetPixel(4, 4));
        Assert.Equal(Color.Blue, p.GetPixel(12, 12));
        // The circle's top edge is at 12 - 3 = 9, so row 7 is clear of it.
        Assert.Equal(Color.Black, p.GetPixel(12, 7));
        // A line of width 1 centred on y = 15.5 covers exactly the row from 15 to 16.
        Assert.Equal(Color.Green, p.GetPixel(8, 15));
        // Reading outside the picture returns Clear instead of throwing.
        Assert.Equal(Color.Clear, p.GetPixel(-1, 0));
    }

    [Fact]
    public void Shapes_blend_over_what_is_there_and_gradients_run_end_to_end()
    {
        var p = new Picture("icon", 4, 3);
        // Runs from top to bottom: with three rows, the first has exactly the start colour and the
        // last exactly the end colour.
        p.Gradient(Color.Black, Color.White);
        Assert.Equal(Color.Black, p.GetPixel(2, 0));
        Assert.Equal(Color.White, p.GetPixel(2, 2));

        // Black at half alpha over opaque white gives about 0.5 grey, and the result stays opaque.
        // The range leaves room for rounding to bytes.
        p.Fill(Color.White).Rect(0, 0, 4, 3, new Color(0, 0, 0, 0.5f));
        var c = p.GetPixel(1, 1);
        Assert.InRange(c.r, 0.48f, 0.52f);
        Assert.Equal(1f, c.a);

        var clear = new Picture("glow", 2, 1).Rect(0, 0, 2, 1, new Color(1, 0, 0, 0.5f)).GetPixel(0, 0);
        Assert.Equal(1f, clear.r, 2); // over transparent the colour keeps its own value
        Assert.InRange(clear.a, 0.49f, 0.51f);
    }

    [Fact]
    public void Polygons_rings_and_stamped_pictures_cover_what_they_should()
    {
        var p = new Picture("icon", 20, 20).Fill(Color.Black);
        p.Triangle(0, 0, 20, 0, 0, 20, Color.Red);                           // upper-left half
        // Radius 8 is the middle of the band, which with width 2 reaches from 7 to 9. Pixel (18,
        // 10) has its centre at (18.5, 10.5), exactly 8 from the ring's centre.
        p.Ring(10.5f, 10.5f, 8, 2, Color.Blue);
        var stamp = new Picture("dot", 2, 2).Fill(Color.Green);
        p.Blit(stamp, 18, 18);                                              // partly outside: clipped
        p.Blit(stamp, 5, 14, tint: new Color(1, 1, 1, 0));                  // fully transparent: no change

        Assert.Equal(Color.Red, p.GetPixel(1, 1));
        Assert.Equal(Color.Black, p.GetPixel(14, 12));                      // below the diagonal, inside the ring
        Assert.Equal(Color.Blue, p.GetPixel(18, 10));                       // on the ring at radius 8
        // This pixel's centre is at (10.5, 10.5). Its coordinates add up to 21, past the
        // triangle's diagonal at 20, so the background shows here and not red.
        Assert.Equal(Color.Black, p.GetPixel(10, 10));                      // ring centre stays empty
        Assert.Equal(Color.Green, p.GetPixel(19, 19));
        Assert.Equal(Color.Black, p.GetPixel(5, 14));

        // The edges cross at (5, 5), which leaves a triangle on the left and one on the right. (1,
        // 5) is inside the left one, while (5, 1) is in the open gap at the top.
        var bow = new Picture("bow", 10, 10).Polygon(
            [new(0, 0), new(10, 10), new(10, 0), new(0, 10)], Color.White); // self-crossing: two triangles
        Assert.Equal(Color.White, bow.GetPixel(1, 5));
        Assert.Equal(Color.Clear, bow.GetPixel(5, 1));
    }

    // The same drawing as plain pixels: the picture's pixels are taken first, which ends its recipe.
    static Picture Icon(bool plain)
    {
        var p = new Picture("icon", 24, 20);
        // Reading the property is done for its side effect and must come before the first painting
        // call, so that both variants then go through the same calls.
        if (plain)
            _ = p.pixels;
        // Mixes opaque and translucent shapes that overlap, so a recipe replayed in the wrong
        // order or with a step missing would give different bytes.
        p.Gradient(Color.Hex("#2B4A6F"), Color.Hex("#0E131A"))
            .Ellipse(12, 18, 10, 6, Color.Red)
            .Circle(12, 9, 5, new Color(0.9f, 0.7f, 0.5f, 0.8f))
            .Line(2, 2, 20, 16, 2, Color.Green)
            .Ring(12, 10, 7, 1.5f, Color.Blue)
            .Triangle(0, 0, 8, 0, 0, 8, Color.White)
            .Rect(3, 12, 6, 4, Color.Black.WithAlpha(0.5f))
            .RoundCorners(4);
        return p;
    }

    [Fact]
    public void A_picture_painted_from_its_recipe_matches_plain_pixels_and_can_let_them_go()
    {
        var plain = Icon(plain: true);
        var kept = Icon(plain: false);
        Assert.False(plain.Repaintable);
        Assert.True(kept.Repaintable);
        Assert.False(kept.HoldsPixels);                 // nothing painted until wanted
        Assert.Equal(plain.version, kept.version);      // each call counted the same, painted or not
        // Asking for PaintedPixels replays the recipe and keeps it, unlike reading pixels, which
        // would make the picture plain.
        Assert.Equal(plain.pixels, kept.PaintedPixels());
        Assert.True(kept.HoldsPixels);

        // An upload lets the pixels go; asking again paints the same bytes, then a later call draws over them.
        kept.ReleasePixels();
        Assert.False(kept.HoldsPixels);
        int version = kept.version;
        // Drawn while no pixels are held: the version goes up by one at once, and the circle shows
        // when the pixels are next painted.
        kept.Circle(4, 4, 2, Color.Red);
        plain.Circle(4, 4, 2, Color.Red);
        Assert.Equal(version + 1, kept.version);
        Assert.Equal(plain.pixels, kept.PaintedPixels());

        // Painted into a host's larger buffer over what an earlier picture left there: the same bytes
        // where the picture's are, nothing written past them, and let go again after the upload.
        kept.ReleasePixels();
        // Sixteen bytes longer than needed and filled with a marker value, so both leftovers
        // inside the picture and writes past its end can be seen.
        var scratch = new byte[plain.pixels.Length + 16];
        Array.Fill(scratch, (byte)0xAB);
        // The caller's buffer itself must come back, not a copy.
        Assert.Same(scratch, kept.PaintedPixels(scratch));
        Assert.Equal(plain.pixels, scratch[..plain.pixels.Length]);
        Assert.All(scratch[plain.pixels.Length..], b => Assert.Equal(0xAB, b));
        kept.ReleasePixels();
        Assert.False(kept.HoldsPixels);
        // After painting into a borrowed buffer and releasing it, the picture must still be able
        // to paint itself without one.
        Assert.Equal(plain.pixels, kept.PaintedPixels());
        kept.ReleasePixels();
        // Repeats the check with a smaller picture whose recipe starts with a fill, in a buffer
        // now far larger than it needs.
        var filled = new Picture("filled", 6, 4).Fill(Color.Red).Circle(3, 2, 1, Color.Blue);
        var filledPlain = new Picture("filled", 6, 4);
        _ = filledPlain.pixels;
        filledPlain.Fill(Color.Red).Circle(3, 2, 1, Color.Blue);
        Array.Fill(scratch, (byte)0xAB);
        Assert.Same(scratch, filled.PaintedPixels(scratch));
        Assert.Equal(filledPlain.pixels, scratch[..filledPlain.pixels.Length]);
        Assert.All(scratch[filledPlain.pixels.Length..], b => Assert.Equal(0xAB, b));
        filled.ReleasePixels();

        // Pixels written by hand are not in any recipe: the picture keeps them from then on.
        var bytes = kept.pixels;
        bytes[0] = 7;
        kept.MarkChanged();
        // Has no effect here: with the recipe gone, releasing would lose the hand-written byte for
        // good.
        kept.ReleasePixels();
        Assert.True(kept.HoldsPixels);
        Assert.Equal(7, kept.PaintedPixels()[0]);
    }

    [Fact]
    public void A_picture_painted_pixel_by_pixel_stops_keeping_a_recipe_and_a_fill_forgets_what_it_covers()
    {
        var dots = new Picture("noise", 32, 32);
        // Makes one call more than a recipe may hold, walking the picture row by row. The last
        // pixel is checked below, so MaxRecipeSteps has to stay under 32 × 32 = 1024 for it to be
        // inside the picture.
        for (int i = 0; i <= Picture.MaxRecipeSteps; i++)
            dots.SetPixel(i % 32, i / 32, Color.White);
        Assert.False(dots.Repaintable);
        Assert.Equal(Color.White, dots.GetPixel(Picture.MaxRecipeSteps % 32, Picture.MaxRecipeSteps / 32));

        // Refilled every frame, a picture's recipe stays one fill long instead of growing.
        var panel = new Picture("panel", 8, 8);
        // Twice the step limit would end the recipe if fills piled up, but a fill covers
        // everything before it and replaces those steps. The last index is odd, so the picture
        // ends up blue.
        for (int i = 0; i < 2 * Picture.MaxRecipeSteps; i++)
            panel.Fill(i % 2 == 0 ? Color.Red : Color.Blue);
        Assert.True(panel.Repaintable);
        Assert.Equal(Color.Blue, panel.GetPixel(3, 3));
    }

    /// <summary>
    /// A quarter of 200 is 50 wide; from the right edge at 300 that starts at x = 250. Auto means
    /// left for horizontal fills and bottom for vertical ones, so half of 100 starts at y = 50 + 50
    /// = 100. Amounts are clamped to 0 to 1: 1.7 draws all of it and -1 gives zero width.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Auto, 0.25f, 100, 50, 50, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250, 50, 50, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Auto, 0.5f, 100, 100, 200, 50)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100, 50, 200, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Auto, 1.7f, 100, 50, 200, 100)] // overshoot: drawn full
    [InlineData(FillMethod.Horizontal, FillOrigin.Auto, -1f, 100, 50, 0, 100)]
    [InlineData(FillMethod.None, FillOrigin.Auto, 0.1f, 100, 50, 200, 100)]       // not filled: fill ignored
    public void Fills_show_the_clamped_part_from_their_origin(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h)
    {
        var host = Engine.Hosting.HeadlessHost.Start();
        using var _ = host;
        var img = host.Scene.Canvas("C").Image("Bar", fill: method, fillAmount: amount);
        img.fillOrigin = origin;

        var r = img.FilledRect(new Rect(100, 50, 200, 100), out var uv);

        Assert.Equal(new Rect(x, y, w, h), r);
        // The texture area shrinks by the same share as the rectangle, so a partial fill cuts the
        // picture off instead of squeezing it.
        Assert.Equal(r.width / 200f, uv.width, 4);
        Assert.Equal(r.height / 100f, uv.height, 4);
        Assert.Equal(amount, img.fillAmount); // the game's value is kept as set
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_centred()
    {
        using var host = Engine.Hosting.HeadlessHost.Start();
        var img = host.Scene.Canvas("C").Image("Thumb", new Picture("map", 200, 100), preserveAspect: true);

        // A 2:1 picture in a 100×100 box is limited by width: 100 wide, 50 high, with (100 - 50) /
        // 2 = 25 left above and below.
        Assert.Equal(new Rect(0, 25, 100, 50), img.ContentRect(new Rect(0, 0, 100, 100)));
        img.preserveAspect = false;
        Assert.Equal(new Rect(0, 0, 100, 100), img.ContentRect(new Rect(0, 0, 100, 100)));
    }

    /// <summary>
    /// The leading # is optional. Six digits give an opaque colour, and a fourth pair is the alpha,
    /// 80 being 128. Text that can't be parsed gives opaque magenta and no exception.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("00FF0080", 0, 255, 0, 128)]
    [InlineData("nonsense", 255, 0, 255, 255)]
    public void Hex_colours_parse_and_bad_ones_show_magenta(string hex, int r, int g, int b, int a)
    {
        var c = Color.Hex(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }
}
