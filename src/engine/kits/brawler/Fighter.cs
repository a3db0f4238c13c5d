using System.Numerics;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// What the player and the enemies share: hit points, the strike with its wind-up, active and
/// recovery parts, the block that takes most of a blow, the roll, the stagger of a hit, the
/// knock-down and getting up, and death. The player and the enemy minds only decide what to do;
/// the rules of a blow live here, the same for both sides.
/// </summary>
public abstract class Fighter : Behaviour
{
    readonly List<Fighter> struck = new();
    float verticalSpeed;
    Vector3 knockback;
    Vector3 dodgeDirection;
    float strikeTravel;
    float blockHold;

    public float hitPoints = 160f;
    public float maximumHitPoints = 160f;

    /// <summary>Share of a blow the block takes away.</summary>
    public float blockAbsorb = 0.8f;

    /// <summary>Seconds a hit staggers.</summary>
    public float stunTime = 0.32f;

    /// <summary>Seconds on the floor after a knock-down, then <see cref="getUpTime"/> to stand.</summary>
    public float downTime = 1.1f;

    public float getUpTime = 0.55f;

    public float dodgeTime = 0.42f;
    public float dodgeSpeed = 7f;

    /// <summary>Degrees a second the fighter turns to face where it wants.</summary>
    public float turnSpeed = 720f;

    /// <summary>How close another fighter may come before the two push apart.</summary>
    public float personalSpace = 0.8f;

    /// <summary>Light blows do not stagger (heavies); finishers still put it down.</summary>
    public bool shrugsLightBlows;

    public FighterRig? rig;

    /// <summary>Plays this fighter's blows and cries.</summary>
    public AudioSource? voice;

    public FighterState state { get; private set; }

    /// <summary>Seconds in the current state.</summary>
    public float stateTime { get; private set; }

    /// <summary>The strike being thrown (while <see cref="state"/> is Striking).</summary>
    public Strike? currentStrike { get; private set; }

    /// <summary>Seconds into the current strike.</summary>
    public float strikeTime { get; private set; }

    /// <summary>Facing, degrees about the vertical; 0 faces -Z.</summary>
    public float yaw;

    /// <summary>The yaw the fighter is turning towards.</summary>
    public float desiredYaw;

    /// <summary>World velocity the fighter wants to walk at this frame (set by its mind).</summary>
    public Vector3 wishVelocity;

    /// <summary>The last fighter whose blow reached this one.</summary>
    public Fighter? lastAttacker { get; private set; }

    /// <summary>The side the last blow came from (for the stagger).</summary>
    public bool hitFromLeft { get; private set; }

    /// <summary>Blows landed by this fighter, blocked ones included.</summary>
    public int blowsLanded { get; private set; }

    /// <summary>Strikes started so far; tells one blow from the next when the same one is thrown twice.</summary>
    public int strikesThrown { get; private set; }

    protected CharacterMover? mover;
    protected BrawlerWorld world = null!;

    public bool IsDead => state == FighterState.Dead;

    /// <summary>On the floor or getting up: no blow reaches it.</summary>
    public bool IsDown => state is FighterState.Down or FighterState.GettingUp;

    public Vector3 Facing => new(-MathF.Sin(yaw * MathX.Deg2Rad), 0f, -MathF.Cos(yaw * MathX.Deg2Rad));

    public Vector3 position => transform.position;

    /// <summary>True for the player's side.</summary>
    public abstract bool IsPlayerSide { get; }

    protected internal override void Awake()
    {
        mover = GetComponent<CharacterMover>();
        rig ??= GetComponent<FighterRig>();
        voice ??= GetComponent<AudioSource>();
        yaw = MathX.YawOf(transform.forward);
        desiredYaw = yaw;
        world = BrawlerWorld.Of(this);
    }

    protected internal override void OnEnable()
    {
        world = BrawlerWorld.Of(this);
        if (!world.fighters.Contains(this))
            world.fighters.Add(this);
    }

    protected internal override void OnDisable() => world.fighters.Remove(this);

    protected internal override void Update()
    {
        float dt = world.FightDelta(Time);
        if (dt <= 0f)
        {
            rig.OrNull()?.Animate(this, 0f, 0f);
            return;
        }
        Think(dt);
        Advance(dt);
        float speed = Move(dt);
        rig.OrNull()?.Animate(this, dt, speed);
    }

    /// <summary>The mind: sets <see cref="wishVelocity"/> and <see cref="desiredYaw"/>, starts strikes, blocks and rolls.</summary>
    protected abstract void Think(float dt);

    /// <summary>A blow of this fighter reached <paramref name="target"/>.</summary>
    protected virtual void OnBlowLanded(Fighter target, Strike strike, BlowResult result)
    {
    }

    /// <summary>A blow reached this fighter (after its effect was applied).</summary>
    protected virtual void OnHurt(Fighter from, Strike strike, BlowResult result)
    {
    }

