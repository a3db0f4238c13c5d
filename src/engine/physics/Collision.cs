using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// What a collision event tells: the other collider, where they met, the normal pointing towards the
/// receiving side and the speed at which they met. The engine reuses the object for the next event,
/// so copy what you need to keep; do not store it.
/// </summary>
public sealed class Collision
{
    public Collider collider = null!;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;
}
