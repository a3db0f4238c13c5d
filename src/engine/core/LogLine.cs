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

    // The common number holes format through the number's own method: the runtime's generic path tests
    // the value against its formatting interfaces, which boxes it in the code the JIT makes before a
    // method is fully optimised (24 bytes a hole, on the first calls of a line and while it is being
    // profiled, which falls in play). The text is the same: the number's formatting with the current culture.
    public void AppendFormatted(int value) => AppendNumber(value, null);

    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(long value) => AppendNumber(value, null);

    public void AppendFormatted(long value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(float value) => AppendNumber(value, null);

    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(double value) => AppendNumber(value, null);

    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(bool value) => text.AppendFormatted(value ? bool.TrueString : bool.FalseString);

    void AppendNumber(int value, string? format)
    {
        Span<char> digits = stackalloc char[NumberRoom];
        if (value.TryFormat(digits, out int n, format, null))
            text.AppendFormatted((ReadOnlySpan<char>)digits[..n]);
        else
            text.AppendFormatted(value, format);
    }

    void AppendNumber(long value, string? format)
    {
        Span<char> digits = stackalloc char[NumberRoom];
        if (value.TryFormat(digits, out int n, format, null))
            text.AppendFormatted((ReadOnlySpan<char>)digits[..n]);
        else
            text.AppendFormatted(value, format);
    }

    void AppendNumber(float value, string? format)
    {
        Span<char> digits = stackalloc char[NumberRoom];
        if (value.TryFormat(digits, out int n, format, null))
            text.AppendFormatted((ReadOnlySpan<char>)digits[..n]);
        else
            text.AppendFormatted(value, format);
    }

    void AppendNumber(double value, string? format)
    {
        Span<char> digits = stackalloc char[NumberRoom];
        if (value.TryFormat(digits, out int n, format, null))
            text.AppendFormatted((ReadOnlySpan<char>)digits[..n]);
        else
            text.AppendFormatted(value, format);
    }

    // Room for any of them in the usual formats; a longer one (a wide custom format) takes the generic path.
    const int NumberRoom = 64;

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
