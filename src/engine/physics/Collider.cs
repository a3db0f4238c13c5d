namespace Ironstrike.Engine.Physics;

/// <summary>A shape on an object: solid, or a trigger that reports entries and exits.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    protected internal override void OnEnable() => runtime.Physics.Register(this);

    protected internal override void OnDisable() => runtime.Physics.Unregister(this);
}
