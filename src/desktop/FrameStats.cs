namespace Ironstrike.Desktop;

/// <summary>A ring of the last frames' update and draw times, for the overlay graph and the benchmark.</summary>
public sealed class FrameStats
{
    public const int Capacity = 240;

    public readonly float[] updateMs = new float[Capacity];
    public readonly float[] drawMs = new float[Capacity];
    int next;

    public int Count { get; private set; }

    public long AllocatedLastFrame { get; set; }

    public int DrawCalls { get; set; }

    public int ActiveObjects { get; set; }

    const int IntervalCount = 30;
    readonly float[] intervals = new float[IntervalCount];
    int nextInterval;
    int intervalCount;
    float intervalSum;

    /// <summary>Frames a second over the last 30 frames, from the host's own frame clock (0 before the first).</summary>
    public int Fps => intervalSum > 0f ? (int)MathF.Round(intervalCount / intervalSum) : 0;

    /// <summary>The wall time from one frame's start to the next one's.</summary>
    public void AddInterval(float seconds)
    {
        if (!(seconds > 0f))
            return;
        if (intervalCount == IntervalCount)
            intervalSum -= intervals[nextInterval];
        else
            intervalCount++;
        intervals[nextInterval] = seconds;
        intervalSum += seconds;
        nextInterval = (nextInterval + 1) % IntervalCount;
    }

    public void Add(float update, float draw)
    {
        updateMs[next] = update;
        drawMs[next] = draw;
        next = (next + 1) % Capacity;
        if (Count < Capacity)
            Count++;
    }

    /// <summary>Sample <paramref name="i"/> of the kept ones, oldest first.</summary>
    public (float update, float draw) At(int i)
    {
        int idx = (next - Count + i + Capacity) % Capacity;
        return (updateMs[idx], drawMs[idx]);
    }
}
