using Ironstrike.Engine.Settings;

namespace Ironstrike.Desktop;

/// <summary>
/// Picks the graphics quality on the first start, when the settings file holds none: it watches the
/// first frames drawn with sun shadows and keeps them if the machine draws them fast enough, else
/// falls back to the simple shadows. The choice is saved like any other setting.
/// </summary>
public sealed class QualityProbe
{
    /// <summary>Frames skipped first: scene loading and the first uploads make them slow.</summary>
    public const int Skip = 30;

    /// <summary>Frames measured.</summary>
    public const int Measured = 60;

    /// <summary>The slowest median frame that still keeps the sun shadows: 45 frames a second.</summary>
    public const float SlowestHighMs = 1000f / 45f;

    readonly float[] samples = new float[Measured];
    int seen;
    int count;

    /// <summary>The choice once made; null while still measuring.</summary>
    public GraphicsQuality? Choice { get; private set; }

    /// <summary>The median frame of the measurement, in milliseconds.</summary>
    public float MedianMs { get; private set; }

    /// <summary>One frame's length; only frames drawn with sun shadows count. True once the choice is made.</summary>
    public bool Sample(float frameSeconds, bool withShadows)
    {
        if (Choice is not null)
            return true;
        if (!withShadows || !float.IsFinite(frameSeconds) || frameSeconds <= 0f)
            return false;
        if (seen++ < Skip)
            return false;
        samples[count++] = frameSeconds * 1000f;
        if (count < Measured)
            return false;
        MedianMs = Choose(samples, out var choice);
        Choice = choice;
        return true;
    }

    /// <summary>The quality for frames of these lengths (milliseconds); returns their median. Reorders the span.</summary>
    public static float Choose(Span<float> frameMs, out GraphicsQuality choice)
    {
        if (frameMs.IsEmpty)
        {
            choice = GraphicsQuality.Low;
            return 0f;
        }
        frameMs.Sort();
        float median = frameMs[frameMs.Length / 2];
        choice = median <= SlowestHighMs ? GraphicsQuality.High : GraphicsQuality.Low;
        return median;
    }
}
