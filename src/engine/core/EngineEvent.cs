namespace Ironstrike.Engine;

/// <summary>
/// A list of parameterless handlers bound by a scene: a button's click, a character's death, the
/// events of any kit. Handlers added or removed while it runs take effect from the next call, and one
/// handler that throws does not stop the others. <see cref="Invoke()"/> rethrows the first exception
/// after all ran (the UI system logs it); <see cref="Invoke(Log?, string)"/> logs each one itself.
/// <see cref="EngineEvent{T}"/> is the same list for handlers that receive a value.
/// </summary>
public sealed class EngineEvent
{
    readonly HandlerList<Action> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler);

    /// <summary>Removes one registration of the handler (delegates compare by target and method).</summary>
    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Calls every handler in the order they were added; then throws <see cref="EventHandlerException"/> if one failed.</summary>
    public void Invoke()
    {
        var run = handlers.Snapshot();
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
            throw new EventHandlerException(first);
    }

    /// <summary>
    /// Calls every handler in the order they were added; one that throws is logged as
    /// "<paramref name="what"/> handler Method failed: message" and the others still run.
    /// </summary>
    public void Invoke(Log? log, string what)
    {
        var run = handlers.Snapshot();
        for (int i = 0; i < run.Length; i++)
        {
            try
            {
                run[i]();
            }
            catch (Exception ex)
            {
                log?.Error($"{what} handler {run[i].Method.Name} failed: {ex.Message}");
            }
        }
    }
}
