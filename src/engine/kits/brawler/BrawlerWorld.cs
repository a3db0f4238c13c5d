namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// What the fighters of a runtime share: who is fighting, who may attack now, and the hit-stop.
/// It belongs to the scene, so a fight's state goes when the scene unloads.
/// </summary>
public sealed class BrawlerWorld
{
    readonly List<BrawlerEnemy> attackers = new();
    float stopLeft;
    long stopFrame = -1;

    /// <summary>Every enabled fighter, player included.</summary>
    public readonly List<Fighter> fighters = new();

    /// <summary>The player fighter, when one is enabled.</summary>
    public BrawlerPlayer? player;

    /// <summary>The camera that follows the player.</summary>
    public ThirdPersonCamera? camera;

    /// <summary>How many enemies may attack at once; the others circle and wait their turn.</summary>
    public int maxAttackers = 2;

    /// <summary>Seconds an attack place stays empty after an enemy gives it up.</summary>
    public float attackGap = 1f;

    float gapLeft;
    float frameDelta;

    /// <summary>The world of the scene <paramref name="component"/> is in (for an object kept across loads, the active scene's), made on first use.</summary>
    public static BrawlerWorld Of(Component component)
    {
        var w = Scene.ServiceFor<BrawlerWorld>(component.gameObject);
        if (w is null)
        {
            w = new BrawlerWorld();
            var scene = component.gameObject.scene;
            if (ReferenceEquals(scene, component.runtime.PersistentScene))
                scene = component.runtime.ActiveScene;
            scene.SetService(w);
        }
        return w;
    }

    /// <summary>The world of the active scene, made on first use (for drivers outside the scene, such as a bot).</summary>
    public static BrawlerWorld Of(Scene scene)
    {
        var w = scene.GetService<BrawlerWorld>();
        if (w is null)
        {
            w = new BrawlerWorld();
            scene.SetService(w);
        }
        return w;
    }

    /// <summary>Enemies holding an attack place now.</summary>
    public int AttackerCount => attackers.Count;

    /// <summary>True while a heavy blow holds the fight still.</summary>
    public bool IsStopped => stopLeft > 0f;

    /// <summary>Holds every fighter still for <paramref name="seconds"/> of game time (the longer of two stops wins).</summary>
    public void HitStop(float seconds)
    {
        if (seconds > stopLeft)
            stopLeft = seconds;
    }

    /// <summary>
    /// The frame time the fighters move by: the game's frame time, or 0 during a hit-stop. The stop
    /// runs down once a frame, whoever asks first.
    /// </summary>
    public float FightDelta(GameTime time)
    {
        if (time.frameCount != stopFrame)
        {
            stopFrame = time.frameCount;
            float dt = time.deltaTime;
            gapLeft = MathF.Max(0f, gapLeft - dt);
            if (stopLeft > 0f)
            {
                stopLeft -= dt;
                frameDelta = 0f;
            }
            else
                frameDelta = dt;
        }
        return frameDelta;
    }

    /// <summary>Asks for an attack place; true when <paramref name="enemy"/> holds one (now or already).</summary>
    public bool RequestAttack(BrawlerEnemy enemy)
    {
        if (attackers.Contains(enemy))
            return true;
        if (attackers.Count >= maxAttackers || gapLeft > 0f)
            return false;
        attackers.Add(enemy);
        return true;
    }

    /// <summary>Gives an attack place back.</summary>
    public void ReleaseAttack(BrawlerEnemy enemy)
    {
        if (attackers.Remove(enemy))
            gapLeft = attackGap;
    }

    public bool IsAttacking(BrawlerEnemy enemy) => attackers.Contains(enemy);

    /// <summary>No new attack starts for <paramref name="seconds"/> (after the player is hit, so blows from two sides do not chain).</summary>
    public void DelayAttacks(float seconds) => gapLeft = MathF.Max(gapLeft, seconds);

    /// <summary>Living enemies that are enabled now.</summary>
    public int LivingEnemies
    {
        get
        {
            int n = 0;
            for (int i = 0; i < fighters.Count; i++)
                if (fighters[i] is BrawlerEnemy && !fighters[i].IsDead)
                    n++;
            return n;
        }
    }
}
