using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.UI;

/// <summary>
/// One graphic to draw this frame, in back-to-front order: the <see cref="Image"/> or <see cref="Text"/>,
/// its rect and clip in reference pixels, and its final colour (tints and canvas-group alpha applied).
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Rect rect, Rect clip, Color color, float groupAlpha, bool blocksRaycasts, Canvas canvas)
    {
        this.graphic = graphic;
        this.rect = rect;
        this.clip = clip;
        this.color = color;
        this.groupAlpha = groupAlpha;
        this.blocksRaycasts = blocksRaycasts;
        this.canvas = canvas;
    }

    public readonly Graphic graphic;

    public readonly Rect rect;

    /// <summary>Draw only inside this (the screen, or the nearest <see cref="RectMask"/>).</summary>
    public readonly Rect clip;

    /// <summary>The graphic's colour × its control tint, with alpha multiplied by every canvas group above.</summary>
    public readonly Color color;

    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public readonly float groupAlpha;

    internal readonly bool blocksRaycasts;

    public readonly Canvas canvas;
}
