using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// An armed truck: it drives its route until it sees the player, comes at them, stops short and lets
/// its gunmen jump down from the back, then tries to run the player over, backing off after each
/// hit. It takes its damage through its <see cref="DamageManager"/> (blasts, and a little from
/// bullets); destroyed, it stops dead and burns, blackened, until the manager removes it, and the
/// kill counts and pays its bounty.
/// </summary>
public sealed class TruckEnemy : Behaviour
{
    public enum State
    {
        Route,
        Chase,
        Unload,
        Ram,
        BackOff,
        Wrecked,
    }

    /// <summary>The road it drives, in a loop.</summary>
    public readonly List<Vector3> route = new();

    public float cruiseSpeed = 8f;
    public float chaseSpeed = 12f;
    public float reverseSpeed = 5f;

    /// <summary>Degrees a second it turns at full speed.</summary>
    public float turnRate = 70f;

    public float noticeRange = 40f;
    public float loseRange = 80f;

    /// <summary>How near it comes before the gunmen jump down.</summary>
    public float unloadRange = 20f;

    public float ramDamage = 25f;
    public float ramCooldown = 3f;

    /// <summary>Seconds it keeps to its road after a hit before it comes again.</summary>
    public float retreatTime = 8f;

    /// <summary>Distance from its centre at which the front bumper meets the player.</summary>
    public float contactRange = 3.7f;

    /// <summary>The gunmen it carries, one per seated figure in <see cref="passengers"/>.</summary>
    public ObjectTemplate? gunman;

    /// <summary>The figures seated in the back; each is hidden as its gunman jumps down.</summary>
    public readonly List<GameObject> passengers = new();

    public float unloadInterval = 0.5f;

    /// <summary>Where the gunmen land, behind the truck.</summary>
    public Transform? tailgate;

    public readonly List<Transform> wheels = new();
    public float wheelRadius = 0.5f;

    /// <summary>Switched on when it is wrecked.</summary>
    public GameObject? fire;

    /// <summary>Coins for destroying it.</summary>
    public int bounty = 300;

    public Color wreckColor = Color.Hex("#1C1A18");

    readonly List<MeshRenderer> paint = new();
    float speed;
    int waypoint;
    int aboard;
    double stateUntil;
    double nextRam;
    double nextUnload;
    double ignoreUntil;
    float wheelTurn;
    bool rammed;

    public State state { get; private set; }

    /// <summary>Gunmen still in the back.</summary>
    public int Aboard => aboard;

    public float Speed => speed;

    /// <summary>Gunmen sent down so far (tests, the bot).</summary>
    public readonly List<GameObject> dropped = new();

    protected override void Awake()
    {
        if (GetComponent<DamageManager>() is { } m)
            m.onDestroyed.AddListener(Wreck);
    }

    // The seats are counted on the first frame: a truck made during play gets its body after this component.
    protected override void Start() => aboard = passengers.Count;

    protected override void Update()
    {
        if (state == State.Wrecked)
            return;
        float dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        double now = Time.time;
        var player = FpsWorld.Of(runtime).player;
        bool hunting = player is not null && player && !player.IsDead && player.gameObject.activeInHierarchy && now >= ignoreUntil;
        var pos = transform.position;
        var toPlayer = hunting ? MathX.Flat(player!.transform.position - pos) : Vector3.Zero;
        float d = toPlayer.Length();

        Vector3 goal;
        float wanted;
        switch (state)
        {
            case State.Route:
                if (hunting && d < noticeRange)
                {
                    state = aboard > 0 ? State.Chase : State.Ram;
                    goto case State.Chase;
                }
                goal = RouteGoal(pos);
                wanted = cruiseSpeed;
                break;
            case State.Chase:
                if (!hunting || d > loseRange)
                {
                    BackToRoute(pos);
                    goal = RouteGoal(pos);
                    wanted = cruiseSpeed;
                    break;
                }
                if (d < unloadRange)
                {
                    state = State.Unload;
                    nextUnload = now + 0.6;
                }
                goal = player!.transform.position;
                wanted = state == State.Unload ? 0f : chaseSpeed;
                break;
            case State.Unload:
                goal = pos + transform.forward;
                wanted = 0f;
                if (now >= nextUnload && Mathf0(speed))
                {
                    nextUnload = now + unloadInterval;
                    DropGunman(player);
                    if (aboard == 0)
                    {
                        state = State.BackOff;
                        stateUntil = now + 1.2;
                    }
                }
                break;
            case State.Ram:
                if (!hunting || d > loseRange)
                {
                    BackToRoute(pos);
                    goal = RouteGoal(pos);
                    wanted = cruiseSpeed;
                    break;
                }
                goal = player!.transform.position;
                wanted = chaseSpeed;
                break;
            default:
                // Backing off after a hit (or after the gunmen went down), then at them again.
                goal = pos + transform.forward;
                wanted = -reverseSpeed;
                if (now >= stateUntil)
                {
                    if (rammed)
                    {
                        // Off round its road for a while before it tries again.
                        rammed = false;
                        ignoreUntil = now + retreatTime;
                        BackToRoute(pos);
                    }
                    else
                        state = State.Ram;
                }
                break;
        }

        // The bumper meets the player: a hit when ramming, and never driving on into them.
        var forward = MathX.Flat(transform.forward);
        bool ahead = hunting && d > 0.01f && Vector3.Dot(forward, toPlayer / d) > 0.35f;
        if (ahead && d < contactRange + Math.Max(0f, speed) * dt)
        {
            if (state == State.Ram && now >= nextRam && speed > 2f)
            {
                nextRam = now + ramCooldown;
                player!.ApplyDamage(new DamageInfo(ramDamage, player.transform.position, forward, pos, gameObject));
                Log.Info($"'{gameObject.name}' rammed the player");
                state = State.BackOff;
                stateUntil = now + 1.4;
                rammed = true;
            }
            if (wanted > 0f)
                wanted = 0f;
            if (speed > 0f)
                speed = 0f;
        }

        Drive(goal, wanted, dt);
    }

