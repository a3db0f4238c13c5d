namespace Ironstrike.Engine.UI;

/// <summary>What a control looks like this frame; the host may draw by it.</summary>
public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
