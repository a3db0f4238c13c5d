using System.Numerics;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Kits.Vehicle;

/// <summary>
/// A thrown grenade: a small bouncing body whose fuse burns from the throw; when it runs out the
/// grenade makes its <see cref="explosion"/> where it lies and is gone. Made from a pool.
/// </summary>
public sealed class Grenade : Behaviour
{
    /// <summary>Seconds from the throw to the blast.</summary>
    public float fuse = 2.2f;

    /// <summary>Made where the grenade goes off.</summary>
    public ObjectTemplate? explosion;

    double explodeAt;
    bool lit;

    public bool isLit => lit;

    /// <summary>Seconds left on the fuse (0 when not lit).</summary>
    public float fuseLeft => lit ? (float)Math.Max(0.0, explodeAt - Time.time) : 0f;

    /// <summary>Throws it from where it stands with <paramref name="velocity"/>, and lights the fuse.</summary>
    public void Throw(Vector3 velocity)
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.enabled = true;
            body.isKinematic = false;
            body.velocity = PhysicsFinite(velocity) ? velocity : Vector3.Zero;
            body.angularVelocity = new Vector3(Random.Range(-8f, 8f), Random.Range(-4f, 4f), Random.Range(-8f, 8f));
        }
        lit = true;
        explodeAt = Time.time + Math.Max(0f, fuse);
    }

    protected internal override void Update()
    {
        if (lit && Time.time >= explodeAt)
            GoOff();
    }

    /// <summary>Goes off now (another blast set it off, or its fuse ran out).</summary>
    public void GoOff()
    {
        if (!lit)
            return;
        lit = false;
        var at = transform.position + Vector3.UnitY * 0.15f;
        if (explosion is not null)
            explosion.Instantiate(gameObject.scene, at, Quaternion.Identity);
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        ObjectPool.Release(gameObject);
    }

    static bool PhysicsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
