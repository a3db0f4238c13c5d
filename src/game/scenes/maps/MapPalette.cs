/*
 * Supplies the colours a map is built from, as one object holding single colours for surfaces and
 * two arrays for walls and props. A static factory per map fills a fresh object on each call, so
 * changing one result leaves later ones alone. Callers read the single colours directly and go
 * through Wall and Prop for the arrays, which turn any running index into a valid entry.
 */
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>
/// The colours of one play map. Each map has its own, so the five read apart at a glance: the
/// city's brick and asphalt under a blue sky, the yard's painted steel at dusk, the villa's white
/// stone and lawns, the district's neon evening and the territory's sand and mud brick.
/// </summary>
public sealed class MapPalette
{
    public Color ground;
    public Color road;
    public Color line;
    /// <summary>
    /// Must hold at least one colour before Wall is called: with the empty default, the remainder
    /// divides by zero and throws.
    /// </summary>
    public Color[] walls = [];
    public Color trim;
    public Color windows;
    public Color cover;
    public Color[] props = [];
    public Color leaves;
    public Color lamp;

    /// <summary>
    /// Wraps in both directions. C#'s remainder keeps the sign of i, so the length is added and the
    /// remainder taken again: with six walls, -1 gives -1, then 5, the last colour, while 7 gives
    /// 1.
    /// </summary>
    public Color Wall(int i) => walls[((i % walls.Length) + walls.Length) % walls.Length];

    /// <summary>
    /// Wraps as Wall does, but over its own length, so one index can land on different positions in
    /// the two arrays: in Yard, 4 picks the fifth wall but the first prop.
    /// </summary>
    public Color Prop(int i) => props[((i % props.Length) + props.Length) % props.Length];

    public static MapPalette Downtown() => new()
    {
        ground = Color.Hex("#6C6A66"), road = Color.Hex("#34363C"), line = Color.Hex("#E8D44D"),
        walls = [Color.Hex("#B5533C"), Color.Hex("#C9A66B"), Color.Hex("#7E9AB5"), Color.Hex("#D8CFC0"), Color.Hex("#8C6E5A"), Color.Hex("#6F8F72")],
        trim = Color.Hex("#E9E2D4"), windows = Color.Hex("#2C3C52"), cover = Color.Hex("#A7A49C"),
        props = [Color.Hex("#C8302C"), Color.Hex("#2E5EA8"), Color.Hex("#F2C12E"), Color.Hex("#E8E8E8"), Color.Hex("#2F7A4A")],
        leaves = Color.Hex("#4E8A3A"), lamp = Color.Hex("#FFE6A8"),
    };

    public static MapPalette Yard() => new()
    {
        ground = Color.Hex("#9A968C"), road = Color.Hex("#6E6B64"), line = Color.Hex("#F0C020"),
        walls = [Color.Hex("#B8392E"), Color.Hex("#2C6FA8"), Color.Hex("#3F8A4C"), Color.Hex("#E07A22"), Color.Hex("#8A8E94"), Color.Hex("#6B3A7A")],
        trim = Color.Hex("#D8D4C8"), windows = Color.Hex("#3A4450"), cover = Color.Hex("#8A8478"),
        props = [Color.Hex("#F2B21C"), Color.Hex("#3C3C40"), Color.Hex("#A05A2C"), Color.Hex("#D8D8D0")],
        leaves = Color.Hex("#5A7A3A"), lamp = Color.Hex("#FFD08A"),
    };

    /// <summary>
    /// With three wall colours, the shortest set here, Wall(3) is already back at the first.
    /// </summary>
    public static MapPalette Villa() => new()
    {
        ground = Color.Hex("#5E9A48"), road = Color.Hex("#D8CBA8"), line = Color.Hex("#F4F0E6"),
        walls = [Color.Hex("#F2EDE2"), Color.Hex("#E8DCC4"), Color.Hex("#D9CBB0")],
        trim = Color.Hex("#B8452E"), windows = Color.Hex("#28405A"), cover = Color.Hex("#3F7A34"),
        props = [Color.Hex("#E8E2D6"), Color.Hex("#C0B8A8"), Color.Hex("#1C1C20"), Color.Hex("#FFFFFF")],
        leaves = Color.Hex("#3E8A34"), lamp = Color.Hex("#FFF4D8"),
    };

    /// <summary>
    /// The windows are brighter than the walls here, where the other palettes make them dark, so
    /// they look lit.
    /// </summary>
    public static MapPalette District() => new()
    {
        ground = Color.Hex("#4A4854"), road = Color.Hex("#2C2A34"), line = Color.Hex("#E2E2F0"),
        walls = [Color.Hex("#6A5A8A"), Color.Hex("#8A4A5A"), Color.Hex("#4A6A7A"), Color.Hex("#9A8A6A"), Color.Hex("#5A7A5A")],
        trim = Color.Hex("#2A2834"), windows = Color.Hex("#FFCC66"), cover = Color.Hex("#7A7684"),
        props = [Color.Hex("#E23A8A"), Color.Hex("#2AC8D8"), Color.Hex("#F2C12E"), Color.Hex("#3AD86A"), Color.Hex("#8A5A3A")],
        leaves = Color.Hex("#2E5A3A"), lamp = Color.Hex("#A8E8FF"),
    };

    /// <summary>
    /// The line colour is darker than the road, the reverse of the other palettes.
    /// </summary>
    public static MapPalette Territory() => new()
    {
        ground = Color.Hex("#C9A46C"), road = Color.Hex("#B08A58"), line = Color.Hex("#8A6A40"),
        walls = [Color.Hex("#B88A5A"), Color.Hex("#A67A4C"), Color.Hex("#C89C68"), Color.Hex("#9A7048")],
        trim = Color.Hex("#7A5634"), windows = Color.Hex("#2A2018"), cover = Color.Hex("#A8905E"),
        props = [Color.Hex("#5C5A3A"), Color.Hex("#8A2A20"), Color.Hex("#3E4A2E"), Color.Hex("#D8C8A0")],
        leaves = Color.Hex("#6A7A3A"), lamp = Color.Hex("#FFB860"),
    };
}
