using System.Numerics;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// An enemy's mind: idles or patrols its route, notices the player by sight (range, view cone and a
/// clear line through the level) or by hearing shots, chases at run speed along paths of the
/// navigation grid, then keeps a firing distance, strafes and ducks into cover while shooting with
/// its <see cref="NpcAttack"/>. A melee attacker (a zombie) runs in and strikes instead. Moves with
/// a <see cref="CharacterMover"/>, so it never passes walls or other characters. Back in a pool it
/// forgets the player and its path, and its next life starts idle.
/// </summary>
public sealed class NpcAI : Behaviour, IPoolable
{
    public float walkSpeed = 1.8f;

    public float runSpeed = 4.2f;

    /// <summary>Scales every pace of this kind (a fast runner, a slow giant), whatever a game sets the speeds to.</summary>
    public float speedMultiplier = 1f;

    /// <summary>The patrol route; none means the enemy waits where it stands.</summary>
    public WaypointGroup? patrolRoute;

    public float sightRange = 32f;

    /// <summary>Full width of the view cone in degrees.</summary>
    public float viewAngle = 130f;

    /// <summary>Farthest a shot is heard (a shot's own loudness can make it less).</summary>
    public float hearingRange = 55f;

    /// <summary>Distance a shooter tries to keep from the player.</summary>
    public float firingDistance = 12f;

    public bool useCover = true;

    /// <summary>Degrees per second the body turns.</summary>
    public float turnSpeed = 420f;

    public float eyeHeight = 1.6f;

    public float gravity = 20f;

    /// <summary>Seconds without seeing the player before the enemy gives up the chase.</summary>
    public float giveUpTime = 9f;

    /// <summary>Limbs that swing while walking (optional).</summary>
    public Transform? leftLeg;

    public Transform? rightLeg;

    public Transform? leftArm;

    public Transform? rightArm;

    public Animator? animator;

    /// <summary>Cries let out now and then while hunting the player (a zombie's groans); none for silence.</summary>
    public string[] huntSounds = [];

    /// <summary>Raised when the enemy first notices the player.</summary>
    public event Action<NpcAI>? Alerted;

    CharacterMover? mover;
    CharacterDamage? character;
    NpcAttack? attack;
    // Room for the corners of a long way round at creation: a list growing in play is garbage.
    readonly List<Vector3> path = new(32);
    int pathIndex;
    Vector3 pathGoal;
    double nextRepath;
    Vector3 lastKnown;
    double lastSeen = double.NegativeInfinity;
    bool alerted;
    bool sees;
    double nextLook;
    int patrolIndex;
    double waitUntil;
    double nextShot;
    int shotsInBurst;
    float strafeDir;
    double nextStrafeChange;
    Vector3 coverPoint;
    double coverUntil;
    double nextCoverAllowed;
    bool hurtRecently;
    float fallSpeed;
    float walkPhase;
    // The upper body's pose: torso and head found by name, their built places kept so a lean
    // about the hips can be laid over them every frame.
    Transform? torso;
    Transform? head;
    Vector3 torsoBase, headBase, leftArmBase, rightArmBase;
    float recoil;
    float stagger;
    Vector3 staggerAxis;
    float aimPitch;
    float runLean;
    Vector3 moveVel;
    double stateSince;
    double nextHuntSound;

    public NpcState state { get; private set; }

    /// <summary>True once the enemy knows of the player.</summary>
    public bool isAlerted => alerted;

    /// <summary>True when the enemy saw the player at its last look.</summary>
    public bool seesPlayer => sees;

    /// <summary>The corners of the path being followed.</summary>
    public IReadOnlyList<Vector3> currentPath => path;

    /// <summary>Gives the enemy a patrol route (a waypoint group) and sends it walking.</summary>
    public void SetPatrolRoute(WaypointGroup? route)
    {
        patrolRoute = route;
        patrolIndex = 0;
        if (state is NpcState.Idle or NpcState.Patrol)
            SetState(route is not null && route.Count > 0 ? NpcState.Patrol : NpcState.Idle);
    }

