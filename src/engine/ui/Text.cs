namespace Ironstrike.Engine.UI;

/// <summary>A label. Wrapping, alignment and the outline are applied by the host inside the element's rect.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        // Labels sit on buttons and panels; letting them catch the pointer would only get in the way.
        raycastTarget = false;
    }

    string content = "";
    int visibleCount = -1;

    /// <summary>The label's text. Writing it shows all of it again (see <see cref="maxVisibleCharacters"/>).</summary>
    public string text
    {
        get => content;
        set
        {
            content = value;
            visibleCount = -1;
        }
    }

    /// <summary>
    /// How many characters from the start are drawn; -1 draws them all. Lines are broken on the whole
    /// text, so a text typed out letter by letter keeps its words where they will end up.
    /// </summary>
    public int maxVisibleCharacters
    {
        get => visibleCount;
        set => visibleCount = value < 0 ? -1 : value;
    }

    /// <summary>The characters drawn now: the whole text, or its first <see cref="maxVisibleCharacters"/>.</summary>
    public ReadOnlySpan<char> VisibleText
    {
        get
        {
            var all = (content ?? "").AsSpan();
            return visibleCount < 0 || visibleCount >= all.Length ? all : all[..visibleCount];
        }
    }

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
