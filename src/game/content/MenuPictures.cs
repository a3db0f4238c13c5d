/*
 * Paints the menu's artwork from flat shapes on canvases of fixed size, in pixels with y growing
 * downwards. Shapes are laid back to front, so the order of the calls decides what covers what.
 * Avatars, cities and fighters are chosen by index and draw on the colour tables here, with the
 * fighters' looks coming from CityFighters; the icons and backdrops are properties that paint when
 * read. Star is the helper for the marks on coins and the trophy.
 */
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Content;

/// <summary>
/// The menu's pictures, painted in code: profile avatars, city views, character portraits, the
/// daily prize icons and small interface marks. Each call paints a fresh picture, so no two scenes
/// share one.
/// </summary>
public static class MenuPictures
{
    /// <summary>How many profile avatars there are.</summary>
    public const int AvatarCount = 6;

    /// <summary>
    /// The three avatar tables run in parallel and need AvatarCount entries each. The skins also
    /// serve the fighters in CharacterColours, so a change there shows in both places.
    /// </summary>
    static readonly string[] AvatarBacks = ["#2B4A6F", "#5A2E3C", "#2F5A3A", "#5B4A26", "#3C2F5E", "#284F55"];
    static readonly string[] AvatarSkins = ["#E0B48F", "#8D5A3B", "#F1C9A5", "#C68B5E", "#B37A52", "#EACBB0"];
    static readonly string[] AvatarGear = ["#3E4B5C", "#7A2630", "#4A5A3A", "#2B2D31", "#5C4A8A", "#C8A23A"];

    /// <summary>Profile picture <paramref name="index"/>: a soldier's head and shoulders, each with its own colours and headgear.</summary>
    public static Picture Avatar(int index)
    {
        // Wraps any index into 0 to 5. The second step is for negatives, whose remainder is
        // negative in C#: -1 gives -1, then 5, and 5 again; 7 gives 1.
        int i = ((index % AvatarCount) + AvatarCount) % AvatarCount;
        var skin = Color.Hex(AvatarSkins[i]);
        var gear = Color.Hex(AvatarGear[i]);
        var p = new Picture("Avatar" + i, 128, 128)
            .Gradient(Color.Hex(AvatarBacks[i]), Color.Hex("#0E131A"));
        // The shoulders' ellipse runs from y = 90 to 158, beyond the 128 canvas, so only its upper
        // part shows.
        p.Ellipse(64, 124, 50, 34, gear);
        // The neck goes down before the head, which covers its top ten pixels and hides the join.
        p.Rect(54, 74, 20, 18, skin * 0.85f);
        p.Circle(64, 58, 26, skin);
        // Headgear repeats every three avatars, while the glasses below go to 3, 4 and 5. Avatars
        // 0 and 3 both wear a helmet, but only 3 has glasses.
        switch (i % 3)
        {
            case 0: // helmet
                p.Ellipse(64, 42, 30, 18, gear * 1.2f);
                p.Rect(34, 42, 60, 6, gear);
                break;
            case 1: // beret
                p.Ellipse(60, 36, 28, 11, gear * 1.3f);
                p.Circle(80, 34, 5, Color.Hex("#F2A93B"));
                break;
            default: // cap and visor
                p.Ellipse(64, 38, 27, 13, gear * 1.2f);
                p.Rect(60, 44, 36, 5, gear * 0.8f);
                break;
        }
        p.Circle(55, 60, 3, Color.Hex("#1B1C1F"));
        p.Circle(73, 60, 3, Color.Hex("#1B1C1F"));
        p.Line(56, 72, 72, 72, 2, skin * 0.6f);
        if (i >= 3)
            p.Rect(44, 56, 40, 8, Color.Hex("#101010").WithAlpha(0.85f)); // dark glasses
        // Rounding comes last so that it cuts the finished picture, background and shoulders
        // alike.
        return p.RoundCorners(18);
    }

