namespace Ironstrike.Engine;

/// <summary>
/// The handlers of one event in the order they were added, and the copy a call runs over: handlers
/// added or removed while it runs take effect from the next call. The copy is made when the list
/// changes (mostly while objects are built), not at the next call, so a call allocates nothing, even
/// the first one in play of a listener set up with the scene.
/// </summary>
internal sealed class HandlerList<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> handlers = new();
    TDelegate[] snapshot = [];

    public int Count => handlers.Count;

    public void Add(TDelegate handler)
    {
        handlers.Add(handler);
        snapshot = handlers.ToArray();
    }

    /// <summary>Removes one registration of the handler (delegates compare by target and method).</summary>
    public void Remove(TDelegate handler)
    {
        if (handlers.Remove(handler))
            snapshot = handlers.ToArray();
    }

    public void Clear()
    {
        handlers.Clear();
        snapshot = [];
    }

    /// <summary>The handlers as they stood at the last change; a call in progress keeps the copy it started with.</summary>
    public TDelegate[] Snapshot() => snapshot;
}