    protected internal override void Awake()
    {
        mover = GetComponent<CharacterMover>();
        character = GetComponent<CharacterDamage>();
        attack = GetComponent<NpcAttack>();
        if (character is not null)
        {
            character.Damaged += OnDamaged;
            character.Died += OnDied;
        }
        nextLook = 0;
        torso = transform.Find("Torso");
        head = transform.Find("Head");
        torsoBase = BuiltPlace(torso);
        headBase = BuiltPlace(head);
        leftArmBase = BuiltPlace(leftArm);
        rightArmBase = BuiltPlace(rightArm);
    }

    protected internal override void OnEnable()
    {
        var w = FpsWorld.Of(runtime);
        if (!w.npcs.Contains(this))
            w.npcs.Add(this);
        crowdSlot = w.npcs.Count & 3;
        Invoke(nameof(RunSpeedHook), 1f);
        // A body back from the pool stands as built, not as its last life left it.
        recoil = stagger = aimPitch = runLean = 0f;
        if (state != NpcState.Dead)
            SetState(patrolRoute is not null && patrolRoute.Count > 0 ? NpcState.Patrol : NpcState.Idle);
    }

    protected internal override void OnDisable() => FpsWorld.Of(runtime).npcs.Remove(this);

    void IPoolable.OnPoolReturned()
    {
        CancelInvoke(nameof(RunSpeedHook));
        state = NpcState.Idle;
        enabled = true;
        path.Clear();
        pathIndex = 0;
        nextRepath = 0;
        lastSeen = double.NegativeInfinity;
        alerted = false;
        sees = false;
        nextLook = 0;
        patrolIndex = 0;
        waitUntil = 0;
        nextShot = 0;
        shotsInBurst = 0;
        strafeDir = 0f;
        nextStrafeChange = 0;
        coverUntil = 0;
        nextCoverAllowed = 0;
        hurtRecently = false;
        fallSpeed = 0f;
        walkPhase = 0f;
        moveVel = Vector3.Zero;
        nextHuntSound = 0;
        turning = false;
        crowdPush = Vector3.Zero;
        crowdLooked = false;
    }

    void RunSpeedHook() => FpsHooks.Of(this).NpcEnabled(this);

    /// <summary>A noise at <paramref name="position"/>; shots of the player within earshot alert the enemy.</summary>
    public void Hear(Vector3 position, float loudness, GameObject? source)
    {
        if (state == NpcState.Dead || !isActiveAndEnabled)
            return;
        var player = FpsWorld.Of(runtime).player;
        if (player is null || source is null || !ReferenceEquals(source, player.gameObject))
            return;
        float reach = Math.Min(hearingRange, loudness);
        if (Vector3.DistanceSquared(position, transform.position) > reach * reach)
            return;
        Alert(position);
    }

    /// <summary>
    /// Tells the enemy where the player was seen or heard, as a shot in earshot would: it chases there.
    /// A game uses it for enemies that always know where to look (a horde that hunts the living).
    /// </summary>
    public void Notice(Vector3 where)
    {
        if (state == NpcState.Dead || !isActiveAndEnabled || !PhysicsWorld.IsFinite(where))
            return;
        Alert(where);
    }

    void Alert(Vector3 where)
    {
        lastKnown = where;
        // Hearing or being hit is as good as a sighting for how long the chase goes on.
        lastSeen = Time.time;
        if (!alerted)
        {
            alerted = true;
            Alerted?.Invoke(this);
        }
        if (state is NpcState.Idle or NpcState.Patrol or NpcState.Search)
            SetState(NpcState.Chase);
    }

    void OnDamaged(CharacterDamage c, DamageInfo hit)
    {
        hurtRecently = true;
        // Rock back along the shot: the upper body tips about the hips the way the hit pushed it.
        var push = MathX.Flat(transform.InverseTransformDirection(hit.direction));
        if (push.LengthSquared() > 1e-6f)
        {
            staggerAxis = Vector3.Normalize(new Vector3(push.Z, 0f, -push.X));
            stagger = MathF.Min(1f, stagger + 0.7f);
        }
        Alert(hit.attackerPosition);
    }

