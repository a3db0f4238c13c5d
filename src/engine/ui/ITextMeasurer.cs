using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// Measures text as the host will draw it. The desktop plugs in its font's metrics; headless runs use
/// <see cref="RoughTextMeasurer"/>, close enough for layout decisions.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size, in reference pixels.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}
