namespace Ironstrike.Engine.UI;

/// <summary>
/// Calls <see cref="onClick"/> when the pointer is pressed and released over it while interactable.
/// Pressing on it and releasing elsewhere does nothing. It plays no sound: the screen's handler does.
/// </summary>
public sealed class Button : Selectable
{
    public readonly EngineEvent onClick = new();

    /// <summary>The caption the builder made (its child "Label"); null for a button without one.</summary>
    public Text? label;

    internal override void Click() => onClick.Invoke();
}