    /// <summary>The city screen's picture of city <paramref name="index"/> (0 lanterns and pagodas, 1 neon towers, 2 brick streets).</summary>
    public static Picture City(int index)
    {
        // The index is not wrapped here: it goes into the name as given, and anything other than 0
        // or 1 paints the brick streets.
        var p = new Picture("City" + index, 320, 180);
        switch (index)
        {
            case 0:
                p.Gradient(Color.Hex("#E86A3A"), Color.Hex("#3A1F3D"));
                p.Circle(250, 60, 26, Color.Hex("#FFD79A"));
                for (int k = 0; k < 3; k++)
                {
                    float x = 50 + k * 100;
                    // Remainder and product run left to right, so this is (k % 2) * 25: the towers
                    // stand 70, 95 and 70 pixels high.
                    float h = 70 + k % 2 * 25;
                    p.Rect((int)x - 22, (int)(180 - h), 44, (int)h, Color.Hex("#5A1E24"));
                    for (int f = 0; f < 3; f++)
                    {
                        // Three roofs step down 24 pixels at a time from the top of the wall. For
                        // a 70 pixel tower they sit at y = 110, 134 and 158, each 76 wide over a
                        // 44 pixel wall.
                        float y = 180 - h + f * 24;
                        p.Triangle(x - 38, y + 6, x + 38, y + 6, x, y - 14, Color.Hex("#2A0F14"));
                    }
                }
                for (int k = 0; k < 8; k++)
                    p.Circle(20 + k * 40, 120 + (k % 2) * 8, 6, Color.Hex("#FF4A3A"));
                break;
            case 1:
                p.Gradient(Color.Hex("#1B0F3A"), Color.Hex("#6A1F6E"));
                for (int k = 0; k < 9; k++)
                {
                    // The remainders give uneven sizes that are the same on every run: k = 3 is 27
                    // wide and 81 high. Towers start 36 pixels apart but can be up to 42 wide, so
                    // a wide one is partly covered by the next.
                    int w = 26 + k * 7 % 20, h = 60 + (k * 37 % 90);
                    int x = k * 36;
                    p.Rect(x, 180 - h, w, h, Color.Hex("#120A24"));
                    // Inset by 4 pixels on both sides; the narrowest tower is 26 wide, so the
                    // strip is at least 18.
                    p.Rect(x + 4, 180 - h + 6, w - 8, 3, k % 2 == 0 ? Color.Hex("#3AF2E8") : Color.Hex("#FF3AB8"));
                }
                p.Line(0, 176, 320, 176, 3, Color.Hex("#F2E23A"));
                break;
            default:
                p.Gradient(Color.Hex("#7FA7C9"), Color.Hex("#D9C9A8"));
                for (int k = 0; k < 5; k++)
                {
                    int x = k * 66, h = 80 + (k * 29 % 60);
                    var wall = Color.Hex(k % 2 == 0 ? "#9A4A34" : "#B7835A");
                    p.Rect(x, 180 - h, 60, h, wall);
                    // The whole-number division keeps the windows inside the wall. A house 80 high
                    // gets three rows, the last ending 76 below the roof; one 138 high gets five,
                    // ending at 128.
                    for (int w = 0; w < 3; w++)
                        for (int f = 0; f < h / 26; f++)
                            p.Rect(x + 8 + w * 17, 180 - h + 10 + f * 26, 10, 14, Color.Hex("#2C3A4A"));
                }
                // The road is painted after the houses to cover their lowest 16 pixels, with any
                // window that reaches that far.
                p.Rect(0, 164, 320, 16, Color.Hex("#3B3E45"));
                break;
        }
        return p.RoundCorners(14);
    }

    /// <summary>City names, by index, as the city screen shows them.</summary>
    public static readonly IReadOnlyList<string> CityNames = CityTitles();

    /// <summary>
    /// Runs once, when the class's static fields are set up, so the catalogue must be ready by
    /// then. Names keep the catalogue's order, which lets one index serve both.
    /// </summary>
    static string[] CityTitles()
    {
        var titles = new string[SceneCatalogue.Cities.Count];
        for (int i = 0; i < titles.Length; i++)
            titles[i] = SceneCatalogue.Cities[i].title;
        return titles;
    }

    /// <summary>
    /// Both tables need six entries, to match the 6 used for wrapping in CharacterColours and
    /// Character.
    /// </summary>
    static readonly string[] Outfits = ["#B7382F", "#2F6FDB", "#E8D44D", "#8A2F5B", "#4A5A3A", "#C8A23A"];
    static readonly string[] Pants = ["#1B1C1F", "#2A2E36", "#3B2A20", "#23262B", "#2B2D31", "#1E2A3A"];

