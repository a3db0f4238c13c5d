using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>Guesses text size from the character count: a typical sans-serif runs about 0.55 em per character.</summary>
public sealed class RoughTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float perChar = fontSize * (bold ? 0.6f : 0.55f);
        return new Vector2(text.Length * perChar, fontSize * 1.2f);
    }
}
