using System.Collections;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Keeps up to three enemies alive round its carrier. Every frame it looks over its spawn points for
/// free ones in the ring farther than <see cref="InnerRadius"/> and nearer than <see cref="spawnDistance"/>,
/// reserves one for each free slot (the point's <see cref="pointState.owned"/>, which every carrier of
/// the scene respects) and brings a random enemy kind there. Once a slot's enemy has gone (destroyed,
/// or back in its pool), the slot's release routine hands the point back 5 s of game time later.
/// Enemies come from the scene's pools, so a carrier that runs all game makes no garbage.
/// </summary>
public sealed class FindclosestEnemy : Behaviour
{
    /// <summary>Points this close to the carrier, or closer, are never used: nobody appears at the player's elbow.</summary>
    public const float InnerRadius = 15f;

    /// <summary>Seconds a point stays reserved after its enemy has gone.</summary>
    public const float ReleaseDelay = 5f;

    static readonly WaitSeconds ReleaseWait = new(ReleaseDelay);

    /// <summary>The candidate spawn points, each carrying a <see cref="pointState"/>.</summary>
    public GameObject?[] pointsTospawn = [];

    /// <summary>Enemy kinds; one is drawn at random for each spawn.</summary>
    public ObjectTemplate?[] EnemiesForSpwan = [];

    /// <summary>Outer radius of the spawn ring.</summary>
    public float spawnDistance = 40f;

    /// <summary>Shown when the spawner is switched on, if set.</summary>
    public MeshRenderer? PlayerMesh;

    /// <summary>Enemies of each kind built before play, so the spawns take them out of the pools: a kind can have two out while its last dead still lies.</summary>
    public int prewarm = 3;

    public GameObject? Enemy, Enemy2, Enemy3;

    public GameObject? tempObj, temp2, temp3;

    /// <summary>The slot holds a point whose release has not been started yet.</summary>
    public bool one, two, three;

    // The pool's count of lives at spawn: a pooled enemy that went back and came out for someone else
    // must read as gone for this slot.
    PooledObject? pooled1, pooled2, pooled3;
    int life1, life2, life3;

    // The points' markers, found once per list (a scene may hand over a new list).
    GameObject?[]? cachedFor;
    pointState?[] states = [];

    /// <summary>Raised with every enemy this spawner brings (tests and the autoplay bot watch it).</summary>
    public event Action<GameObject>? Spawned;

    // Each slot's release routine runs for as long as the spawner is on and waits for its slot to ask
    // for a release, so an enemy's going starts no new routine (and makes no garbage).
    bool releaseOne, releaseTwo, releaseThree;
    WaitUntil? askedOne, askedTwo, askedThree;

    protected override void Awake()
    {
        askedOne = new WaitUntil(() => releaseOne);
        askedTwo = new WaitUntil(() => releaseTwo);
        askedThree = new WaitUntil(() => releaseThree);
    }

    protected override void OnEnable()
    {
        if (PlayerMesh is not null && PlayerMesh)
            PlayerMesh.gameObject.SetActive(true);
        StartRoutine(checkObjOne());
        StartRoutine(checkObjTwo());
        StartRoutine(checkObjThree());
    }

    protected override void Start()
    {
        if (EnemiesForSpwan.Length == 0)
            Log.Warning($"FindclosestEnemy on '{gameObject.name}' has no enemy kinds; its points are reserved and given back without enemies");
        for (int i = 0; i < EnemiesForSpwan.Length; i++)
            if (EnemiesForSpwan[i] is { } template && prewarm > 0)
                ObjectPool.Of(gameObject.scene, template).Prewarm(prewarm);
        States();
    }

    protected override void OnDisable()
    {
        // The release routines stop with the object; a release not yet begun is forgotten with the slots.
        releaseOne = releaseTwo = releaseThree = false;
        // Points held now stay reserved for the rest of the scene, and the enemies stay, untracked.
        if (tempObj is not null)
        {
            Enemy = null;
            one = false;
            tempObj = null;
        }
        if (temp2 is not null)
        {
            Enemy2 = null;
            two = false;
            temp2 = null;
        }
        if (temp3 is not null)
        {
            Enemy3 = null;
            three = false;
            temp3 = null;
        }
    }

