using Ironstrike.Engine;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The trigger spawner of the solo, zombie and machine-gun missions: wherever a collider tagged
/// "Enemy" enters its trigger volume it creates an enemy, never more than two alive at once and never
/// more than the mission's kill target in all. The kind follows the mode, map, level and kills so far.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    static EnemySpawner()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The trigger spawner of the current scene.</summary>
    public static EnemySpawner? instance;

    /// <summary>Leaves <see cref="instance"/> empty once this one is gone.</summary>
    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    /// <summary>Zombie kinds (entries 0 and 1 are used).</summary>
    public ObjectTemplate?[] zombieEnemy = [];

    /// <summary>Human kinds (entries 0 to 3, and a random one above level 20).</summary>
    public ObjectTemplate?[] enemyKinds = [];

    /// <summary>The kind the next spawn creates; the scene's own choice until the tables change it.</summary>
    public ObjectTemplate? currentEnemyKind;

    public int liveEnemies;
    public int enemyCounter;
    public int mode;
    public int rand;

    /// <summary>Raised with every enemy this spawner creates (the autoplay bot and tests watch it).</summary>
    public event Action<GameObject>? Spawned;

    /// <summary>A kind from the table of <paramref name="mode"/>: -1 for no change, else the index into the human or the zombie list.</summary>
    public static int KindFor(int mode, int level, int kills, out bool zombie)
    {
        var rules = ModeRules.For(mode);
        zombie = rules.spawnerRoster == SpawnerRoster.Zombies;
        return rules.SpawnKind(level, kills);
    }

    ModeRules Rules => ModeRules.Of(gameObject.scene);

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this);
        rand = Random.Range(0, enemyKinds.Length);
        var prefs = Preferences.For(Store);
        mode = prefs.Mode;
        int level = Store.GetInt(PrefsKeys.CurrentLevel, 0);
        var roster = Rules.spawnerRoster;
        if (level < 20)
        {
            if (roster == SpawnerRoster.Humans && prefs.Map is >= 0 and <= 3)
                Choose(enemyKinds, prefs.Map);
        }
        else if (level > 20)
        {
            if (roster == SpawnerRoster.Humans)
                Choose(enemyKinds, rand);
            else if (roster == SpawnerRoster.Zombies)
                Choose(zombieEnemy, 0);
        }
    }

    /// <summary>
    /// Enemies built before play of each kind this mission can bring: never more than the mission's kill
    /// target, since that is all it spawns. Two alive and the bodies still lying (they go back to the pool
    /// some seconds after death) are all one kind has out at once.
    /// </summary>
    public int prewarmPerKind = 8;

    protected override void Start()
    {
        var rules = Rules;
        var kinds = rules.spawnerRoster switch
        {
            SpawnerRoster.Zombies => zombieEnemy,
            SpawnerRoster.Humans => enemyKinds,
            _ => [],
        };
        int level = Store.GetInt(PrefsKeys.CurrentLevel, 0);
        var gm = GameManager.instance;
        int target = gm is not null && gm && gm.killsToComplete > 0 ? gm.killsToComplete : 0;
        if (target <= 0)
        {
            int grown = gm is not null && gm ? gm.totalenemies : 0;
            target = GameManager.KillTarget(level + 1, ref grown);
        }
        int count = Math.Clamp(target, 1, Math.Max(1, prewarmPerKind));
        for (int k = 0; k < kinds.Length; k++)
            if (kinds[k] is { } kind && CanBring(rules, kinds, kind, level, target))
                ObjectPool.Of(gameObject.scene, kind).Prewarm(count);
    }

    /// <summary>True when the spawn table of this level, from the first kill to the last, ever picks <paramref name="kind"/>.</summary>
    bool CanBring(ModeRules rules, ObjectTemplate?[] kinds, ObjectTemplate kind, int level, int target)
    {
        if (ReferenceEquals(kind, currentEnemyKind))
            return true;
        for (int kills = 0; kills <= target; kills++)
        {
            int index = rules.SpawnKind(level, kills);
            if (index >= 0 && index < kinds.Length && ReferenceEquals(kinds[index], kind))
                return true;
        }
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.instance;
        if (gm is null || !gm)
        {
            Log.Warning("EnemySpawner: no mission controller in this scene; nothing spawned");
            return;
        }
        var rules = Rules;
        int index = rules.SpawnKind(Store.GetInt(PrefsKeys.CurrentLevel, 0), gm.kill);
        if (index >= 0 && !Choose(rules.spawnerRoster == SpawnerRoster.Zombies ? zombieEnemy : enemyKinds, index))
            return;

        if (enemyCounter >= gm.killsToComplete)
            return;
        if (!other.CompareTag("Enemy"))
            return;
        if (liveEnemies >= 2)
            return;
        var kind = currentEnemyKind;
        if (kind is null)
        {
            Log.Warning("EnemySpawner: no enemy kind set; nothing spawned");
            return;
        }
        liveEnemies++;
        enemyCounter++;
        var enemy = ObjectPool.Spawn(gameObject.scene, kind, other.transform.position, other.transform.rotation);
        Spawned?.Invoke(enemy);
    }

    bool Choose(ObjectTemplate?[] kinds, int index)
    {
        if (index < 0 || index >= kinds.Length || kinds[index] is null)
        {
            // A scene whose lists are shorter than the tables need gets nothing rather than a wrong kind.
            Log.Warning($"EnemySpawner: no {(ReferenceEquals(kinds, zombieEnemy) ? "zombie" : "enemy")} kind at {index}; nothing spawned");
            return false;
        }
        currentEnemyKind = kinds[index];
        return true;
    }
}