    void OnDied(CharacterDamage c)
    {
        SetState(NpcState.Dead);
        if (animator is not null)
            animator.Play("Die");
        enabled = false;
    }

    void SetState(NpcState s)
    {
        if (state == s)
            return;
        state = s;
        stateSince = Time.time;
        path.Clear();
        nextRepath = 0;
    }

    protected internal override void Update()
    {
        if (state == NpcState.Dead || (character is not null && character.IsDead))
            return;
        float dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        double now = Time.time;
        var player = FpsWorld.Of(runtime).player;
        bool target = player is not null && player && !player.IsDead && player.gameObject.activeInHierarchy;
        if (!target)
        {
            sees = false;
            if (state is NpcState.Chase or NpcState.Attack or NpcState.Cover)
                SetState(NpcState.Search);
        }
        else if (now >= nextLook)
        {
            nextLook = now + 0.12 + Random.Range(0f, 0.08f);
            sees = CanSee(player!);
            if (sees)
            {
                lastSeen = now;
                Alert(player!.transform.position);
            }
        }
        moving = Vector3.Zero;
        switch (state)
        {
            case NpcState.Idle:
                if (patrolRoute is not null && patrolRoute.Count > 0)
                    SetState(NpcState.Patrol);
                break;
            case NpcState.Patrol:
                Patrol(now, dt);
                break;
            case NpcState.Chase:
                Chase(player!, now, dt);
                break;
            case NpcState.Attack:
                if (attack is not null && attack.melee)
                    Strike(player!, now, dt);
                else
                    Shoot(player!, now, dt);
                break;
            case NpcState.Cover:
                Cover(now, dt);
                break;
            case NpcState.Search:
                Search(now, dt);
                break;
        }
        if (huntSounds.Length > 0 && alerted && now >= nextHuntSound)
        {
            nextHuntSound = now + Random.Range(3f, 7f);
            FpsWorld.Of(runtime).PlaySound(runtime, huntSounds[Random.Range(0, huntSounds.Length)], transform.position, 0.8f);
        }
        Move(dt);
        Animate(dt);
    }

    Vector3 moving;
    bool turning;
    float turnYaw;
    Vector3 crowdPush;
    bool crowdLooked;
    int crowdSlot;

    bool CanSee(FpsPlayer player)
    {
        var eye = transform.position + Vector3.UnitY * eyeHeight;
        var aimAt = player.head is not null ? player.head.position : player.transform.position + Vector3.UnitY * 1.5f;
        var to = aimAt - eye;
        float dist = to.Length();
        if (dist > sightRange || dist < 1e-4f)
            return false;
        var dir = to / dist;
        if (!alerted && dist > 2.5f)
        {
            var fwd = transform.forward;
            float cos = Vector3.Dot(MathX.SafeNormalize(MathX.Flat(fwd)), MathX.SafeNormalize(MathX.Flat(dir)));
            if (cos < MathF.Cos(viewAngle * 0.5f * MathX.Deg2Rad))
                return false;
        }
        return !Physics.Raycast(eye, dir, out _, dist - 0.2f, FpsLayers.SightMask);
    }

    void Patrol(double now, float dt)
    {
        if (alerted)
        {
            SetState(NpcState.Chase);
            return;
        }
        var route = patrolRoute;
        if (route is null || route.Count == 0)
        {
            SetState(NpcState.Idle);
            return;
        }
        if (now < waitUntil)
            return;
        var goal = route.Point(patrolIndex);
        if (Follow(goal, walkSpeed, now, 0.6f))
        {
            patrolIndex = (patrolIndex + 1) % route.Count;
            waitUntil = now + route.pause;
        }
    }

