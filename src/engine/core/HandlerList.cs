namespace Ironstrike.Engine;

/// <summary>
/// The handlers of one event in the order they were added, and the copy a call runs over: handlers
/// added or removed while it runs take effect from the next call. The copy is made again only after
/// a change, so a call allocates nothing.
/// </summary>
internal sealed class HandlerList<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> handlers = new();
    TDelegate[] snapshot = [];
    bool dirty;

    public int Count => handlers.Count;

    public void Add(TDelegate handler)
    {
        handlers.Add(handler);
        dirty = true;
    }

    /// <summary>Removes one registration of the handler (delegates compare by target and method).</summary>
    public void Remove(TDelegate handler)
    {
        if (handlers.Remove(handler))
            dirty = true;
    }

    public void Clear()
    {
        handlers.Clear();
        dirty = true;
    }

    public TDelegate[] Snapshot()
    {
        if (dirty)
        {
            snapshot = handlers.ToArray();
            dirty = false;
        }
        return snapshot;
    }
}
