using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The moment a grenade or a rocket goes off, on the blast's object beside its <see cref="CombatDamage"/>
/// sphere (which hurts dragons and trucks): fire, smoke and sparks, the bang, the FPS kit's explosion
/// damage to the player and the ordinary enemies around (less the farther they stand), props in
/// reach broken as a hit would break them, and other grenades set off. The object removes itself.
/// </summary>
public sealed class Blast : Behaviour
{
    public float radius = 5f;

    /// <summary>Damage at the centre to ordinary enemies (none at the edge).</summary>
    public float enemyDamage = 160f;

    /// <summary>Damage at the centre to the player; standing on your own grenade hurts.</summary>
    public float playerDamage = 40f;

    /// <summary>Damage to props that break (crates, barrels) anywhere in reach.</summary>
    public float propDamage = 200f;

    /// <summary>Seconds the blast object stays (its sphere needs a moment to be switched on and met).</summary>
    public float lifetime = 1.5f;

    public string? sound = "shotgun_shot";

    /// <summary>Who set it off, given as the attacker of its hits.</summary>
    public GameObject? source;

    readonly List<NpcAI> near = new();
    readonly List<Collider> touching = new();
    readonly List<IShotTarget> broken = new();

    /// <summary>Enemies the blast reached (tests, the log).</summary>
    public int enemiesHit { get; private set; }

    protected override void OnEnable()
    {
        var at = transform.position;
        var scene = gameObject.scene;
        Effects.Spawn(scene, EffectKind.Explosion, at, Vector3.UnitY, size: radius * 0.75f);
        Effects.Spawn(scene, EffectKind.Explosion, at + Vector3.UnitY * 0.6f, Vector3.UnitY, Color.Hex("#FFD060"), size: radius * 0.4f, lifetime: 0.6f);
        Effects.Spawn(scene, EffectKind.Smoke, at + Vector3.UnitY * 0.8f, Vector3.UnitY, Color.Hex("#3E3A36"), size: radius * 0.7f, lifetime: 3.5f);
        Effects.Spawn(scene, EffectKind.Sparks, at, Vector3.UnitY, Color.Hex("#FFB040"), size: radius * 0.3f);
        FpsWorld.Of(runtime).PlaySound(runtime, sound, at, 1f);
        FpsWorld.Of(runtime).ReportNoise(at, radius * 12f, source);
        enemiesHit = BlastDamage.Apply(runtime, at, radius, enemyDamage, playerDamage, source, null, near);
        BreakProps(at);
        Destroy(gameObject, Math.Max(0.1f, lifetime));
    }

    void BreakProps(Vector3 at)
    {
        touching.Clear();
        broken.Clear();
        Physics.OverlapSphere(at, radius * 0.6f, touching, 1 << FpsLayers.World | 1 << FpsLayers.Pickup);
        for (int i = 0; i < touching.Count; i++)
        {
            var c = touching[i];
            if (c.GetComponent<Grenade>() is { } other && other.isLit)
            {
                other.GoOff();
                continue;
            }
            // Dragons and trucks are the damage sphere's to hurt.
            if (c.GetComponentInParent<IShotTarget>() is not { } target || target is DamageManager || broken.Contains(target))
                continue;
            broken.Add(target);
            var p = c.transform.position;
            target.OnShot(new DamageInfo(propDamage, p, MathX.SafeNormalize(p - at), at, source, isExplosion: true));
        }
        touching.Clear();
        broken.Clear();
    }
}
