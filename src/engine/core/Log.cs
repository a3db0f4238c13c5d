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
/// A log output that takes each line as characters, so a line reaches it without a string being made.
/// The characters are valid only during the call: an output that keeps a line copies it.
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> line);
}

/// <summary>
/// The engine's log: plain text lines. Many behaviours are observable only as log lines, so every line
/// is kept in a bounded ring that tests (and the frame-stats overlay) can read, and forwarded to sinks
/// the host attaches (a file, the terminal).
/// A line written as an interpolation (<c>log.Info($"...")</c>) is formatted into a buffer the thread
/// keeps and its characters are copied into the ring's own text; it becomes a string only when someone
/// reads it (or a sink that takes strings is attached; an <see cref="ILogSink"/> takes the characters),
/// so a line logged in play makes no garbage. The ring holds the
/// last lines up to its line count, or fewer when the lines kept as text fill its characters.
/// </summary>
public sealed class Log
{
    // A slot holds its line as a string, or (null here) as the characters at charsAt[slot] of `text`.
    readonly string?[] ring;
    readonly long[] charsAt;
    readonly int[] charsLength;
    readonly char[] text;
    long textWritten;
    // Where the oldest line kept as text starts, or a little before it; long.MaxValue when none is kept.
    long oldestTextAt = long.MaxValue;
    int next;
    int count;
    // The outputs in the order they were attached; each takes strings or characters.
    readonly List<Output> sinks = new();
    int stringSinks;
    readonly object gate = new();

