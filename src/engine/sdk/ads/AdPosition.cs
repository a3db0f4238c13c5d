namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>Where a banner sits on the screen; <see cref="Custom"/> places its top-left corner at given coordinates.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
    Custom,
}
