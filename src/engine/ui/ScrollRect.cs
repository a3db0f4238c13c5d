using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// A vertical scrolling view: its <see cref="content"/> (a child strip anchored to the top) moves up as
/// the view scrolls down. The mouse wheel over the view scrolls it; pressing on the view's own
/// background and dragging drags the content. A content with a <see cref="GridLayout"/> grows to fit
/// its cells. The view clips its subtree when it carries a <see cref="RectMask"/> (the builder adds one).
/// </summary>
public sealed class ScrollRect : Selectable
{
    float position;
    float dragStartPointer;
    float dragStartPosition;

    public UiRect? content;

    public ScrollRect() => uiPart = UiPart.Scroll;

    /// <summary>Reference pixels per wheel step.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>How far the content is scrolled, in pixels from its top (0 shows the top).</summary>
    public float scrollPosition
    {
        get => position;
        set
        {
            position = float.IsNaN(value) ? 0f : MathX.Clamp(value, 0f, MaxScroll);
            if (content is not null && content)
                content.anchoredPosition = new Vector2(content.anchoredPosition.X, -position);
        }
    }

    /// <summary>The most the content can scroll: its height less the view's.</summary>
    public float MaxScroll
    {
        get
        {
            if (content is null)
                return 0f;
            var view = GetComponent<UiRect>().OrNull()?.rect ?? Canvas.ReferenceRect;
            return Math.Max(0f, ContentHeight - view.height);
        }
    }

    float ContentHeight
    {
        get
        {
            if (content is null)
                return 0f;
            var grid = content.GetComponent<GridLayout>();
            return grid is not null && grid.enabled ? grid.Height(grid.ActiveCount) : content.sizeDelta.Y;
        }
    }

    /// <summary>Scrolls by wheel steps; positive steps (wheel away from the player) scroll up.</summary>
    public void Scroll(float steps) => scrollPosition = position - steps * scrollSensitivity;

    /// <summary>Brings the content in line with the scroll position before the content is laid out.</summary>
    internal void Sync(Rect view)
    {
        if (content is null || !content)
            return;
        float h = ContentHeight;
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = new Vector2(content.sizeDelta.X, h);
        position = MathX.Clamp(position, 0f, Math.Max(0f, h - view.height));
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, -position);
    }

    internal override void PointerDown(Vector2 pointer)
    {
        dragStartPointer = pointer.Y;
        dragStartPosition = position;
    }

    internal override void Drag(Vector2 pointer) => scrollPosition = dragStartPosition + (dragStartPointer - pointer.Y);
}
