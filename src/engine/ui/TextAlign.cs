namespace Ironstrike.Engine.UI;

/// <summary>Where text sits in its rect: left, centre or right, at the top, middle or bottom.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
