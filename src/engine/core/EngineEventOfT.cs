namespace Ironstrike.Engine;

/// <summary>A list of handlers that receive a value (a slider's value, a field's text); see <see cref="EngineEvent"/>.</summary>
public sealed class EngineEvent<T>
{
    readonly HandlerList<Action<T>> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action<T> handler) => handlers.Add(handler);

    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Calls every handler with <paramref name="value"/>; then throws <see cref="EventHandlerException"/> if one failed.</summary>
    public void Invoke(T value)
    {
        var run = handlers.Snapshot();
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
            throw new EventHandlerException(first);
    }
}
