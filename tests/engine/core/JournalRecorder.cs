/*
 * Turns each lifecycle callback it overrides into one journal line, all by way of Note. A derived
 * class can add lines of its own through Note and they fall in the same order.
 */
namespace Ironstrike.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it gets into the host's journal as "object.Call", from Awake on.</summary>
public class JournalRecorder : Behaviour
{
    Journal? journal;

    protected void Note(string what)
    {
        // Looked up once and kept, so a journal installed after the first note is not picked up.
        journal ??= Journal.Of(runtime);
        journal.Add(gameObject.name + "." + what);
    }

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update() => Note("Update");

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDestroy() => Note("OnDestroy");
}
