namespace Ironstrike.Engine.Render;

/// <summary>
/// Records the animation state the game asks for ("Idle", "Walk", "Run", "Die", ...) and its
/// parameters; the desktop animates figures procedurally from them. Disabling it freezes the pose
/// (normalized time stops). Parameters live in dictionaries made once, so setting them every frame
/// allocates nothing.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    /// <summary>The state playing now.</summary>
    public string currentState = "Idle";

    /// <summary>Seconds one loop of a state takes at speed 1.</summary>
    public float stateLength = 1f;

    /// <summary>Playback speed multiplier.</summary>
    public float speed = 1f;

    /// <summary>Loops completed plus the fraction of the current one (0 when a state starts).</summary>
    public float normalizedTime { get; private set; }

    /// <summary>Starts a state from its beginning (even when it is the current one, like a restart).</summary>
    public void Play(string state)
    {
        currentState = state;
        normalizedTime = 0f;
    }

    /// <summary>Switches state only when it differs, keeping the time of a state already playing.</summary>
    public void CrossFade(string state)
    {
        if (currentState != state)
            Play(state);
    }

    public bool IsPlaying(string state) => currentState == state;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => triggers.Contains(name);

    /// <summary>Reads and clears a trigger, as a state machine taking the transition would.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => ints[name] = value;

    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    protected internal override void OnEnable() => RenderWorld.Of(runtime).animators.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(runtime).animators.Remove(this);

    protected internal override void Update()
    {
        if (stateLength > 0f)
            normalizedTime += runtime.Time.deltaTime * speed / stateLength;
    }
}
