using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The damage sphere of a blast or a strike. It switches its sphere collider on <see cref="duration"/>
/// seconds after its first frame (when <see cref="isActive"/> is set); then a dragon or a truck that
/// enters it takes <see cref="damage"/>, rounded to a whole number (halves to the even neighbour),
/// through its damage manager. An ordinary enemy entering it only gets the hit effect, at most once a
/// second: its damage comes through the FPS kit.
/// </summary>
public sealed class CombatDamage : Behaviour
{
    public const string EnemyTag = "Enemy";
    public const string DragonTag = "DragonEnemy";
    public const string TruckTag = "TruckEnemy";

    /// <summary>Damage dealt to dragon and truck enemies.</summary>
    public float damage;

    /// <summary>Set while hits on ordinary enemies are ignored.</summary>
    public bool hit;

    /// <summary>Effect made at each counted hit on an ordinary enemy; may be empty.</summary>
    public ObjectTemplate? HitParticle;

    /// <summary>Whether the sphere switches itself on.</summary>
    public bool isActive;

    /// <summary>Seconds after the first frame at which the sphere collider is enabled.</summary>
    public float duration = 0.5f;

    protected override void Start()
    {
        if (isActive)
            Invoke(nameof(ActiveSphere), duration);
    }

    /// <summary>Enables the object's sphere collider.</summary>
    public void ActiveSphere()
    {
        var sphere = GetComponent<SphereCollider>();
        if (sphere is not null)
            sphere.enabled = true;
    }

    /// <summary>Ordinary enemies count again.</summary>
    public void DelayHit() => hit = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (hit)
            return;
        var go = other.gameObject;
        if (other.CompareTag(EnemyTag))
        {
            if (HitParticle is not null)
            {
                var fx = HitParticle.Instantiate(gameObject.scene, transform.position, transform.rotation);
                Destroy(fx, 3f);
            }
            hit = true;
            Invoke(nameof(DelayHit), 1f);
            return;
        }
        if (go.CompareTag(DragonTag))
        {
            if (go.GetComponent<DamageManager>() is { } dragon)
                dragon.ApplyDamage(Rounded(damage));
            return;
        }
        if (go.CompareTag(TruckTag))
        {
            Log.Info("truck");
            if (go.GetComponent<DamageManager>() is { } truck)
            {
                Log.Info("truck1");
                truck.ApplyDamage(Rounded(damage));
            }
        }
    }

    /// <summary>
    /// <paramref name="amount"/> to the nearest whole number, a half going to the even neighbour (2.5 is 2,
    /// 3.5 is 4); beyond the range of whole numbers it stops at the end of it, and a value that is not a
    /// number deals nothing.
    /// </summary>
    public static int Rounded(float amount)
    {
        if (float.IsNaN(amount))
            return 0;
        double r = Math.Round((double)amount, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }
}
