namespace Ironstrike.Engine.UI;

/// <summary>
/// The keyboard of a dialog or a menu page: Esc presses its <see cref="cancelButton"/> (close, back,
/// no) and Enter its <see cref="confirmButton"/> (OK, yes, save), as if clicked. Only the top-most
/// shown dialog with such a button answers, so Esc closes one layer at a time. Tab moves the keyboard
/// between the input fields of the top-most dialog.
/// </summary>
public sealed class DialogKeys : Component
{
    public DialogKeys() => uiPart = UiPart.Dialog;

    public Button? cancelButton;

    public Button? confirmButton;

    internal int fieldStart;
}
