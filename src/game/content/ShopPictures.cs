/*
 * Paints the shop's pictures from plain shapes. Each public method makes a new Picture, paints it
 * back to front, so that later shapes cover earlier ones, and returns it; nothing is cached, so a
 * second call paints again. Map and Mission share MapScene, which measures in fractions of the
 * picture so that one scene fits both sizes, while Gun scales a 100 by 50 grid. Except for guns,
 * the corners are rounded after the last shape, since painting afterwards could fill them in
 * again.
 */
using System.Numerics;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Content;

/// <summary>
/// The shop screens' pictures: the five maps, the mission cards, the three mission modes, gun side
/// views for the tab strip and the gun rack, and the tab frames. All painted at start-up.
/// </summary>
public static class ShopPictures
{
    /// <summary>The picture of map <paramref name="index"/> (0 downtown, 1 container yard at dusk, 2 the villa, 3 the district at night, 4 the desert).</summary>
    public static Picture Map(int index) => MapScene(new Picture("Map" + index, 204, 226), index).RoundCorners(12);

    /// <summary>A mission card: its map's scenery with the mission's mark in the corner.</summary>
    public static Picture Mission(int mission)
    {
        // Missions run four to a map, and the clamp keeps the scene within 0 to 4: mission 7 gives
        // map 7 / 4 = 1 and mark 7 % 4 = 3, the star, while missions from 20 up stay on map 4.
        var p = MapScene(new Picture("Mission" + mission, 120, 100), Math.Clamp(mission / 4, 0, 4));
        var mark = Color.Hex("#F2A93B");
        var dark = Color.Hex("#0F141B").WithAlpha(0.75f);
        // A dark, mostly opaque disc goes down first so that the amber mark stays readable on
        // bright and dark scenery alike; the marks below are placed around its centre.
        p.Circle(96, 24, 17, dark);
        switch (mission % 4)
        {
            case 0: // crosshair: clear the area
                p.Ring(96, 24, 11, 3, mark);
                p.Rect(95, 8, 3, 9, mark);
                p.Rect(95, 31, 3, 9, mark);
                p.Rect(80, 23, 9, 3, mark);
                p.Rect(103, 23, 9, 3, mark);
                break;
            case 1: // flag: take the position
                p.Rect(89, 11, 3, 26, mark);
                p.Triangle(92, 11, 106, 17, 92, 23, mark);
                break;
            case 2: // shield: hold out
                p.Polygon([new(84, 12), new(108, 12), new(108, 24), new(96, 37), new(84, 24)], mark);
                break;
            default: // star: the map's last stand
                Star(p, 96, 25, 13, 5, mark);
                break;
        }
        return p.RoundCorners(8);
    }

