using Rectangle = Raylib_cs.Rectangle;

namespace Ironstrike.Desktop;

/// <summary>
/// What of each UI draw the player can see, worked out before anything is drawn. An item wholly under
/// a later opaque fill is skipped; a large item that a later opaque fill covers in good part is drawn
/// only in the bands around that fill. The software rasteriser pays for every pixel, blended ones most,
/// and a dialog over a panel over a dimmed menu would otherwise fill the window three times over.
/// Rectangles are in window pixels; the bands are whole pixels that meet edge to edge, so nothing is
/// blended twice and no seam is left.
/// </summary>
public sealed class UiOcclusion
{
    /// <summary>An item smaller than this (in pixels) is always drawn whole: cutting it costs more than it saves.</summary>
    public const float BandMinArea = 20000f;

    /// <summary>An opaque fill smaller than this hides nothing worth the test.</summary>
    public const float OccluderMinArea = 2500f;

    Rectangle[] bounds = new Rectangle[256];
    Rectangle[] opaque = new Rectangle[256];
    UiVisibility[] result = new UiVisibility[256];
    int[] bandOccluder = new int[256];
    int[] occluders = new int[64];
    int occluderCount;
    int count;

    /// <summary>Pixels of fill this frame saved by skipping and cutting.</summary>
    public float PixelsSaved { get; private set; }

    /// <summary>Items skipped whole in the last frame.</summary>
    public int HiddenCount { get; private set; }

    /// <summary>True when one opaque fill covers the whole window in the last frame: nothing under the UI shows.</summary>
    public bool CoversWindow { get; private set; }

    public int Count => count;

    public void Begin(int items)
    {
        if (bounds.Length < items)
        {
            int n = Math.Max(items, bounds.Length * 2);
            Array.Resize(ref bounds, n);
            Array.Resize(ref opaque, n);
            Array.Resize(ref result, n);
            Array.Resize(ref bandOccluder, n);
        }
        count = items;
        occluderCount = 0;
    }

    /// <summary>
    /// Item <paramref name="index"/> may touch pixels inside <paramref name="drawn"/> and is opaque
    /// over all of <paramref name="solid"/> (empty when it is not opaque anywhere).
    /// </summary>
    public void Set(int index, Rectangle drawn, Rectangle solid)
    {
        bounds[index] = drawn;
        // Inward to whole pixels: a partly covered edge pixel still blends what is under it.
        var s = Snap(solid, inward: true);
        opaque[index] = s;
        if (s.Width * s.Height >= OccluderMinArea)
        {
            if (occluderCount == occluders.Length)
                Array.Resize(ref occluders, occluders.Length * 2);
            occluders[occluderCount++] = index;
        }
    }

    /// <summary>Decides every item's visibility from the fills drawn after it.</summary>
    public void Solve(float windowWidth, float windowHeight)
    {
        PixelsSaved = 0f;
        HiddenCount = 0;
        CoversWindow = false;
        var window = new Rectangle(0f, 0f, windowWidth, windowHeight);
        for (int k = 0; k < occluderCount; k++)
            if (Contains(opaque[occluders[k]], window))
                CoversWindow = true;
        int first = 0;
        for (int i = 0; i < count; i++)
        {
            while (first < occluderCount && occluders[first] <= i)
                first++;
            var b = Snap(bounds[i], inward: false);
            float area = b.Width * b.Height;
            result[i] = UiVisibility.Whole;
            if (area <= 0f)
                continue;
            int best = -1;
            float bestOverlap = 0f;
            for (int k = first; k < occluderCount; k++)
            {
                var o = opaque[occluders[k]];
                if (Contains(o, b))
                {
                    result[i] = UiVisibility.Hidden;
                    break;
                }
                float overlap = OverlapArea(o, b);
                if (overlap > bestOverlap)
                {
                    bestOverlap = overlap;
                    best = occluders[k];
                }
            }
            if (result[i] == UiVisibility.Hidden)
            {
                HiddenCount++;
                PixelsSaved += area;
            }
            else if (best >= 0 && area >= BandMinArea && bestOverlap >= 0.25f * area)
            {
                result[i] = UiVisibility.Bands;
                bandOccluder[i] = best;
                PixelsSaved += bestOverlap;
            }
        }
    }

