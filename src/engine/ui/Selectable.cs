using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// Base of the controls the pointer works: buttons, sliders, input fields, toggles. The
/// <see cref="UiSystem"/> tracks hover and press and tints <see cref="targetGraphic"/> by
/// <see cref="colors"/>; the control itself decides what a press, drag or click means.
/// </summary>
public abstract class Selectable : Component
{
    protected Selectable() => uiPart = UiPart.Selectable;

    /// <summary>A control that is not interactable shows its disabled tint and ignores the pointer, yet still blocks it.</summary>
    public bool interactable = true;

    /// <summary>The image tinted by state; usually the control's own background.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.Default;

    internal long walkFrame = -1;
    internal bool walkInteractable;
    internal bool walkBlocks;
    internal bool walkFreesPointer;

    /// <summary>The state the control was shown in on the last UI frame.</summary>
    public SelectionState state { get; internal set; }

    /// <summary>
    /// Interactable as the UI sees it: the flag, the object active, the component enabled and every
    /// canvas group above it interactable.
    /// </summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled)
            return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled)
            {
                if (!g.interactable)
                    return false;
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return true;
    }

    /// <summary>Centre of the control's rect; where a test clicks it.</summary>
    public Vector2 Center => GetComponent<UiRect>().OrNull()?.Center ?? Canvas.ReferenceRect.center;

    internal virtual void PointerDown(Vector2 position)
    {
    }

    internal virtual void Drag(Vector2 position)
    {
    }

    internal virtual void PointerUp(Vector2 position)
    {
    }

    /// <summary>Press and release over the same control.</summary>
    internal virtual void Click()
    {
    }

    internal void ApplyState(SelectionState s)
    {
        state = s;
        if (targetGraphic is not null && targetGraphic)
            targetGraphic.tint = colors.For(s);
    }
}
