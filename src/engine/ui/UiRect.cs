using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// Layout of a UI element relative to its parent element, in reference pixels (1280×720, origin
/// top-left, y down). The anchors mark a region of the parent (fractions 0..1 from its top-left);
/// the element is that region grown by <see cref="sizeDelta"/>, with its <see cref="pivot"/> point
/// placed at the region's pivot point plus <see cref="anchoredPosition"/>. Equal anchors give a fixed
/// size (sizeDelta is then the size); anchors 0 and 1 stretch with the parent. An element under a
/// <see cref="Canvas"/> object with no rect of its own in between composes with the canvas's full screen.
/// The object's transform is not used for UI.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f);
    public Vector2 anchorMax = new(0.5f);
    public Vector2 pivot = new(0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rect in reference coordinates, composed from every parent element.</summary>
    public Rect rect
    {
        get
        {
            if (GetComponent<Canvas>() is not null)
                return Canvas.ReferenceRect;
            var parentRect = ParentRect();
            var grid = transform.parent?.gameObject.GetComponent<GridLayout>();
            return Resolve(parentRect, grid);
        }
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

    Rect ParentRect()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is not null)
                return Canvas.ReferenceRect;
            var r = t.gameObject.GetComponent<UiRect>();
            if (r is not null)
                return r.rect;
        }
        return Canvas.ReferenceRect;
    }
}
