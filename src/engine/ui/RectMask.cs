namespace Ironstrike.Engine.UI;

/// <summary>Clips everything below its object to its rect, for drawing and for the pointer alike.</summary>
public sealed class RectMask : Component
{
    public RectMask() => uiPart = UiPart.Mask;
}