    static bool Mathf0(float v) => MathF.Abs(v) < 0.05f;

    void Drive(Vector3 goal, float wanted, float dt)
    {
        float accel = wanted < speed ? 14f : 6f;
        speed = speed < wanted ? MathF.Min(wanted, speed + accel * dt) : MathF.Max(wanted, speed - accel * dt);
        var pos = transform.position;
        if (MathF.Abs(speed) > 0.05f)
        {
            // Steer towards the goal, harder the faster it goes, like a wheeled thing.
            var to = MathX.Flat(goal - pos);
            // Backing off goes straight back.
            if (speed > 0f && to.LengthSquared() > 0.25f)
            {
                float yaw = transform.eulerAngles.Y;
                float delta = MathX.DeltaAngle(yaw, MathX.YawOf(to));
                float turn = turnRate * dt * MathF.Min(1f, speed / 4f);
                transform.rotation = MathX.Euler(0f, yaw + Math.Clamp(delta, -turn, turn), 0f);
            }
            var forward = MathX.Flat(transform.forward);
            float step = speed * dt;
            // A wall ahead (or behind, reversing) stops it; on its route it takes the next point instead.
            var from = pos + Vector3.UnitY * 1f + forward * (MathF.Sign(step) * 3.3f);
            if (Physics.Raycast(from, forward * MathF.Sign(step), out _, MathF.Abs(step) + 1f, 1 << FpsLayers.World))
            {
                speed = 0f;
                if (state is State.Chase or State.Ram)
                {
                    ignoreUntil = Time.time + 6.0;
                    BackToRoute(pos);
                }
                else if (state == State.Route && route.Count > 0)
                    waypoint = (waypoint + 1) % route.Count;
            }
            else
                transform.position = new Vector3(pos.X + forward.X * step, pos.Y, pos.Z + forward.Z * step);
        }
        wheelTurn += speed * dt / Math.Max(0.1f, wheelRadius) * MathX.Rad2Deg;
        var spin = MathX.Euler(-wheelTurn, 0f, 0f);
        for (int i = 0; i < wheels.Count; i++)
            wheels[i].localRotation = spin;
    }

    Vector3 RouteGoal(Vector3 pos)
    {
        if (route.Count == 0)
            return pos + transform.forward;
        var at = route[waypoint % route.Count];
        if (Vector3.Distance(MathX.Flat(at), MathX.Flat(pos)) < 4f)
        {
            waypoint = (waypoint + 1) % route.Count;
            at = route[waypoint];
        }
        return at;
    }

    void BackToRoute(Vector3 pos)
    {
        state = State.Route;
        float best = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            float d = Vector3.DistanceSquared(route[i], pos);
            if (d < best)
            {
                best = d;
                waypoint = i;
            }
        }
    }

    void DropGunman(FpsPlayer? player)
    {
        if (aboard <= 0)
            return;
        aboard--;
        var seat = passengers[aboard];
        if (seat)
            seat.SetActive(false);
        if (gunman is null)
            return;
        var side = transform.right * ((aboard % 2 == 0 ? 1f : -1f) * 1.2f);
        var at = (tailgate is not null ? tailgate.position : transform.position - transform.forward * 4f) + side;
        at.Y = transform.position.Y + 0.05f;
        var man = ObjectPool.Spawn(gameObject.scene, gunman, at, transform.rotation);
        dropped.Add(man);
        if (player is not null && man.GetComponent<NpcAI>() is { } ai)
            ai.Notice(player.transform.position);
    }

    /// <summary>The damage manager's destruction: stop, blacken, burn, count the kill and pay.</summary>
    void Wreck()
    {
        state = State.Wrecked;
        speed = 0f;
        var at = transform.position + Vector3.UnitY * 1.4f;
        var scene = gameObject.scene;
        Effects.Spawn(scene, EffectKind.Explosion, at, Vector3.UnitY, size: 5f, lifetime: 1.6f);
        Effects.Spawn(scene, EffectKind.Explosion, at + transform.forward * 2f, Vector3.UnitY, Color.Hex("#FFD060"), size: 3f, lifetime: 0.9f);
        Effects.Spawn(scene, EffectKind.Smoke, at + Vector3.UnitY, Vector3.UnitY, Color.Hex("#2A2624"), size: 6f, lifetime: 4f);
        gameObject.GetComponentsInChildren(paint, includeInactive: true);
        var fireRoot = fire is not null && fire ? fire.transform : null;
        for (int i = 0; i < paint.Count; i++)
        {
            var r = paint[i];
            if (!r || (fireRoot is not null && r.transform.IsChildOf(fireRoot)))
                continue;
            var m = r.material.Clone();
            m.color = Color.Lerp(m.color, wreckColor, 0.82f);
            m.emissive = Color.Black;
            r.material = m;
        }
        // Whoever was still in the back did not make it.
        for (int i = 0; i < aboard; i++)
            if (passengers[i])
                passengers[i].SetActive(false);
        aboard = 0;
        if (fire is not null && fire)
            fire.SetActive(true);
        Log.Info($"'{gameObject.name}' destroyed");
        BigKill.Count(this, bounty, at);
    }
}
