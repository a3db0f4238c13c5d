using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Engine.Kits.Vehicle;

/// <summary>
/// Whole hit points of something big (a vehicle, a flying beast). <see cref="ApplyDamage"/> takes a
/// whole amount, subtracts it, and at 0 or below destroys the target once: <see cref="onDestroyed"/>
/// runs (the game turns it into a wreck, a fall, a kill and coins) and the target is removed
/// <see cref="destroyDelay"/> seconds later. Bullets reach it as a shot target, a share of each
/// bullet counted (<see cref="bulletShare"/>; 0 makes it proof against gunfire).
/// </summary>
public sealed class DamageManager : Behaviour, IShotTarget
{
    public int hitPoints = 100;

    /// <summary>The hit points it started with (health bars); taken from <see cref="hitPoints"/> at creation when left at 0.</summary>
    public int maxHitPoints;

    /// <summary>The object destroyed at 0 hit points; its own object when empty.</summary>
    public GameObject? target;

    /// <summary>Seconds from the destruction to the target's removal (a wreck burns, a beast falls, in between).</summary>
    public float destroyDelay;

    /// <summary>Share of a bullet's damage that counts; fractions add up until they make a whole point.</summary>
    public float bulletShare;

    /// <summary>Invoked once, at the hit that took the hit points to 0 or below.</summary>
    public readonly EngineEvent onDestroyed = new();

    /// <summary>Raised after every hit that counted, with the amount taken.</summary>
    public event Action<DamageManager, int>? Damaged;

    float bulletCarry;

    /// <summary>True from the destroying hit on.</summary>
    public bool destroyed { get; private set; }

    /// <summary>Hit points left as a share of the start, 0..1.</summary>
    public float Health01 => maxHitPoints <= 0 ? 0f : Math.Clamp(hitPoints / (float)maxHitPoints, 0f, 1f);

    protected internal override void Awake()
    {
        if (maxHitPoints <= 0)
            maxHitPoints = hitPoints;
    }

    /// <summary>
    /// Subtracts <paramref name="amount"/>; at 0 or below the target is destroyed (once). A negative
    /// amount is refused with a log line, and a target already destroyed takes nothing. True when the
    /// hit counted.
    /// </summary>
    public bool ApplyDamage(int amount)
    {
        if (destroyed)
            return false;
        if (amount < 0)
        {
            Log.Warning($"'{gameObject.name}' refused a damage of {amount}");
            return false;
        }
        hitPoints -= amount;
        Damaged?.Invoke(this, amount);
        if (hitPoints <= 0)
            DestroyTarget();
        return true;
    }

    void DestroyTarget()
    {
        destroyed = true;
        onDestroyed.Invoke(Log, "on-destroyed");
        var what = target is not null && target ? target : gameObject;
        Destroy(what, Math.Max(0f, destroyDelay));
    }

    void IShotTarget.OnShot(in DamageInfo hit)
    {
        if (destroyed || bulletShare <= 0f || !float.IsFinite(hit.amount) || hit.amount <= 0f)
            return;
        bulletCarry += hit.amount * bulletShare;
        if (bulletCarry < 1f)
            return;
        int whole = (int)MathF.Min(bulletCarry, int.MaxValue / 2);
        bulletCarry -= whole;
        ApplyDamage(whole);
    }
}
