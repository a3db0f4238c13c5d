using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Keeps a zombie survival run populated. On creation it puts the player on one of the start
/// positions; on its first frame it finds the scene's spawn points (objects tagged "SpawnPoints" with a
/// collider) by widening sphere searches round the start positions, and lines up the run: the first
/// enemies at 6 s, in pairs of template 0 and template 10, the robot companions at 8 s, and the two
/// ambience sounds in turn from 10 s on, every 20 s. From then on every enemy that dies is replaced by
/// one of the same kind, a little stronger, and at the kill counts of <see cref="enemyCount"/> an enemy
/// of a new kind joins and the mission screen announces it. It learns of deaths only through the
/// zombie-death notification. Enemies come from the scene's pools, so a long run makes no garbage.
/// </summary>
public sealed class Spawner : Behaviour
{
    static Spawner()
    {
        StaticState.Register(static () => instance = null);
    }

    public const string NoSpawnPointsError = "No spawn points have been detected. Try to increase the radius.";
    public const string NewKindText = "New type of enemies are on your way.";
    public const string SpawnPointTag = "SpawnPoints";

    /// <summary>The discovery stops widening once this many spawn points are known.</summary>
    public const int WantedSpawnPoints = 100;

    const int MaxDepth = 100;

    // The turn is logged before it wraps, so it reads 0, 1 or 2.
    static readonly string[] AmbianceLines = ["AmbianceSound0", "AmbianceSound1", "AmbianceSound2"];

    /// <summary>The spawner of the current scene.</summary>
    public static Spawner? instance;

    /// <summary>Number of first spawns; each spawns two enemies.</summary>
    public int numberOfEnemiesToSpawnAtFirst;

    /// <summary>Survival kills so far.</summary>
    public int totalEnemyKilled;

    /// <summary>Enemy kinds by template index: 0 the basic enemy, 10 its companion, j + 1 the kind of threshold j.</summary>
    public ObjectTemplate?[] enemyTemplates = [];

    /// <summary>Every enemy this spawner created and that has not died, in creation order.</summary>
    public List<GameObject> enemies = new();

    /// <summary>Discovered spawn points, in discovery order, no duplicates.</summary>
    public List<Transform> spawnPoints = new();

    public GameObject? player;

    /// <summary>Possible start positions of the player, also the centres of the spawn-point search.</summary>
    public Transform?[] playerPositions = [];

    /// <summary>Radius of the current spawn-point search; grows during discovery.</summary>
    public float radius = 10f;

    /// <summary>Spawn points at this distance or nearer to a search centre are skipped.</summary>
    public float IgnoreStartingRadius = 15f;

    public ObjectTemplate?[] companionTemplates = [];

    /// <summary>Where each companion is placed, index for index.</summary>
    public Transform?[] companionTransforms = [];

    public AudioSource? audioSource;

    /// <summary>The ambience sounds; the first two are played in turn.</summary>
    public AudioClip?[] clips = [];

    /// <summary>Index of the next ambience clip.</summary>
    public int i;

    /// <summary>Kill thresholds: threshold j (from 0) brings in template j + 1.</summary>
    public int[] enemyCount = [];

    /// <summary>
    /// Enemies built before play beyond the first spawns, so spawns and respawns only take them out of
    /// the pools: the first two kinds get this many more (their dead lie a while before they go back),
    /// every other kind a quarter of it (one that has joined respawns as its dead still lie). A horde fight
    /// with the robots kills three or four a second, half of them of each first kind, and each body lies
    /// six seconds: about a dozen of a kind lie at once, and twice that leaves room for a run of kills of one kind.
    /// </summary>
    public int prewarm = 24;

    /// <summary>Raised with every enemy this spawner creates (the autoplay bot, tests and the benchmark watch it).</summary>
    public event Action<GameObject>? Spawned;

    Action<int>? respawn;

    // One result list per level of the nested search: an inner search must not overwrite the list an
    // outer one is still walking.
    readonly List<List<Collider>> found = new();
    readonly Dictionary<float, string> hitPointLines = new();

