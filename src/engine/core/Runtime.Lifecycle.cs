namespace Ironstrike.Engine;

/// <summary>
/// The lifecycle calls: creation and enable/disable as objects change, first-frame calls, the per-frame
/// and physics-step lists, and moves between scenes.
/// </summary>
public sealed partial class Runtime
{
    readonly List<Component> startQueue = new();
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> appListeners = new();
    readonly Stack<List<GameObject>> pendingPool = new();

    // Components built ahead (a pool's stock) that will join the per-frame lists on their first active
    // frame: the lists keep room for them, so a fight bringing out its stock never grows them.
    int roomUpdate, roomLate, roomFixed, roomStart, roomBodies, roomColliders;
    // The stock's renderers, all of which may be drawn at once (every enemy of a pool out in a fight).
    int stockRenderers;
    readonly List<Component> roomScratch = new();

    /// <summary>Keeps room in the per-frame lists for the not yet started components of an object tree.</summary>
    internal void ReserveListRoom(GameObject root)
    {
        roomScratch.Clear();
        root.GetComponentsInChildren(roomScratch, includeInactive: true);
        for (int i = 0; i < roomScratch.Count; i++)
        {
            var c = roomScratch[i];
            if (c.started || c.roomReserved)
                continue;
            c.roomReserved = true;
            roomStart++;
            if (c is Render.MeshRenderer)
                stockRenderers++;
            if ((c.flags & LifecycleFlags.Update) != 0)
                roomUpdate++;
            if ((c.flags & LifecycleFlags.LateUpdate) != 0)
                roomLate++;
            if ((c.flags & LifecycleFlags.FixedUpdate) != 0)
                roomFixed++;
            // A limp body's pieces and a dropped gun become free bodies in play.
            if (c is Physics.Rigidbody)
                roomBodies++;
            // A spawned enemy's hit zones join the scene's colliders.
            if (c is Physics.Collider)
                roomColliders++;
        }
        roomScratch.Clear();
        // A frame may bring out the whole stock at once (a wave): each waits in the start queue then.
        startQueue.EnsureCapacity(startQueue.Count + roomStart);
        updaters.EnsureCapacity(updaters.Count + roomUpdate);
        lateUpdaters.EnsureCapacity(lateUpdaters.Count + roomLate);
        fixedUpdaters.EnsureCapacity(fixedUpdaters.Count + roomFixed);
        var drawn = Render.RenderWorld.Of(this).renderers;
        drawn.Reserve(drawn.Count + stockRenderers);
        Physics.ReserveBodies(roomBodies);
        Physics.ReserveColliders(roomColliders);
    }

    void ReleaseListRoom(Component c)
    {
        c.roomReserved = false;
        roomStart--;
        if ((c.flags & LifecycleFlags.Update) != 0)
            roomUpdate--;
        if ((c.flags & LifecycleFlags.LateUpdate) != 0)
            roomLate--;
        if ((c.flags & LifecycleFlags.FixedUpdate) != 0)
            roomFixed--;
        if (c is Physics.Rigidbody)
            roomBodies--;
        if (c is Physics.Collider)
            roomColliders--;
    }