    /// <summary>Hit points reached 0.</summary>
    protected abstract void OnDied(Fighter? from);

    /// <summary>The current strike ran out.</summary>
    protected virtual void OnStrikeEnded()
    {
    }

    public bool CanAct => state == FighterState.Free || state == FighterState.Blocking;

    /// <summary>Starts <paramref name="strike"/> when free (a block is dropped for it).</summary>
    public bool BeginStrike(Strike strike)
    {
        if (!CanAct)
            return false;
        currentStrike = strike;
        strikesThrown++;
        strikeTime = 0f;
        strikeTravel = 0f;
        struck.Clear();
        Enter(FighterState.Striking);
        Play(BrawlerClips.Swing, 0.35f);
        return true;
    }

    /// <summary>Raises or lowers the guard; a block stays up at least a moment once raised.</summary>
    public void SetBlocking(bool on)
    {
        if (on && state == FighterState.Free)
        {
            Enter(FighterState.Blocking);
            blockHold = 0.12f;
        }
        else if (!on && state == FighterState.Blocking && blockHold <= 0f)
            Enter(FighterState.Free);
    }

    /// <summary>Rolls along <paramref name="direction"/>; no blow lands during most of the roll.</summary>
    public bool BeginDodge(Vector3 direction)
    {
        if (!CanAct)
            return false;
        var d = MathX.SafeNormalize(MathX.Flat(direction));
        if (d == Vector3.Zero)
            d = -Facing;
        dodgeDirection = d;
        yaw = desiredYaw = MathX.YawOf(d);
        Enter(FighterState.Dodging);
        Play(BrawlerClips.Swing, 0.25f);
        return true;
    }

    /// <summary>
    /// A blow reaches this fighter. A raised guard facing the blow takes <see cref="blockAbsorb"/> of
    /// it; otherwise the fighter staggers, or falls on a finisher, or dies.
    /// </summary>
    public BlowResult TakeBlow(Strike strike, Fighter from)
    {
        if (IsDead || IsDown || (state == FighterState.Dodging && stateTime < dodgeTime * 0.8f))
            return BlowResult.Missed;
        var toAttacker = MathX.SafeNormalize(MathX.Flat(from.position - position));
        var away = toAttacker == Vector3.Zero ? -Facing : -toAttacker;
        lastAttacker = from;
        var localSide = Vector3.Dot(toAttacker, new Vector3(-Facing.Z, 0f, Facing.X));
        hitFromLeft = localSide < 0f;
        bool guarded = state == FighterState.Blocking && Vector3.Dot(Facing, toAttacker) > 0.2f;
        BlowResult result;
        if (guarded)
        {
            hitPoints -= strike.damage * (1f - blockAbsorb);
            knockback = away * strike.push * 0.6f;
            rig.OrNull()?.Flash(new Color(0.35f, 0.45f, 0.6f));
            rig.OrNull()?.Recoil(6f);
            Play(BrawlerClips.Blocked, 0.8f);
            result = BlowResult.Blocked;
            blockHold = MathF.Max(blockHold, 0.2f);
        }
        else
        {
            hitPoints -= strike.damage;
            knockback = away * strike.push;
            // The player's own hurt shows red; a blow landed on an enemy flashes it white.
            rig.OrNull()?.Flash(IsPlayerSide ? new Color(1f, 0.3f, 0.25f) : Color.White);
            rig.OrNull()?.Recoil(strike.heavy ? 18f : 10f);
            bool foot = strike.limb is StrikeLimb.LeftFoot or StrikeLimb.RightFoot;
            Play(strike.heavy ? BrawlerClips.HeavyHit : foot ? BrawlerClips.KickHit : BrawlerClips.PunchHit, 1f);
            if (strike.heavy)
                world.HitStop(0.075f);
            if (toAttacker != Vector3.Zero)
                yaw = desiredYaw = MathX.YawOf(toAttacker);
            if (hitPoints > 0f && strike.knockDown)
            {
                Enter(FighterState.Down);
                result = BlowResult.KnockedDown;
            }
            else if (hitPoints > 0f && shrugsLightBlows && !strike.heavy)
                result = BlowResult.Hit;
            else
            {
                if (hitPoints > 0f)
                    Enter(FighterState.Stunned);
                result = BlowResult.Hit;
            }
        }
        if (world.camera is not null && (IsPlayerSide || from.IsPlayerSide))
            world.camera.Shake(result == BlowResult.Blocked ? 0.03f : strike.heavy ? 0.16f : 0.06f);
        if (hitPoints <= 0f)
        {
            hitPoints = 0f;
            Enter(FighterState.Dead);
            Play(BrawlerClips.BodyFall, 0.6f);
            result = BlowResult.Killed;
            OnHurt(from, strike, result);
            OnDied(from);
            return result;
        }
        OnHurt(from, strike, result);
        return result;
    }

