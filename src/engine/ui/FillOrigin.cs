namespace Ironstrike.Engine.UI;

/// <summary>
/// Where a fill starts. <see cref="Auto"/> is the usual start of each method: the left edge for
/// horizontal, the bottom for vertical, twelve o'clock for radial. Horizontal fills take Left or
/// Right, vertical fills Bottom or Top; a radial sweep may start at any of the four.
/// </summary>
public enum FillOrigin
{
    Auto,
    Left,
    Right,
    Bottom,
    Top,
}
