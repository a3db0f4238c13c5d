/*
 * Paints small icons from filled shapes at fixed pixel coordinates, with y growing downward. Each
 * method clears a new picture, paints from back to front and returns it, so a later shape covers
 * an earlier one and the order of calls matters. The methods share no state, and a repeated call
 * paints the icon again.
 */
using System.Numerics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Mission;

/// <summary>The mission HUD's procedural icons: skull, coin, crosshair-on-head, star, heart, badge shield.</summary>
internal static class MissionPictures
{
    public static Picture Skull(Color bone)
    {
        var p = new Picture("skull", 64, 64).Fill(Color.Clear);
        p.Circle(32, 27, 21, bone);
        p.Rect(20, 38, 24, 16, bone);
        var dark = Color.Hex("#151820");
        p.Circle(24, 28, 6, dark);
        p.Circle(40, 28, 6, dark);
        p.Triangle(32, 34, 28, 41, 36, 41, dark);
        // Cuts three gaps at x = 23, 29 and 35; each runs from y = 47 to 54, the jaw's bottom
        // edge.
        for (int x = 23; x <= 39; x += 6)
            p.Rect(x, 47, 2, 7, dark);
        return p;
    }

    public static Picture Coin()
    {
        var p = new Picture("coin", 64, 64).Fill(Color.Clear);
        p.Circle(32, 32, 30, Color.Hex("#B8860B"));
        // The smaller disc leaves 5 pixels of the darker one showing as the rim (30 - 25).
        p.Circle(32, 32, 25, Color.Hex("#FFD54A"));
        p.Ring(32, 32, 19, 2, Color.Hex("#E0A91C"));
        p.Rect(28, 20, 8, 24, Color.Hex("#B8860B"));
        return p;
    }

    /// <summary>A head in a red scope: the head-shot picture without text.</summary>
    public static Picture HeadInScope()
    {
        var p = new Picture("headshot", 128, 128).Fill(Color.Clear);
        var red = Color.Hex("#FF3B2F");
        p.Circle(64, 58, 26, Color.Hex("#F2F2F2"));
        p.Rect(48, 78, 32, 20, Color.Hex("#F2F2F2"));
        p.Circle(54, 58, 7, Color.Hex("#151820"));
        p.Circle(74, 58, 7, Color.Hex("#151820"));
        p.Ring(64, 64, 54, 7, red);
        // The four bars stop 30 pixels short of the centre at 64, which keeps the eyes uncovered.
        p.Rect(61, 0, 6, 34, red);
        p.Rect(61, 94, 6, 34, red);
        p.Rect(0, 61, 34, 6, red);
        p.Rect(94, 61, 34, 6, red);
        return p;
    }

    public static Picture Star(Color c)
    {
        var p = new Picture("star", 64, 64).Fill(Color.Clear);
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Even points are tips and odd ones are notches, so ten points make five arms.
            // Starting at -90 degrees in 36-degree steps puts k = 0 at (32, 3), the top tip, and k
            // = 5 at (32, 45), the bottom notch.
            float r = k % 2 == 0 ? 30f : 12f;
            float ang = -MathF.PI / 2f + k * MathF.PI / 5f;
            pts[k] = new Vector2(32f + MathF.Cos(ang) * r, 33f + MathF.Sin(ang) * r);
        }
        p.Polygon(pts, c);
        return p;
    }

    public static Picture Heart(Color c)
    {
        var p = new Picture("heart", 64, 64).Fill(Color.Clear);
        p.Circle(22, 24, 14, c);
        p.Circle(42, 24, 14, c);
        // The top edge, x = 9 to 55, nearly matches the lobes' full width of 8 to 56, so the sides
        // run on without a step.
        p.Triangle(9, 30, 55, 30, 32, 56, c);
        return p;
    }

    /// <summary>A shield-shaped badge in two tones.</summary>
    public static Picture Shield(Color face, Color rim)
    {
        var p = new Picture("shield", 96, 112).Fill(Color.Clear);
        Span<Vector2> outer = [new(4, 6), new(92, 6), new(92, 60), new(48, 108), new(4, 60)];
        Span<Vector2> inner = [new(12, 14), new(84, 14), new(84, 57), new(48, 97), new(12, 57)];
        p.Polygon(outer, rim);
        // Painted second, leaving an 8-pixel rim at the top and sides and 11 at the point.
        p.Polygon(inner, face);
        return p;
    }

    /// <summary>A play triangle in a circle (the video buttons).</summary>
    public static Picture PlayIcon()
    {
        var p = new Picture("play", 64, 64).Fill(Color.Clear);
        p.Circle(32, 32, 29, Color.White);
        p.Triangle(25, 18, 25, 46, 48, 32, Color.Hex("#1E7B3A"));
        return p;
    }

    /// <summary>A gift box (the level-3 gift).</summary>
    public static Picture Gift()
    {
        var p = new Picture("gift", 96, 96).Fill(Color.Clear);
        p.Rect(12, 40, 72, 50, Color.Hex("#D83A3A"));
        p.Rect(8, 28, 80, 16, Color.Hex("#F04848"));
        // The ribbon follows the box and lid because it crosses both.
        p.Rect(42, 28, 12, 62, Color.Hex("#FFD54A"));
        p.Circle(36, 22, 10, Color.Hex("#FFD54A"));
        p.Circle(60, 22, 10, Color.Hex("#FFD54A"));
        return p;
    }
}
