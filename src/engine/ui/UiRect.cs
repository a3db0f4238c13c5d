using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// Layout of a UI element relative to its parent element, in UI pixels (origin top-left, y down; the
/// screen is <see cref="UiSystem.ScreenSize"/>). The anchors mark a region of the parent (fractions 0..1 from its top-left);
/// the element is that region grown by <see cref="sizeDelta"/>, with its <see cref="pivot"/> point
/// placed at the region's pivot point plus <see cref="anchoredPosition"/>. Equal anchors give a fixed
/// size (sizeDelta is then the size); anchors 0 and 1 stretch with the parent. An element under a
/// <see cref="Canvas"/> object with no rect of its own in between composes with the canvas's full screen.
/// A canvas that <see cref="Canvas.scalesWithHud"/> lays out in its own smaller or larger units, and
/// <see cref="rect"/> reports the result in screen units.
/// The object's transform is not used for UI.
/// </summary>
public sealed class UiRect : Component
{
    public UiRect() => uiPart = UiPart.Rect;

    public Vector2 anchorMin = new(0.5f);
    public Vector2 anchorMax = new(0.5f);
    public Vector2 pivot = new(0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rect in screen coordinates (those of the pointer), composed from every parent element.</summary>
    public Rect rect
    {
        get
        {
            var local = LocalRect(out var canvas);
            float s = canvas is null ? 1f : canvas.LayoutScale;
            return s == 1f ? local : local.Scaled(s);
        }
    }

    // The rect in its canvas's own units; a canvas of the HUD is drawn magnified by its scale.
    Rect LocalRect(out Canvas? canvas)
    {
        if (GetComponent<Canvas>() is { } own)
        {
            canvas = own;
            return own.LayoutRect;
        }
        var parentRect = ParentRect(out canvas);
        var grid = transform.parent.OrNull()?.gameObject.GetComponent<GridLayout>();
        return Resolve(parentRect, grid);
    }

    /// <summary>Centre of <see cref="rect"/>; where a test's pointer clicks.</summary>
    public Vector2 Center => rect.center;

    /// <summary>Sets anchors, pivot, position and size at once.</summary>
    public void Set(Place place) => place.ApplyTo(this);

    /// <summary>Sets a fixed size, keeping the anchors.</summary>
    public void SetSize(float width, float height) => sizeDelta = new Vector2(width, height);

    /// <summary>The rect of this element inside a parent rect.</summary>
    public Rect Compute(Rect parent)
    {
        var pMin = parent.min;
        var pSize = parent.size;
        var aMin = pMin + anchorMin * pSize;
        var aMax = pMin + anchorMax * pSize;
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>This element's rect given its parent's rect and the grid of its parent object, if any.</summary>
    internal Rect Resolve(Rect parent, GridLayout? parentGrid)
    {
        if (parentGrid is not null && parentGrid.enabled && GetComponent<Canvas>() is null)
        {
            parentGrid.Slot(transform, out int index, out int count);
            if (index >= 0)
                return parentGrid.CellRect(parent, index, count);
        }
        return Compute(parent);
    }

    Rect ParentRect(out Canvas? canvas)
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                return c.LayoutRect;
            }
            var r = t.gameObject.GetComponent<UiRect>();
            if (r is not null)
                return r.LocalRect(out canvas);
        }
        canvas = null;
        return new Rect(0f, 0f, UiSystem.Of(runtime).ScreenSize.X, UiSystem.Of(runtime).ScreenSize.Y);
    }
}