    /// <summary>The card picture of mission mode <paramref name="mode"/> (1 solo, 2 zombie, 3 machine gun).</summary>
    public static Picture Mode(int mode)
    {
        var p = new Picture("Mode" + mode, 320, 190);
        switch (mode)
        {
            case 2:
                p.Gradient(Color.Hex("#1E3A1E"), Color.Hex("#0B140B"));
                p.Circle(160, 200, 120, Color.Hex("#132613"));
                var skin = Color.Hex("#7FA85A");
                p.Ellipse(160, 92, 46, 54, skin);
                p.Circle(142, 82, 10, Color.Hex("#E8F2B0"));
                p.Circle(178, 86, 8, Color.Hex("#E8F2B0"));
                p.Circle(142, 82, 4, Color.Hex("#B7382F"));
                p.Circle(178, 86, 3, Color.Hex("#B7382F"));
                p.Rect(138, 116, 44, 10, Color.Hex("#2A1A14"));
                for (int k = 0; k < 5; k++)
                    p.Rect(141 + k * 8, 116, 4, 6, Color.Hex("#E8E2C8"));
                p.Line(60, 190, 96, 118, 16, skin);
                p.Line(260, 190, 226, 112, 16, skin);
                // Three fingers fan out from each wrist, so their start points must match the ends
                // of the arm lines above.
                for (int k = 0; k < 3; k++)
                {
                    p.Line(96, 118, 88 + k * 8, 96, 5, skin);
                    p.Line(226, 112, 220 + k * 8, 90, 5, skin);
                }
                break;
            case 3:
                p.Gradient(Color.Hex("#3A2A14"), Color.Hex("#120C06"));
                // The muzzle glow comes before the barrels, wide faint disc first and brighter
                // core on top, so the gun covers its near side.
                p.Circle(262, 92, 44, Color.Hex("#FFB23A").WithAlpha(0.35f));
                p.Circle(262, 92, 26, Color.Hex("#FFE08A").WithAlpha(0.8f));
                var metal = Color.Hex("#8A9099");
                p.Rect(40, 74, 90, 40, Color.Hex("#4E545C"));
                p.Rect(60, 60, 40, 12, Color.Hex("#34383E"));
                for (int k = 0; k < 3; k++)
                    p.Rect(130, 78 + k * 11, 116, 7, metal);
                p.Rect(128, 72, 8, 46, Color.Hex("#34383E"));
                p.Rect(236, 72, 8, 46, Color.Hex("#34383E"));
                p.Rect(56, 114, 16, 36, Color.Hex("#6B4A33"));
                for (int k = 0; k < 6; k++)
                    p.Rect(96 + k * 7, 118 + k * 5, 6, 10, Color.Hex("#E0A91C"));
                break;
            default:
                p.Gradient(Color.Hex("#2B4A6E"), Color.Hex("#0F1A28"));
                p.Circle(228, 80, 52, Color.Hex("#FFFFFF").WithAlpha(0.06f));
                var suit = Color.Hex("#3C4A32");
                p.Circle(120, 58, 18, Color.Hex("#C69A78"));
                p.Ellipse(120, 44, 21, 12, Color.Hex("#2E3A26"));
                p.Rect(98, 76, 44, 64, suit);
                p.Rect(100, 140, 16, 50, Color.Hex("#2A3322"));
                p.Rect(124, 140, 16, 50, Color.Hex("#2A3322"));
                p.Rect(120, 92, 110, 10, Color.Hex("#34383E"));
                p.Rect(116, 100, 14, 22, Color.Hex("#6B4A33"));
                p.Line(130, 86, 150, 100, 10, suit);
                var red = Color.Hex("#E8462A");
                // The target's centre is at y 97, the middle of the rifle drawn from 92 to 102, so
                // the gun points straight at it.
                p.Ring(258, 97, 22, 4, red);
                p.Rect(256, 66, 4, 16, red);
                p.Rect(256, 112, 4, 16, red);
                break;
        }
        return p.RoundCorners(12);
    }

    /// <summary>A gun's side view, muzzle to the right, for the tab strip and the gun rack.</summary>
    public static Picture Gun(GunShape shape, int width, int height, Color body, Color wood)
    {
        var p = new Picture("Gun" + shape, width, height);
        // The two scales are independent, so only a picture twice as wide as high keeps the drawn
        // proportions.
        float sx = width / 100f, sy = height / 50f;
        var metal = Color.Hex("#2B2F35");
        // Each part with a lit top edge and a shaded bottom edge, so the flat shapes read as solid.
        void R(float x, float y, float w, float h, Color c)
        {
            // Positions and sizes are cut to whole pixels, and the minimum of 1 keeps thin parts
            // from vanishing on small pictures. At 200 by 100 the sniper's barrel R(62, 22, 36, 3)
            // becomes 124, 44, 72, 6.
            int px = (int)(x * sx), py = (int)(y * sy), pw = Math.Max(1, (int)(w * sx)), ph = Math.Max(1, (int)(h * sy));
            p.Rect(px, py, pw, ph, c);
            // A fifth of the height, at least one pixel: a part 20 high gets edges of 4. The
            // shaded edge is painted last, so it wins on a part a single pixel high.
            int edge = Math.Max(1, ph / 5);
            p.Rect(px, py, pw, edge, Lighter(c, 0.35f));
            p.Rect(px, py + ph - edge, pw, edge, Lighter(c, -0.35f));
        }
        switch (shape)
        {
            case GunShape.Pistol:
                R(30, 16, 40, 9, body);
                R(66, 18, 6, 5, metal);
                R(34, 25, 10, 16, wood);
                R(44, 25, 8, 5, metal);
                break;
            case GunShape.Smg:
                R(24, 18, 46, 10, body);
                R(70, 20, 14, 4, metal);
                R(48, 28, 6, 16, metal);
                R(30, 28, 7, 12, wood);
                R(10, 20, 14, 5, metal);
                break;
            case GunShape.Shotgun:
                R(6, 20, 24, 9, wood);
                R(30, 18, 30, 9, body);
                R(60, 18, 34, 5, metal);
                R(58, 23, 22, 6, wood);
                R(36, 27, 6, 10, wood);
                break;
            case GunShape.Sniper:
                R(4, 22, 22, 9, wood);
                R(26, 20, 36, 9, body);
                R(62, 22, 36, 3, metal);
                R(32, 12, 26, 6, metal);
                R(30, 11, 4, 8, metal);
                R(56, 11, 4, 8, metal);
                R(36, 29, 6, 10, wood);
                break;
            case GunShape.MachineGun:
                R(12, 14, 34, 20, body);
                R(20, 8, 18, 5, metal);
                // The three barrels take the caller's second colour, not metal; the two bands must
                // follow them so that they cross over the barrels.
                for (int k = 0; k < 3; k++)
                    R(46, 16 + k * 6, 48, 3, wood);
                R(46, 14, 4, 20, metal);
                R(90, 14, 4, 20, metal);
                R(18, 34, 8, 12, metal);
                break;
            case GunShape.HeavyMachineGun:
            case GunShape.LightMachineGun:
                R(6, 20, 18, 10, metal);
                R(24, 17, 42, 13, body);
                R(66, 20, 30, 5, metal);
                R(40, 30, 14, 12, wood);
                R(30, 30, 6, 12, metal);
                R(86, 25, 3, 10, metal);
                break;
            case GunShape.RocketLauncher:
                R(2, 16, 6, 14, metal);
                R(8, 18, 78, 10, body);
                R(86, 16, 8, 14, metal);
                R(92, 19, 7, 8, wood);
                R(60, 17, 3, 12, wood);
                R(40, 10, 16, 7, metal);
                R(44, 28, 6, 12, metal);
                R(62, 28, 5, 10, metal);
                break;
            // Any shape without a case above gets a general rifle outline, so a new GunShape value
            // still yields a picture.
            default:
                R(8, 20, 20, 9, wood);
                R(28, 18, 40, 10, body);
                R(68, 20, 22, 4, metal);
                R(46, 28, 7, 14, metal);
                R(32, 28, 7, 11, wood);
                R(40, 13, 12, 5, metal);
                break;
        }
        return p;
    }

