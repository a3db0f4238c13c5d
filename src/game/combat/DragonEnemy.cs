using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// A dragon over the map: it circles high, its wings beating and its tail swaying, and every so often
/// dives at the player when it has a clear line, breathing fire on the way in and raking with its
/// claws as it passes, then climbs back. Its <see cref="DamageManager"/> takes blasts (and a share of
/// bullets); destroyed, it folds its wings and falls, smoking and turning, and crashes in flames
/// where it lands. The kill counts and pays its bounty the moment it is brought down.
/// </summary>
public sealed class DragonEnemy : Behaviour
{
    public enum State
    {
        Circle,
        Dive,
        Climb,
        Falling,
        Crashed,
    }

    /// <summary>The middle of the circle it flies, on the ground.</summary>
    public Vector3 centre;

    public float orbitRadius = 45f;
    public float altitude = 32f;
    public float flySpeed = 15f;
    public float diveSpeed = 24f;

    /// <summary>Degrees a second it can turn.</summary>
    public float turnRate = 80f;

    /// <summary>How far (across the ground) it spots the player from.</summary>
    public float noticeRange = 80f;

    /// <summary>Seconds between two dives.</summary>
    public float diveInterval = 18f;

    /// <summary>Within this of the player, the claws strike once a dive.</summary>
    public float strikeRange = 5f;

    public float clawDamage = 12f;

    /// <summary>Damage of the breath each quarter second the player stands in it.</summary>
    public float breathDamage = 3f;
    public float breathRange = 14f;

    public Transform? leftWing;
    public Transform? rightWing;
    public readonly List<Transform> tail = new();
    public Transform? neck;

    /// <summary>Where the fire leaves (the mouth).</summary>
    public Transform? mouth;

    /// <summary>Switched on where it crashes.</summary>
    public GameObject? fire;

    public int bounty = 500;

    public float gravity = 14f;

    // The breath's and the fall's colours, used several times a second.
    static readonly Color FlameDeep = Color.Hex("#FF7A1A");
    static readonly Color FlameBright = Color.Hex("#FFC040");
    static readonly Color FallSmoke = Color.Hex("#2E2A28");

    Vector3 velocity;
    double nextDive;
    double nextBreath;
    double nextSmoke;
    bool struck;

    // The dive has turned in towards its target (it may begin heading away, round its circle).
    bool closing;
    double diveUntil;
    float orbitAngle;
    float roll;
    Vector3 diveTarget;

    public State state { get; private set; }

    public Vector3 Velocity => velocity;

    protected override void Awake()
    {
        if (GetComponent<DamageManager>() is { } m)
            m.onDestroyed.AddListener(Fall);
    }

    /// <summary>Dives at the next chance (the player in range with a clear line) instead of waiting out the interval.</summary>
    public void DiveNow() => nextDive = 0;

    protected override void Start()
    {
        var p = transform.position;
        orbitAngle = MathF.Atan2(p.Z - centre.Z, p.X - centre.X);
        velocity = MathX.Flat(transform.forward) * flySpeed;
        nextDive = Time.time + diveInterval * 0.6f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || state == State.Crashed)
            return;
        double now = Time.time;
        var pos = transform.position;
        var player = FpsWorld.Of(runtime).player;
        bool hunting = player is not null && player && !player.IsDead && player.gameObject.activeInHierarchy;