    /// <summary>Skin, outfit and trousers of fighter <paramref name="index"/>, as the character screen and the city fights show them.</summary>
    public static (Color skin, Color outfit, Color pants) CharacterColours(int index)
    {
        int i = ((index % 6) + 6) % 6;
        // The skin is taken one place further on, so a fighter differs from the avatar of the same
        // index: fighter 0 has skin 1, and fighter 5 wraps round to skin 0.
        return (Color.Hex(AvatarSkins[(i + 1) % AvatarCount]), Color.Hex(Outfits[i]), Color.Hex(Pants[i]));
    }

    /// <summary>A full-length fighter for the character screen; two per city.</summary>
    public static Picture Character(int index)
    {
        // Wrapped before use, so CityFighters gets an index from 0 to 5 and the picture's name
        // matches the fighter shown.
        int i = ((index % 6) + 6) % 6;
        var (skin, outfit, pants) = CharacterColours(i);
        // Drawn as the fighter looks in the fight: hair, the band in its colour, glasses, bare arms.
        var look = CityFighters.Character(i);
        var p = new Picture("Character" + i, 160, 256);
        p.Ellipse(80, 246, 46, 8, Color.Black.WithAlpha(0.35f));
        p.Rect(56, 150, 20, 92, pants);
        p.Rect(84, 150, 20, 92, pants);
        p.Rect(52, 236, 26, 10, Color.Hex("#111111"));
        p.Rect(82, 236, 26, 10, Color.Hex("#111111"));
        // Reaches down to y = 158 over trousers that start at 150, so no gap opens at the waist.
        p.Polygon([new(46, 74), new(114, 74), new(108, 158), new(52, 158)], outfit);
        var sleeve = look.bareArms ? skin * 0.92f : outfit * 0.85f;
        p.Line(44, 80, 26, 146, 14, sleeve);
        p.Line(116, 80, 134, 146, 14, sleeve);
        p.Circle(26, 150, 9, skin);
        p.Circle(134, 150, 9, skin);
        p.Rect(72, 62, 16, 14, skin * 0.85f);
        p.Circle(80, 44, 22, skin);
        // Hair covers the top of the head and must come before the headband, which lies across its
        // lower edge.
        p.Ellipse(80, 28, 23, 10, look.hair);
        if (look.hairStyle == HairStyle.Headband)
            p.Rect(58, 31, 44, 6, look.accent);
        p.Circle(72, 46, 2.5f, Color.Hex("#111111"));
        p.Circle(88, 46, 2.5f, Color.Hex("#111111"));
        // Spans y = 42 to 49, enough to hide both eyes, so it has to follow them.
        if (look.glasses)
            p.Rect(63, 42, 34, 7, Color.Hex("#0E0E10"));
        p.Rect(52, 148, 56, 6, look.accent);
        return p;
    }

    /// <summary>A gold coin with a star.</summary>
    public static Picture Coin
    {
        get
        {
            var p = new Picture("Coin", 64, 64);
            // The dark disc is 2 pixels larger and 2 lower than the bright one. Their tops meet at
            // y = 2, and a 4 pixel rim is left at the bottom, which makes the coin look thick.
            p.Circle(32, 32, 30, Color.Hex("#B8741A"));
            p.Circle(32, 30, 28, Color.Hex("#FFC83D"));
            p.Ring(32, 30, 21, 3, Color.Hex("#E39A1E"));
            Star(p, 32, 30, 12, 5, Color.Hex("#FFF1B8"));
            return p;
        }
    }

    /// <summary>A pile of coins: the coin prizes.</summary>
    public static Picture CoinStack
    {
        get
        {
            var p = new Picture("CoinStack", 96, 96);
            // Built from the bottom up, 10 pixels a coin, so each coin overlaps the one beneath.
            // The dark ellipse 3 pixels lower is the coin's edge.
            for (int k = 0; k < 4; k++)
            {
                p.Ellipse(40, 78 - k * 10, 28, 10, Color.Hex("#B8741A"));
                p.Ellipse(40, 75 - k * 10, 28, 10, Color.Hex("#FFC83D"));
            }
            p.Circle(70, 56, 20, Color.Hex("#B8741A"));
            p.Circle(70, 54, 19, Color.Hex("#FFC83D"));
            Star(p, 70, 54, 9, 4, Color.Hex("#FFF1B8"));
            return p;
        }
    }