    void Chase(FpsPlayer player, double now, float dt)
    {
        float dist = Vector3.Distance(transform.position, player.transform.position);
        bool melee = attack is not null && attack.melee;
        if (sees && attack is not null && (melee ? dist <= attack.meleeRange : dist <= firingDistance * 1.15f && dist <= attack.range))
        {
            SetState(NpcState.Attack);
            return;
        }
        if (!sees && now - lastSeen > giveUpTime)
        {
            SetState(NpcState.Search);
            return;
        }
        var goal = sees ? player.transform.position : lastKnown;
        bool arrived = Follow(goal, runSpeed, now, melee ? 0.8f : 1.2f);
        if (arrived && !sees)
            SetState(NpcState.Search);
    }

    void Shoot(FpsPlayer player, double now, float dt)
    {
        var pos = transform.position;
        var toPlayer = MathX.Flat(player.transform.position - pos);
        float dist = toPlayer.Length();
        if (!sees && now - lastSeen > 0.8)
        {
            SetState(NpcState.Chase);
            return;
        }
        if (dist > firingDistance * 1.6f || (attack is not null && dist > attack.range))
        {
            SetState(NpcState.Chase);
            return;
        }
        Face(toPlayer, dt);
        if (useCover && hurtRecently && now >= nextCoverAllowed && character is not null
            && character.hitPoints < character.initialHitPoints * 0.6f && FindCover(player, out coverPoint))
        {
            hurtRecently = false;
            nextCoverAllowed = now + 7.0;
            coverUntil = double.PositiveInfinity;
            SetState(NpcState.Cover);
            return;
        }
        hurtRecently = false;
        if (now >= nextStrafeChange)
        {
            int pick = Random.Range(0, 3);
            strafeDir = pick == 0 ? 0f : pick == 1 ? -1f : 1f;
            nextStrafeChange = now + Random.Range(1.0f, 2.4f);
        }
        var dirToPlayer = dist > 1e-3f ? toPlayer / dist : transform.forward;
        var side = new Vector3(-dirToPlayer.Z, 0f, dirToPlayer.X) * strafeDir;
        var wish = side;
        if (dist < firingDistance * 0.5f)
            wish -= dirToPlayer;
        else if (dist > firingDistance * 1.1f)
            wish += dirToPlayer * 0.7f;
        wish = MathX.SafeNormalize(wish);
        var grid = FpsWorld.Of(runtime).navGrid;
        if (wish != Vector3.Zero && grid is not null && grid.IsBuilt && !grid.LineWalkable(pos, pos + wish * 1.2f))
        {
            strafeDir = -strafeDir;
            wish = Vector3.Zero;
        }
        moving = wish * walkSpeed;
        if (sees && attack is not null && now >= nextShot)
            FireAt(player, now);
    }

    void FireAt(FpsPlayer player, double now)
    {
        var a = attack!;
        var pos = transform.position;
        var eye = a.muzzle is not null ? a.muzzle.position : pos + Vector3.UnitY * (eyeHeight * 0.85f) + transform.forward * 0.5f;
        var aimAt = (player.head is not null ? player.head.position : player.transform.position + Vector3.UnitY * 1.5f) - Vector3.UnitY * 0.35f;
        var dir = MathX.SafeNormalize(aimAt - eye);
        float dist = Vector3.Distance(eye, aimAt);
        bool lands = Random.Value < a.HitChance(dist);
        if (!lands)
        {
            // A miss still flies near the player, so it can be seen and heard going past.
            var side = MathX.SafeNormalize(Vector3.Cross(dir, Vector3.UnitY));
            var upv = Vector3.Cross(side, dir);
            float off = Random.Range(0.05f, 0.09f) * (Random.Value < 0.5f ? -1f : 1f);
            dir = Vector3.Normalize(dir + side * off + upv * Random.Range(-0.04f, 0.06f));
        }
        var shot = new ShotEvent { shooter = gameObject, muzzle = eye, sound = a.fireSound };
        if (Physics.Raycast(eye, dir, out var hit, a.range * 1.3f, FpsLayers.EnemyShotMask))
        {
            shot.hit = true;
            shot.end = hit.point;
            shot.normal = hit.normal;
            var target = hit.collider.GetComponentInParent<FpsPlayer>();
            if (target is not null)
            {
                shot.flesh = true;
                target.ApplyDamage(new DamageInfo(a.damage, hit.point, dir, pos, gameObject));
            }
        }
        else
            shot.end = eye + dir * a.range;
        var world = FpsWorld.Of(runtime);
        world.RaiseShot(shot);
        world.PlaySound(runtime, a.fireSound, eye, 0.8f);
        recoil = 1f;
        shotsInBurst++;
        nextShot = now + Math.Max(0.05f, a.interval) * Random.Range(0.85f, 1.15f);
        if (a.burst > 0 && shotsInBurst >= a.burst)
        {
            shotsInBurst = 0;
            nextShot += a.burstPause * Random.Range(0.7f, 1.3f);
        }
    }