        switch (state)
        {
            case State.Circle:
            {
                // The next point on the circle a little ahead, at its height.
                orbitAngle += flySpeed / Math.Max(5f, orbitRadius) * dt;
                var aim = centre + new Vector3(MathF.Cos(orbitAngle + 0.5f) * orbitRadius, altitude, MathF.Sin(orbitAngle + 0.5f) * orbitRadius);
                Steer(aim, flySpeed, dt);
                if (hunting && now >= nextDive)
                {
                    var target = player!.transform.position + Vector3.UnitY * 1.2f;
                    if (Vector3.Distance(MathX.Flat(target), MathX.Flat(pos)) < noticeRange && ClearLine(pos, target))
                    {
                        state = State.Dive;
                        diveTarget = target;
                        struck = false;
                        closing = false;
                        diveUntil = now + 8.0;
                    }
                    else
                        nextDive = now + 2.0;
                }
                break;
            }
            case State.Dive:
            {
                if (hunting)
                    diveTarget = Vector3.Lerp(diveTarget, player!.transform.position + Vector3.UnitY * 1.2f, MathX.Clamp01(dt * 1.5f));
                Steer(diveTarget, diveSpeed, dt, sharp: true);
                float d = Vector3.Distance(pos, diveTarget);
                if (hunting && d < breathRange && now >= nextBreath)
                    Breathe(player!, now);
                if (hunting && !struck && d < strikeRange)
                {
                    struck = true;
                    player!.ApplyDamage(new DamageInfo(clawDamage, player.transform.position, MathX.SafeNormalize(velocity), pos, gameObject));
                }
                // Low over the ground it skims on rather than going into it.
                if (pos.Y < 3.5f && velocity.Y < 0f)
                    velocity.Y = 0f;
                // Past the player, or too long at it: pull up.
                bool toward = Vector3.Dot(velocity, diveTarget - pos) > 0f;
                bool past = closing && !toward;
                closing |= toward;
                if (d < 2.5f || past || now >= diveUntil)
                {
                    state = State.Climb;
                    nextDive = now + diveInterval;
                }
                break;
            }
            case State.Climb:
            {
                var ahead = MathX.Flat(velocity);
                ahead = ahead.LengthSquared() > 0.01f ? Vector3.Normalize(ahead) : Vector3.UnitX;
                Steer(pos + ahead * 30f + Vector3.UnitY * (altitude - pos.Y + 12f), flySpeed * 1.15f, dt);
                if (pos.Y >= altitude - 2f)
                {
                    state = State.Circle;
                    orbitAngle = MathF.Atan2(pos.Z - centre.Z, pos.X - centre.X);
                }
                break;
            }
            case State.Falling:
                FallStep(dt, now);
                break;
        }
        if (state is State.Circle or State.Dive or State.Climb)
            transform.position = pos + velocity * dt;
        Pose(now, dt);
    }

    /// <summary>Turns the flight towards <paramref name="aim"/> at <paramref name="speed"/>, within the turn rate (a dive turns harder).</summary>
    void Steer(Vector3 aim, float speed, float dt, bool sharp = false)
    {
        var pos = transform.position;
        var want = MathX.SafeNormalize(aim - pos);
        var have = MathX.SafeNormalize(velocity);
        if (have.LengthSquared() < 0.5f)
            have = want;
        float maxTurn = turnRate * (sharp ? 1.6f : 1f) * MathX.Deg2Rad * dt;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(have, want), -1f, 1f));
        var dir = angle <= maxTurn || angle < 1e-4f ? want : Vector3.Normalize(Slerp(have, want, maxTurn / angle));
        float s = velocity.Length();
        s += Math.Clamp(speed - s, -20f * dt, 12f * dt);
        velocity = dir * s;
        // Bank into the turn.
        var flatHave = MathX.Flat(have);
        var flatWant = MathX.Flat(want);
        float side = flatHave.X * flatWant.Z - flatHave.Z * flatWant.X;
        roll += (Math.Clamp(side * 220f, -40f, 40f) - roll) * MathX.Clamp01(dt * 3f);
    }

    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var rel = MathX.SafeNormalize(b - a * dot);
        return a * MathF.Cos(theta) + rel * MathF.Sin(theta);
    }

    bool ClearLine(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len < 0.1f || !Physics.Raycast(from, d / len, out _, len - 1.5f, 1 << FpsLayers.World);
    }

    void Breathe(FpsPlayer player, double now)
    {
        nextBreath = now + 0.25;
        var from = mouth is not null ? mouth.position : transform.position + transform.forward * 4f;
        var dir = MathX.SafeNormalize(player.transform.position + Vector3.UnitY - from);
        var scene = gameObject.scene;
        for (int i = 1; i <= 4; i++)
            Effects.Spawn(scene, EffectKind.Explosion, from + dir * (i * 2.2f), dir, i % 2 == 0 ? FlameDeep : FlameBright,
                size: 0.6f + i * 0.35f, lifetime: 0.45f);
        float d = Vector3.Distance(from, player.transform.position);
        if (d < breathRange && Vector3.Dot(dir, MathX.SafeNormalize(transform.forward)) > 0.7f)
            player.ApplyDamage(new DamageInfo(breathDamage, player.transform.position, dir, from, gameObject));
    }

    void Fall()
    {
        state = State.Falling;
        Log.Info($"'{gameObject.name}' brought down");
        BigKill.Count(this, bounty, transform.position);
        var scene = gameObject.scene;
        Effects.Spawn(scene, EffectKind.Explosion, transform.position, Vector3.UnitY, size: 4f, lifetime: 1.2f);
    }

    void FallStep(float dt, double now)
    {
        var pos = transform.position;
        velocity.Y -= gravity * dt;
        velocity.X *= 1f - 0.3f * dt;
        velocity.Z *= 1f - 0.3f * dt;
        roll += 140f * dt;
        var step = velocity * dt;
        float len = step.Length();
        if (now >= nextSmoke)
        {
            nextSmoke = now + 0.08;
            Effects.Spawn(gameObject.scene, EffectKind.Smoke, pos, -MathX.SafeNormalize(velocity), FallSmoke, size: 2.2f, lifetime: 2.5f);
        }
        if (len > 1e-4f && Physics.Raycast(pos, step / len, out var hit, len + 1.2f, 1 << FpsLayers.World))
        {
            Crash(hit.point);
            return;
        }
        if (pos.Y + step.Y <= 0.8f)
        {
            Crash(new Vector3(pos.X + step.X, 0f, pos.Z + step.Z));
            return;
        }
        transform.position = pos + step;
    }

    void Crash(Vector3 ground)
    {
        state = State.Crashed;
        velocity = Vector3.Zero;
        transform.position = ground + Vector3.UnitY * 0.9f;
        // Down on its side, head along its last heading.
        float yaw = transform.eulerAngles.Y;
        transform.rotation = MathX.Euler(4f, yaw, 62f);
        if (leftWing is not null)
            leftWing.localRotation = MathX.Euler(0f, -20f, -8f);
        if (rightWing is not null)
            rightWing.localRotation = MathX.Euler(0f, 20f, 70f);
        var scene = gameObject.scene;
        Effects.Spawn(scene, EffectKind.Explosion, ground + Vector3.UnitY, Vector3.UnitY, size: 6f, lifetime: 1.6f);
        Effects.Spawn(scene, EffectKind.Smoke, ground + Vector3.UnitY * 2f, Vector3.UnitY, Color.Hex("#2A2624"), size: 7f, lifetime: 4f);
        Effects.Spawn(scene, EffectKind.Sparks, ground + Vector3.UnitY, Vector3.UnitY, Color.Hex("#FFB040"), size: 2f);
        if (fire is not null && fire)
            fire.SetActive(true);
        Log.Info($"'{gameObject.name}' crashed");
    }

    /// <summary>Faces along the flight with its bank, beats its wings and sways its tail.</summary>
    void Pose(double now, float dt)
    {
        if (state == State.Crashed)
            return;
        var v = velocity;
        if (v.LengthSquared() > 0.01f)
        {
            float yaw = MathX.YawOf(MathX.Flat(v));
            float pitch = MathF.Atan2(v.Y, MathX.Flat(v).Length()) * MathX.Rad2Deg;
            if (state == State.Falling)
                pitch = MathF.Max(pitch, -50f);
            transform.rotation = MathX.Euler(Math.Clamp(pitch, -55f, 40f), yaw, -roll);
        }
        float t = (float)now;
        float beat = state switch
        {
            State.Dive => -10f + 6f * MathF.Sin(t * 5f),                 // swept, hardly beating
            State.Climb => 38f * MathF.Sin(t * 7.5f),                   // hard strokes
            State.Falling => 55f + 15f * MathF.Sin(t * 13f),            // limp, flapping in the wind
            _ => 28f * MathF.Sin(t * 4.2f) + 6f,
        };
        if (leftWing is not null)
            leftWing.localRotation = MathX.Euler(0f, 0f, beat);
        if (rightWing is not null)
            rightWing.localRotation = MathX.Euler(0f, 0f, -beat);
        for (int i = 0; i < tail.Count; i++)
            tail[i].localRotation = MathX.Euler(4f * MathF.Sin(t * 2.1f + i), 9f * MathF.Sin(t * 1.7f - i * 0.8f), 0f);
        if (neck is not null)
            neck.localRotation = MathX.Euler(state == State.Dive ? -12f : 6f * MathF.Sin(t * 1.3f), 5f * MathF.Sin(t * 0.9f), 0f);
    }
}
