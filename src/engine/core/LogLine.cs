using System.Runtime.CompilerServices;

namespace Ironstrike.Engine;

/// <summary>
/// A log line written as an interpolation: formatted exactly as the same interpolation made into a
/// string would be (the current culture, the same alignment and formats), but into a buffer the thread
/// keeps, so <see cref="Log"/> can take its characters without a string being made.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    // One buffer a thread; a line formatted while another is (a hole whose text logs) makes its own.
    [ThreadStatic]
    static char[]? spare;

    char[]? buffer;
    DefaultInterpolatedStringHandler text;

    public LogLine(int literalLength, int formattedCount)
    {
        buffer = spare ?? new char[256];
        spare = null;
        text = new DefaultInterpolatedStringHandler(literalLength, formattedCount, null, buffer);
    }

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => text.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => text.AppendFormatted(value);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => text.AppendFormatted(value, alignment, format);

    /// <summary>The line formatted so far.</summary>
    public readonly ReadOnlySpan<char> Text => text.Text;

    /// <summary>The line as a string (for a caller that wants one after all).</summary>
    public override string ToString() => text.ToString();

    internal void Release()
    {
        text.Clear();
        if (buffer is not null)
            spare = buffer;
        buffer = null;
    }
}
