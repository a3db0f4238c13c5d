using System.Runtime.InteropServices;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.UI;

/// <summary>
/// A picture painted in code: RGBA pixels, row by row from the top-left. The game's content paints
/// avatars, weapon icons and map thumbnails with the drawing calls below. Every change bumps
/// <see cref="version"/>, so the host knows to upload the pixels again; <see cref="hostHandle"/> and
/// <see cref="hostVersion"/> are the host's own bookkeeping (its texture slot and the version it holds).
/// Drawing outside the picture is clipped, never an error.
/// <para>
/// A scene makes far more pictures than its first screen shows, so the drawing calls are kept as a
/// recipe and painted only when the pixels are first wanted (a read, or the host's upload). The host
/// may let the painted pixels go once they are on the graphics card (<see cref="ReleasePixels"/>);
/// the recipe paints them again if they are wanted later. Taking <see cref="pixels"/> to write them
/// directly ends the recipe: from then on the picture is plain pixels, drawn on at once.
/// </para>
/// </summary>
public sealed class Picture
{
    /// <summary>A recipe longer than this (pixel-by-pixel painting) is painted at once and kept as pixels.</summary>
    public const int MaxRecipeSteps = 256;

    public Picture(string name, int width, int height)
    {
        this.name = name;
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }

    public string name { get; }

    public int width { get; }

    public int height { get; }

    // The drawing calls so far, in order, while the picture can still be painted from them; null once
    // it is plain pixels. The first `painted` of them are in `data`.
    List<Action<Picture>>? recipe = new();
    int painted;
    bool painting;
    byte[]? data;

    /// <summary>RGBA bytes, width × height × 4, painted. Call <see cref="MarkChanged"/> after writing them directly.</summary>
    public byte[] pixels
    {
        get
        {
            var bytes = Painted();
            // Whoever holds the array may write it: the recipe no longer tells what is in it.
            recipe = null;
            return bytes;
        }
    }

    /// <summary>The painted pixels, to read (an upload) and not to write: the picture stays free to let them go.</summary>
    public byte[] PaintedPixels() => Painted();

    /// <summary>
    /// The painted pixels for an upload, painted into <paramref name="scratch"/> when none are held and
    /// the recipe can paint them again; the host then lets them go (<see cref="ReleasePixels"/>) and
    /// keeps its one buffer for the next picture, so a picture first shown in the middle of play costs
    /// no new array. Only the first width × height × 4 bytes of the buffer are the picture's; a buffer
    /// too small, or a picture that holds its pixels or keeps no recipe, is painted as
    /// <see cref="PaintedPixels()"/> paints it.
    /// </summary>
    public byte[] PaintedPixels(byte[] scratch)
    {
        int n = width * height * 4;
        if (data is null && recipe is not null && !painting && scratch.Length >= n)
        {
            scratch.AsSpan(0, n).Clear();
            data = scratch;
            painted = 0;
        }
        return Painted();
    }

    /// <summary>Whether painted pixels are held in memory now.</summary>
    public bool HoldsPixels => data is not null;

    /// <summary>Whether the picture still paints from its recipe (its pixels can be let go and painted again).</summary>
    public bool Repaintable => recipe is not null;

    /// <summary>Lets the painted pixels go when the recipe can paint them again (the host calls this after uploading them).</summary>
    public void ReleasePixels()
    {
        if (recipe is null || painting)
            return;
        data = null;
        painted = 0;
    }

    /// <summary>Bumped by every drawing call.</summary>
    public int version { get; private set; }

    /// <summary>The host's texture slot for this picture; -1 until it uploads one.</summary>
    public int hostHandle = -1;

    /// <summary>The <see cref="version"/> the host's texture holds.</summary>
    public int hostVersion = -1;

    public void MarkChanged() => version++;

    byte[] Painted()
    {
        if (data is null)
        {
            data = new byte[width * height * 4];
            painted = 0;
        }
        if (recipe is not null && painted < recipe.Count && !painting)
        {
            // The steps bump the version as they draw; what they paint was counted when they were recorded.
            int v = version;
            painting = true;
            try
            {
                while (painted < recipe.Count)
                    recipe[painted++](this);
            }
            finally
            {
                painting = false;
                version = v;
            }
        }
        return data;
    }

