namespace Ironstrike.Engine;

/// <summary>One entry of the build list: a position, a name and the builder that fills the scene.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);

/// <summary>
/// The build list and scene loading. A single-mode load destroys every object of the active scene
/// (not those marked to survive) and builds the new one; it takes effect at the start of the next frame.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<SceneEntry> build = new();
    internal PendingLoad? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    internal sealed class PendingLoad
    {
        public int index;
        public AsyncLoad? async;
        public Scene? staged;
    }

    /// <summary>Replaces the build list.</summary>
    public void SetBuildList(IEnumerable<SceneEntry> entries)
    {
        build.Clear();
        build.AddRange(entries);
    }

    public void Add(string name, Action<Scene> builder) => build.Add(new SceneEntry(name, builder));

    public int sceneCountInBuildSettings => build.Count;

    public IReadOnlyList<SceneEntry> BuildList => build;

    public string GetSceneName(int buildIndex) => buildIndex >= 0 && buildIndex < build.Count ? build[buildIndex].Name : "";

    public int IndexOf(string sceneName)
    {
        for (int i = 0; i < build.Count; i++)
            if (build[i].Name == sceneName)
                return i;
        return -1;
    }

    public bool HasScene(string sceneName) => IndexOf(sceneName) >= 0;

    public Scene GetActiveScene() => runtime.ActiveScene;

    /// <summary>True while a load was asked for and has not yet made its scene active.</summary>
    public bool IsLoading => pending is not null;

    /// <summary>Loads a scene by name at the start of the next frame. Unknown names are refused with a log line.</summary>
    public bool LoadScene(string sceneName) => Request(IndexOf(sceneName), sceneName, false, out _) || pendingIs(sceneName);

    public bool LoadScene(int buildIndex) => Request(buildIndex, null, false, out _) || pendingIs(GetSceneName(buildIndex));

    /// <summary>Starts an asynchronous load; null (and a log line) when the build has no such scene.</summary>
    public AsyncLoad? LoadSceneAsync(string sceneName) => Request(IndexOf(sceneName), sceneName, true, out var load) ? load : null;

    public AsyncLoad? LoadSceneAsync(int buildIndex) => Request(buildIndex, null, true, out var load) ? load : null;

    bool pendingIs(string sceneName) => pending is not null && GetSceneName(pending.index) == sceneName && sceneName != "";

    // A load at once (the win panel's Next, in play) takes the request its last one left and makes no
    // handle; only an asynchronous load has one for its caller to follow.
    bool Request(int index, string? asked, bool async, out AsyncLoad? load)
    {
        load = null;
        if (index < 0 || index >= build.Count)
        {
            if (asked is null)
                runtime.Log.Warning($"Scene '#{index}' is not in the build list; load refused");
            else
                runtime.Log.Warning($"Scene '{asked}' is not in the build list; load refused");
            return false;
        }
        if (pending?.staged is not null)
            runtime.DiscardStaged(pending.staged);
        if (async)
            load = new AsyncLoad(build[index].Name, index);
        var request = spare ?? new PendingLoad();
        spare = null;
        request.index = index;
        request.async = load;
        request.staged = null;
        pending = request;
        return true;
    }

    PendingLoad? spare;

    /// <summary>A request applied at once goes back for the next load to take.</summary>
    internal void Applied(PendingLoad request)
    {
        if (request.async is null && !ReferenceEquals(request, pending))
        {
            request.staged = null;
            spare = request;
        }
    }

    internal SceneEntry Entry(int index) => build[index];
}
