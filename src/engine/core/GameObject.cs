/*
 * Holds an object's identity, its component list and its two active states, and passes each change
 * on to the scene's runtime. The object's own flag is what SetActive writes; the hierarchy flag is
 * a cached result, stored through SetActiveInHierarchy, which the child searches read. Changes of
 * tag, layer, parent or active state return early or store the new value first, then notify the
 * tag index, physics or the hierarchy refresh, so those see the new state. Component lookups scan
 * the list in order of addition and skip destroyed entries.
 */
namespace Ironstrike.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag of its own, a transform and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    bool activeSelfFlag = true;
    /// <summary>
    /// Starts false, so a new object counts as inactive until SetActiveInHierarchy stores true.
    /// </summary>
    bool activeInHierarchyFlag;
    string tagValue = "Untagged";
    internal bool awaitingAwake;

    internal GameObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
        transform = new Transform { gameObject = this };
        transform.name = name;
        // The transform goes in first and directly, without AddComponent, so OnComponentAdded is
        // not called for it here.
        components.Add(transform);
    }

    /// <summary>The scene the object lives in (the persistent scene for objects that survive loads).</summary>
    public Scene scene { get; internal set; }

    public Transform transform { get; }

    int layerValue;

    /// <summary>0..31; physics queries filter by a mask of layers.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (layerValue == value)
                return;
            layerValue = value;
            // The broadphase files each collider under its layer, so its queries pass over others unread.
            if (transform.physicsWatcher is { } world)
                world.LayerChanged(this);
        }
    }

    public string tag
    {
        get => tagValue;
        set
        {
            if (tagValue == value)
                return;
            // Null is stored as "Untagged", so the tag never reads back as null.
            tagValue = value ?? "Untagged";
            scene.runtime.Tags.Changed(this);
        }
    }

    public bool CompareTag(string t) => tagValue == t;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; its children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || IsDestroyed)
            return;
        activeSelfFlag = value;
        scene.runtime.RefreshHierarchy(this);
    }

    /// <summary>
    /// Reads the parent's cached flag, so a parent must be refreshed before its children or they
    /// compute from a stale state.
    /// </summary>
    internal bool ParentActive => transform.parent is null || transform.parent.gameObject.activeInHierarchyFlag;

    internal bool ComputeActive() => activeSelfFlag && !IsDestroyed && ParentActive && !scene.isStaging;

    /// <summary>Like <see cref="ComputeActive"/>, but reads every ancestor's own flag rather than its cached state.</summary>
    internal bool ComputeActiveUpwards()
    {
        if (scene.isStaging)
            return false;
        // Starts at the object itself: with own flags A on, B off, C on down a chain, C gives
        // false at B, even if B's cached flag still says active.
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject;
            if (!g.activeSelfFlag || g.IsDestroyed)
                return false;
        }
        return true;
    }

    internal void SetActiveInHierarchy(bool v) => activeInHierarchyFlag = v;

    internal void OnParentChanged()
    {
        var parent = transform.parent;
        if (parent is not null && !ReferenceEquals(parent.gameObject.scene, scene))
            scene.runtime.MoveToScene(this, parent.gameObject.scene);
        // The scene property is read afresh here, after any move, so these calls go to the scene
        // the object belongs to by then.
        scene.RootsChanged(this);
        scene.runtime.Physics.HierarchyChanged(transform);
        scene.runtime.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // The initializer runs after T's constructor, so a component's constructor cannot use
        // gameObject yet; owner, name and flags are all set before the runtime hears of it.
        var c = new T { gameObject = this };
        c.name = name;
        c.flags = Component.FlagsOf(typeof(T));
        components.Add(c);
        scene.runtime.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // On false the out value is null despite its non-nullable type, so callers must test the
        // result first.
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search, not just its own components.
        if (!includeInactive && !activeInHierarchyFlag)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // Depth first: the first child's entire subtree is searched before the second child.
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared here and not in CollectInChildren, whose recursion appends to the same list and
        // would otherwise wipe earlier finds.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag)
            return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
            ch[i].gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object and ignores active state, so a component on an inactive ancestor
        // is found too.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Creates a child object.</summary>
    public GameObject CreateChild(string childName)
    {
        var child = scene.Create(childName);
        child.transform.SetParent(transform, false);
        return child;
    }
}