    // Whether a drawing call is kept for later rather than drawn now (plain pixels, or painting the recipe).
    bool Recording => recipe is not null && !painting;

    Picture Keep(Action<Picture> step)
    {
        recipe!.Add(step);
        version++;
        if (recipe.Count > MaxRecipeSteps)
        {
            Painted();
            recipe = null;
        }
        return this;
    }

    // Each step is made in a method of its own, so drawing straight onto plain pixels allocates nothing.
    static Action<Picture> SetPixelStep(int x, int y, Color c) => p => p.SetPixel(x, y, c);

    static Action<Picture> FillStep(Color c) => p => p.Fill(c);

    static Action<Picture> RectStep(int x, int y, int w, int h, Color c) => p => p.Rect(x, y, w, h, c);

    static Action<Picture> CircleStep(float cx, float cy, float radius, Color c) => p => p.Circle(cx, cy, radius, c);

    static Action<Picture> EllipseStep(float cx, float cy, float rx, float ry, Color c) => p => p.Ellipse(cx, cy, rx, ry, c);

    static Action<Picture> LineStep(float x0, float y0, float x1, float y1, float thickness, Color c) => p => p.Line(x0, y0, x1, y1, thickness, c);

    static Action<Picture> GradientStep(Color from, Color to, bool vertical) => p => p.Gradient(from, to, vertical);

    static Action<Picture> RingStep(float cx, float cy, float radius, float thickness, Color c) => p => p.Ring(cx, cy, radius, thickness, c);

    static Action<Picture> RoundCornersStep(float radius) => p => p.RoundCorners(radius);

    static Action<Picture> PolygonStep(System.Numerics.Vector2[] points, Color c) => p => p.Polygon(points, c);

    // A step that replaces every pixel makes the steps before it moot.
    void Forget()
    {
        if (recipe is null || painting)
            return;
        recipe.Clear();
        painted = 0;
    }

