using System.Numerics;

namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// Runs a level's waves: after a short start each wave's enemies come in from the spawn points
/// away from the player, no more than <see cref="maxOnScreen"/> at a time; when a wave is down the
/// next follows after a breath. When the last is cleared it shows "LevelComplete" (and calls the
/// game's hook) or loads the level's next scene.
/// </summary>
public sealed class WaveSequence : Behaviour
{
    readonly List<BrawlerEnemy> alive = new();
    float timer;
    int spawnedInWave;
    bool inWave;

    public LevelSettings level = new();

    public List<ObjectTemplate> enemyTemplates = new();

    /// <summary>Where enemies come in (they face the player).</summary>
    public List<Transform> spawnPoints = new();

    public int maxOnScreen = 4;

    public float startDelay = 1.5f;
    public float waveGap = 2.5f;
    public float spawnGap = 0.7f;

    /// <summary>Spawn points nearer the player than this are passed over while others exist.</summary>
    public float keepAway = 6f;

    public BrawlerScreens? screens;

    /// <summary>Raised when the last wave is cleared and the level-complete screen shows.</summary>
    public readonly EngineEvent onLevelComplete = new();

    /// <summary>The wave under way, from 0; -1 before the first.</summary>
    public int currentWave { get; private set; } = -1;

    public int defeated { get; private set; }

    public int spawned { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Enemies of the sequence alive now.</summary>
    public int AliveCount => alive.Count;

    protected internal override void Start() => timer = startDelay;

    protected internal override void Update()
    {
        if (IsComplete)
            return;
        Prune();
        var player = BrawlerWorld.Of(this).player;
        if (player is not null && player && player.IsDead)
            return;
        float dt = Time.deltaTime;
        timer -= dt;
        if (!inWave)
        {
            if (timer > 0f)
                return;
            if (currentWave + 1 >= level.waves.Count)
            {
                Complete();
                return;
            }
            currentWave++;
            spawnedInWave = 0;
            inWave = true;
            timer = 0f;
        }
        var wave = level.waves[currentWave];
        if (spawnedInWave < wave.count)
        {
            if (timer <= 0f && alive.Count < maxOnScreen)
            {
                Spawn(wave, player);
                timer = spawnGap;
            }
            return;
        }
        if (alive.Count == 0)
        {
            inWave = false;
            bool last = currentWave + 1 >= level.waves.Count;
            timer = last ? 1f : waveGap;
            if (!last && player is not null && player && level.healBetweenWaves > 0f)
                player.hitPoints = MathF.Min(player.maximumHitPoints, player.hitPoints + player.maximumHitPoints * MathX.Clamp01(level.healBetweenWaves));
        }
    }

    void Prune()
    {
        for (int i = alive.Count - 1; i >= 0; i--)
        {
            var e = alive[i];
            if (e is null || !e || e.IsDead)
            {
                alive.RemoveAt(i);
                defeated++;
            }
        }
    }

    void Spawn(Wave wave, BrawlerPlayer? player)
    {
        int kind = wave.kinds.Count == 0 ? 0 : wave.kinds[spawnedInWave % wave.kinds.Count];
        spawnedInWave++;
        if (kind < 0 || kind >= enemyTemplates.Count)
        {
            Log.Error($"WaveSequence: no enemy template {kind}; the enemy is skipped");
            defeated++;
            return;
        }
        var at = PickPoint(player);
        var face = player is not null && player ? MathX.Flat(player.position - at) : Vector3.UnitZ;
        var rotation = MathX.Euler(0f, MathX.YawOf(face == Vector3.Zero ? -Vector3.UnitZ : face), 0f);
        var go = enemyTemplates[kind].Instantiate(gameObject.scene, at, rotation);
        spawned++;
        var enemy = go.GetComponent<BrawlerEnemy>();
        if (enemy is null)
        {
            Log.Error($"WaveSequence: template {kind} made no enemy");
            defeated++;
            return;
        }
        enemy.templateIndex = kind;
        alive.Add(enemy);
    }

    Vector3 PickPoint(BrawlerPlayer? player)
    {
        if (spawnPoints.Count == 0)
            return transform.position;
        var p = player is not null && player ? player.position : transform.position;
        int start = Random.Range(0, spawnPoints.Count);
        Transform? best = null;
        float bestDist = -1f;
        for (int k = 0; k < spawnPoints.Count; k++)
        {
            var t = spawnPoints[(start + k) % spawnPoints.Count];
            float d = Vector3.Distance(t.position, p);
            if (d >= keepAway)
                return t.position;
            if (d > bestDist)
            {
                bestDist = d;
                best = t;
            }
        }
        return best!.position;
    }

    void Complete()
    {
        IsComplete = true;
        if (!string.IsNullOrEmpty(level.nextScene))
        {
            SceneManager.LoadSceneAsync(level.nextScene);
            return;
        }
        if (screens is null || !screens)
            return;
        screens.ShowScreen(BrawlerScreens.LevelComplete);
        onLevelComplete.Invoke(Log, "brawler");
        BrawlerHooks.Of(this).LevelCompleted(this);
    }
}
