using System.Numerics;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Vehicle;

/// <summary>
/// A rocket in flight: straight and fast, a smoke trail behind it, and at the first thing it meets
/// (or at the end of its range) it makes its <see cref="explosion"/> there and is gone. Made by a
/// <see cref="RocketLauncher"/>; from a pool, so a launch makes no garbage once the pool has grown.
/// </summary>
public sealed class Rocket : Behaviour
{
    public float speed = 42f;

    /// <summary>Metres it flies before it bursts in the air.</summary>
    public float range = 240f;

    /// <summary>What it can strike (the level, hit zones, vehicles).</summary>
    public int hitMask = FpsLayers.PlayerShotMask;

    /// <summary>Made where the rocket bursts (the blast: its damage and its look).</summary>
    public ObjectTemplate? explosion;

    /// <summary>Seconds between two puffs of the trail.</summary>
    public float trailInterval = 0.035f;

    public Color trailColor = Color.Hex("#B8B4AC");

    Vector3 velocity;
    float travelled;
    double nextPuff;
    bool flying;

    /// <summary>Where it burst last (tests, the game's own follow-up).</summary>
    public Vector3 burstPoint { get; private set; }

    public bool isFlying => flying;

    /// <summary>Sends the rocket off from where it stands along <paramref name="direction"/>.</summary>
    public void Fire(Vector3 direction)
    {
        var dir = MathX.SafeNormalize(direction);
        if (dir.LengthSquared() < 0.5f)
        {
            Log.Warning($"'{gameObject.name}' was fired with no direction; it bursts where it is");
            Burst(transform.position, Vector3.UnitY);
            return;
        }
        velocity = dir * speed;
        travelled = 0f;
        flying = true;
        nextPuff = 0;
        transform.rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    protected internal override void Update()
    {
        if (!flying)
            return;
        float dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        var from = transform.position;
        var dir = MathX.SafeNormalize(velocity);
        float step = speed * dt;
        if (Physics.Raycast(from, dir, out var hit, step, hitMask))
        {
            // Burst a little short of the surface, so the blast's centre is not inside a wall.
            Burst(hit.point - dir * 0.15f, hit.normal);
            return;
        }
        transform.position = from + dir * step;
        travelled += step;
        if (Time.time >= nextPuff)
        {
            nextPuff = Time.time + trailInterval;
            Effects.Spawn(gameObject.scene, EffectKind.Smoke, from, -dir, trailColor, size: 0.35f, lifetime: 0.9f);
        }
        if (travelled >= range)
            Burst(transform.position, -dir);
    }

    void Burst(Vector3 at, Vector3 normal)
    {
        flying = false;
        burstPoint = at;
        if (explosion is not null)
            explosion.Instantiate(gameObject.scene, at, MathX.LookRotation(MathX.SafeNormalize(normal).LengthSquared() > 0.5f ? normal : Vector3.UnitY, Vector3.UnitZ));
        ObjectPool.Release(gameObject);
    }
}