    // The pixels to draw on now.
    byte[] buf => data ?? Painted();

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            return Color.Clear;
        int i = (y * width + x) * 4;
        return Color.Bytes(buf[i], buf[i + 1], buf[i + 2], buf[i + 3]);
    }

    /// <summary>Replaces one pixel (no blending).</summary>
    public Picture SetPixel(int x, int y, Color c)
    {
        if (Recording)
            return Keep(SetPixelStep(x, y, c));
        Put(x, y, c);
        version++;
        return this;
    }

    /// <summary>Replaces every pixel.</summary>
    public Picture Fill(Color c)
    {
        Forget();
        if (Recording)
            return Keep(FillStep(c));
        // One pixel written by hand, then copied over the rest four bytes at a time.
        Span<byte> px = buf.AsSpan(0, width * height * 4);
        px[0] = c.R8;
        px[1] = c.G8;
        px[2] = c.B8;
        px[3] = c.A8;
        MemoryMarshal.Cast<byte, uint>(px).Fill(MemoryMarshal.Read<uint>(px));
        version++;
        return this;
    }

    /// <summary>A filled rectangle, blended over what is there.</summary>
    public Picture Rect(int x, int y, int w, int h, Color c)
    {
        if (Recording)
            return Keep(RectStep(x, y, w, h, c));
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(width, x + w), y1 = Math.Min(height, y + h);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
                Blend(px, py, c, 1f);
        version++;
        return this;
    }

    /// <summary>A rectangle outline <paramref name="thickness"/> pixels wide.</summary>
    public Picture RectOutline(int x, int y, int w, int h, int thickness, Color c)
    {
        thickness = Math.Max(1, thickness);
        Rect(x, y, w, thickness, c);
        Rect(x, y + h - thickness, w, thickness, c);
        Rect(x, y + thickness, thickness, h - 2 * thickness, c);
        Rect(x + w - thickness, y + thickness, thickness, h - 2 * thickness, c);
        return this;
    }

    /// <summary>A filled disc with a softened edge.</summary>
    public Picture Circle(float cx, float cy, float radius, Color c)
    {
        if (Recording)
            return Keep(CircleStep(cx, cy, radius, c));
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius - 1)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(cx + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius - 1)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(cy + radius + 1));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = MathX.Clamp01(radius - d + 0.5f);
                if (cover > 0f)
                    Blend(px, py, c, cover);
            }
        version++;
        return this;
    }

    /// <summary>A filled ellipse with a softened edge.</summary>
    public Picture Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        if (Recording)
            return Keep(EllipseStep(cx, cy, rx, ry, c));
        if (rx <= 0f || ry <= 0f)
            return this;
        int x0 = Math.Max(0, (int)(cx - rx - 1)), x1 = Math.Min(width - 1, (int)(cx + rx + 1));
        int y0 = Math.Max(0, (int)(cy - ry - 1)), y1 = Math.Min(height - 1, (int)(cy + ry + 1));
        float r = Math.Min(rx, ry);
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float dx = (px + 0.5f - cx) / rx, dy = (py + 0.5f - cy) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = MathX.Clamp01((1f - d) * r + 0.5f);
                if (cover > 0f)
                    Blend(px, py, c, cover);
            }
        version++;
        return this;
    }

    /// <summary>A straight line <paramref name="thickness"/> pixels wide with round ends.</summary>
    public Picture Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        if (Recording)
            return Keep(LineStep(x0, y0, x1, y1, thickness, c));
        float half = Math.Max(0.5f, thickness * 0.5f);
        int minX = Math.Max(0, (int)(Math.Min(x0, x1) - half - 1)), maxX = Math.Min(width - 1, (int)(Math.Max(x0, x1) + half + 1));
        int minY = Math.Max(0, (int)(Math.Min(y0, y1) - half - 1)), maxY = Math.Min(height - 1, (int)(Math.Max(y0, y1) + half + 1));
        float vx = x1 - x0, vy = y1 - y0;
        float len2 = vx * vx + vy * vy;
        for (int py = minY; py <= maxY; py++)
            for (int px = minX; px <= maxX; px++)
            {
                float qx = px + 0.5f - x0, qy = py + 0.5f - y0;
                float t = len2 < 1e-9f ? 0f : MathX.Clamp01((qx * vx + qy * vy) / len2);
                float dx = qx - vx * t, dy = qy - vy * t;
                float cover = MathX.Clamp01(half - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                if (cover > 0f)
                    Blend(px, py, c, cover);
            }
        version++;
        return this;
    }

    /// <summary>Replaces every pixel with a gradient from <paramref name="from"/> to <paramref name="to"/>, top to bottom or left to right.</summary>
    public Picture Gradient(Color from, Color to, bool vertical = true)
    {
        Forget();
        if (Recording)
            return Keep(GradientStep(from, to, vertical));
        int steps = vertical ? height : width;
        for (int s = 0; s < steps; s++)
        {
            var c = Color.Lerp(from, to, steps <= 1 ? 0f : (float)s / (steps - 1));
            if (vertical)
                for (int x = 0; x < width; x++)
                    Put(x, s, c);
            else
                for (int y = 0; y < height; y++)
                    Put(s, y, c);
        }
        version++;
        return this;
    }

    /// <summary>A ring (circle outline) <paramref name="thickness"/> pixels wide, centred on the radius.</summary>
    public Picture Ring(float cx, float cy, float radius, float thickness, Color c)
    {
        if (Recording)
            return Keep(RingStep(cx, cy, radius, thickness, c));
        float half = Math.Max(0.5f, thickness * 0.5f);
        float outer = radius + half;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - outer - 1)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(cx + outer + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - outer - 1)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(cy + outer + 1));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                float d = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius);
                float cover = MathX.Clamp01(half - d + 0.5f);
                if (cover > 0f)
                    Blend(px, py, c, cover);
            }
        version++;
        return this;
    }

    /// <summary>A filled triangle.</summary>
    public Picture Triangle(float x0, float y0, float x1, float y1, float x2, float y2, Color c) =>
        Polygon([new System.Numerics.Vector2(x0, y0), new System.Numerics.Vector2(x1, y1), new System.Numerics.Vector2(x2, y2)], c);

    /// <summary>
    /// A filled polygon (any winding, even-odd rule for self-crossing outlines); a pixel is painted when
    /// its centre is inside. Icons (arrows, gun silhouettes, map shapes) are made of these.
    /// </summary>
    public Picture Polygon(ReadOnlySpan<System.Numerics.Vector2> points, Color c)
    {
        if (Recording)
            return Keep(PolygonStep(points.ToArray(), c));
        if (points.Length < 3)
            return this;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        // Where each edge crosses a row does not depend on the column: work it out once a row, so a
        // pixel costs a comparison per crossing instead of a division per edge.
        Span<float> crossings = points.Length <= 128 ? stackalloc float[points.Length] : new float[points.Length];
        for (int py = y0; py <= y1; py++)
        {
            float y = py + 0.5f;
            int n = 0;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[i];
                var b = points[j];
                if ((a.Y > y) != (b.Y > y))
                    crossings[n++] = (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X;
            }
            if (n == 0)
                continue;
            for (int px = x0; px <= x1; px++)
            {
                float x = px + 0.5f;
                bool inside = false;
                for (int k = 0; k < n; k++)
                    if (x < crossings[k])
                        inside = !inside;
                if (inside)
                    Blend(px, py, c, 1f);
            }
        }
        version++;
        return this;
    }

    /// <summary>Draws another picture onto this one with its top-left at (x, y), blended by its alpha and tinted.</summary>
    public Picture Blit(Picture source, int x, int y, Color? tint = null)
    {
        // The source may change after this call, so a blit is drawn at once and ends the recipe.
        if (Recording)
        {
            Painted();
            recipe = null;
        }
        var t = tint ?? Color.White;
        for (int sy = 0; sy < source.height; sy++)
        {
            int dy = y + sy;
            if ((uint)dy >= (uint)height)
                continue;
            for (int sx = 0; sx < source.width; sx++)
            {
                int dx = x + sx;
                if ((uint)dx >= (uint)width)
                    continue;
                var c = source.GetPixel(sx, sy) * t;
                if (c.a > 0f)
                    Blend(dx, dy, c, 1f);
            }
        }
        version++;
        return this;
    }

    /// <summary>Makes the corners outside a rounded rectangle transparent.</summary>
    public Picture RoundCorners(float radius)
    {
        if (Recording)
            return Keep(RoundCornersStep(radius));
        radius = MathX.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, width - radius), cy = Math.Clamp(y + 0.5f, radius, height - radius);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float cover = MathX.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                if (cover < 1f)
                {
                    int i = (y * width + x) * 4 + 3;
                    buf[i] = (byte)(buf[i] * cover + 0.5f);
                }
            }
        version++;
        return this;
    }

    void Put(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            return;
        int i = (y * width + x) * 4;
        buf[i] = c.R8;
        buf[i + 1] = c.G8;
        buf[i + 2] = c.B8;
        buf[i + 3] = c.A8;
    }

    // Source-over blending, so shapes drawn on a transparent picture keep their own colour at the edges.
    void Blend(int x, int y, Color c, float cover)
    {
        int i = (y * width + x) * 4;
        float sa = MathX.Clamp01(c.a) * cover;
        if (sa <= 0f)
            return;
        if (sa >= 1f)
        {
            // Opaque paint replaces what is under it; the blend below gives the same bytes, slowly.
            buf[i] = (byte)(MathX.Clamp01(c.r) * 255f + 0.5f);
            buf[i + 1] = (byte)(MathX.Clamp01(c.g) * 255f + 0.5f);
            buf[i + 2] = (byte)(MathX.Clamp01(c.b) * 255f + 0.5f);
            buf[i + 3] = 255;
            return;
        }
        float da = buf[i + 3] / 255f;
        float oa = sa + da * (1f - sa);
        for (int k = 0; k < 3; k++)
        {
            float sc = k == 0 ? c.r : k == 1 ? c.g : c.b;
            float dc = buf[i + k] / 255f;
            float oc = oa <= 0f ? 0f : (MathX.Clamp01(sc) * sa + dc * da * (1f - sa)) / oa;
            buf[i + k] = (byte)(MathX.Clamp01(oc) * 255f + 0.5f);
        }
        buf[i + 3] = (byte)(oa * 255f + 0.5f);
    }
}
