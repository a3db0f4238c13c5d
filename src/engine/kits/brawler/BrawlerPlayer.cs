using System.Numerics;
using Ironstrike.Engine.Input;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// The player's fighter. It walks, and runs after a moment on the move, relative to the camera;
/// the left button punches and the right button kicks, each press inside the combo window taking
/// the chain one blow further (the last blow knocks down); a press during a blow is kept and thrown
/// when it ends. Shift or C holds the guard, Space rolls. Blows turn the fighter to the nearest
/// enemy in front, so a fight does not need perfect aim. Death runs the game-over sequence.
/// </summary>
public sealed class BrawlerPlayer : Fighter
{
    float movingFor;
    float sinceStrike = 10f;
    int chainIndex = -1;
    bool chainKicks;
    int queued; // 0 none, 1 punch, 2 kick
    float dodgeCooldown;
    float comboClock;

    public float walkSpeed = 2.4f;
    public float runSpeed = 5.2f;

    /// <summary>Seconds on the move before the walk becomes a run.</summary>
    public float runAfter = 0.45f;

    /// <summary>Seconds after a blow within which the next press continues the combo.</summary>
    public float comboWindow = 0.45f;

    /// <summary>How far the soft lock looks for an enemy to turn to.</summary>
    public float lockRange = 3.4f;

    /// <summary>An enemy this near is struck at from a standing blow, whichever side it stands on.</summary>
    public float closeRange = 2.2f;

    public float dodgeCooldownTime = 0.45f;

    /// <summary>The punch chain (left button).</summary>
    public List<Strike> punches = [Strike.Jab(), Strike.Cross(), Strike.Uppercut()];

    /// <summary>The kick chain (right button).</summary>
    public List<Strike> kicks = [Strike.LowKick(), Strike.Roundhouse()];

    /// <summary>While set, the fighter listens to input only when this object is active.</summary>
    public GameObject? controlLayer;

    /// <summary>The screen manager shown at death; none skips the game-over screen.</summary>
    public BrawlerScreens? screens;

    /// <summary>Seconds from the killing blow to the game-over screen.</summary>
    public float gameOverDelay = 2f;

    /// <summary>Hits landed in a row, each within a second of the last (the display's combo count).</summary>
    public int comboCount { get; private set; }

    /// <summary>Hits taken so far.</summary>
    public int hitsTaken { get; private set; }

    /// <summary>The enemy last struck (the display shows its health).</summary>
    public BrawlerEnemy? focus { get; private set; }

    /// <summary>The blow of the current chain, from 0 (its opener); -1 between chains.</summary>
    public int comboStep => chainIndex;

    public override bool IsPlayerSide => true;

    public bool HasControl => !IsDead && (controlLayer is null || (controlLayer && controlLayer.activeInHierarchy));