    void Strike(FpsPlayer player, double now, float dt)
    {
        var a = attack!;
        var to = MathX.Flat(player.transform.position - transform.position);
        float dist = to.Length();
        if (dist > a.meleeRange * 1.3f || (!sees && now - lastSeen > 0.5))
        {
            SetState(NpcState.Chase);
            return;
        }
        Face(to, dt);
        if (dist > a.meleeRange * 0.7f)
            moving = MathX.SafeNormalize(to) * runSpeed * 0.6f;
        if (now >= nextShot && now - stateSince > 0.25)
        {
            nextShot = now + Math.Max(0.2f, a.interval);
            animator.OrNull()?.SetTrigger("Attack");
            player.ApplyDamage(new DamageInfo(a.damage, player.transform.position, MathX.SafeNormalize(to), transform.position, gameObject));
            FpsWorld.Of(runtime).PlaySound(runtime, a.fireSound, transform.position, 0.9f);
        }
    }

    static Vector3 BuiltPlace(Transform? part) => part ? part!.localPosition : Vector3.Zero;

    /// <summary>A part of the upper body at its built place, turned by its own rotation, then the lean about the hips.</summary>
    static void Place(Transform? part, Vector3 basePosition, Quaternion own, Quaternion lean, Vector3 hips)
    {
        if (!part)
            return;
        part!.SetLocalPositionAndRotation(hips + FusedMath.Rotate(basePosition - hips, lean), FusedMath.Multiply(lean, own));
    }

    bool FindCover(FpsPlayer player, out Vector3 point)
    {
        point = default;
        var grid = FpsWorld.Of(runtime).navGrid;
        if (grid is null || !grid.IsBuilt)
            return false;
        var pos = transform.position;
        var threat = player.head is not null ? player.head.position : player.transform.position + Vector3.UnitY * 1.5f;
        float best = float.MaxValue;
        bool found = false;
        for (int ring = 1; ring <= 5; ring++)
        {
            float r = ring * 1.5f;
            for (int k = 0; k < 16; k++)
            {
                float ang = k * (MathF.PI * 2f / 16f);
                var c = pos + new Vector3(MathF.Cos(ang) * r, 0f, MathF.Sin(ang) * r);
                if (!grid.IsWalkable(c))
                    continue;
                // Hidden there and half a step to either side, so the spot still hides a body that
                // stops a little off it.
                var across = MathX.SafeNormalize(Vector3.Cross(MathX.Flat(threat - c), Vector3.UnitY)) * 0.6f;
                if (!Hidden(c, threat) || !Hidden(c + across, threat) || !Hidden(c - across, threat))
                    continue;
                float score = r + Vector3.Distance(c, threat) * 0.1f;
                if (score < best)
                {
                    best = score;
                    point = c;
                    found = true;
                }
            }
            if (found)
                return true;
        }
        return false;
    }

    bool Hidden(Vector3 spot, Vector3 threat)
    {
        var eye = spot + Vector3.UnitY * 1.3f;
        var to = threat - eye;
        float d = to.Length();
        return d >= 3f && Physics.Raycast(eye, to / d, out _, d - 0.2f, FpsLayers.SightMask);
    }

