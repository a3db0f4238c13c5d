namespace Ironstrike.Engine;

/// <summary>
/// The handlers of an event, kept in an array that grows only when it is full. A multicast delegate
/// builds a new delegate and list at each subscription, so a component that listens while it is
/// switched on would make garbage every time it is shown; this makes none once its room is there.
/// Called as a multicast delegate is: in the order added, over the handlers there were when the call
/// began (one added or removed during the call takes effect from the next), a handler that throws
/// stopping the rest; <see cref="Remove"/> takes off the last equal handler, as delegate removal does.
/// </summary>
public sealed class Listeners<T>
{
    Action<T>[] handlers;
    int count;
    // Calls under way: while any is, a change copies the array rather than editing the one being walked.
    int calling;

    public Listeners(int capacity = 4) => handlers = new Action<T>[Math.Max(1, capacity)];

    public int Count => count;

    public void Add(Action<T>? handler)
    {
        if (handler is null)
            return;
        if (count == handlers.Length || calling > 0)
            Reallocate(count == handlers.Length ? handlers.Length * 2 : handlers.Length);
        handlers[count++] = handler;
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null)
            return;
        for (int i = count - 1; i >= 0; i--)
        {
            if (!handlers[i].Equals(handler))
                continue;
            if (calling > 0)
                Reallocate(handlers.Length);
            Array.Copy(handlers, i + 1, handlers, i, count - i - 1);
            handlers[--count] = null!;
            return;
        }
    }

    public void Invoke(T value)
    {
        var now = handlers;
        int n = count;
        calling++;
        try
        {
            for (int i = 0; i < n; i++)
                now[i](value);
        }
        finally
        {
            calling--;
        }
    }

    void Reallocate(int size)
    {
        var fresh = new Action<T>[size];
        Array.Copy(handlers, fresh, count);
        handlers = fresh;
    }
}
