/*
 * Turns the engine's callbacks into lines of text, so that tests can compare the exact order of
 * calls, across several objects if they are given the same list.
 */
namespace Ironstrike.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it gets into a shared journal as "name:Call".</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Replacing the list moves only later calls; earlier ones stay in the old list.
    /// </summary>
    public List<string> journal = new();

    /// <summary>Set by builders after AddComponent; creation must already see it.</summary>
    public string label = "";

    /// <summary>
    /// Copy of the label at the moment of Awake, showing whether setup came first.
    /// </summary>
    public string seenInAwake = "";

    /// <summary>
    /// False leaves out the three per-frame calls.
    /// </summary>
    public bool recordFrames = true;

    void Note(string call) => journal.Add($"{gameObject.name}:{call}");

    protected internal override void Awake()
    {
        seenInAwake = label;
        Note("Awake");
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update()
    {
        if (recordFrames)
            Note("Update");
    }

    protected internal override void LateUpdate()
    {
        if (recordFrames)
            Note("LateUpdate");
    }

    protected internal override void FixedUpdate()
    {
        if (recordFrames)
            Note("FixedUpdate");
    }

    protected internal override void OnDestroy() => Note("OnDestroy");
}
