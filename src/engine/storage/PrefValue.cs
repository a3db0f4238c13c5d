namespace Ironstrike.Engine.Storage;

/// <summary>The kind of a stored value.</summary>
public enum PrefKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value: an int, a float or a string.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);

    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);

    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);

    /// <summary>
    /// True when both hold the very same value. Floats compare by their bits, so -0 differs from 0 and a
    /// NaN equals itself: writing either over the other is a change worth saving.
    /// </summary>
    public bool SameAs(PrefValue other) =>
        Kind == other.Kind && Kind switch
        {
            PrefKind.Int => Int == other.Int,
            PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
}
