namespace Ironstrike.Engine;

/// <summary>
/// A loaded scene: its root objects and its name and build position. Reach the host's services
/// through <see cref="runtime"/>.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal int buildDepth;
    internal readonly List<GameObject> pendingAwake = new();
    readonly Dictionary<Type, object> services = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        this.runtime = runtime;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public Runtime runtime { get; }

    public string name { get; }

    /// <summary>Position in the build list; -1 for scenes made in code outside it.</summary>
    public int buildIndex { get; }

    /// <summary>True while an asynchronous load prepares this scene; its objects stay dormant.</summary>
    public bool isStaging { get; internal set; }

    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>True while a builder or template is filling the scene; lifecycle calls wait for the end.</summary>
    public bool IsBuilding => buildDepth > 0;

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject Create(string name)
    {
        var target = LiveScene(name);
        if (!ReferenceEquals(target, this))
            return target.Create(name);
        var go = new GameObject(name, this);
        roots.Add(go);
        runtime.OnObjectCreated(go);
        return go;
    }

    /// <summary>
    /// The scene new objects should go into. A scene that was unloaded keeps no objects: whatever is
    /// made there through a stale reference would never be destroyed, so it goes into the active scene.
    /// </summary>
    internal Scene LiveScene(string objectName)
    {
        var active = runtime.ActiveScene;
        if (isLoaded || ReferenceEquals(active, this) || !active.isLoaded)
            return this;
        runtime.Log.Warning($"'{objectName}' was made in the unloaded scene '{name}'; it goes into '{active.name}'");
        return active;
    }

    /// <summary>
    /// Opens a build: objects and components created until the matching <see cref="EndBuild"/> get
    /// their creation and enable calls only then, so the builder can set every field first.
    /// </summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0)
            throw new InvalidOperationException("EndBuild without BeginBuild");
        buildDepth--;
        if (buildDepth == 0 && !isStaging)
            runtime.AwakenPending(this);
    }

    int rootRoom;

    /// <summary>
    /// Keeps room among the root objects for <paramref name="count"/> pieces that may come loose later (a
    /// limp body's parts, a dropped gun), so their going free in play grows no list.
    /// </summary>
    internal void ReserveRoots(int count)
    {
        rootRoom += Math.Max(0, count);
        roots.EnsureCapacity(roots.Count + rootRoom);
    }

    internal void RootsChanged(GameObject go)
    {
        bool isRoot = go.transform.parent is null;
        int idx = RootSlot(go);
        if (isRoot && idx < 0 && !go.IsDestroyed && ReferenceEquals(go.scene, this))
            roots.Add(go);
        else if (!isRoot && idx >= 0)
            roots.RemoveAt(idx);
    }

    // Where the object is among the roots, or -1: by reference (the list's own search asks each root's Equals,
    // which counts every destroyed object equal to another), from the end, where pieces that came loose
    // lately (a limp body's parts going back on the body for its next life) were added.
    int RootSlot(GameObject go)
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(roots[i], go))
                return i;
        return -1;
    }

    /// <summary>Finds an active object by name anywhere in the scene.</summary>
    public GameObject? Find(string objectName)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.activeInHierarchy)
                continue;
            if (r.name == objectName)
                return r;
            var t = FindActive(r.transform, objectName);
            if (t is not null)
                return t;
        }
        return null;
    }

    static GameObject? FindActive(Transform t, string objectName)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (!c.activeInHierarchy)
                continue;
            if (c.name == objectName)
                return c;
            var d = FindActive(c.transform, objectName);
            if (d is not null)
                return d;
        }
        return null;
    }

    /// <summary>Finds an object by name, active or not.</summary>
    public GameObject? FindAny(string objectName)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.name == objectName)
                return r;
            var t = r.transform.FindDeep(objectName);
            if (t is not null)
                return t.gameObject;
        }
        return null;
    }

    /// <summary>Every component of a type in the scene, active ones only unless asked.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++)
            roots[i].CollectInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c is not null)
                return c;
        }
        return null;
    }

    // ---- services this scene installs (kit hooks, per-scene rules) ----

    /// <summary>
    /// Installs a service for this scene only, replacing one of the same type. It is dropped (and
    /// disposed, if it is disposable) when the scene unloads, so it is never live in another scene.
    /// </summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The service of type <typeparamref name="T"/> this scene installed, or null.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The service the scene of <paramref name="go"/> installed; for an object kept across loads (or
    /// one whose scene has none), the active scene's. Null when neither has one.
    /// </summary>
    public static T? ServiceFor<T>(GameObject go) where T : class
    {
        var own = go.scene;
        if (own.services.Count > 0 && own.services.TryGetValue(typeof(T), out var s))
            return (T)s;
        var active = own.runtime.ActiveScene;
        if (!ReferenceEquals(active, own) && active.services.TryGetValue(typeof(T), out s))
            return (T)s;
        return null;
    }

    /// <summary>Drops every service of the scene, disposing those that are disposable; a failure is logged.</summary>
    internal void DropServices(Log log)
    {
        if (services.Count == 0)
            return;
        foreach (var service in services.Values)
        {
            if (service is not IDisposable d)
                continue;
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                log.Error($"{service.GetType().Name} of scene '{name}' failed to shut down: {Runtime.Describe(ex)}");
            }
        }
        services.Clear();
    }

    public override string ToString() => name;
}
