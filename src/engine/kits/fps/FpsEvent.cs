namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// A list of parameterless handlers bound by a scene (a character's on-death event). A handler that
/// throws is logged and the others still run, so one broken binding cannot stop a death.
/// </summary>
public sealed class FpsEvent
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

    /// <summary>Calls every handler in the order they were added.</summary>
    public void Invoke(Log? log = null)
    {
        if (dirty)
        {
            snapshot = handlers.ToArray();
            dirty = false;
        }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try
            {
                run[i]();
            }
            catch (Exception ex)
            {
                log?.Error($"on-death handler {run[i].Method.Name} failed: {ex.Message}");
            }
        }
    }
}
