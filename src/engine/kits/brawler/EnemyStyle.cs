namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// An enemy kind: its toughness, speed, blows and habits, and its look. The three stock styles
/// (a brawler, a quick fighter, a heavy) fight differently enough to need different answers.
/// </summary>
public sealed class EnemyStyle
{
    public string name = "Brawler";
    public float hitPoints = 60f;
    public float walkSpeed = 1.6f;
    public float runSpeed = 3.6f;

    /// <summary>The blows of its combo, thrown in order.</summary>
    public List<Strike> strikes = [Strike.Jab(), Strike.Cross()];

    /// <summary>Seconds between two of its attacks, at least and at most.</summary>
    public float attackIntervalMin = 1.4f;
    public float attackIntervalMax = 2.6f;

    /// <summary>Chance of raising the guard against a blow it sees coming.</summary>
    public float blockChance = 0.25f;

    /// <summary>Distance at which it circles while waiting its turn.</summary>
    public float circleDistance = 3f;

    /// <summary>Light blows do not stagger it.</summary>
    public bool shrugsLightBlows;

    public float stunTime = 0.34f;

    /// <summary>Clip name of its death cry.</summary>
    public string? deathSound;

    public FighterLook look = new();

    public static EnemyStyle Brawler() => new()
    {
        name = "Brawler",
        hitPoints = 45f,
        strikes = [Damaged(Strike.Jab(), 4f, 0.18f), Damaged(Strike.Cross(), 6f, 0.2f)],
        attackIntervalMin = 2.2f,
        attackIntervalMax = 3.6f,
    };

    public static EnemyStyle Quick() => new()
    {
        name = "Quick fighter",
        hitPoints = 32f,
        walkSpeed = 2.2f,
        runSpeed = 4.8f,
        strikes = [Damaged(Strike.Jab(), 3f, 0.12f), Damaged(Strike.Jab(), 3f, 0.12f), Damaged(Strike.LowKick(), 5f, 0.16f)],
        attackIntervalMin = 1.8f,
        attackIntervalMax = 3f,
        blockChance = 0.4f,
        circleDistance = 2.6f,
        stunTime = 0.3f,
        look = new FighterLook { build = 0.9f, height = 0.96f },
    };

    public static EnemyStyle Heavy()
    {
        var slam = Strike.Uppercut();
        slam.name = "Haymaker";
        slam.damage = 12f;
        slam.windUp = 0.42f;
        slam.recovery = 0.6f;
        slam.reach = 1.55f;
        return new EnemyStyle
        {
            name = "Heavy",
            hitPoints = 90f,
            walkSpeed = 1.2f,
            runSpeed = 2.6f,
            strikes = [slam],
            attackIntervalMin = 1.8f,
            attackIntervalMax = 3f,
            blockChance = 0.15f,
            circleDistance = 3.2f,
            shrugsLightBlows = true,
            look = new FighterLook { build = 1.35f, height = 1.12f },
        };
    }

    static Strike Damaged(Strike s, float damage, float windUp)
    {
        s.damage = damage;
        s.windUp = windUp;
        return s;
    }
}