    /// <summary>A tab's background: amber when it is the item on show, steel otherwise.</summary>
    public static Picture TabFrame(bool selected)
    {
        // The border is whatever the inner square leaves of the fill: (96 - 86) / 2 = 5 pixels
        // when selected, 2 otherwise.
        var p = new Picture(selected ? "TabOn" : "TabOff", 96, 96);
        if (selected)
        {
            p.Fill(Color.Hex("#F2A93B"));
            p.Rect(5, 5, 86, 86, Color.Hex("#3A3020"));
        }
        else
        {
            p.Fill(Color.Hex("#3A4A5E"));
            p.Rect(2, 2, 92, 92, Color.Hex("#1A222D"));
        }
        return p.RoundCorners(12);
    }

    /// <summary>A rounded frame for the selected card or level: a ring of the accent colour, clear inside.</summary>
    public static Picture SelectedFrame(int width, int height, int thickness)
    {
        var p = new Picture("Selected", width, height);
        p.RectOutline(0, 0, width, height, thickness, Color.Hex("#F2A93B"));
        return p.RoundCorners(10);
    }

    /// <summary>
    /// Paints the scene onto the picture it is given and returns that same picture, so callers can
    /// chain the rounding. An index outside 1 to 4 gives downtown, which is also how map 0 is
    /// drawn.
    /// </summary>
    static Picture MapScene(Picture p, int index)
    {
        float w = p.width, h = p.height;
        // Turns a fraction into a pixel by dropping the remainder: W(0.5f) is 102 on a map 204
        // wide and 60 on a mission card. Tiny fractions can reach 0, which is why several thin
        // shapes below have a minimum.
        int W(float f) => (int)(f * w);
        int H(float f) => (int)(f * h);
        switch (index)
        {
            case 1: // the container yard at dusk: water, containers and a crane
                p.Gradient(Color.Hex("#F08A4B"), Color.Hex("#5A2E4A"));
                p.Circle(W(0.75f), H(0.42f), h * 0.14f, Color.Hex("#FFD79A"));
                // The fractions add up to 1.01, so cutting to whole pixels leaves no bare row
                // below the water: on a map 226 high, 153 + 74 = 227.
                p.Rect(0, H(0.68f), W(1f), H(0.33f), Color.Hex("#1F3A52"));
                p.Rect(0, H(0.74f), W(1f), 2, Color.Hex("#F0B070").WithAlpha(0.5f));
                string[] boxes = ["#B7382F", "#2F6FB7", "#3FA65A", "#E0A91C"];
                // Odd containers start 0.04 lower and are 0.04 shorter, so all four stand on the
                // waterline at 0.68. The loop count must match the colours in the array.
                for (int k = 0; k < 4; k++)
                    p.Rect(W(0.05f + k * 0.13f), H(0.5f + (k % 2) * 0.04f), W(0.12f), H(0.18f - (k % 2) * 0.04f), Color.Hex(boxes[k]));
                p.Rect(W(0.68f), H(0.12f), W(0.03f), H(0.56f), Color.Hex("#2A1A24"));
                p.Rect(W(0.5f), H(0.12f), W(0.42f), H(0.04f), Color.Hex("#2A1A24"));
                p.Line(W(0.56f), H(0.16f), W(0.56f), H(0.42f), Math.Max(1f, w / 160f), Color.Hex("#2A1A24"));
                break;
            case 2: // the villa: white walls, a red roof, palms under a clear sky
                p.Gradient(Color.Hex("#1E8AD8"), Color.Hex("#BFF0F0"));
                p.Rect(0, H(0.7f), W(1f), H(0.3f), Color.Hex("#5E8A3E"));
                p.Rect(W(0.22f), H(0.4f), W(0.56f), H(0.32f), Color.Hex("#F2EEE4"));
                p.Triangle(W(0.16f), H(0.42f), W(0.5f), H(0.2f), W(0.84f), H(0.42f), Color.Hex("#B7482F"));
                for (int k = 0; k < 4; k++)
                    p.Rect(W(0.28f + k * 0.13f), H(0.46f), Math.Max(2, W(0.03f)), H(0.26f), Color.Hex("#D8D2C4"));
                p.Rect(W(0.45f), H(0.54f), W(0.1f), H(0.18f), Color.Hex("#5A3D2A"));
                p.Ellipse(W(0.5f), H(0.86f), w * 0.2f, h * 0.05f, Color.Hex("#4FC8E0"));
                for (int k = 0; k < 2; k++)
                {
                    float x = w * (k == 0 ? 0.08f : 0.9f);
                    p.Rect((int)x, H(0.3f), Math.Max(2, W(0.025f)), H(0.42f), Color.Hex("#7A5A3A"));
                    p.Ellipse(x, h * 0.3f, w * 0.09f, h * 0.05f, Color.Hex("#2F7A3A"));
                }
                break;
            case 3: // the mixed district at night: dark blocks, lit windows, neon signs
                p.Gradient(Color.Hex("#0E1030"), Color.Hex("#6A3A7A"));
                p.Circle(W(0.82f), H(0.18f), h * 0.07f, Color.Hex("#F2EEDA"));
                for (int k = 0; k < 7; k++)
                {
                    float x = w * k / 7f;
                    // A fixed formula in place of random numbers keeps the skyline the same on
                    // each run: k * 41 % 5 gives 0, 1, 2, 3, 4, 0, 1, so the tops lie between 0.25
                    // and 0.57 of the height.
                    float top = h * (0.25f + (k * 41 % 5) * 0.08f);
                    // Subtracting the cut top from the street's row puts each block's foot exactly
                    // on that row, however its top was rounded.
                    p.Rect((int)x, (int)top, W(0.13f), H(0.84f) - (int)top, Color.Hex(k % 2 == 0 ? "#1E1A30" : "#2A2440"));
                    // One column of windows per block, lit on blocks 0, 3 and 6 and dark on the
                    // rest. A block starting at 0.25 gets five, the one starting at 0.57 just two.
                    for (float y = top + h * 0.06f; y < h * 0.76f; y += h * 0.1f)
                        p.Rect((int)(x + w * 0.03f), (int)y, Math.Max(1, W(0.03f)), Math.Max(1, H(0.035f)), Color.Hex(k % 3 == 0 ? "#F2D88A" : "#3A3458"));
                    // Signs hang on blocks 1, 3 and 5, pink except on 3, and fit between the roof
                    // and the first window at 0.06 below it.
                    if (k % 2 == 1)
                        p.Rect((int)(x + w * 0.015f), (int)(top + h * 0.02f), W(0.1f), Math.Max(2, H(0.025f)), Color.Hex(k % 4 == 1 ? "#E23A8A" : "#3AF2E8"));
                }
                p.Rect(0, H(0.84f), W(1f), H(0.16f), Color.Hex("#1A1622"));
                p.Rect(0, H(0.91f), W(1f), Math.Max(1, H(0.012f)), Color.Hex("#E23A8A").WithAlpha(0.6f));
                break;
            case 4: // terrorist territory: dunes, a watch tower, sandbags
                p.Gradient(Color.Hex("#7A90A8"), Color.Hex("#E8C890"));
                p.Circle(W(0.2f), H(0.25f), h * 0.1f, Color.Hex("#FFF4C8"));
                p.Ellipse(W(0.25f), H(1f), w * 0.5f, h * 0.35f, Color.Hex("#C98A4A"));
                p.Ellipse(W(0.8f), H(1.02f), w * 0.55f, h * 0.42f, Color.Hex("#B5763A"));
                p.Rect(W(0.62f), H(0.22f), W(0.12f), H(0.05f), Color.Hex("#6B4A33"));
                p.Rect(W(0.63f), H(0.27f), W(0.02f), H(0.4f), Color.Hex("#6B4A33"));
                p.Rect(W(0.71f), H(0.27f), W(0.02f), H(0.4f), Color.Hex("#6B4A33"));
                // On a mission card 120 * 0.008 is 0.96 and would be cut to 0, so the minimum
                // keeps the flagpole. The flag starts at 0.743, the pole's right side.
                p.Rect(W(0.735f), H(0.12f), Math.Max(1, W(0.008f)), H(0.1f), Color.Hex("#3A2A1A"));
                p.Rect(W(0.743f), H(0.12f), W(0.06f), H(0.04f), Color.Hex("#2A2A2A"));
                for (int k = 0; k < 5; k++)
                    p.Ellipse(W(0.12f + k * 0.07f), H(0.78f), w * 0.04f, h * 0.04f, Color.Hex("#8C7A52"));
                break;
            default: // downtown: towers with lit windows over a road
                p.Gradient(Color.Hex("#4A7AB8"), Color.Hex("#B8D0E8"));
                for (int k = 0; k < 6; k++)
                {
                    float x = w * k / 6f;
                    // Here the factor 37 gives 0, 2, 4, 1, 3, 0, so neighbouring towers differ in
                    // height, their tops running from 0.18 to 0.50.
                    float top = h * (0.18f + (k * 37 % 5) * 0.08f);
                    p.Rect((int)x, (int)top, W(0.15f), H(0.82f) - (int)top, Color.Hex(k % 2 == 0 ? "#4E5A6A" : "#3A4452"));
                    // The three columns end at 0.135 of the width, inside the 0.15 tower, and rows
                    // stop before 0.74 to stay clear of the road at 0.82.
                    for (float y = top + h * 0.05f; y < h * 0.74f; y += h * 0.09f)
                        for (int c = 0; c < 3; c++)
                            p.Rect((int)(x + w * (0.02f + c * 0.045f)), (int)y, Math.Max(1, W(0.025f)), Math.Max(1, H(0.04f)), Color.Hex("#F2D88A"));
                }
                p.Rect(0, H(0.82f), W(1f), H(0.18f), Color.Hex("#2B2F36"));
                p.Rect(0, H(0.9f), W(1f), Math.Max(1, H(0.015f)), Color.Hex("#F2E23A"));
                break;
        }
        return p;
    }

    /// <summary>
    /// A positive amount moves each channel towards white, a negative one towards black, and alpha
    /// stays. With 0.35 a channel of 0.4 becomes 0.61, with -0.35 it becomes 0.26. Amounts from -1
    /// to 1 keep channels in range.
    /// </summary>
    static Color Lighter(Color c, float amount) => amount >= 0f
        ? new Color(c.r + (1f - c.r) * amount, c.g + (1f - c.g) * amount, c.b + (1f - c.b) * amount, c.a)
        : new Color(c.r * (1f + amount), c.g * (1f + amount), c.b * (1f + amount), c.a);

    /// <summary>
    /// Walks ten points in steps of 36 degrees, alternating the outer and inner radius, starting
    /// straight up because y grows downwards. For the mission star the first is (96, 12), the next
    /// about (98.9, 21).
    /// </summary>
    static void Star(Picture p, float cx, float cy, float outer, float inner, Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = -MathF.PI / 2f + k * MathF.PI / 5f;
            float r = k % 2 == 0 ? outer : inner;
            pts[k] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        p.Polygon(pts, c);
    }
}
