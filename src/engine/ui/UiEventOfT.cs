/*
 * Adding or removing handlers only marks the list dirty; the next Invoke copies it to an array and
 * reuses that copy until another change.
 */
namespace Ironstrike.Engine.UI;

/// <summary>A list of handlers that receive a value (a slider's value, a field's text); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> handlers = new();
    Action<T>[] snapshot = [];
    bool dirty;

    public int Count => handlers.Count;

    public void AddListener(Action<T> handler)
    {
        handlers.Add(handler);
        dirty = true;
    }

    /// <summary>
    /// A handler added twice still runs once after one removal; removing an unknown one keeps the
    /// current array.
    /// </summary>
    public void RemoveListener(Action<T> handler)
    {
        if (handlers.Remove(handler))
            dirty = true;
    }

    public void RemoveAllListeners()
    {
        handlers.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = handlers.ToArray();
            dirty = false;
        }
        // The local holds this run to one array even if a handler changes the list and invokes the
        // event again.
        var run = snapshot;
        Exception? first = null;
        for (int i = 0; i < run.Length; i++)
        {
            try
            {
                run[i](value);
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
