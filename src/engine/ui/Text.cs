namespace Ironstrike.Engine.UI;

/// <summary>A label. Wrapping, alignment and the outline are applied by the host inside the element's rect.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        // Labels sit on buttons and panels; letting them catch the pointer would only get in the way.
        raycastTarget = false;
    }

    public string text = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 28f;

    public TextAlign alignment = TextAlign.Center;

    public bool bold;

    /// <summary>Breaks lines at spaces to fit the rect's width; otherwise one line per '\n'.</summary>
    public bool wrap = true;

    /// <summary>Draws a dark outline around the glyphs, for text over the 3D world.</summary>
    public bool outline;

    /// <summary>Draws a dark drop shadow under the glyphs.</summary>
    public bool shadow;

    /// <summary>
    /// Size the text needs, by the host's text measurer: the widest line and the height of all lines,
    /// breaking at '\n' and, when <see cref="wrap"/> is on, at spaces to fit <paramref name="maxWidth"/>.
    /// </summary>
    public System.Numerics.Vector2 PreferredSize(float maxWidth = float.MaxValue)
    {
        var m = UiSystem.Of(runtime).TextMeasurer;
        return TextLayout.Measure(text ?? "", fontSize, bold, wrap ? maxWidth : float.MaxValue, m);
    }
}
