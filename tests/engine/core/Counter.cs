/*
 * Each lifecycle override adds one to its own public field and nothing resets it, so a count
 * covers the component's whole life and a test compares totals after stepping the host.
 */
namespace Ironstrike.Engine.Tests.Core;

/// <summary>Counts its calls without writing lines; for tests that run many frames.</summary>
public sealed class Counter : Behaviour
{
    public int awakes;
    public int enables;
    public int disables;
    public int starts;
    public int updates;
    public int lateUpdates;
    public int fixedUpdates;
    public int destroys;

    protected internal override void Awake() => awakes++;

    protected internal override void OnEnable() => enables++;

    protected internal override void OnDisable() => disables++;

    protected internal override void Start() => starts++;

    protected internal override void Update() => updates++;

    protected internal override void LateUpdate() => lateUpdates++;

    protected internal override void FixedUpdate() => fixedUpdates++;

    /// <summary>
    /// Read this through a reference taken before the object was destroyed.
    /// </summary>
    protected internal override void OnDestroy() => destroys++;
}
