using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>Line breaking shared by layout code: '\n' always breaks, spaces break where a line would overflow.</summary>
public static class TextLayout
{
    /// <summary>
    /// Splits <paramref name="text"/> into lines (start, length) no wider than <paramref name="maxWidth"/>
    /// where a space allows; a single word wider than that keeps its own line.
    /// </summary>
    public static void Wrap(string text, float fontSize, bool bold, float maxWidth, ITextMeasurer measurer, List<(int start, int length)> lines)
    {
        lines.Clear();
        int i = 0;
        while (true)
        {
            int end = text.IndexOf('\n', i);
            if (end < 0)
                end = text.Length;
            WrapParagraph(text, i, end, fontSize, bold, maxWidth, measurer, lines);
            if (end >= text.Length)
                break;
            i = end + 1;
        }
    }

    /// <summary>Width of the widest line and total height of the wrapped text.</summary>
    public static Vector2 Measure(string text, float fontSize, bool bold, float maxWidth, ITextMeasurer measurer)
    {
        var lines = new List<(int start, int length)>();
        Wrap(text, fontSize, bold, maxWidth, measurer, lines);
        float w = 0f, h = 0f;
        foreach (var (start, length) in lines)
        {
            var size = measurer.Measure(text.AsSpan(start, length), fontSize, bold);
            w = Math.Max(w, size.X);
            h += size.Y;
        }
        return new Vector2(w, h);
    }

    static void WrapParagraph(string s, int start, int end, float fontSize, bool bold, float maxWidth, ITextMeasurer m, List<(int, int)> lines)
    {
        int lineStart = start;
        int lastBreak = -1;
        for (int i = start; i <= end; i++)
        {
            if (i < end && s[i] != ' ')
                continue;
            float w = m.Measure(s.AsSpan(lineStart, i - lineStart), fontSize, bold).X;
            if (w > maxWidth && lastBreak > lineStart)
            {
                lines.Add((lineStart, lastBreak - lineStart));
                lineStart = lastBreak + 1;
                lastBreak = -1;
                i = lineStart - 1;
                continue;
            }
            if (i == end)
            {
                lines.Add((lineStart, end - lineStart));
                return;
            }
            lastBreak = i;
        }
    }

    /// <summary>
    /// The text as it fits one line of <paramref name="maxWidth"/>: whole when it fits, else as many
    /// characters as fit followed by "…". A character made of two UTF-16 units is never cut in half.
    /// </summary>
    public static string Ellipsize(string text, float fontSize, bool bold, float maxWidth, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(text) || measurer.Measure(text, fontSize, bold).X <= maxWidth)
            return text;
        const string Dots = "\u2026";
        for (int n = text.Length - 1; n > 0; n--)
        {
            if (char.IsLowSurrogate(text[n]) && char.IsHighSurrogate(text[n - 1]))
                continue;
            string cut = text[..n].TrimEnd() + Dots;
            if (measurer.Measure(cut, fontSize, bold).X <= maxWidth)
                return cut;
        }
        return Dots;
    }
}
