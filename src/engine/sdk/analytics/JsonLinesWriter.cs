using System.Text;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine.Sdk.Analytics;

/// <summary>
/// Appends lines to a file on a thread of its own, so a slow or failing disk never holds up a frame.
/// Lines that could not be written stay queued and go out with the next attempt, which the next
/// line (or disposal) triggers; a failure is logged once per run of failures, never thrown.
/// </summary>
internal sealed class JsonLinesWriter : IDisposable
{
    /// <summary>Beyond this many unwritten lines the oldest go, so a dead disk cannot eat the memory.</summary>
    public const int MaxPending = 10000;

    readonly string path;
    readonly Log log;
    readonly DataFiles files;
    readonly object gate = new();
    readonly List<string> pending = new();
    readonly ManualResetEventSlim idle = new(true);
    Thread? thread;
    bool stopping;
    bool failing;
    bool checkedTail;
    int waitingFor;

    public JsonLinesWriter(string path, Log log, DataFiles? files = null)
    {
        this.path = path;
        this.log = log;
        this.files = files ?? DataFiles.Real;
    }

    public string Path => path;

    /// <summary>True while the last attempt to write failed.</summary>
    public bool Failing
    {
        get
        {
            lock (gate)
                return failing;
        }
    }

    public void Append(string line)
    {
        bool dropped = false;
        lock (gate)
        {
            if (stopping)
                return;
            pending.Add(line);
            if (pending.Count > MaxPending)
            {
                pending.RemoveAt(0);
                dropped = true;
            }
            idle.Reset();
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
        if (dropped)
            log.Warning($"analytics: more than {MaxPending} events could not be written; the oldest was dropped");
    }

    /// <summary>Waits until every line so far is on disk; false on timeout or while writing fails.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (!idle.Wait(timeout))
            return false;
        lock (gate)
            return pending.Count == 0 && !failing;
    }

    void Run()
    {
        while (true)
        {
            List<string> batch;
            lock (gate)
            {
                // After a failure, wait for a new line (or shutdown) before trying again, rather than spin on a broken disk.
                while (!stopping && (pending.Count == 0 || (failing && pending.Count <= waitingFor)))
                {
                    if (pending.Count == 0 || failing)
                        idle.Set();
                    Monitor.Wait(gate);
                }
                if (pending.Count == 0)
                {
                    idle.Set();
                    return;
                }
                batch = new List<string>(pending);
                pending.Clear();
            }
            bool ok = TryWrite(batch, out string? error);
            string? info = null;
            string? warning = null;
            bool done = false;
            lock (gate)
            {
                if (ok)
                {
                    if (failing)
                        info = $"analytics: writing {path} works again";
                    failing = false;
                }
                else
                {
                    pending.InsertRange(0, batch);
                    waitingFor = pending.Count;
                    if (!failing)
                        warning = $"analytics: could not write {path}: {error}; {pending.Count} events kept for the next try";
                    failing = true;
                    done = stopping;
                }
            }
            // Logged outside the lock, so a slow log sink cannot hold up the game thread's next event,
            // and before a flush is released, so whoever waited can read why.
            if (info is not null)
                log.Info(info);
            if (warning is not null)
                log.Warning(warning);
            lock (gate)
            {
                if (done || pending.Count == 0 || (failing && pending.Count <= waitingFor))
                    idle.Set();
            }
            if (done)
                return;
        }
    }

    bool TryWrite(List<string> lines, out string? error)
    {
        var sb = new StringBuilder();
        if (!checkedTail)
        {
            // A run that died mid-line leaves a fragment; start on a fresh line rather than glue onto it.
            var tail = files.ReadTail(path, 1, out byte[] last);
            if (!tail.Ok && tail.Problem != FileProblem.Missing)
            {
                error = tail.Reason;
                return false;
            }
            if (last.Length == 1 && last[0] != '\n')
                sb.Append('\n');
        }
        foreach (var line in lines)
            sb.Append(line).Append('\n');
        var opened = files.OpenForWriting(path, append: true, out var fs);
        if (!opened.Ok)
        {
            error = opened.Reason;
            return false;
        }
        using (fs)
        {
            long start = fs!.Length;
            var written = files.Write(fs, Encoding.UTF8.GetBytes(sb.ToString()), path, flushToDisk: true);
            if (!written.Ok)
            {
                // A full disk may have taken half the batch: cut it off, so the retry writes it whole once.
                try
                {
                    fs.SetLength(start);
                }
                catch (IOException)
                {
                    checkedTail = false;
                }
                error = written.Reason;
                return false;
            }
        }
        checkedTail = true;
        error = null;
        return true;
    }

    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            // One last attempt at whatever is still waiting, even after failures.
            waitingFor = -1;
            Monitor.PulseAll(gate);
            t = thread;
        }
        if (t is not null && !t.Join(TimeSpan.FromSeconds(5)))
        {
            // Still busy on a stuck disk; it owns the wait handle until it ends.
            log.Warning($"analytics: the writer of {path} did not finish in time");
            return;
        }
        idle.Dispose();
    }
}
