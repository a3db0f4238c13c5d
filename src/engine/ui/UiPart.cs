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

    /// <summary>A control that also shapes the walk below it: a scrolling view.</summary>
    Scroll,

    // The rest shape the walk below them, each named for its one class, so the walk picks its case
    // from this byte rather than by testing the component against each class in turn (in code
    // compiled ahead, every such test is a call into the runtime library).
    Canvas,
    Rect,
    Group,
    Grid,
    Mask,
    Dialog,
}