    void Cover(double now, float dt)
    {
        bool arrived = Follow(coverPoint, runSpeed, now, 0.3f);
        if (arrived && double.IsPositiveInfinity(coverUntil))
            coverUntil = now + Random.Range(1.5f, 3f);
        if (now >= coverUntil || now - stateSince > 6.0)
            SetState(NpcState.Chase);
    }

    void Search(double now, float dt)
    {
        if (sees)
        {
            SetState(NpcState.Chase);
            return;
        }
        if (Follow(lastKnown, walkSpeed, now, 1f) || now - stateSince > 12.0)
        {
            if (now - stateSince > 2.0)
            {
                alerted = false;
                SetState(patrolRoute is not null && patrolRoute.Count > 0 ? NpcState.Patrol : NpcState.Idle);
            }
        }
    }

    /// <summary>Walks toward <paramref name="goal"/> along the grid; true once within <paramref name="arrive"/> of it.</summary>
    bool Follow(Vector3 goal, float speed, double now, float arrive)
    {
        var pos = transform.position;
        if (MathX.Flat(goal - pos).LengthSquared() <= arrive * arrive)
            return true;
        var grid = FpsWorld.Of(runtime).navGrid;
        Vector3 next = goal;
        if (grid is not null && grid.IsBuilt)
        {
            // A far goal may wander further before the way to it needs working out again: from across
            // the map the path hardly changes. A new path waits a frame or two when the crowd's
            // searches have used this frame's share.
            float far = MathX.Flat(goal - pos).Length();
            float drift = MathF.Max(1f, far * 0.1f);
            // A search that outlasts the frame's share goes on next frame; the old way is walked meanwhile.
            if ((now >= nextRepath || Vector3.DistanceSquared(goal, pathGoal) > drift * drift) && grid.CanSearch
                && grid.FindPathInBudget(pos, goal, path) != PathStatus.Waiting)
            {
                bool stood = Vector3.DistanceSquared(goal, pathGoal) < 0.25f * 0.25f;
                pathIndex = 0;
                pathGoal = goal;
                // Paths to a goal that stands still, or lies far off, are asked for less often.
                nextRepath = now + (0.6 + Random.Range(0f, 0.2f) + far * 0.04f) * (stood ? 2.0 : 1.0);
            }
            while (pathIndex < path.Count - 1 && MathX.Flat(path[pathIndex] - pos).LengthSquared() < 0.35f * 0.35f)
                pathIndex++;
            if (pathIndex < path.Count)
                next = path[pathIndex];
        }
        var to = MathX.Flat(next - pos);
        float d = to.Length();
        if (d > 1e-3f)
        {
            moving = to / d * speed;
            Face(to, Time.deltaTime);
        }
        return false;
    }

    void Face(Vector3 flatDir, float dt)
    {
        if (flatDir.LengthSquared() < 1e-6f)
            return;
        float want = MathX.YawOf(flatDir);
        float have = turning ? turnYaw : MathX.YawOf(transform.forward);
        // Turned together with the step in Move: one change of the body a frame, so its hit zones are
        // brought up to date in the physics once rather than once for the turn and again for the step.
        turnYaw = MathX.MoveTowardsAngle(have, want, turnSpeed * dt);
        turning = true;
    }

    void ApplyTurn()
    {
        if (!turning)
            return;
        turning = false;
        transform.rotation = MathX.Euler(0f, turnYaw, 0f);
    }

