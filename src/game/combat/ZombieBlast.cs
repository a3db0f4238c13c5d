using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The exploder's burst: a moment after it dies (bound to its on-death event) it blows up, hurting the
/// player and tearing into other enemies close by, less the farther they stand. Nearby enemies it kills
/// count as kills like any other.
/// </summary>
public sealed class ZombieBlast : Behaviour
{
    public float radius = 4f;

    /// <summary>Damage at the centre to the player; it falls to nothing at the edge.</summary>
    public float playerDamage = 30f;

    /// <summary>Damage at the centre to other enemies.</summary>
    public float enemyDamage = 120f;

    /// <summary>Seconds from death to the blast.</summary>
    public float fuse = 0.15f;

    readonly List<NpcAI> near = new();

    /// <summary>On-death handler: lights the fuse.</summary>
    public void Burst() => Invoke(nameof(Detonate), fuse);

    void Detonate()
    {
        var at = transform.position + Vector3.UnitY * 0.9f;
        Effects.Spawn(gameObject.scene, EffectKind.Explosion, at, Vector3.UnitY, size: radius * 0.6f);
        Effects.Spawn(gameObject.scene, EffectKind.Smoke, at, Vector3.UnitY, size: radius * 0.5f);
        BlastDamage.Apply(runtime, at, radius, enemyDamage, playerDamage, gameObject, gameObject, near);
    }
}