    protected override void Update()
    {
        if (!Gone(Enemy, pooled1, life1) && !Gone(Enemy2, pooled2, life2) && !Gone(Enemy3, pooled3, life3))
            return;
        var states = States();
        var carrier = transform.position;
        for (int i = 0; i < states.Length; i++)
        {
            var state = states[i];
            if (state is null || !state || state.owned)
                continue;
            var point = state.transform;
            float d = Vector3.Distance(carrier, point.position);
            if (d > InnerRadius && d < spawnDistance)
                Take(state);
            ReleaseChecks();
        }
    }

    /// <summary>True when the slot's enemy is missing, destroyed, or back in its pool since it was spawned here.</summary>
    static bool Gone(GameObject? enemy, PooledObject? pooled, int life)
    {
        if (enemy is null || !enemy)
            return true;
        return pooled is not null && (!pooled || !pooled.isSpawned || pooled.lives != life);
    }

    void Take(pointState state)
    {
        var point = state.gameObject;
        if (tempObj is null)
        {
            one = true;
            tempObj = point;
            state.owned = true;
            Enemy = SpawnAt(point, out pooled1, out life1);
        }
        else if (temp2 is null)
        {
            two = true;
            temp2 = point;
            state.owned = true;
            Enemy2 = SpawnAt(point, out pooled2, out life2);
        }
        else if (temp3 is null)
        {
            three = true;
            temp3 = point;
            state.owned = true;
            Enemy3 = SpawnAt(point, out pooled3, out life3);
        }
    }

    GameObject? SpawnAt(GameObject point, out PooledObject? pooled, out int life)
    {
        pooled = null;
        life = 0;
        if (EnemiesForSpwan.Length == 0)
            return null;
        var template = EnemiesForSpwan[Random.Range(0, EnemiesForSpwan.Length)];
        if (template is null)
            return null;
        var at = point.transform;
        var enemy = ObjectPool.Spawn(gameObject.scene, template, at.position, at.rotation);
        pooled = enemy.GetComponent<PooledObject>();
        life = pooled is not null ? pooled.lives : 0;
        Spawned?.Invoke(enemy);
        return enemy;
    }

    // The flag is cleared at once, so a slot's release begins only once per enemy; its routine takes
    // the request in this frame's routine pass, so the 5 s count from now.
    void ReleaseChecks()
    {
        if (one && tempObj is not null && Gone(Enemy, pooled1, life1))
        {
            one = false;
            releaseOne = true;
        }
        if (two && temp2 is not null && Gone(Enemy2, pooled2, life2))
        {
            two = false;
            releaseTwo = true;
        }
        if (three && temp3 is not null && Gone(Enemy3, pooled3, life3))
        {
            three = false;
            releaseThree = true;
        }
    }

    /// <summary>Slot 1's release routine: each time the slot asks, gives its point back 5 s later.</summary>
    public IEnumerator checkObjOne()
    {
        while (true)
        {
            yield return askedOne;
            releaseOne = false;
            yield return ReleaseWait;
            Free(tempObj);
            tempObj = null;
        }
    }

    /// <summary>Slot 2's release routine: each time the slot asks, gives its point back 5 s later.</summary>
    public IEnumerator checkObjTwo()
    {
        while (true)
        {
            yield return askedTwo;
            releaseTwo = false;
            yield return ReleaseWait;
            Free(temp2);
            temp2 = null;
        }
    }

    /// <summary>Slot 3's release routine: each time the slot asks, gives its point back 5 s later.</summary>
    public IEnumerator checkObjThree()
    {
        while (true)
        {
            yield return askedThree;
            releaseThree = false;
            yield return ReleaseWait;
            Free(temp3);
            temp3 = null;
        }
    }

    static void Free(GameObject? point)
    {
        if (point is not null && point && point.GetComponent<pointState>() is { } state)
            state.owned = false;
    }

    pointState?[] States()
    {
        if (ReferenceEquals(cachedFor, pointsTospawn))
            return states;
        cachedFor = pointsTospawn;
        states = new pointState?[pointsTospawn.Length];
        int missing = 0;
        for (int i = 0; i < pointsTospawn.Length; i++)
        {
            var p = pointsTospawn[i];
            states[i] = p is not null && p ? p.GetComponent<pointState>() : null;
            if (states[i] is null)
                missing++;
        }
        if (missing > 0)
            Log.Warning($"FindclosestEnemy on '{gameObject.name}': {missing} of its {pointsTospawn.Length} spawn points are missing or carry no pointState; they are never used");
        return states;
    }
}