    public Log(int capacity = 4096)
    {
        ring = new string[Math.Max(16, capacity)];
        charsAt = new long[ring.Length];
        charsLength = new int[ring.Length];
        text = new char[Math.Max(4096, ring.Length * 16)];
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
                int start = Oldest;
                for (int i = 0; i < count; i++)
                    list.Add(LineAt((start + i) % ring.Length));
                return list;
            }
        }
    }

    /// <summary>Number of lines written over the log's life (not capped by the ring).</summary>
    public long Written { get; private set; }

    readonly record struct Output(Action<LogLevel, string>? Strings, ILogSink? Chars)
    {
        public void Take(LogLevel level, string line)
        {
            if (Strings is not null)
                Strings(level, line);
            else
                Chars!.Write(level, line);
        }
    }

    /// <summary>Attaches an output that takes every line as a string (one is made for each line).</summary>
    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate)
        {
            sinks.Add(new Output(sink, null));
            stringSinks++;
        }
    }

    /// <summary>Attaches an output that takes every line as characters.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (gate)
            sinks.Add(new Output(null, sink));
    }

    public void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate)
        {
            int at = sinks.FindIndex(o => o.Strings == sink);
            if (at >= 0)
                Drop(at);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            int at = sinks.FindIndex(o => ReferenceEquals(o.Chars, sink));
            if (at >= 0)
                Drop(at);
        }
    }

    void Drop(int at)
    {
        if (sinks[at].Strings is not null)
            stringSinks--;
        sinks.RemoveAt(at);
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Debug(string line) => Write(LogLevel.Debug, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Info(ref LogLine line) => Write(LogLevel.Info, ref line);

    public void Debug(ref LogLine line) => Write(LogLevel.Debug, ref line);

    public void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);

    public void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    void Write(LogLevel level, ref LogLine line)
    {
        try
        {
            Write(level, line.Text);
        }
        finally
        {
            line.Release();
        }
    }

    /// <summary>
    /// Writes a line given as characters: kept as text in the ring and handed as characters to the
    /// outputs while none wants strings, so nothing is allocated; a string is made when it is read.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        if (level < MinimumLevel)
            return;
        lock (gate)
        {
            if (stringSinks > 0 || line.Length > text.Length / 4)
            {
                Send(level, new string(line));
                return;
            }
            KeepText(line);
            for (int i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i].Chars!.Write(level, line);
                }
                catch (Exception ex)
                {
                    Failed(ref i, ex);
                }
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel)
            return;
        lock (gate)
            Send(level, line);
    }

    void Send(LogLevel level, string line)
    {
        Keep(line);
        for (int i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Take(level, line);
            }
            catch (Exception ex)
            {
                Failed(ref i, ex);
            }
        }
    }

    // A log output (a full disk under the log file, a closed terminal) must never stop the game: the
    // one at `i` goes, and the outputs that still work say so once.
    void Failed(ref int i, Exception ex)
    {
        Drop(i--);
        Dropped++;
        string note = $"A log output failed and was dropped: {ex.GetType().Name}: {ex.Message}";
        Keep(note);
        for (int j = 0; j < sinks.Count; j++)
            TryWrite(j, LogLevel.Error, note);
    }

    /// <summary>How many outputs were dropped because they failed.</summary>
    public int Dropped { get; private set; }

    int Oldest => (next - count + ring.Length) % ring.Length;

    void Keep(string line)
    {
        ring[next] = line;
        Advance();
    }

    void KeepText(ReadOnlySpan<char> line)
    {
        long at = textWritten;
        int offset = (int)(at % text.Length);
        if (offset + line.Length > text.Length)
        {
            // A line is never split round the end of the text: it starts again at the beginning.
            at += text.Length - offset;
            offset = 0;
        }
        long end = at + line.Length;
        if (end - text.Length > oldestTextAt)
            DropOverwritten(end - text.Length);
        line.CopyTo(text.AsSpan(offset));
        textWritten = end;
        ring[next] = null;
        charsAt[next] = at;
        charsLength[next] = line.Length;
        if (oldestTextAt == long.MaxValue)
            oldestTextAt = at;
        Advance();
    }

    // The lines kept as text that start before `limit` are about to be written over: they leave the
    // ring with every line older than them, so what it keeps stays the last lines in order.
    void DropOverwritten(long limit)
    {
        int start = Oldest;
        int drop = 0;
        oldestTextAt = long.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int slot = (start + i) % ring.Length;
            if (ring[slot] is not null)
                continue;
            if (charsAt[slot] >= limit)
            {
                oldestTextAt = charsAt[slot];
                break;
            }
            drop = i + 1;
        }
        for (int i = 0; i < drop; i++)
            ring[(start + i) % ring.Length] = null;
        count -= drop;
    }

    void Advance()
    {
        next = (next + 1) % ring.Length;
        if (count < ring.Length)
            count++;
        Written++;
    }

    // The line in a kept slot as a string, made from its text the first time it is asked for.
    string LineAt(int slot) => ring[slot] ??= new string(TextAt(slot));

    ReadOnlySpan<char> TextAt(int slot) => text.AsSpan((int)(charsAt[slot] % text.Length), charsLength[slot]);

    bool Equals(int slot, string line) => ring[slot] is { } kept ? kept == line : TextAt(slot).SequenceEqual(line);

    void TryWrite(int index, LogLevel level, string line)
    {
        try
        {
            sinks[index].Take(level, line);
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
            int start = Oldest;
            for (int i = 0; i < count; i++)
                if (Equals((start + i) % ring.Length, line))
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
            int start = Oldest;
            for (int i = 0; i < count; i++)
                if (Equals((start + i) % ring.Length, line))
                    n++;
            return n;
        }
    }

    /// <summary>Copies the last <paramref name="max"/> lines into <paramref name="into"/> with no new list; a line kept as text becomes a string the first time it is read.</summary>
    public void Tail(List<string> into, int max)
    {
        into.Clear();
        lock (gate)
        {
            int take = Math.Min(max, count);
            int start = (next - take + ring.Length) % ring.Length;
            for (int i = 0; i < take; i++)
                into.Add(LineAt((start + i) % ring.Length));
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            next = 0;
            count = 0;
            oldestTextAt = long.MaxValue;
        }
    }
}
