using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// A robot that fights on the player's side in zombie survival: it picks the nearest living enemy,
/// walks to it over the navigation grid until it has a clear shot, and fires. With nobody about it
/// keeps near the player. Zombies that reach it claw at it; at 0 hit points it falls and stays down.
/// Its shots hurt only enemies and never count as the player's head shots.
/// </summary>
public sealed class RobotCompanion : Behaviour
{
    public float maximumHitPoints = 220f;
    public float hitPoints = 220f;

    /// <summary>Damage of each shot that lands.</summary>
    public float damage = 10f;

    public float fireInterval = 0.4f;

    /// <summary>Farthest it shoots from.</summary>
    public float range = 24f;

    /// <summary>It stops closing in at this distance from its target.</summary>
    public float engageDistance = 8f;

    public float speed = 3.4f;

    /// <summary>Degrees per second it turns.</summary>
    public float turnSpeed = 300f;

    /// <summary>Distance it keeps from the player when there is nothing to shoot.</summary>
    public float followDistance = 4f;

    public float eyeHeight = 1.4f;

    /// <summary>Where its shots leave.</summary>
    public Transform? muzzle;

    /// <summary>The part that topples when it falls (its body, without the root).</summary>
    public Transform? body;

    /// <summary>The visor, glowing cyan when whole and red when nearly down.</summary>
    public MeshRenderer? visor;

    public string? fireSound;

    static readonly Color Whole = Color.Hex("#3AF0FF");
    static readonly Color Hurt = Color.Hex("#FF3A2A");
    static readonly Color Off = Color.Hex("#202020");

    CharacterMover? mover;
    readonly List<Vector3> path = new();
    int pathIndex;
    double nextThink;
    double nextRepath;
    double nextShot;
    float fallSpeed;
    float fallen;
    CharacterDamage? target;

    /// <summary>True once it has fallen.</summary>
    public bool IsDown { get; private set; }

    /// <summary>The enemy it is after, if any.</summary>
    public CharacterDamage? currentTarget => target;

