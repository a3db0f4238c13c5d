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
    public bool LoadScene(string sceneName) => Request(IndexOf(sceneName), sceneName, false) is not null || pendingIs(sceneName);

    public bool LoadScene(int buildIndex) => Request(buildIndex, "#" + buildIndex, false) is not null || pendingIs(GetSceneName(buildIndex));

    /// <summary>Starts an asynchronous load; null (and a log line) when the build has no such scene.</summary>
    public AsyncLoad? LoadSceneAsync(string sceneName) => Request(IndexOf(sceneName), sceneName, true);

    public AsyncLoad? LoadSceneAsync(int buildIndex) => Request(buildIndex, "#" + buildIndex, true);

    bool pendingIs(string sceneName) => pending is not null && GetSceneName(pending.index) == sceneName && sceneName != "";

    AsyncLoad? Request(int index, string asked, bool async)
    {
        if (index < 0 || index >= build.Count)
        {
            runtime.Log.Warning($"Scene '{asked}' is not in the build list; load refused");
            return null;
        }
        if (pending?.staged is not null)
            runtime.DiscardStaged(pending.staged);
        var load = new AsyncLoad(build[index].Name, index);
        pending = new PendingLoad { index = index, async = async ? load : null };
        return load;
    }

    internal SceneEntry Entry(int index) => build[index];
}