    protected internal override void OnEnable()
    {
        base.OnEnable();
        world.player = this;
    }

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(world.player, this))
            world.player = null;
        base.OnDisable();
    }

    protected override void Think(float dt)
    {
        wishVelocity = Vector3.Zero;
        sinceStrike += dt;
        dodgeCooldown -= dt;
        comboClock += dt;
        if (comboClock > 1.2f)
            comboCount = 0;
        if (!HasControl)
            return;
        var input = Input;
        var wish = CameraRelative(input.move);
        if (wish != Vector3.Zero)
        {
            movingFor += dt;
            float speed = movingFor > runAfter ? runSpeed : walkSpeed;
            wishVelocity = wish * speed;
            if (state != FighterState.Blocking)
                desiredYaw = MathX.YawOf(wish);
        }
        else
            movingFor = 0f;

        SetBlocking(input.Held(InputAction.Sprint) || input.Held(InputAction.Crouch));
        // A guard held standing still turns at once to the blow coming in, from whichever side
        // (a quick jab winds up faster than the fighter could turn round).
        if (state == FighterState.Blocking && wish == Vector3.Zero && IncomingBlow() is { } threat)
            yaw = desiredYaw = MathX.YawOf(MathX.Flat(threat.position - position));
        if (input.Pressed(InputAction.Jump) && dodgeCooldown <= 0f && BeginDodge(wish == Vector3.Zero ? -Facing : wish))
        {
            dodgeCooldown = dodgeCooldownTime;
            queued = 0;
            chainIndex = -1;
        }
        if (input.Pressed(InputAction.Fire))
            queued = 1;
        else if (input.Pressed(InputAction.Aim))
            queued = 2;
        if (queued == 0)
            return;
        // A press during a blow waits for its recovery; the combo's next blow cuts the recovery short.
        if (state == FighterState.Striking && InRecovery && currentStrike is { } s && strikeTime >= s.windUp + s.active + s.recovery * 0.45f
            && (queued == 2) == chainKicks && chainIndex < Chain(chainKicks).Count - 1)
            CutRecovery();
        if (state == FighterState.Free || state == FighterState.Blocking)
        {
            bool kicks = queued == 2;
            queued = 0;
            var chain = Chain(kicks);
            if (chain.Count == 0)
                return;
            if (kicks == chainKicks && sinceStrike <= comboWindow && chainIndex >= 0 && chainIndex < chain.Count - 1)
                chainIndex++;
            else
                chainIndex = 0;
            chainKicks = kicks;
            TurnToTarget(wish, chain[chainIndex].reach);
            BeginStrike(chain[chainIndex]);
        }
        else if (state != FighterState.Striking)
            queued = 0;
    }

    List<Strike> Chain(bool kicked) => kicked ? kicks : punches;

    protected override void OnStrikeEnded()
    {
        sinceStrike = 0f;
        if (chainIndex >= Chain(chainKicks).Count - 1)
            chainIndex = -1;
    }

    protected override void OnBlowLanded(Fighter target, Strike strike, BlowResult result)
    {
        if (result == BlowResult.Missed)
            return;
        if (target is BrawlerEnemy e)
            focus = e;
        if (result != BlowResult.Blocked)
        {
            comboCount++;
            comboClock = 0f;
        }
    }

    protected override void OnHurt(Fighter from, Strike strike, BlowResult result)
    {
        if (result != BlowResult.Missed)
            hitsTaken++;
        if (result is BlowResult.Hit or BlowResult.KnockedDown)
        {
            queued = 0;
            chainIndex = -1;
            Play(BrawlerClips.PlayerHurt, 0.7f);
            world.DelayAttacks(0.7f);
        }
    }

    protected override void OnDied(Fighter? from)
    {
        wishVelocity = Vector3.Zero;
        StartRoutine(DeathSequence());
    }

    System.Collections.IEnumerator DeathSequence()
    {
        yield return Wait.Seconds(gameOverDelay);
        var s = screens;
        if (s is null || !s)
            yield break;
        s.ShowScreen(BrawlerScreens.GameOver);
        BrawlerHooks.Of(this).GameOver(s);
    }

    /// <summary>The move keys as a flat world direction, relative to the camera (or the fighter without one).</summary>
    Vector3 CameraRelative(Vector2 move)
    {
        if (move.LengthSquared() < 0.01f)
            return Vector3.Zero;
        float baseYaw = world.camera is { } cam && cam ? cam.yaw : yaw;
        float r = baseYaw * MathX.Deg2Rad;
        var forward = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
        var right = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
        var v = forward * move.Y + right * move.X;
        return MathX.SafeNormalize(v);
    }

    /// <summary>The nearest enemy within <see cref="closeRange"/> winding up or throwing a blow, if any.</summary>
    BrawlerEnemy? IncomingBlow()
    {
        BrawlerEnemy? nearest = null;
        float nearestDistance = closeRange;
        var list = world.fighters;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not BrawlerEnemy e || e.IsDead || e.state != FighterState.Striking || e.InRecovery)
                continue;
            float dist = MathX.Flat(e.position - position).Length();
            if (dist < nearestDistance)
            {
                nearestDistance = dist;
                nearest = e;
            }
        }
        return nearest;
    }

    /// <summary>
    /// Turns at once to the nearest living enemy in lock range near the wished (or faced) direction.
    /// Standing still, an enemy at arm's length wins over one ahead that the blow (reaching
    /// <paramref name="reach"/>) would not meet.
    /// </summary>
    void TurnToTarget(Vector3 wish, float reach)
    {
        var look = wish == Vector3.Zero ? Facing : wish;
        BrawlerEnemy? best = null;
        float bestScore = float.MaxValue;
        BrawlerEnemy? closest = null;
        float closestDistance = closeRange;
        var list = world.fighters;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not BrawlerEnemy e || e.IsDead)
                continue;
            var d = MathX.Flat(e.position - position);
            float dist = d.Length();
            if (dist > lockRange || dist < 1e-3f)
                continue;
            if (dist < closestDistance)
            {
                closestDistance = dist;
                closest = e;
            }
            float dot = Vector3.Dot(d / dist, look);
            if (dot < 0.2f)
                continue;
            float score = dist * (2f - dot);
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
            }
        }
        // Nobody ahead: a blow thrown standing still goes to whoever is at arm's length, beside or
        // behind, rather than into the air while they hit back.
        if (wish == Vector3.Zero && closest is not null
            && (best is null || MathX.Flat(best.position - position).Length() > reach + 0.35f))
            best = closest;
        if (best is not null)
            yaw = desiredYaw = MathX.YawOf(MathX.Flat(best.position - position));
        else if (wish != Vector3.Zero)
            yaw = desiredYaw = MathX.YawOf(wish);
    }
}
