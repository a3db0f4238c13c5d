using System.Numerics;
using Ironstrike.Engine.Input;

namespace Ironstrike.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it with the caret at the end; typed characters go in at the
/// caret, Backspace and Delete remove around it, Left, Right, Home and End move it, and Enter or a
/// click elsewhere ends the edit (<see cref="onEndEdit"/>). Control characters are ignored. The
/// <see cref="characterLimit"/> (0 = none) holds for typing and for text set from code, which is cut
/// to the limit; changing the limit leaves the current text alone until it is next set.
/// </summary>
public sealed class InputField : Selectable
{
    string current = "";
    int caret;

    /// <summary>Shows the text; the field keeps it in step.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    /// <summary>Most characters the field holds; 0 or less means no limit.</summary>
    public int characterLimit;

    /// <summary>After every change of the text, by typing or from code.</summary>
    public readonly EngineEvent<string> onValueChanged = new();

    /// <summary>When an edit ends: Enter, a click elsewhere, or the field going away while focused.</summary>
    public readonly EngineEvent<string> onEndEdit = new();

    public string text
    {
        get => current;
        set => SetText(value, true);
    }

    /// <summary>Where typed characters go: 0 is before the first character, text length after the last.</summary>
    public int caretPosition
    {
        get => caret;
        set => caret = MathX.Clamp(value, 0, current.Length);
    }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool isFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == current)
        {
            Refresh();
            return;
        }
        current = value;
        caret = MathX.Clamp(caret, 0, current.Length);
        Refresh();
        if (notify)
            onValueChanged.Invoke(current);
    }

    /// <summary>
    /// Puts the field in edit mode, caret at the end, and gives it the keyboard; a field that had it
    /// ends its edit. Ignored while the field is hidden or not interactable.
    /// </summary>
    public void ActivateInputField()
    {
        if (isFocused || !IsInteractable())
            return;
        isFocused = true;
        caret = current.Length;
        UiSystem.Of(runtime).TakeFocus(this);
    }

    /// <summary>Leaves edit mode and reports the text through <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        isFocused = false;
        onEndEdit.Invoke(current);
    }

    internal override void PointerDown(Vector2 position)
    {
        if (!isFocused)
            ActivateInputField();
    }

    /// <summary>Applies one frame of keyboard input: typed characters first, then the edit keys.</summary>
    internal void ProcessKeys(string typed, EditKey keys)
    {
        string before = current;
        if (typed.Length > 0)
        {
            int room = characterLimit > 0 ? characterLimit - current.Length : int.MaxValue;
            Span<char> accepted = typed.Length <= 256 ? stackalloc char[typed.Length] : new char[typed.Length];
            int n = 0;
            for (int i = 0; i < typed.Length && n < room; i++)
            {
                char c = typed[i];
                if (char.IsControl(c))
                    continue;
                accepted[n++] = c;
            }
            if (n > 0)
            {
                current = string.Concat(current.AsSpan(0, caret), accepted[..n], current.AsSpan(caret));
                caret += n;
            }
        }
        if ((keys & EditKey.Home) != 0)
            caret = 0;
        if ((keys & EditKey.End) != 0)
            caret = current.Length;
        if ((keys & EditKey.Left) != 0 && caret > 0)
            caret--;
        if ((keys & EditKey.Right) != 0 && caret < current.Length)
            caret++;
        if ((keys & EditKey.Backspace) != 0 && caret > 0)
        {
            current = current.Remove(caret - 1, 1);
            caret--;
        }
        if ((keys & EditKey.Delete) != 0 && caret < current.Length)
            current = current.Remove(caret, 1);
        if (!ReferenceEquals(before, current) && before != current)
        {
            Refresh();
            onValueChanged.Invoke(current);
        }
        if ((keys & EditKey.Enter) != 0)
            DeactivateInputField();
    }

    /// <summary>The field lost the keyboard without an edit ending normally (it was hidden or disabled).</summary>
    internal void LoseFocus() => DeactivateInputField();

    void Refresh()
    {
        if (textComponent is not null && textComponent)
            textComponent.text = current;
        if (placeholder is not null && placeholder)
            placeholder.enabled = current.Length == 0;
    }

    protected internal override void Awake() => Refresh();
}
