namespace Ironstrike.Engine;

/// <summary>
/// Delayed calls by name, on game time. They survive deactivation of their object and die with it.
/// Entries are pooled so that a repeating call costs nothing per frame.
/// </summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour owner = null!;
        public string name = "";
        public InvokeTarget target = null!;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    // Made with the runtime: a fight's first delayed calls (a badge after a kill, an effect's end) take
    // entries already built instead of making them in play.
    const int StartingEntries = 32;
    readonly List<Entry> entries = new(StartingEntries * 2);
    // Room for more entries than are made at first: a busy fight makes a few more at a load, and when
    // they all come back at once the pool must not grow in play.
    readonly Stack<Entry> pool = new(StartingEntries * 4);
    readonly GameTime time;
    readonly Log log;

    internal InvokeScheduler(GameTime time, Log log)
    {
        this.time = time;
        this.log = log;
        for (int i = 0; i < StartingEntries; i++)
            pool.Push(new Entry());
    }

    public int Count => entries.Count;

    /// <summary>The runtime's allocation watch (see <see cref="Runtime.AllocationWatch"/>).</summary>
    internal Action<Component?, string, long>? watch;

    internal void Schedule(Behaviour owner, string name, InvokeTarget target, float delay, float repeat)
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.owner = owner;
        e.name = name;
        e.target = target;
        e.due = time.time + Math.Max(0f, delay);
        e.repeat = repeat;
        e.cancelled = false;
        entries.Add(e);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (ReferenceEquals(e.owner, owner) && (name is null || e.name == name))
                e.cancelled = true;
        }
    }

    internal bool IsPending(Behaviour owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (name is null || e.name == name))
                return true;
        }
        return false;
    }

    internal void Run()
    {
        // Calls scheduled while running wait for the next pass, even with a zero delay.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled || e.owner.IsDestroyed || e.owner.IsDestroying)
            {
                e.cancelled = true;
                continue;
            }
            if (!time.IsDue(time.time, e.due))
                continue;
            if (e.repeat > 0f)
                e.due += e.repeat;
            else
                e.cancelled = true;
            long before = watch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                e.target.Call(e.owner);
            }
            catch (Exception ex)
            {
                log.Error(Runtime.ErrorLine(e.owner, e.name, ex));
            }
            if (watch is not null && GC.GetAllocatedBytesForCurrentThread() - before is > 0 and var used)
                watch(e.owner, "delayed call " + e.name, used);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (e.cancelled)
            {
                e.owner = null!;
                e.target = null!;
                pool.Push(e);
            }
            else
                entries[w++] = e;
        }
        if (w < entries.Count)
            entries.RemoveRange(w, entries.Count - w);
    }

    internal void Clear()
    {
        entries.Clear();
    }
}
