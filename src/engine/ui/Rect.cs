using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>An axis-aligned rectangle in UI reference coordinates: origin top-left, y grows downward.</summary>
public readonly struct Rect : IEquatable<Rect>
{
    public readonly float x;
    public readonly float y;
    public readonly float width;
    public readonly float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>The rect with every coordinate multiplied by a factor (a scaled canvas into screen units).</summary>
    public Rect Scaled(float factor) => new(x * factor, y * factor, width * factor, height * factor);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 min => new(x, y);

    public Vector2 max => new(x + width, y + height);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>True for a point inside or on the edge. Rects with negative size contain nothing.</summary>
    public bool Contains(Vector2 p) => width >= 0f && height >= 0f && p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>The overlap of two rects; zero-sized when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(x, o.x);
        float y0 = Math.Max(y, o.y);
        float x1 = Math.Min(xMax, o.xMax);
        float y1 = Math.Min(yMax, o.yMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    public bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##}×{height:0.##})";
}
