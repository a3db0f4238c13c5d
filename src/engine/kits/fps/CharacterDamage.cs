using System.Numerics;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// Hit points of an enemy or any other character, and its death: the game's death hook, then the
/// limp body (every body part becomes a free body), the gun drop and the removal of the body some
/// seconds later. A character at 0 hit points or below takes no more damage. A character made by an
/// <see cref="ObjectPool"/> goes back to it instead of being removed, and comes back whole: its pieces
/// and gun in their places, its hit points as the template gave them.
/// </summary>
public sealed class CharacterDamage : Behaviour, IPoolable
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
    public readonly EngineEvent onDeath = new();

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

    // Where each piece and the gun sit on the living body, so a pooled character can be put together again.
    float templateHitPoints;
    Transform?[] partParents = [];
    Vector3[] partPositions = [];
    Quaternion[] partRotations = [];
    Transform? gunParent;
    Vector3 gunPosition;
    Quaternion gunRotation;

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
        // The limp body's pieces are made now, resting, so a death adds nothing to the heap.
        for (int i = 0; i < parts.Count; i++)
        {
            var piece = parts[i].gameObject;
            if (piece.GetComponent<Rigidbody>() is null)
                piece.AddComponent<Rigidbody>().enabled = false;
            if (!parts[i].isTrunk && piece.GetComponent<LimpLink>() is null)
                piece.AddComponent<LimpLink>().enabled = false;
        }
        if (gun is not null && gun.GetComponent<Rigidbody>() is null)
            gun.AddComponent<Rigidbody>().enabled = false;
        // Each piece lies loose at the top of the scene while the body does.
        gameObject.scene.ReserveRoots(parts.Count + (gun is not null ? 1 : 0));
        templateHitPoints = hitPoints;
        partParents = new Transform?[parts.Count];
        partPositions = new Vector3[parts.Count];
        partRotations = new Quaternion[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var t = parts[i].transform;
            partParents[i] = t.parent;
            partPositions[i] = t.localPosition;
            partRotations[i] = t.localRotation;
        }
        if (gun is not null)
        {
            gunParent = gun.transform.parent;
            gunPosition = gun.transform.localPosition;
            gunRotation = gun.transform.localRotation;
        }
    }

    void IPoolable.OnPoolReturned()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part)
                continue;
            Rest(part.gameObject);
            if (part.GetComponent<LimpLink>() is { } link)
                link.enabled = false;
            var t = part.transform;
            t.SetParent(partParents[i], false);
            t.localPosition = partPositions[i];
            t.localRotation = partRotations[i];
        }
        if (gun is not null && gun)
        {
            Rest(gun);
            gun.transform.SetParent(gunParent, false);
            gun.transform.localPosition = gunPosition;
            gun.transform.localRotation = gunRotation;
        }
        dead = false;
        killingHit = default;
        hitPoints = templateHitPoints;
        initialHitPoints = templateHitPoints;
        if (GetComponent<CharacterMover>() is { } mover)
            mover.enabled = true;
    }

    static void Rest(GameObject piece)
    {
        if (piece.GetComponent<Rigidbody>() is not { } body)
            return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.enabled = false;
    }

    /// <summary>A free body on <paramref name="piece"/>: the one it had in an earlier life, or a new one.</summary>
    static Rigidbody FreeBody(GameObject piece)
    {
        var body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
        body.enabled = true;
        body.isKinematic = false;
        return body;
    }

    protected internal override void OnEnable() => FpsHooks.Of(this).CharacterEnabled(this);

    /// <summary>Takes a hit; false when the character was already dead or is not in play (nothing happens then).</summary>
    public bool ApplyDamage(in DamageInfo hit)
    {
        // A body resting in a pool is as gone as a destroyed one.
        if (dead || hitPoints <= 0f || IsDestroyed || IsDestroying || !gameObject.activeInHierarchy)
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
        var hooks = FpsHooks.Of(this);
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
            var body = FreeBody(go);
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
            var link = part.GetComponent<LimpLink>() ?? part.gameObject.AddComponent<LimpLink>();
            link.enabled = true;
            link.trunk = trunkBody;
            link.anchor = trunk.transform.InverseTransformPoint(part.transform.position);
        }
    }

    void DropGun()
    {
        var g = gun!;
        g.transform.SetParent(null, true);
        var body = FreeBody(g);
        body.mass = 3f;
        body.AddForce(MathX.Flat(transform.forward) * 2f + Vector3.UnitY, ForceMode.Impulse);
    }

    void RemoveBodyLater()
    {
        float delay = Math.Max(0f, bodyRemoveDelay);
        if (ObjectPool.IsPooled(gameObject))
        {
            // The pool's return gathers the pieces and the gun back onto the body.
            ObjectPool.Release(gameObject, delay);
            return;
        }
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] && parts[i].transform.parent is null)
                Destroy(parts[i].gameObject, delay);
        if (gun && gun!.transform.parent is null)
            Destroy(gun, delay);
        Destroy(gameObject, delay);
    }
}
