namespace Ironstrike.Engine.UI;

/// <summary>
/// A list of handlers a control calls (a button's click). Handlers added or removed while it runs
/// take effect from the next call. One handler that throws does not stop the others; the first
/// exception is rethrown after all ran, and the UI system logs it.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> handlers = new();
    Action[] snapshot = [];
    bool dirty;

    public int Count => handlers.Count;

    public void AddListener(Action handler)
    {
        handlers.Add(handler);
        dirty = true;
    }

    /// <summary>Removes one registration of the handler (delegates compare by target and method).</summary>
    public void RemoveListener(Action handler)
    {
        if (handlers.Remove(handler))
            dirty = true;
    }

    public void RemoveAllListeners()
    {
        handlers.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = handlers.ToArray();
            dirty = false;
        }
        var run = snapshot;
        Exception? first = null;
        for (int i = 0; i < run.Length; i++)
        {
            try
            {
                run[i]();
            }
            catch (Exception ex)
            {
                first ??= ex;
            }
        }
        if (first is not null)
            throw new UiHandlerException(first);
    }
}
