/*
 * Colours are properties that build their value on each read; the two sizes are constants,
 * compiled into the code that uses them, so a change needs that code rebuilt.
 */
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.UI;

/// <summary>The default look of what <see cref="UiBuilder"/> makes; every builder call can override it.</summary>
public static class UiStyle
{
    public static Color PanelColor => new(0.07f, 0.09f, 0.12f, 0.88f);

    public static Color ButtonColor => Color.Hex("#2F6FDB");

    public static Color TextColor => Color.White;

    public static Color FieldColor => Color.Hex("#1B222C");

    /// <summary>
    /// White like TextColor, but at 0.45 alpha; a canvas group at 0.5 takes that to 0.225.
    /// </summary>
    public static Color PlaceholderColor => new(1f, 1f, 1f, 0.45f);

    public static Color TrackColor => Color.Hex("#2A313C");

    public static Color FillColor => Color.Hex("#F2A93B");

    public static Color HandleColor => Color.White;

    public const float ButtonFontSize = 28f;

    public const float CornerRadius = 10f;
}
