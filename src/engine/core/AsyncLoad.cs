namespace Ironstrike.Engine;

/// <summary>
/// An asynchronous scene load. Progress runs from 0 to 0.9 while the scene is prepared; the load is
/// done (progress 1) once the new scene is the active one.
/// </summary>
public sealed class AsyncLoad
{
    internal AsyncLoad(string sceneName, int buildIndex)
    {
        this.sceneName = sceneName;
        this.buildIndex = buildIndex;
    }

    public string sceneName { get; }

    public int buildIndex { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, a prepared scene waits at progress 0.9 instead of becoming active.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<AsyncLoad>? completed;

    internal void Complete(Log log)
    {
        progress = 1f;
        isDone = true;
        try
        {
            completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            log.Error($"Load completion handler for '{sceneName}' failed: {Runtime.Describe(ex)}");
        }
    }
}
