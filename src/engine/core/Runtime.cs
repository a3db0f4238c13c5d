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
/// This file holds the services and the frame loop; the lifecycle calls, timed routines, destruction
/// and scene loading each have a file of their own (Runtime.Lifecycle.cs, Runtime.Routines.cs,
/// Runtime.Destruction.cs, Runtime.Scenes.cs).
/// </summary>
public sealed partial class Runtime
{
    readonly Dictionary<Type, object> services = new();
    readonly List<Component> scratch = new();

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

    /// <summary>
    /// A diagnostic tool's watch on what the frame loop allocates: while set, each call of a component's
    /// Start and frame methods, each routine step, each delayed call and each physics step that allocated
    /// is told with its component (null for the physics step), what was called and the bytes it took.
    /// Left null in play, where it costs one test per call.
    /// </summary>
    public Action<Component?, string, long>? AllocationWatch
    {
        get => allocationWatch;
        set
        {
            allocationWatch = value;
            Invokes.watch = value;
        }
    }

    Action<Component?, string, long>? allocationWatch;

    void Watched(Component? c, string what, long before)
    {
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        if (used > 0)
            allocationWatch?.Invoke(c, what, used);
    }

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
