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
        var world = FpsWorld.Of(runtime);
        var player = world.player;
        if (player is not null && player && !player.IsDead)
        {
            float amount = Falloff(player.transform.position, playerDamage);
            if (amount > 0f)
                player.ApplyDamage(new DamageInfo(amount, player.transform.position, MathX.SafeNormalize(player.transform.position - at), at, gameObject, isExplosion: true));
        }
        // The list of living enemies changes as they die; walk a copy.
        near.Clear();
        for (int n = 0; n < world.Npcs.Count; n++)
            near.Add(world.Npcs[n]);
        for (int n = 0; n < near.Count; n++)
        {
            var ai = near[n];
            if (!ai || ReferenceEquals(ai.gameObject, gameObject) || ai.GetComponent<CharacterDamage>() is not { } c)
                continue;
            float amount = Falloff(ai.transform.position, enemyDamage);
            if (amount > 0f)
                c.ApplyDamage(amount, at, isExplosion: true);
        }
        near.Clear();
    }

    float Falloff(Vector3 target, float full)
    {
        float d = Vector3.Distance(MathX.Flat(target), MathX.Flat(transform.position));
        return d >= radius ? 0f : full * (1f - d / radius);
    }
}
