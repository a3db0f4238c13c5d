using System.Collections;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Platform;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine;

/// <summary>
/// The running game: the services a host owns (clocks, random, store, log, input, physics, audio,
/// platform) and the frame loop that drives every component's lifecycle. A host creates one and
/// calls <see cref="Update"/> then <see cref="EndFrame"/> once per frame, drawing in between.
/// </summary>
public sealed class Runtime
{
    readonly List<Component> startQueue = new();
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> appListeners = new();
    readonly List<Routine> routineList = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject target, double due)> delayedDestroys = new();
    readonly Dictionary<Type, object> services = new();
    readonly List<Component> scratch = new();
    readonly Stack<List<GameObject>> pendingPool = new();
    bool listsDirty;

    public Runtime(RuntimeOptions options)
    {
        Log = options.Log ?? new Log();
        Clock = options.Clock ?? TimeProvider.System;
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? new PrefsStore(new MemoryPrefsBackend(), Log);
        // The game's class-wide progress record reaches the store of the game started last through this.
        PrefsStore.Current = Store;
        Platform = options.Platform ?? new HeadlessPlatform(Log);
        Time = new GameTime();
        Input = new InputState();
        Tags = new TagIndex();
        Invokes = new InvokeScheduler(Time, Log);
        MainThread = new MainThreadDispatcher(Log);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(options.SoundOutput ?? new NullSoundOutput(), Log);
        PersistentScene = new Scene(this, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(this, options.InitialSceneName, -1);
    }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public PrefsStore Store { get; }

    public Log Log { get; }

    /// <summary>The wall clock of the host; fake in tests.</summary>
    public TimeProvider Clock { get; }

    public InputState Input { get; }

    public TagIndex Tags { get; }

    public InvokeScheduler Invokes { get; }

    public MainThreadDispatcher MainThread { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public AudioSystem Audio { get; }

    public IPlatformServices Platform { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive single-mode loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>True while the app is in the background (focus lost).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raised on the main thread when the app goes to the background (true) or returns (false).</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>Raised when a new scene became active.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Raised after the frame's every-frame work, before drawing.</summary>
    public event Action? FrameUpdated;

    public int ActiveUpdaters => updaters.Count;

    public int RoutineCount => routineList.Count;

    // ---- services registry for kits and SDKs the host adds ----

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- frame loop ----

    /// <summary>Runs one frame up to (not including) drawing.</summary>
    public void Update(float realDelta)
    {
        MainThread.Drain();
        ApplyPendingScene();
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        RunStarts();
        RunFixedSteps();
        RunList(updaters, LifecycleFlags.Update);
        RunRoutines();
        Invokes.Run();
        RunList(lateUpdaters, LifecycleFlags.LateUpdate);
        if (FrameUpdated is not null)
        {
            try
            {
                FrameUpdated();
            }
            catch (Exception ex)
            {
                Log.Error("Frame handler failed: " + Describe(ex));
            }
        }
    }

    /// <summary>Finishes the frame after drawing: destructions, then the store flush.</summary>
    public void EndFrame()
    {
        DueDelayedDestroys();
        ProcessDestroyQueue();
        if (listsDirty)
            CompactLists();
        Input.EndFrame();
        Store.EndFrame();
        Time.frameCount++;
    }

    /// <summary>The app lost (true) or regained (false) the foreground.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        // A copy, because a listener may create or destroy others while being told.
        scratch.Clear();
        scratch.AddRange(appListeners);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (!c.awakeCalled || c.IsDestroyed)
                continue;
            try
            {
                c.OnApplicationFocus(!paused);
            }
            catch (Exception ex)
            {
                Report(c, "OnApplicationFocus", ex);
            }
            try
            {
                c.OnApplicationPause(paused);
            }
            catch (Exception ex)
            {
                Report(c, "OnApplicationPause", ex);
            }
        }
        scratch.Clear();
        try
        {
            ApplicationPauseChanged?.Invoke(paused);
        }
        catch (Exception ex)
        {
            Log.Error("Application pause handler failed: " + Describe(ex));
        }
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
            try
            {
                c.Start();
            }
            catch (Exception ex)
            {
                Report(c, "Start", ex);
            }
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
            Physics.Step(step);
            Time.inFixedStep = false;
            Time.deltaTime = Time.frameDeltaTime;
        }
    }

    void RunList(List<Component> list, LifecycleFlags which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled)
                continue;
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
        }
    }

    // ---- routines ----

    internal Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine of {owner.GetType().Name} on '{owner.gameObject.name}' not started: the object is inactive");
            r.Finish();
            return r;
        }
        owner.routines.Add(r);
        routineList.Add(r);
        Advance(r);
        return r;
    }

    void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception ex)
        {
            Report(r.owner, "routine", ex);
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.Finish();
            return;
        }
        r.Arm(r.body.Current, Time);
        r.armedFrame = Time.frameSerial;
    }

    void RunRoutines()
    {
        int n = routineList.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var r = routineList[i];
            if (!r.IsRunning)
            {
                any = true;
                continue;
            }
            if (r.owner.IsDestroyed || !r.owner.gameObject.activeInHierarchy)
            {
                r.Stop();
                any = true;
                continue;
            }
            if (r.armedFrame >= Time.frameSerial || !IsReady(r))
                continue;
            Advance(r);
            if (!r.IsRunning)
                any = true;
        }
        if (any)
        {
            int w = 0;
            for (int i = 0; i < routineList.Count; i++)
            {
                var r = routineList[i];
                if (r.IsRunning)
                    routineList[w++] = r;
                else
                    r.owner.routines.Remove(r);
            }
            routineList.RemoveRange(w, routineList.Count - w);
        }
    }

    bool IsReady(Routine r)
    {
        try
        {
            return r.Ready(Time);
        }
        catch (Exception ex)
        {
            // A broken wait condition ends its own routine, not the frame.
            Report(r.owner, "routine", ex);
            r.Stop();
            return false;
        }
    }

    // ---- objects and lifecycle ----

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

    // ---- destruction ----

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed)
            return;
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Time.time + delay));
            return;
        }
        if (target.IsDestroying)
            return;
        target.IsDestroying = true;
        destroyQueue.Add(target);
    }

    void DueDelayedDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (t, due) = delayedDestroys[i];
            if (t.IsDestroyed)
            {
                delayedDestroys.RemoveAt(i);
                continue;
            }
            if (Time.IsDue(Time.time, due))
            {
                delayedDestroys.RemoveAt(i);
                RequestDestroy(t, 0f);
            }
        }
    }

    void ProcessDestroyQueue()
    {
        // Destroying can queue more (an OnDestroy that destroys another object); run until empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its children at once. Scene loads use this; game code uses Destroy.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        go.IsDestroying = true;
        var ch = go.transform.children;
        for (int i = ch.Count - 1; i >= 0; i--)
            DestroyNow(ch[i].gameObject);
        bool was = go.activeInHierarchy;
        go.SetActiveInHierarchy(false);
        if (was)
            StopRoutinesOf(go);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            RetireComponent(comps[i]);
        if (go.transform.parent is { } parent)
            parent.children.Remove(go.transform);
        go.scene.roots.Remove(go);
        Tags.Remove(go);
        go.IsDestroyed = true;
        listsDirty = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Transform)
        {
            c.IsDestroying = false;
            Log.Warning($"A transform cannot be destroyed on its own; destroy '{c.gameObject.name}' instead");
            return;
        }
        RetireComponent(c);
        c.gameObject.components.Remove(c);
        listsDirty = true;
    }

    void RetireComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.IsDestroying = true;
        if (c.enableCalled)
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
        if (c is Behaviour b)
            b.StopAllRoutines();
        if (c.awakeCalled)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                Report(c, "OnDestroy", ex);
            }
        }
        c.IsDestroyed = true;
    }

    void CompactLists()
    {
        listsDirty = false;
        Compact(updaters);
        Compact(lateUpdaters);
        Compact(fixedUpdaters);
        Compact(appListeners);
    }

    static void Compact(List<Component> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed)
                list[w++] = list[i];
        if (w < list.Count)
            list.RemoveRange(w, list.Count - w);
    }

    // ---- scenes ----

    void ApplyPendingScene()
    {
        var p = Scenes.pending;
        if (p is null)
            return;
        var entry = Scenes.Entry(p.index);
        if (p.async is not null)
        {
            if (p.staged is null)
            {
                // Preparation: build the whole scene dormant; it becomes active on a later frame.
                var staged = new Scene(this, entry.Name, p.index) { isStaging = true };
                BuildInto(staged, entry);
                p.staged = staged;
                p.async.progress = 0.9f;
                return;
            }
            if (!p.async.allowSceneActivation)
                return;
            Scenes.pending = null;
            var old = ActiveScene;
            TearDown(old);
            ActiveScene = p.staged;
            p.staged.isStaging = false;
            AwakenPending(p.staged);
            RaiseSceneActivated(ActiveScene);
            p.async.Complete(Log);
            return;
        }
        Scenes.pending = null;
        TearDown(ActiveScene);
        var scene = new Scene(this, entry.Name, p.index);
        ActiveScene = scene;
        BuildInto(scene, entry);
        RaiseSceneActivated(scene);
    }

    void RaiseSceneActivated(Scene scene)
    {
        try
        {
            SceneActivated?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene activation handler failed for '{scene.name}': {Describe(ex)}");
        }
    }

    void BuildInto(Scene scene, SceneEntry entry)
    {
        scene.BeginBuild();
        try
        {
            entry.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{entry.Name}' failed to build: {Describe(ex)}");
        }
        finally
        {
            scene.EndBuild();
        }
    }

    void TearDown(Scene scene)
    {
        scene.isLoaded = false;
        // An OnDestroy may make new objects here (a drop, an effect); they go too, so keep going until
        // the scene is empty. The bound stops a destroy handler that always makes another.
        int budget = 100_000;
        while (scene.roots.Count > 0 && budget-- > 0)
            DestroyNow(scene.roots[^1]);
        if (scene.roots.Count > 0)
            Log.Warning($"Scene '{scene.name}' kept making objects while it was unloaded; {scene.roots.Count} left behind");
        scene.roots.Clear();
        scene.DropServices(Log);
        // Whatever was queued for destruction in the old scene is gone already.
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        CompactLists();
    }

    internal void DiscardStaged(Scene staged)
    {
        for (int i = staged.roots.Count - 1; i >= 0; i--)
            DestroyNow(staged.roots[i]);
        for (int i = 0; i < staged.pendingAwake.Count; i++)
            staged.pendingAwake[i].awaitingAwake = false;
        staged.pendingAwake.Clear();
        staged.DropServices(Log);
    }

    /// <summary>Destroys every object of every scene; used when a host shuts down.</summary>
    public void Shutdown()
    {
        TearDown(ActiveScene);
        TearDown(PersistentScene);
        Store.Flush();
        if (PrefsStore.Current == Store)
            PrefsStore.Current = null;
        // Services such as the analytics writer hold queued work that must reach the disk.
        foreach (var service in services.Values)
        {
            if (service is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception ex)
                {
                    Log.Error($"{service.GetType().Name} failed to shut down: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        services.Clear();
    }

    internal void Report(Component c, string where, Exception ex) => Log.Error(ErrorLine(c, where, ex));

    /// <summary>The log line for an exception a component threw: its type, the call, the object, the exception.</summary>
    internal static string ErrorLine(Component c, string where, Exception ex) =>
        $"{c.GetType().Name}.{where} on '{(c.gameObject is { } go ? go.name : null)}': {Describe(ex)}";

    /// <summary>An exception's type and message on one line, whatever line breaks the message holds.</summary>
    internal static string Describe(Exception ex)
    {
        string message = ex.Message;
        if (message.Contains('\n') || message.Contains('\r'))
            message = message.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        return ex.GetType().Name + ": " + message;
    }

}
