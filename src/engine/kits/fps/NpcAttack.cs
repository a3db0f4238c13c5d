namespace Ironstrike.Engine.Kits.Fps;

/// <summary>How an enemy hurts: damage per hit and its rhythm, shots with an accuracy that falls with distance, or blows in melee.</summary>
public sealed class NpcAttack : Component, IPoolable
{
    /// <summary>Damage of each hit that lands.</summary>
    public float damage = 6f;

    /// <summary>Strikes in melee instead of shooting.</summary>
    public bool melee;

    /// <summary>Seconds between shots (or blows).</summary>
    public float interval = 0.55f;

    /// <summary>Shots fired in one burst before a pause.</summary>
    public int burst = 3;

    /// <summary>Pause after a burst, in seconds.</summary>
    public float burstPause = 1.1f;

    /// <summary>Chance to hit at point-blank range; it falls with distance to <see cref="accuracyAtRange"/> at <see cref="range"/>.</summary>
    public float accuracy = 0.8f;

    public float accuracyAtRange = 0.15f;

    /// <summary>Farthest distance it shoots from.</summary>
    public float range = 35f;

    /// <summary>Reach of a blow.</summary>
    public float meleeRange = 1.6f;

    /// <summary>Name of the shot's sound clip.</summary>
    public string? fireSound = "rifle_shot";

    /// <summary>Where shots leave; the character's eye when not set.</summary>
    public Transform? muzzle;

    float templateDamage;

    protected internal override void Awake() => templateDamage = damage;

    // A game may add to the damage of a new enemy; the next life starts from the template's.
    void IPoolable.OnPoolReturned() => damage = templateDamage;

    /// <summary>Chance that a shot from <paramref name="distance"/> lands.</summary>
    public float HitChance(float distance)
    {
        float t = range <= 0f ? 1f : MathX.Clamp01(distance / range);
        return MathX.Clamp01(accuracy + (accuracyAtRange - accuracy) * t);
    }
}
