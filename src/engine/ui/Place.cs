using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// Where an element sits in its parent: the anchor settings of a <see cref="UiRect"/> in one value, with
/// presets for the usual cases. All distances are in reference pixels; y grows downward, and offsets
/// move an element inward from the edge it is anchored to (a top-right element at x 20 sits 20 px
/// left of the right edge).
/// </summary>
public readonly struct Place
{
    public readonly Vector2 anchorMin;
    public readonly Vector2 anchorMax;
    public readonly Vector2 pivot;
    public readonly Vector2 anchoredPosition;
    public readonly Vector2 sizeDelta;

    public Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
    }

    /// <summary>Fills the parent, inset by <paramref name="margin"/> on every side.</summary>
    public static Place Stretch(float margin = 0f) => Stretch(margin, margin, margin, margin);

    /// <summary>Fills the parent, inset by a margin per side.</summary>
    public static Place Stretch(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f),
            new Vector2(-(left + right), -(top + bottom)));

    /// <summary>A fixed size at the parent's centre, moved by (x, y).</summary>
    public static Place Center(float width, float height, float x = 0f, float y = 0f) => Anchored(0.5f, 0.5f, width, height, x, y);

    public static Place TopLeft(float x, float y, float width, float height) => Anchored(0f, 0f, width, height, x, y);

    public static Place Top(float y, float width, float height, float x = 0f) => Anchored(0.5f, 0f, width, height, x, y);

    public static Place TopRight(float x, float y, float width, float height) => Anchored(1f, 0f, width, height, -x, y);

    public static Place Left(float x, float width, float height, float y = 0f) => Anchored(0f, 0.5f, width, height, x, y);

    public static Place Right(float x, float width, float height, float y = 0f) => Anchored(1f, 0.5f, width, height, -x, y);

    public static Place BottomLeft(float x, float y, float width, float height) => Anchored(0f, 1f, width, height, x, -y);

    public static Place Bottom(float y, float width, float height, float x = 0f) => Anchored(0.5f, 1f, width, height, x, -y);

    public static Place BottomRight(float x, float y, float width, float height) => Anchored(1f, 1f, width, height, -x, -y);

    /// <summary>A full-width strip along the top edge, <paramref name="height"/> tall.</summary>
    public static Place TopStrip(float height, float y = 0f) =>
        new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(0f, height));

    /// <summary>A full-width strip along the bottom edge.</summary>
    public static Place BottomStrip(float height, float y = 0f) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(0f, height));

    /// <summary>A part of the parent in fractions (0..1 from the top-left), e.g. the left half is (0, 0, 0.5, 1).</summary>
    public static Place Fraction(float xMin, float yMin, float xMax, float yMax) =>
        new(new Vector2(xMin, yMin), new Vector2(xMax, yMax), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// A fixed size anchored at a point of the parent (fractions from the top-left); the element's own
    /// matching point sits there, moved by (x, y).
    /// </summary>
    public static Place Anchored(float anchorX, float anchorY, float width, float height, float x = 0f, float y = 0f)
    {
        var a = new Vector2(anchorX, anchorY);
        return new Place(a, a, a, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>Writes this placement into a rect component.</summary>
    public void ApplyTo(UiRect rect)
    {
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = anchoredPosition;
        rect.sizeDelta = sizeDelta;
    }
}