    /// <summary>Takes hit points away without a blow (a fall, a scripted end); 0 kills.</summary>
    public void Kill()
    {
        if (IsDead)
            return;
        hitPoints = 0f;
        Enter(FighterState.Dead);
        OnDied(null);
    }

    protected void Enter(FighterState next)
    {
        if (state == FighterState.Striking && next != FighterState.Striking)
            currentStrike = null;
        state = next;
        stateTime = 0f;
    }

    void Advance(float dt)
    {
        stateTime += dt;
        blockHold -= dt;
        switch (state)
        {
            case FighterState.Striking:
                StrikeStep(dt);
                break;
            case FighterState.Dodging when stateTime >= dodgeTime:
            case FighterState.Stunned when stateTime >= stunTime:
                Enter(FighterState.Free);
                break;
            case FighterState.Down when stateTime >= downTime:
                Enter(FighterState.GettingUp);
                break;
            case FighterState.GettingUp when stateTime >= getUpTime:
                Enter(FighterState.Free);
                break;
        }
    }

    void StrikeStep(float dt)
    {
        var s = currentStrike!;
        strikeTime += dt;
        if (strikeTime >= s.windUp && strikeTime - dt < s.windUp + s.active)
            Land(s);
        if (strikeTime >= s.Duration)
        {
            Enter(FighterState.Free);
            OnStrikeEnded();
        }
    }

    /// <summary>Ends the current strike's recovery early (a combo's next blow follows at once).</summary>
    protected void CutRecovery()
    {
        if (state == FighterState.Striking)
            Enter(FighterState.Free);
    }

    /// <summary>True once the current strike is past its active part.</summary>
    public bool InRecovery => state == FighterState.Striking && currentStrike is { } s && strikeTime >= s.windUp + s.active;

    void Land(Strike s)
    {
        var me = position;
        var facing = Facing;
        float cosArc = MathF.Cos(s.arc * MathX.Deg2Rad);
        var list = world.fighters;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (ReferenceEquals(f, this) || f.IsPlayerSide == IsPlayerSide || f.IsDead || struck.Contains(f))
                continue;
            var d = MathX.Flat(f.position - me);
            float dist = d.Length();
            if (dist > s.reach + 0.35f || MathF.Abs(f.position.Y - me.Y) > 1.2f)
                continue;
            if (dist > 0.05f && Vector3.Dot(d / dist, facing) < cosArc)
                continue;
            struck.Add(f);
            var result = f.TakeBlow(s, this);
            if (result != BlowResult.Missed)
                blowsLanded++;
            OnBlowLanded(f, s, result);
        }
    }

    float Move(float dt)
    {
        if (state != FighterState.Dead || stateTime < 0.5f)
            yaw = MathX.MoveTowardsAngle(yaw, desiredYaw, turnSpeed * dt);
        transform.rotation = MathX.Euler(0f, yaw, 0f);
        var v = Vector3.Zero;
        switch (state)
        {
            case FighterState.Free:
                v = wishVelocity;
                break;
            case FighterState.Blocking:
                v = wishVelocity * 0.35f;
                break;
            case FighterState.Dodging:
                v = dodgeDirection * dodgeSpeed * (1f - 0.6f * MathX.Clamp01(stateTime / dodgeTime));
                break;
            case FighterState.Striking when currentStrike is { } s:
            {
                // The lunge: a step into the blow while it winds up and lands.
                float window = s.windUp + s.active;
                if (strikeTime < window && strikeTravel < s.lunge)
                {
                    float step = MathF.Min(s.lunge / MathF.Max(0.01f, window), 12f);
                    v = Facing * step;
                    strikeTravel += step * dt;
                }
                break;
            }
        }
        v += knockback;
        knockback = MathX.Damp(knockback, Vector3.Zero, 7f, dt);
        v += Separation();
        if (mover is not null)
        {
            verticalSpeed = mover.isGrounded ? -2f : verticalSpeed - 20f * dt;
            mover.Move(new Vector3(v.X, verticalSpeed, v.Z) * dt);
        }
        else
            transform.position += v * dt;
        return state is FighterState.Free or FighterState.Blocking ? MathX.Flat(wishVelocity).Length() * (state == FighterState.Blocking ? 0.35f : 1f) : 0f;
    }

    Vector3 Separation()
    {
        if (IsDead)
            return Vector3.Zero;
        var push = Vector3.Zero;
        var me = position;
        var list = world.fighters;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (ReferenceEquals(f, this) || f.IsDead)
                continue;
            var d = MathX.Flat(me - f.position);
            float dist = d.Length();
            float room = personalSpace + f.personalSpace;
            if (dist >= room * 0.5f + 0.25f)
                continue;
            push += dist < 1e-3f ? new Vector3(0.5f, 0f, 0.3f) : d / dist * (room * 0.5f + 0.25f - dist) * 6f;
        }
        return push;
    }

    protected void Play(string clip, float volume)
    {
        if (voice is not null)
            voice.PlayOneShot(Audio.Clip(clip), volume);
    }
}