    /// <summary>A heavy machine gun's side view: the day-7 prize.</summary>
    public static Picture HeavyGun
    {
        get
        {
            var p = new Picture("HeavyGun", 96, 96);
            var metal = Color.Hex("#4A525E");
            p.Rect(14, 40, 50, 16, metal);
            // Starts 2 pixels inside the body, which ends at x = 64, so barrel and body join
            // without a gap.
            p.Rect(62, 44, 30, 6, Color.Hex("#2B2D31"));
            p.Rect(18, 54, 10, 22, Color.Hex("#6B4A33"));
            p.Polygon([new(38, 56), new(48, 56), new(44, 72), new(36, 72)], Color.Hex("#2B2D31"));
            p.Rect(26, 34, 24, 6, Color.Hex("#F2A93B"));
            p.Rect(4, 42, 12, 12, Color.Hex("#6B4A33"));
            return p;
        }
    }

    /// <summary>A crate of weapons: every item of the shop (day 15).</summary>
    public static Picture Crate
    {
        get
        {
            var p = new Picture("Crate", 96, 96);
            p.Rect(12, 30, 72, 54, Color.Hex("#8C6232"));
            p.RectOutline(12, 30, 72, 54, 4, Color.Hex("#5A3D1E"));
            // Ends at (84, 84), the crate's far corner: 12 + 72 and 30 + 54. Move it with the
            // rectangle.
            p.Line(12, 30, 84, 84, 4, Color.Hex("#5A3D1E"));
            p.Rect(20, 16, 56, 14, Color.Hex("#4A525E"));
            p.Rect(70, 20, 20, 5, Color.Hex("#2B2D31"));
            return p;
        }
    }

    /// <summary>A trophy: everything open (day 30).</summary>
    public static Picture Trophy
    {
        get
        {
            var p = new Picture("Trophy", 96, 96);
            var gold = Color.Hex("#FFC83D");
            p.Polygon([new(26, 14), new(70, 14), new(64, 48), new(32, 48)], gold);
            // The handles are rings that run into the cup; since both are the same gold, the inner
            // part vanishes and only the outer loop is seen.
            p.Ring(24, 28, 10, 4, gold);
            p.Ring(72, 28, 10, 4, gold);
            p.Rect(42, 48, 12, 18, Color.Hex("#E39A1E"));
            p.Rect(28, 66, 40, 12, Color.Hex("#8C6232"));
            Star(p, 48, 30, 9, 5, Color.Hex("#FFF1B8"));
            return p;
        }
    }

    /// <summary>A gift box for days whose prize is a surprise.</summary>
    public static Picture Gift
    {
        get
        {
            var p = new Picture("Gift", 96, 96);
            p.Rect(16, 38, 64, 46, Color.Hex("#B7382F"));
            p.Rect(12, 28, 72, 14, Color.Hex("#D2463A"));
            // Painted after box and lid, and as tall as both together (y = 28 to 84), so the
            // ribbon runs unbroken over the lid's edge.
            p.Rect(42, 28, 12, 56, Color.Hex("#FFC83D"));
            p.Ellipse(38, 22, 10, 7, Color.Hex("#FFC83D"));
            p.Ellipse(58, 22, 10, 7, Color.Hex("#FFC83D"));
            return p;
        }
    }

    /// <summary>A padlock: locked items.</summary>
    public static Picture Lock
    {
        get
        {
            var p = new Picture("Lock", 64, 64);
            p.Ring(32, 26, 13, 5, Color.Hex("#C8D0DA"));
            // Covers the ring from y = 28 down, just below its centre at 26, which leaves the
            // upper half as the shackle.
            p.Rect(14, 28, 36, 28, Color.Hex("#F2A93B"));
            p.Circle(32, 40, 5, Color.Hex("#5A3D1E"));
            p.Rect(30, 40, 4, 9, Color.Hex("#5A3D1E"));
            return p;
        }
    }

    /// <summary>A tick in a green disc: claimed prizes.</summary>
    public static Picture Check
    {
        get
        {
            var p = new Picture("Check", 64, 64);
            p.Circle(32, 32, 28, Color.Hex("#3FA65A"));
            // Both strokes share the point (28, 43); move it in both lines or the tick comes
            // apart.
            p.Line(18, 33, 28, 43, 6, Color.White);
            p.Line(28, 43, 46, 22, 6, Color.White);
            return p;
        }
    }

