namespace Ironstrike.Engine.UI;

/// <summary>
/// What a component is to the UI walk, fixed when it is made: the walk reads this byte instead of
/// testing every component of every visible object against the graphic and control base classes.
/// </summary>
internal enum UiPart : byte
{
    None,
    Graphic,
    Selectable,

    /// <summary>Shapes the walk below it: a canvas, a rectangle, a group, a grid, a mask, a dialog's keys.</summary>
    Layout,
}
