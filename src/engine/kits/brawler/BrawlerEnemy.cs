using System.Numerics;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// An enemy fighter: it closes in, circles the player at its style's distance, and attacks only
/// while it holds one of the world's attack places, so one or two come at a time and the others wait
/// their turn. It raises its guard against some blows it sees coming, staggers and falls like the
/// player, and on death calls the game's hook before its body goes.
/// </summary>
public sealed class BrawlerEnemy : Fighter
{
    float cooldown;
    float mindTime;
    int comboLeft;
    int comboIndex;
    float circleSign = 1f;
    float blockLeft;
    int judged = -1;

    public EnemyStyle style = EnemyStyle.Brawler();

    /// <summary>Index of the template it was made from, for the game's tables.</summary>
    public int templateIndex;

    /// <summary>Seconds the body stays after death.</summary>
    public float bodyRemoveDelay = 2.5f;

    public EnemyMind mind { get; private set; } = EnemyMind.Approach;

    public override bool IsPlayerSide => false;

    /// <summary>Raised once, when it dies (after the game's hook).</summary>
    public readonly EngineEvent onDeath = new();

    /// <summary>Copies the style's numbers onto the fighter.</summary>
    public void ApplyStyle(EnemyStyle s)
    {
        style = s;
        hitPoints = maximumHitPoints = s.hitPoints;
        shrugsLightBlows = s.shrugsLightBlows;
        stunTime = s.stunTime;
    }

    protected internal override void Start()
    {
        circleSign = Random.Range(0, 2) == 0 ? -1f : 1f;
        cooldown = Random.Range(0.6f, 1.6f);
        BrawlerHooks.Of(this).EnemyStarted(this);
    }

    protected internal override void OnDisable()
    {
        world.ReleaseAttack(this);
        base.OnDisable();
    }

    protected override void Think(float dt)
    {
        wishVelocity = Vector3.Zero;
        if (IsDead)
            return;
        var target = world.player;
        if (target is null || !target || target.IsDead)
        {
            world.ReleaseAttack(this);
            SetBlocking(false);
            mind = EnemyMind.Idle;
            return;
        }
        cooldown -= dt;
        mindTime += dt;
        var to = MathX.Flat(target.position - position);
        float dist = to.Length();
        var dir = dist > 1e-3f ? to / dist : Facing;
        desiredYaw = MathX.YawOf(dir);

        if (Guard(target, dist, dt))
            return;
        if (!CanAct)
            return;
        switch (mind)
        {
            case EnemyMind.Idle:
            case EnemyMind.Approach:
                if (dist <= style.circleDistance + 0.6f)
                    Switch(EnemyMind.Circle);
                wishVelocity = dir * style.runSpeed;
                break;
            case EnemyMind.Circle:
                if (dist > style.circleDistance + 2f)
                {
                    Switch(EnemyMind.Approach);
                    break;
                }
                if (cooldown <= 0f && world.RequestAttack(this))
                {
                    Switch(EnemyMind.Engage);
                    comboLeft = style.strikes.Count;
                    comboIndex = 0;
                    break;
                }
                if (mindTime > 2.5f && Random.Range(0, 3) == 0)
                {
                    circleSign = -circleSign;
                    mindTime = 0f;
                }
                var side = new Vector3(-dir.Z, 0f, dir.X) * circleSign;
                float radial = MathX.Clamp(dist - style.circleDistance, -1f, 1f);
                wishVelocity = (side * 0.8f + dir * radial) * style.walkSpeed;
                break;
            case EnemyMind.Engage:
            {
                var s = style.strikes[Math.Min(comboIndex, style.strikes.Count - 1)];
                if (comboLeft <= 0)
                {
                    EndAttack();
                    break;
                }
                if (dist > s.reach * 0.85f)
                {
                    wishVelocity = dir * style.runSpeed;
                    if (mindTime > 4f)
                        EndAttack();
                    break;
                }
                if (BeginStrike(s))
                {
                    comboIndex++;
                    comboLeft--;
                }
                break;
            }
            case EnemyMind.Recover:
                wishVelocity = -dir * style.walkSpeed;
                if (mindTime > 0.8f || dist > style.circleDistance)
                    Switch(EnemyMind.Circle);
                break;
        }
    }

    /// <summary>Raises the guard against a blow the player is winding up in reach; true while it is held.</summary>
    bool Guard(BrawlerPlayer target, float dist, float dt)
    {
        if (state == FighterState.Blocking)
        {
            blockLeft -= dt;
            if (blockLeft > 0f)
                return true;
            SetBlocking(false);
        }
        var s = target.currentStrike;
        if (s is null || target.state != FighterState.Striking || target.strikesThrown == judged)
            return false;
        // It reads a combo from its opener; once the chain is under way it is too late to guard.
        if (mind == EnemyMind.Engage && comboLeft > 0 || target.comboStep > 0)
            return false;
        judged = target.strikesThrown;
        if (dist > s.reach + 0.6f || Vector3.Dot(target.Facing, MathX.SafeNormalize(MathX.Flat(position - target.position))) < 0.5f)
            return false;
        if (Random.Range(0f, 1f) >= style.blockChance)
            return false;
        SetBlocking(true);
        blockLeft = 0.55f;
        return state == FighterState.Blocking;
    }

    void Switch(EnemyMind next)
    {
        mind = next;
        mindTime = 0f;
    }

    void EndAttack()
    {
        world.ReleaseAttack(this);
        cooldown = Random.Range(style.attackIntervalMin, style.attackIntervalMax);
        comboLeft = 0;
        Switch(EnemyMind.Recover);
    }

    protected override void OnHurt(Fighter from, Strike strike, BlowResult result)
    {
        // A hit breaks the attack; the place goes to someone else.
        if (result is BlowResult.Hit or BlowResult.KnockedDown && mind == EnemyMind.Engage && !(shrugsLightBlows && result == BlowResult.Hit))
            EndAttack();
    }

    protected override void OnDied(Fighter? from)
    {
        world.ReleaseAttack(this);
        wishVelocity = Vector3.Zero;
        if (style.deathSound is not null)
            Play(style.deathSound, 1f);
        BrawlerHooks.Of(this).EnemyDied(this);
        onDeath.Invoke(Log, "brawler");
        Destroy(gameObject, bodyRemoveDelay);
    }
}