    protected override void Awake() => mover = GetComponent<CharacterMover>();

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        if (IsDown)
        {
            Topple(dt);
            return;
        }
        double now = Time.time;
        if (now >= nextThink || target is null || !Alive(target))
        {
            nextThink = now + 0.25;
            target = Nearest();
        }
        var pos = transform.position;
        var wish = Vector3.Zero;
        if (target is not null)
        {
            var aim = target.transform.position + Vector3.UnitY * 1.2f;
            float dist = Vector3.Distance(MathX.Flat(aim), MathX.Flat(pos));
            bool clear = dist <= range && ClearShot(aim);
            if (!clear || dist > engageDistance)
                wish = Toward(target.transform.position, now);
            var flatTo = MathX.Flat(aim - pos);
            Face(flatTo, dt);
            if (clear && now >= nextShot && FacingWithin(flatTo, 12f))
                Fire(aim, now);
        }
        else if (FpsWorld.Of(runtime).player is { } player && player)
        {
            if (Vector3.Distance(MathX.Flat(player.transform.position), MathX.Flat(pos)) > followDistance)
                wish = Toward(player.transform.position, now);
            Face(wish, dt);
        }
        Clawed(dt);
        Move(wish * speed, dt);
        UpdateVisor();
    }

    static bool Alive(CharacterDamage c) => c && !c.IsDead && c.gameObject.activeInHierarchy;

    CharacterDamage? Nearest()
    {
        var npcs = FpsWorld.Of(runtime).Npcs;
        CharacterDamage? best = null;
        float bestD = float.MaxValue;
        var pos = transform.position;
        for (int n = 0; n < npcs.Count; n++)
        {
            var c = npcs[n].GetComponent<CharacterDamage>();
            if (c is null || !Alive(c))
                continue;
            float d = Vector3.DistanceSquared(c.transform.position, pos);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }

    bool ClearShot(Vector3 aim)
    {
        var eye = transform.position + Vector3.UnitY * eyeHeight;
        var to = aim - eye;
        float d = to.Length();
        return d > 1e-3f && !Physics.Raycast(eye, to / d, out _, d - 0.4f, FpsLayers.SightMask);
    }

    void Fire(Vector3 aim, double now)
    {
        nextShot = now + fireInterval * Random.Range(0.85f, 1.15f);
        var from = muzzle is not null ? muzzle.position : transform.position + Vector3.UnitY * eyeHeight;
        // A little scatter, so it does not hit every time from afar.
        var dir = MathX.SafeNormalize(aim - from + new Vector3(Random.Range(-0.25f, 0.25f), Random.Range(-0.2f, 0.3f), Random.Range(-0.25f, 0.25f)));
        var shot = new ShotEvent { shooter = gameObject, muzzle = from, sound = fireSound };
        if (Physics.Raycast(from, dir, out var hit, range * 1.2f, FpsLayers.PlayerShotMask))
        {
            shot.hit = true;
            shot.end = hit.point;
            shot.normal = hit.normal;
            if (hit.collider.GetComponent<BodyPart>() is { character: { } c } && Alive(c))
            {
                shot.flesh = true;
                c.ApplyDamage(damage, transform.position);
            }
        }
        else
            shot.end = from + dir * range;
        var world = FpsWorld.Of(runtime);
        world.RaiseShot(shot);
        world.PlaySound(runtime, fireSound, from, 0.55f);
    }

    Vector3 Toward(Vector3 goal, double now)
    {
        var pos = transform.position;
        var grid = FpsWorld.Of(runtime).navGrid;
        var next = goal;
        if (grid is not null && grid.IsBuilt)
        {
            if (now >= nextRepath)
            {
                grid.FindPath(pos, goal, path);
                pathIndex = 0;
                nextRepath = now + 0.7 + Random.Range(0f, 0.2f);
            }
            while (pathIndex < path.Count - 1 && MathX.Flat(path[pathIndex] - pos).LengthSquared() < 0.4f * 0.4f)
                pathIndex++;
            if (pathIndex < path.Count)
                next = path[pathIndex];
        }
        return MathX.SafeNormalize(MathX.Flat(next - pos));
    }

    void Face(Vector3 flatDir, float dt)
    {
        if (flatDir.LengthSquared() < 1e-6f)
            return;
        float want = MathX.YawOf(flatDir);
        float have = MathX.YawOf(transform.forward);
        transform.rotation = MathX.Euler(0f, MathX.MoveTowardsAngle(have, want, turnSpeed * dt), 0f);
    }

    bool FacingWithin(Vector3 flatDir, float degrees) =>
        Math.Abs(MathX.DeltaAngle(MathX.YawOf(transform.forward), MathX.YawOf(flatDir))) <= degrees;

    void Move(Vector3 velocity, float dt)
    {
        bool grounded = mover is null || mover.isGrounded;
        fallSpeed = grounded ? 2f : fallSpeed + 20f * dt;
        var motion = (velocity - Vector3.UnitY * fallSpeed) * dt;
        if (mover is not null && mover.enabled)
            mover.Move(motion);
        else
            transform.position += new Vector3(motion.X, 0f, motion.Z);
    }

    /// <summary>Zombies within reach claw at it, each at the pace and strength of its own blows.</summary>
    void Clawed(float dt)
    {
        var npcs = FpsWorld.Of(runtime).Npcs;
        var pos = transform.position;
        float hurt = 0f;
        for (int n = 0; n < npcs.Count; n++)
        {
            var a = npcs[n].GetComponent<NpcAttack>();
            if (a is null || !a.melee)
                continue;
            if (MathX.Flat(npcs[n].transform.position - pos).LengthSquared() <= 1.5f * 1.5f)
                hurt += a.damage / Math.Max(0.2f, a.interval) * dt;
        }
        if (hurt > 0f)
            TakeDamage(hurt);
    }

    /// <summary>Takes <paramref name="amount"/> of damage; at 0 it falls.</summary>
    public void TakeDamage(float amount)
    {
        if (IsDown || !(amount > 0f))
            return;
        hitPoints -= amount;
        if (hitPoints > 0f)
            return;
        hitPoints = 0f;
        IsDown = true;
        target = null;
        if (mover is not null)
            mover.enabled = false;
        Log.Info($"companion '{gameObject.name}' is down");
    }

    void Topple(float dt)
    {
        if (body is null || fallen >= 90f)
            return;
        fallen = Math.Min(90f, fallen + 150f * dt);
        body.localRotation = MathX.Euler(-fallen, 0f, 0f);
        body.localPosition = new Vector3(0f, -0.5f * fallen / 90f, 0f);
        UpdateVisor();
    }

    void UpdateVisor()
    {
        if (visor is null || !visor || visor.material is not { } m)
            return;
        float f = maximumHitPoints > 0f ? MathX.Clamp01(hitPoints / maximumHitPoints) : 0f;
        var c = IsDown ? Off : Color.Lerp(Hurt, Whole, f);
        m.color = c;
        m.emissive = c;
    }
}
