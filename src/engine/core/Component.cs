using System.Collections.Concurrent;
using System.Reflection;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine;

/// <summary>
/// Something attached to a game object. The lifecycle calls are virtual methods that a component
/// overrides; the engine only schedules the ones a type actually overrides.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabledSelf = true;
    internal bool awakeCalled;
    internal bool enableCalled;
    internal bool started;
    internal bool startQueued;

    /// <summary>Counted in the runtime's reserved room for the per-frame lists until it starts.</summary>
    internal bool roomReserved;
    internal LifecycleFlags flags;
    internal UI.UiPart uiPart;

    // Physics looks for the colliders of every object that moved; a flag is cheaper than a type test
    // against the collider base class for each component it passes.
    internal bool isCollider;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>A disabled component gets no every-frame calls; its object stays active.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
                return;
            enabledSelf = value;
            if (gameObject is not null)
                gameObject.scene.runtime.RefreshEnabled(this);
        }
    }

    /// <summary>True while the component is enabled on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enableCalled && !IsDestroyed;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>The running game this component belongs to.</summary>
    public Runtime runtime => gameObject.scene.runtime;

    /// <summary>On creation: once, when the object is first active.</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    /// <summary>On the first frame: once, before the first every-frame call, even at time scale 0.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The app went to the background (true) or came back to the foreground (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    // The flags are kept boxed: a table with a reference value runs the runtime's shared, compiled
    // ahead, code, where an enum value would have the JIT compile a table of its own on the first load.
    static readonly ConcurrentDictionary<Type, object> FlagCache = new();

    internal static LifecycleFlags FlagsOf(Type t) => (LifecycleFlags)FlagCache.GetOrAdd(t, static type => FindFlags(type));

    static object FindFlags(Type type)
    {
        var f = LifecycleFlags.None;
        if (Overrides(type, nameof(Update)))
            f |= LifecycleFlags.Update;
        if (Overrides(type, nameof(LateUpdate)))
            f |= LifecycleFlags.LateUpdate;
        if (Overrides(type, nameof(FixedUpdate)))
            f |= LifecycleFlags.FixedUpdate;
        if (Overrides(type, nameof(OnApplicationPause), typeof(bool)) || Overrides(type, nameof(OnApplicationFocus), typeof(bool)))
            f |= LifecycleFlags.AppState;
        return f;
    }

    static bool Overrides(Type type, string method, params Type[] args)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
        return m is not null && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Behaviour);
    }
}

[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    AppState = 8,
}
