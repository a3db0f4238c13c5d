using System.Numerics;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// Hit points of an enemy or any other character, and its death: the game's death hook, then the
/// limp body (every body part becomes a free body), the gun drop and the removal of the body some
/// seconds later. A character at 0 hit points or below takes no more damage.
/// </summary>
public sealed class CharacterDamage : Behaviour
{
    static CharacterDamage()
    {
        StaticState.Register(static () =>
        {
            ZombieDeath = null;
            OpenWorldDeath = null;
        });
    }

    public float hitPoints = 100f;

    /// <summary>The hit points the character started with (health bars, bonuses).</summary>
    public float initialHitPoints = 100f;

    /// <summary>Index of this character's template in the scene's enemy template list.</summary>
    public int templateIndex;

    /// <summary>Show the coin effect at death, and do not push the limp body.</summary>
    public bool coinEffect;

    /// <summary>Where the coin effect appears.</summary>
    public Transform? coinEffectPoint;

    /// <summary>Invoked once at death, with no arguments; bound by the scene.</summary>
    public readonly FpsEvent onDeath = new();

    /// <summary>Seconds from death until the body is removed.</summary>
    public float bodyRemoveDelay = 6f;

    /// <summary>The kit's own push of the limp body when no game sets one.</summary>
    public float limpImpulse = 8f;

    /// <summary>Clip name of the kit's own death cry; none to leave the sound to the game.</summary>
    public string? deathSound;

    /// <summary>The gun the character holds; it falls to the floor at death.</summary>
    public GameObject? gun;

    /// <summary>Class-wide: raised by the game at a survival death, with the template index.</summary>
    public static event Action<int>? ZombieDeath;

    /// <summary>Class-wide: raised by the game at an open-world death.</summary>
    public static event Action? OpenWorldDeath;

    /// <summary>Raised after every hit that reached the character (its AI turns to the attacker).</summary>
    public event Action<CharacterDamage, DamageInfo>? Damaged;

    /// <summary>Raised once at death, after the game's death hook and before the body goes limp.</summary>
    public event Action<CharacterDamage>? Died;

    readonly List<BodyPart> parts = new();
    bool dead;

    public bool IsDead => dead || hitPoints <= 0f;

    /// <summary>The hit that killed the character.</summary>
    public DamageInfo killingHit { get; private set; }

    /// <summary>The body parts found under the character at creation.</summary>
    public IReadOnlyList<BodyPart> Parts => parts;

    /// <summary>Raises the zombie-death notification; true when anything listened.</summary>
    public static bool RaiseZombieDeath(int index)
    {
        var h = ZombieDeath;
        if (h is null)
            return false;
        h(index);
        return true;
    }

    /// <summary>Raises the open-world death notification; true when anything listened.</summary>
    public static bool RaiseOpenWorldDeath()
    {
        var h = OpenWorldDeath;
        if (h is null)
            return false;
        h();
        return true;
    }

    protected internal override void Awake()
    {
        gameObject.GetComponentsInChildren(parts, includeInactive: true);
        for (int i = 0; i < parts.Count; i++)
            parts[i].character = this;
    }

    protected internal override void OnEnable() => FpsHooks.Of(runtime).CharacterEnabled(this);

    /// <summary>Takes a hit; false when the character was already dead (nothing happens then).</summary>
    public bool ApplyDamage(in DamageInfo hit)
    {
        if (dead || hitPoints <= 0f || IsDestroyed || IsDestroying)
            return false;
        if (!float.IsFinite(hit.amount))
        {
            Log.Warning($"'{gameObject.name}' ignored a hit of {hit.amount}");
            return false;
        }
        hitPoints -= hit.amount;
        Damaged?.Invoke(this, hit);
        if (hitPoints <= 0f && !dead)
            Die(hit);
        return true;
    }

    /// <summary>Shorthand for a plain hit of <paramref name="amount"/> from <paramref name="from"/>.</summary>
    public bool ApplyDamage(float amount, Vector3 from, bool isExplosion = false)
    {
        var p = transform.position;
        var dir = MathX.SafeNormalize(p - from);
        return ApplyDamage(new DamageInfo(amount, p, dir, from, null, isExplosion));
    }

    void Die(in DamageInfo hit)
    {
        dead = true;
        killingHit = hit;
        var hooks = FpsHooks.Of(runtime);
        try
        {
            hooks.CharacterDied(this);
        }
        catch (Exception ex)
        {
            Log.Error($"death hook of '{gameObject.name}' failed: {ex.Message}");
        }
        Died?.Invoke(this);
        FpsWorld.Of(runtime).PlaySound(runtime, deathSound, transform.position, 1f);
        GoLimp(hooks.LimpBodyImpulse(this));
        if (gun && hooks.DropsGun(this))
            DropGun();
        RemoveBodyLater();
    }

    /// <summary>Every part becomes a free body, pushed back from where the character faced.</summary>
    void GoLimp(float impulse)
    {
        var mover = GetComponent<CharacterMover>();
        if (mover is not null)
            mover.enabled = false;
        var push = -MathX.Flat(transform.forward);
        push = MathX.SafeNormalize(push) * (float.IsFinite(impulse) ? impulse : 0f);
        BodyPart? trunk = null;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] && parts[i].gameObject.activeInHierarchy && (trunk is null || parts[i].isTrunk))
                trunk = parts[i];
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part || !part.gameObject.activeInHierarchy)
                continue;
            var go = part.gameObject;
            go.transform.SetParent(null, true);
            var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
            body.isKinematic = false;
            body.useGravity = true;
            body.mass = Math.Max(0.1f, part.mass);
            body.drag = 0.4f;
            body.angularDrag = 0.8f;
            if (push.LengthSquared() > 0f)
                body.AddForce(push + Vector3.UnitY * push.Length() * 0.25f, ForceMode.Impulse);
            body.AddTorque(new Vector3(Random.Range(-1f, 1f), Random.Range(-0.5f, 0.5f), Random.Range(-1f, 1f)) * body.mass, ForceMode.Impulse);
        }
        if (trunk is null)
            return;
        var trunkBody = trunk.GetComponent<Rigidbody>();
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (ReferenceEquals(part, trunk) || !part || part.GetComponent<Rigidbody>() is null)
                continue;
            var link = part.gameObject.AddComponent<LimpLink>();
            link.trunk = trunkBody;
            link.anchor = trunk.transform.InverseTransformPoint(part.transform.position);
        }
    }

    void DropGun()
    {
        var g = gun!;
        g.transform.SetParent(null, true);
        var body = g.GetComponent<Rigidbody>() ?? g.AddComponent<Rigidbody>();
        body.isKinematic = false;
        body.mass = 3f;
        body.AddForce(MathX.Flat(transform.forward) * 2f + Vector3.UnitY, ForceMode.Impulse);
    }

    void RemoveBodyLater()
    {
        float delay = Math.Max(0f, bodyRemoveDelay);
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] && parts[i].transform.parent is null)
                Destroy(parts[i].gameObject, delay);
        if (gun && gun!.transform.parent is null)
            Destroy(gun, delay);
        Destroy(gameObject, delay);
    }
}
