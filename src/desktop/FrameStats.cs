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