    void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.IsDestroyed || c.started || !c.isActiveAndEnabled)
                continue;
            c.started = true;
            if (c.roomReserved)
                ReleaseListRoom(c);
            long before = allocationWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                c.Start();
            }
            catch (Exception ex)
            {
                Report(c, "Start", ex);
            }
            if (allocationWatch is not null)
                Watched(c, "Start", before);
            if ((c.flags & LifecycleFlags.Update) != 0)
                updaters.Add(c);
            if ((c.flags & LifecycleFlags.LateUpdate) != 0)
                lateUpdaters.Add(c);
            if ((c.flags & LifecycleFlags.FixedUpdate) != 0)
                fixedUpdaters.Add(c);
        }
        startQueue.Clear();
    }

    void RunFixedSteps()
    {
        Time.stepsThisFrame = 0;
        float step = Time.fixedDeltaTime;
        if (step <= 0f)
            return;
        while (Time.IsDue(Time.time, Time.fixedTime + step))
        {
            if (Time.stepsThisFrame >= Time.maximumStepsPerFrame)
            {
                // A long frame: drop what is left rather than fall further behind.
                Time.fixedTime = Time.time;
                break;
            }
            Time.fixedTime += step;
            Time.stepsThisFrame++;
            Time.inFixedStep = true;
            Time.deltaTime = step;
            RunList(fixedUpdaters, LifecycleFlags.FixedUpdate);
            long before = allocationWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            Physics.Step(step);
            if (allocationWatch is not null)
                Watched(null, "physics step (contacts and triggers)", before);
            Time.inFixedStep = false;
            Time.deltaTime = Time.frameDeltaTime;
        }
    }

    void RunList(List<Component> list, LifecycleFlags which)
    {
        // Those listed when the pass starts; one enabled in it is only appended, so the entries read
        // here stay as they are. Read through a span: the list's own indexer over our classes is a
        // call into the runtime library for every entry in code compiled ahead of time.
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < entries.Length; i++)
        {
            var c = entries[i];
            if (!c.isActiveAndEnabled)
                continue;
            long before = allocationWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                switch (which)
                {
                    case LifecycleFlags.Update:
                        c.Update();
                        break;
                    case LifecycleFlags.LateUpdate:
                        c.LateUpdate();
                        break;
                    default:
                        c.FixedUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                Report(c, which.ToString(), ex);
            }
            if (allocationWatch is not null)
                Watched(c, which == LifecycleFlags.Update ? "Update" : which == LifecycleFlags.LateUpdate ? "LateUpdate" : "FixedUpdate", before);
        }
    }

    internal void OnObjectCreated(GameObject go) => RefreshHierarchy(go);

    internal void OnComponentAdded(Component c) => ApplyLifecycle(c.gameObject);

    internal void RefreshHierarchy(GameObject go)
    {
        bool was = go.activeInHierarchy;
        bool now = go.ComputeActive();
        go.SetActiveInHierarchy(now);
        if (was && !now)
            StopRoutinesOf(go);
        ApplyLifecycle(go);
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
            RefreshHierarchy(ch[i].gameObject);
    }

    void StopRoutinesOf(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.routines.Count > 0)
                b.StopAllRoutines();
    }

    void ApplyLifecycle(GameObject go)
    {
        if (go.scene.IsBuilding || go.scene.isStaging)
        {
            // A flag rather than a list search: a big scene adds many components to many objects.
            if (!go.awaitingAwake)
            {
                go.awaitingAwake = true;
                go.scene.pendingAwake.Add(go);
            }
            return;
        }
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
                continue;
            if (!c.awakeCalled && go.activeInHierarchy)
            {
                c.awakeCalled = true;
                if ((c.flags & LifecycleFlags.AppState) != 0)
                    appListeners.Add(c);
                try
                {
                    c.Awake();
                }
                catch (Exception ex)
                {
                    Report(c, "Awake", ex);
                }
            }
            RefreshEnabled(c);
        }
    }

    internal void AwakenPending(Scene scene)
    {
        var pending = scene.pendingAwake;
        if (pending.Count == 0)
            return;
        // An Awake may build a template, which wakes its own objects before it returns; each pass
        // works on its own copy, so the outer pass neither runs twice nor hands over its objects.
        var work = pendingPool.Count > 0 ? pendingPool.Pop() : new List<GameObject>();
        work.AddRange(pending);
        pending.Clear();
        // Flags first, each read up to its root: an object listed before its parent (made first,
        // moved under it later) must see the parent's final state.
        for (int i = 0; i < work.Count; i++)
        {
            var go = work[i];
            go.awaitingAwake = false;
            if (go.IsDestroyed)
                continue;
            bool was = go.activeInHierarchy;
            bool now = go.ComputeActiveUpwards();
            go.SetActiveInHierarchy(now);
            if (was && !now)
                StopRoutinesOf(go);
        }
        // Creation order: a parent's components before its children's.
        for (int i = 0; i < work.Count; i++)
        {
            if (!work[i].IsDestroyed)
                ApplyLifecycle(work[i]);
        }
        work.Clear();
        pendingPool.Push(work);
    }

    internal void RefreshEnabled(Component c)
    {
        var go = c.gameObject;
        if (go.scene.IsBuilding || go.scene.isStaging)
        {
            if (!c.awakeCalled)
                return;
        }
        bool should = c.enabled && go.activeInHierarchy && c.awakeCalled && !c.IsDestroyed;
        if (should && !c.enableCalled)
        {
            c.enableCalled = true;
            try
            {
                c.OnEnable();
            }
            catch (Exception ex)
            {
                Report(c, "OnEnable", ex);
            }
            if (!c.started && !c.startQueued && c.enableCalled)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
        }
        else if (!should && c.enableCalled)
        {
            c.enableCalled = false;
            try
            {
                c.OnDisable();
            }
            catch (Exception ex)
            {
                Report(c, "OnDisable", ex);
            }
        }
    }

    internal void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform;
        while (root.parent is not null)
            root = root.parent;
        MoveToScene(root.gameObject, PersistentScene);
    }

    internal void MoveToScene(GameObject go, Scene target)
    {
        var old = go.scene;
        if (ReferenceEquals(old, target))
            return;
        old.roots.Remove(go);
        SetSceneRecursive(go, target);
        if (go.transform.parent is null)
            target.roots.Add(go);
    }

    static void SetSceneRecursive(GameObject go, Scene target)
    {
        go.scene = target;
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
            SetSceneRecursive(ch[i].gameObject, target);
    }
}
