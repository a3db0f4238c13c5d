using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.UI;

/// <summary>Something drawn in a rect of the UI: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
public abstract class Graphic : Component
{
    protected Graphic() => uiPart = UiPart.Graphic;

    public Color color = Color.White;

    /// <summary>
    /// Whether the pointer can hit it. A hit graphic with no button, slider or field above it still
    /// swallows the pointer, so a panel's background blocks what is behind it.
    /// </summary>
    public bool raycastTarget = true;

    /// <summary>Multiplied into the colour by the control that owns this graphic (hover, press, disabled tints).</summary>
    public Color tint { get; internal set; } = Color.White;

    /// <summary>The colour the host draws with, before the canvas groups' alpha.</summary>
    public Color DrawColor => color * tint;

    /// <summary>The element's rect, or the full screen when the object has no <see cref="UiRect"/>.</summary>
    public Rect rect => GetComponent<UiRect>().OrNull()?.rect ?? Canvas.ReferenceRect;
}
