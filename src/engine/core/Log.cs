namespace Ironstrike.Engine;

/// <summary>Severity of a log line; the host filters by it.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>
/// The engine's log: plain text lines. Many behaviours are observable only as log lines, so every line
/// is kept in a bounded ring that tests (and the frame-stats overlay) can read, and forwarded to sinks
/// the host attaches (a file, the terminal).
/// </summary>
public sealed class Log
{
    readonly string[] ring;
    int next;
    int count;
    readonly List<Action<LogLevel, string>> sinks = new();
    readonly object gate = new();

    public Log(int capacity = 4096)
    {
        ring = new string[Math.Max(16, capacity)];
    }

    /// <summary>Lines below this level are dropped before they reach the ring or a sink.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Every line written so far that is still in the ring, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var list = new List<string>(count);
                int start = (next - count + ring.Length) % ring.Length;
                for (int i = 0; i < count; i++)
                    list.Add(ring[(start + i) % ring.Length]);
                return list;
            }
        }
    }

    /// <summary>Number of lines written over the log's life (not capped by the ring).</summary>
    public long Written { get; private set; }

    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate)
            sinks.Add(sink);
    }

    public void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate)
            sinks.Remove(sink);
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Debug(string line) => Write(LogLevel.Debug, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel)
            return;
        lock (gate)
        {
            Keep(line);
            for (int i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i](level, line);
                }
                catch (Exception ex)
                {
                    // A log output (a full disk under the log file, a closed terminal) must never stop
                    // the game: it goes, and the outputs that still work say so once.
                    sinks.RemoveAt(i--);
                    Dropped++;
                    string note = $"A log output failed and was dropped: {ex.GetType().Name}: {ex.Message}";
                    Keep(note);
                    for (int j = 0; j < sinks.Count; j++)
                        TryWrite(j, LogLevel.Error, note);
                }
            }
        }
    }

    /// <summary>How many outputs were dropped because they failed.</summary>
    public int Dropped { get; private set; }

    void Keep(string line)
    {
        ring[next] = line;
        next = (next + 1) % ring.Length;
        if (count < ring.Length)
            count++;
        Written++;
    }

    void TryWrite(int index, LogLevel level, string line)
    {
        try
        {
            sinks[index](level, line);
        }
        catch (Exception)
        {
            // Reported when this output fails on a line of its own; nothing more can be done here.
        }
    }

    /// <summary>True when some kept line equals <paramref name="line"/> exactly.</summary>
    public bool Contains(string line)
    {
        lock (gate)
        {
            for (int i = 0; i < count; i++)
                if (ring[i] == line)
                    return true;
            return false;
        }
    }

    /// <summary>How many kept lines equal <paramref name="line"/> exactly.</summary>
    public int Count(string line)
    {
        lock (gate)
        {
            int n = 0;
            for (int i = 0; i < count; i++)
                if (ring[i] == line)
                    n++;
            return n;
        }
    }

    /// <summary>Copies the last <paramref name="max"/> lines into <paramref name="into"/> without allocating new strings.</summary>
    public void Tail(List<string> into, int max)
    {
        into.Clear();
        lock (gate)
        {
            int take = Math.Min(max, count);
            int start = (next - take + ring.Length) % ring.Length;
            for (int i = 0; i < take; i++)
                into.Add(ring[(start + i) % ring.Length]);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            next = 0;
            count = 0;
        }
    }
}