    public UiVisibility Of(int index) => result[index];

    /// <summary>
    /// True when <paramref name="drawn"/> (window pixels) lies wholly under an opaque fill drawn after
    /// item <paramref name="index"/>: a line of text there would be painted over before anyone saw it.
    /// </summary>
    public bool HiddenAfter(int index, Rectangle drawn)
    {
        var b = Snap(drawn, inward: false);
        if (b.Width <= 0f || b.Height <= 0f)
            return false;
        for (int k = occluderCount - 1; k >= 0 && occluders[k] > index; k--)
            if (Contains(opaque[occluders[k]], b))
                return true;
        return false;
    }

    /// <summary>An opaque fill at least this large is worth keeping the 3D world from shading under it.</summary>
    public const float CoverMinArea = 20000f;

    /// <summary>
    /// The largest opaque fills of the frame, whole pixels (what is under them never shows, since every
    /// UI draw comes after the world); returns how many were written, biggest first when there are more
    /// than room.
    /// </summary>
    public int Covers(Span<Rectangle> into)
    {
        int n = 0;
        for (int k = 0; k < occluderCount; k++)
        {
            var o = opaque[occluders[k]];
            float area = o.Width * o.Height;
            if (area < CoverMinArea)
                continue;
            if (n < into.Length)
            {
                into[n++] = o;
                continue;
            }
            int smallest = 0;
            for (int j = 1; j < n; j++)
                if (into[j].Width * into[j].Height < into[smallest].Width * into[smallest].Height)
                    smallest = j;
            if (into[smallest].Width * into[smallest].Height < area)
                into[smallest] = o;
        }
        return n;
    }

    /// <summary>
    /// The visible bands of a <see cref="UiVisibility.Bands"/> item, whole pixels, top, bottom, left,
    /// right; returns how many were written (empty ones are left out).
    /// </summary>
    public int Bands(int index, Span<Rectangle> into)
    {
        var b = Snap(bounds[index], inward: false);
        var o = Intersect(opaque[bandOccluder[index]], b);
        int n = 0;
        Add(ref n, into, new Rectangle(b.X, b.Y, b.Width, o.Y - b.Y));
        Add(ref n, into, new Rectangle(b.X, o.Y + o.Height, b.Width, b.Y + b.Height - (o.Y + o.Height)));
        Add(ref n, into, new Rectangle(b.X, o.Y, o.X - b.X, o.Height));
        Add(ref n, into, new Rectangle(o.X + o.Width, o.Y, b.X + b.Width - (o.X + o.Width), o.Height));
        return n;
    }

    static void Add(ref int n, Span<Rectangle> into, Rectangle r)
    {
        if (r.Width >= 1f && r.Height >= 1f && n < into.Length)
            into[n++] = r;
    }

    static Rectangle Snap(Rectangle r, bool inward)
    {
        if (r.Width <= 0f || r.Height <= 0f)
            return default;
        float x0 = inward ? MathF.Ceiling(r.X) : MathF.Floor(r.X);
        float y0 = inward ? MathF.Ceiling(r.Y) : MathF.Floor(r.Y);
        float x1 = inward ? MathF.Floor(r.X + r.Width) : MathF.Ceiling(r.X + r.Width);
        float y1 = inward ? MathF.Floor(r.Y + r.Height) : MathF.Ceiling(r.Y + r.Height);
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }

    static bool Contains(Rectangle outer, Rectangle inner) =>
        outer.Width > 0f && outer.Height > 0f
        && inner.X >= outer.X && inner.Y >= outer.Y
        && inner.X + inner.Width <= outer.X + outer.Width
        && inner.Y + inner.Height <= outer.Y + outer.Height;

    static float OverlapArea(Rectangle a, Rectangle b)
    {
        var r = Intersect(a, b);
        return r.Width * r.Height;
    }

    /// <summary>The common part of two rectangles (empty when they do not meet).</summary>
    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }
}
