using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// The scene's physics: colliders, bodies, ray casts and overlaps, trigger and collision events.
/// (Skeleton: queries and stepping are filled in by the physics work.)
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Nearest hit along a ray; triggers are ignored unless asked for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        _ = runtime;
        return false;
    }

    /// <summary>Colliders touching a sphere, in a stable order; returns how many were found.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        return 0;
    }

    internal void Register(Collider c) { }

    internal void Unregister(Collider c) { }

    internal void Step(float dt) { }
}
