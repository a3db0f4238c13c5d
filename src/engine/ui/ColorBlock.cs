using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.UI;

/// <summary>Tints a control multiplies into its target image's colour, per state.</summary>
public readonly struct ColorBlock
{
    public readonly Color normal;
    public readonly Color highlighted;
    public readonly Color pressed;
    public readonly Color disabled;

    public ColorBlock(Color normal, Color highlighted, Color pressed, Color disabled)
    {
        this.normal = normal;
        this.highlighted = highlighted;
        this.pressed = pressed;
        this.disabled = disabled;
    }

    /// <summary>White, a little brighter feel on hover, darker when pressed, faded when disabled.</summary>
    public static ColorBlock Default => new(Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.75f, 0.75f, 0.75f), new Color(0.6f, 0.6f, 0.6f, 0.55f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Hover => highlighted,
        SelectionState.Pressed => pressed,
        SelectionState.Disabled => disabled,
        _ => normal,
    };
}