    /// <summary>Leaves <see cref="instance"/> empty once this one is gone.</summary>
    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this);
        audioSource = GetComponent<AudioSource>();
        respawn = Respawning;
        PlacePlayer();
    }

    protected override void OnEnable()
    {
        if (respawn is not null)
            CharacterDamage.ZombieDeath += respawn;
    }

    protected override void OnDisable()
    {
        if (respawn is not null)
            CharacterDamage.ZombieDeath -= respawn;
    }

    void PlacePlayer()
    {
        if (player is null || !player || playerPositions.Length == 0)
            return;
        var at = playerPositions[Random.Range(0, playerPositions.Length)];
        if (at is null || !at)
            return;
        player.transform.position = at.position;
        player.transform.rotation = at.rotation;
        // The kit's player keeps its own yaw; it faces where the start position faces.
        if (player.GetComponent<FpsPlayer>() is { } fps)
            fps.SetLook(MathX.YawOf(at.forward), 0f);
    }

    protected override void Start()
    {
        if (playerPositions.Length > 0 && playerPositions[Random.Range(0, playerPositions.Length)] is { } centre && centre)
            GetSpawnPoints(centre.position, radius);
        Prewarm();
        Invoke(nameof(Spawning), 6f);
        Invoke(nameof(SpawnCompanion), 8f);
        InvokeRepeating(nameof(AmbianceSound), 10f, 20f);
    }

    void Prewarm()
    {
        if (prewarm <= 0)
            return;
        int firsts = Math.Max(0, numberOfEnemiesToSpawnAtFirst) + prewarm;
        for (int t = 0; t < enemyTemplates.Length; t++)
            if (enemyTemplates[t] is { } template)
                ObjectPool.Of(gameObject.scene, template).Prewarm(t is 0 or 10 ? firsts : Math.Max(1, prewarm / 4));
        // Shots, hits, deaths and the robots' fire: a horde fight keeps a few dozen effects alive at once.
        Effects.Prewarm(gameObject.scene, prewarm * 3);
    }

    /// <summary>
    /// One spawn-point search round <paramref name="center"/>: every collider tagged "SpawnPoints" in the
    /// sphere, farther than <see cref="IgnoreStartingRadius"/> from the centre and not known yet, is
    /// added; while fewer than 100 are known, each addition widens the radius by 10 and searches again
    /// from a random start position before the rest of this search's colliders are taken.
    /// </summary>
    public void GetSpawnPoints(Vector3 center, float searchRadius) => Search(center, searchRadius, 0);

    void Search(Vector3 center, float searchRadius, int depth)
    {
        if (depth > MaxDepth)
            return;
        while (found.Count <= depth)
            found.Add(new List<Collider>());
        var results = found[depth];
        Physics.OverlapSphere(center, searchRadius, results);
        for (int n = 0; n < results.Count; n++)
        {
            var c = results[n];
            if (c is null || !c || !c.CompareTag(SpawnPointTag))
                continue;
            var point = c.transform;
            if (!(Vector3.Distance(point.position, center) > IgnoreStartingRadius))
                continue;
            if (CheckSpawnPointExists(point))
                continue;
            spawnPoints.Add(point);
            if (spawnPoints.Count < WantedSpawnPoints && playerPositions.Length > 0)
            {
                radius += 10f;
                var next = playerPositions[Random.Range(0, playerPositions.Length)];
                if (next is not null && next)
                    Search(next.position, radius, depth + 1);
            }
        }
        results.Clear();
    }

    /// <summary>True when <paramref name="point"/> is already a known spawn point.</summary>
    public bool CheckSpawnPointExists(Transform point)
    {
        for (int n = 0; n < spawnPoints.Count; n++)
            if (ReferenceEquals(spawnPoints[n], point))
                return true;
        return false;
    }

    /// <summary>A random known spawn point, or null when none was found.</summary>
    public Transform? GetRandomSpawnPoint() => spawnPoints.Count == 0 ? null : spawnPoints[Random.Range(0, spawnPoints.Count)];

    /// <summary>Hit-point bonus of an enemy spawned after <paramref name="kills"/> survival kills.</summary>
    public static int HitPointBonus(int kills) => kills % 5 + 10;

    /// <summary>Damage bonus of an enemy spawned after <paramref name="kills"/> survival kills.</summary>
    public static int DamageBonus(int kills) => kills % 10 + 1;

    /// <summary>The first spawns: <see cref="numberOfEnemiesToSpawnAtFirst"/> pairs.</summary>
    public void Spawning()
    {
        if (spawnPoints.Count == 0)
        {
            Log.Error(NoSpawnPointsError);
            return;
        }
        for (int n = 0; n < numberOfEnemiesToSpawnAtFirst; n++)
            SpawnSingleEnemy();
    }

    void SpawnSingleEnemy()
    {
        var at = GetRandomSpawnPoint();
        if (at is null)
            return;
        var basic = Create(0, at);
        var partner = Create(10, at);
        int hpBonus = HitPointBonus(totalEnemyKilled);
        if (basic is not null)
        {
            AddHitPoints(basic, hpBonus);
            AddDamage(basic, DamageBonus(totalEnemyKilled));
            LogHitPoints(basic);
        }
        if (partner is not null)
        {
            AddHitPoints(partner, hpBonus);
            AddDamage(partner, DamageBonus(totalEnemyKilled));
            LogHitPoints(partner);
        }
        Log.Info(NumberText.Of(hpBonus));
        Add(basic);
        Add(partner);
    }

    /// <summary>Handler of the zombie-death notification: the dead enemy's replacement, then the new kinds due at this count.</summary>
    public void Respawning(int id)
    {
        RespawningeEnemy(id);
        SpawnMoreEnemies();
    }

    void RespawningeEnemy(int id)
    {
        if (id < 0 || id >= enemyTemplates.Length || enemyTemplates[id] is null)
            return;
        var at = GetRandomSpawnPoint();
        if (at is null)
            return;
        var enemy = Create(id, at);
        if (enemy is null)
            return;
        int hpBonus = HitPointBonus(totalEnemyKilled);
        AddHitPoints(enemy, hpBonus);
        AddDamage(enemy, DamageBonus(totalEnemyKilled));
        LogHitPoints(enemy);
        Log.Info(NumberText.Of(hpBonus));
        Add(enemy);
    }

    void SpawnMoreEnemies()
    {
        for (int j = 0; j < enemyCount.Length; j++)
        {
            if (totalEnemyKilled != enemyCount[j])
                continue;
            MoreEnemies(j + 1);
            Log.Info(string.Concat("More enemy spawned with count:", NumberText.Of(j)));
            Announce(j + 1);
        }
    }

    void MoreEnemies(int id)
    {
        Log.Info("SpawningMore enemies");
        var at = GetRandomSpawnPoint();
        if (at is null || id >= enemyTemplates.Length || enemyTemplates[id] is null)
            return;
        var enemy = Create(id, at);
        if (enemy is null)
            return;
        int hpBonus = HitPointBonus(totalEnemyKilled);
        AddHitPoints(enemy, hpBonus);
        LogHitPoints(enemy);
        Log.Info(NumberText.Of(hpBonus));
        AddDamage(enemy, DamageBonus(totalEnemyKilled));
        Add(enemy);
    }

    void Announce(int kind)
    {
        var gm = GameManager.instance;
        if (gm is null || !gm)
            return;
        var panel = gm.newType;
        if (panel is not null && panel)
            panel.SetActive(true);
        for (int n = 0; n < gm.zombieImgs.Count; n++)
            if (gm.zombieImgs[n] is { } img && img)
                img.SetActive(false);
        if (kind < gm.zombieImgs.Count && gm.zombieImgs[kind] is { } shown && shown)
            shown.SetActive(true);
        if (panel is not null && panel && panel.transform.childCount > 0 && panel.transform.GetChild(0).GetComponent<Text>() is { } label)
            label.text = NewKindText;
    }

    /// <summary>Places every companion at its transform.</summary>
    public void SpawnCompanion()
    {
        for (int k = 0; k < companionTemplates.Length; k++)
        {
            var template = companionTemplates[k];
            var at = k < companionTransforms.Length ? companionTransforms[k] : null;
            if (template is null || at is null || !at)
            {
                Log.Warning($"Spawner: companion {k} has no template or no place; it is not placed");
                continue;
            }
            template.Instantiate(gameObject.scene, at.position, at.rotation);
        }
    }

    /// <summary>Plays the next of the first two ambience clips.</summary>
    public void AmbianceSound()
    {
        Log.Info(i is >= 0 and < 3 ? AmbianceLines[i] : string.Concat("AmbianceSound", NumberText.Of(i)));
        if (i > 1)
            i = 0;
        if (i < clips.Length && clips[i] is { } clip && audioSource is not null)
            audioSource.PlayOneShot(clip);
        i++;
    }

    GameObject? Create(int id, Transform at)
    {
        if (id >= enemyTemplates.Length || enemyTemplates[id] is not { } template)
            return null;
        var go = ObjectPool.Spawn(gameObject.scene, template, at.position, at.rotation);
        Spawned?.Invoke(go);
        return go;
    }

    void Add(GameObject? enemy)
    {
        if (enemy is not null)
            enemies.Add(enemy);
    }

    static void AddHitPoints(GameObject enemy, int bonus)
    {
        if (enemy.GetComponent<CharacterDamage>() is { } c)
            c.hitPoints += bonus;
    }

    static void AddDamage(GameObject enemy, int bonus)
    {
        if (enemy.GetComponent<NpcAttack>() is { } a)
            a.damage += bonus;
    }

    void LogHitPoints(GameObject enemy)
    {
        float hp = enemy.GetComponent<CharacterDamage>() is { } c ? c.hitPoints : 0f;
        if (!hitPointLines.TryGetValue(hp, out var line))
        {
            line = "Hit points: " + hp.ToString(CultureInfo.InvariantCulture);
            hitPointLines[hp] = line;
        }
        Log.Info(line);
    }
}