    /// <summary>An arrow pointing left.</summary>
    public static Picture BackArrow
    {
        get
        {
            var p = new Picture("BackArrow", 90, 56);
            p.Triangle(24, 28, 44, 12, 44, 44, Color.White);
            p.Rect(42, 23, 26, 10, Color.White);
            return p;
        }
    }

    /// <summary>The game's mark: a crosshair over a steel shield.</summary>
    public static Picture Emblem
    {
        get
        {
            var p = new Picture("Emblem", 256, 256);
            p.Polygon([new(128, 12), new(232, 48), new(216, 160), new(128, 244), new(40, 160), new(24, 48)], Color.Hex("#2E3B4C"));
            // A smaller shield inside the first; the strip left uncovered between them reads as
            // the steel border.
            p.Polygon([new(128, 28), new(216, 58), new(202, 154), new(128, 226), new(54, 154), new(40, 58)], Color.Hex("#1A222D"));
            p.Ring(128, 124, 62, 8, Color.Hex("#F2A93B"));
            // The four hairs stop 24 pixels short of the centre (128, 124), which keeps a gap
            // round the red dot, and they cross the ring on their way out.
            p.Line(128, 44, 128, 100, 8, Color.Hex("#F2A93B"));
            p.Line(128, 148, 128, 204, 8, Color.Hex("#F2A93B"));
            p.Line(48, 124, 104, 124, 8, Color.Hex("#F2A93B"));
            p.Line(152, 124, 208, 124, 8, Color.Hex("#F2A93B"));
            p.Circle(128, 124, 9, Color.Hex("#E8462A"));
            return p;
        }
    }

    /// <summary>A city at dusk seen from afar: the backdrop of the splash and loading screens.</summary>
    public static Picture Skyline
    {
        get
        {
            var p = new Picture("Skyline", 640, 240);
            // The upper colour has zero alpha, so whatever lies behind the picture shows through
            // the top of the sky.
            p.Gradient(Color.Hex("#0B1016").WithAlpha(0f), Color.Hex("#3A2A30"));
            p.Circle(470, 150, 46, Color.Hex("#E8862A").WithAlpha(0.55f));
            var far = Color.Hex("#1E2530");
            var near = Color.Hex("#0E1218");
            for (int k = 0; k < 22; k++)
            {
                // Sizes vary by remainder: k = 1 is 31 wide and 87 high. The 30 added below makes
                // the far row taller, so that more of it rises above the near one.
                int w = 18 + (k * 13 % 22), h = 40 + (k * 47 % 90);
                p.Rect(k * 30 - 6, 240 - h - 30, w, h + 30, far);
            }
            for (int k = 0; k < 14; k++)
            {
                int w = 34 + (k * 17 % 26), h = 30 + (k * 31 % 70);
                int x = k * 48;
                p.Rect(x, 240 - h, w, h, near);
                // One window row per 14 pixels of height, lit where k + f divides by three.
                // Building 1 is 61 high and has four rows, of which only f = 2 is lit; the next
                // building's pattern is shifted by one.
                for (int f = 0; f < h / 14; f++)
                    if ((k + f) % 3 == 0)
                        p.Rect(x + 6, 240 - h + 6 + f * 14, 5, 5, Color.Hex("#FFD27A").WithAlpha(0.8f));
            }
            // The mast's foot ends at y = 210, inside the near building whose roof is at 164. They
            // share a colour, so the mast seems to grow out of the roof.
            p.Rect(300, 120, 6, 90, near);
            p.Triangle(296, 120, 310, 120, 303, 96, near);
            return p;
        }
    }

    static void Star(Picture p, float cx, float cy, float outer, float inner, Color c)
    {
        // Ten points, five tips and five notches in turn. They live on the stack and are gone when
        // the method returns, so the span must not be kept.
        Span<System.Numerics.Vector2> pts = stackalloc System.Numerics.Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Starts at -90 degrees, which is straight up as y grows downwards, and moves on by 36
            // degrees. For the coin's star, k = 0 is the tip at (32, 18) and k = 1 the notch near
            // (34.9, 26).
            float a = -MathF.PI / 2f + k * MathF.PI / 5f;
            float r = k % 2 == 0 ? outer : inner;
            pts[k] = new System.Numerics.Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        p.Polygon(pts, c);
    }
}
