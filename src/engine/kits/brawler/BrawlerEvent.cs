namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// A list of parameterless handlers bound by a scene (a screen's button, the level's complete
/// binding). A handler that throws is logged and the others still run.
/// </summary>
public sealed class BrawlerEvent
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

    public void Invoke(Log log)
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
                log.Error($"brawler handler {run[i].Method.Name} failed: {ex.Message}");
            }
        }
    }
}