    void Move(float dt)
    {
        var wish = moving;
        // Step aside from other enemies close by, so a group flows round each other instead of pushing.
        // Looking round every other enemy costs the square of the crowd, so each enemy looks every
        // fourth frame (the crowd in turns) and keeps that push in between.
        var pos = transform.position;
        if (((runtime.Time.frameCount + crowdSlot) & 3) == 0 || !crowdLooked)
        {
            crowdLooked = true;
            var npcs = FpsWorld.Of(runtime).npcs;
            var sum = Vector3.Zero;
            for (int i = 0; i < npcs.Count; i++)
            {
                var o = npcs[i];
                if (ReferenceEquals(o, this))
                    continue;
                var d = MathX.Flat(pos - o.transform.position);
                float l2 = d.LengthSquared();
                if (l2 < 1.44f && l2 > 1e-6f)
                    sum += d / l2 * 0.6f;
            }
            crowdPush = sum;
        }
        if (wish.LengthSquared() > 0.01f)
            wish += crowdPush * wish.Length();
        moveVel = MathX.Damp(moveVel, wish * speedMultiplier, 10f, dt);
        bool grounded = mover is null || mover.isGrounded;
        fallSpeed = grounded ? 2f : fallSpeed + gravity * dt;
        var motion = (moveVel - Vector3.UnitY * fallSpeed) * dt;
        if (mover is not null && mover.enabled)
            mover.Move(motion);
        else
            transform.position += new Vector3(motion.X, 0f, motion.Z);
        ApplyTurn();
    }

    void Animate(float dt)
    {
        float s = MathX.Flat(mover is not null ? mover.velocity : moveVel).Length();
        walkPhase += dt * (2.5f + s * 1.6f) * MathX.Clamp01(s * 2f);
        float pace = MathX.Clamp01(s / Math.Max(runSpeed, 0.1f));
        // Longer strides when running than walking.
        float swing = MathF.Sin(walkPhase) * pace * (30f + 25f * pace);
        if (leftLeg is not null)
            leftLeg.localRotation = MathX.Euler(swing, 0f, 0f);
        if (rightLeg is not null)
            rightLeg.localRotation = MathX.Euler(-swing, 0f, 0f);

        float decay = MathF.Exp(-dt * 12f);
        recoil *= decay;
        stagger *= MathF.Exp(-dt * 6f);
        bool aiming = state == NpcState.Attack && attack is not null && !attack.melee;
        // The arms follow the player up and down, not only round.
        float pitch = 0f;
        var player = FpsWorld.Of(runtime).player;
        if ((aiming || alerted) && player is not null && player)
        {
            var shoulder = transform.position + Vector3.UnitY * (eyeHeight - 0.15f) * transform.lossyScale.Y;
            var target = (player.head is not null ? player.head.position : player.transform.position + Vector3.UnitY * 1.5f) - Vector3.UnitY * 0.35f;
            var to = target - shoulder;
            pitch = Math.Clamp(MathF.Atan2(to.Y, MathF.Max(0.3f, MathX.Flat(to).Length())) * MathX.Rad2Deg, -60f, 60f);
        }
        aimPitch = MathX.Damp(aimPitch, pitch, 10f, dt);
        runLean = MathX.Damp(runLean, s > walkSpeed * 1.3f ? 10f : s > 0.2f ? 3f : 0f, 6f, dt);
        float kick = recoil * 16f;
        float leftAngle = aiming ? 80f + aimPitch + kick * 0.6f : -swing * 0.7f;
        float rightAngle = aiming ? 85f + aimPitch + kick : attack is not null && attack.melee && state == NpcState.Attack ? 70f + swing : swing * 0.7f;

        // Upper body: forward when running, back with each shot, tipped by hits; about the hips.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (-runLean + recoil * 5f) * MathX.Deg2Rad);
        if (stagger > 0.01f)
            lean = FusedMath.Multiply(Quaternion.CreateFromAxisAngle(staggerAxis, stagger * 26f * MathX.Deg2Rad), lean);
        var hips = new Vector3(0f, 0.93f, 0f);
        Place(torso, torsoBase, Quaternion.Identity, lean, hips);
        Place(head, headBase, MathX.Euler(alerted ? aimPitch * 0.7f : 0f, 0f, 0f), lean, hips);
        Place(leftArm, leftArmBase, MathX.Euler(leftAngle, 0f, 0f), lean, hips);
        Place(rightArm, rightArmBase, MathX.Euler(rightAngle, 0f, 0f), lean, hips);
        if (animator is not null)
        {
            animator.SetFloat("Speed", s);
            animator.CrossFade(state == NpcState.Attack ? "Attack" : s > walkSpeed * 1.3f ? "Run" : s > 0.2f ? "Walk" : "Idle");
        }
    }
}
