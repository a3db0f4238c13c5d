using System.Numerics;

namespace Ironstrike.Engine;

/// <summary>
/// A stock of objects of one template in one scene, used again instead of built and destroyed:
/// <see cref="Spawn"/> hands out a resting object (or builds one when none rests), <see cref="Release(GameObject)"/>
/// puts it back, deactivated. After the first few spawns a pool allocates nothing, so a scene that
/// spawns and removes enemies, bodies or effects all the time makes no garbage.
/// <code>
/// var enemy = ObjectPool.Spawn(scene, zombieTemplate, at.position, at.rotation);
/// ...
/// ObjectPool.Release(enemy, 6f);     // back into the pool 6 s of game time later
/// </code>
/// <para>Rules for what goes into a pool:</para>
/// <list type="bullet">
/// <item>A spawned object gets <c>OnEnable</c> again, but <c>Awake</c> and <c>Start</c> only the first time:
/// per-life set-up belongs in <c>OnEnable</c>.</item>
/// <item>Components whose life changes the object (hit points, flags, detached pieces) implement
/// <see cref="IPoolable"/> and put the template's state back when returned.</item>
/// <item>Timed routines stop when the object is released (it is deactivated); delayed calls by name go
/// on, so a component cancels its own in <see cref="IPoolable.OnPoolReturned"/> when they matter.</item>
/// <item><see cref="Release(GameObject)"/> on an object no pool made destroys it instead, so callers can use
/// it for everything. Destroying a pooled object is allowed too: the pool forgets it.</item>
/// </list>
/// Pools belong to their scene: a scene load destroys their objects with the rest, and the next
/// scene's <see cref="Of"/> starts a fresh pool.
/// </summary>
public sealed class ObjectPool
{
    readonly Stack<PooledObject> resting = new();

    ObjectPool(Scene scene, ObjectTemplate template)
    {
        this.scene = scene;
        this.template = template;
    }

    /// <summary>The scene the pool's objects live in.</summary>
    public Scene scene { get; }

    /// <summary>What the pool builds.</summary>
    public ObjectTemplate template { get; }

    /// <summary>Objects built so far (in use and resting, destroyed ones not counted).</summary>
    public int CountAll { get; private set; }

    /// <summary>Objects resting in the pool, ready to be handed out.</summary>
    public int CountResting => resting.Count;

    /// <summary>The pool of <paramref name="template"/> in <paramref name="scene"/>, made on first use.</summary>
    public static ObjectPool Of(Scene scene, ObjectTemplate template)
    {
        var registry = Registry.Of(scene.runtime);
        var key = (scene, template);
        if (!registry.pools.TryGetValue(key, out var pool))
        {
            registry.Prune();
            pool = new ObjectPool(scene, template);
            registry.pools[key] = pool;
        }
        return pool;
    }

    /// <summary>An object of <paramref name="template"/> from the pool of <paramref name="scene"/>.</summary>
    public static GameObject Spawn(Scene scene, ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Of(scene, template).Spawn(position, rotation, parent);

    /// <summary>
    /// A resting object placed at <paramref name="position"/> and activated, or a fresh one when none
    /// rests. The object's creation and enable calls have run when this returns.
    /// </summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        while (resting.Count > 0)
        {
            var p = resting.Pop();
            if (!p || !p.gameObject)
            {
                CountAll--;
                continue;
            }
            var go = p.gameObject;
            if (parent is not null)
                go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            p.isSpawned = true;
            p.lives++;
            go.SetActive(true);
            return go;
        }
        return Build(position, rotation, parent, spawned: true).gameObject;
    }

    /// <summary>Builds objects until <paramref name="count"/> rest in the pool (a scene's start, before play).</summary>
    public void Prewarm(int count)
    {
        while (resting.Count < count)
        {
            var p = Build(Vector3.Zero, Quaternion.Identity, null, spawned: false);
            p.gameObject.SetActive(false);
            resting.Push(p);
            scene.runtime.ReserveListRoom(p.gameObject);
        }
    }

    PooledObject Build(Vector3 position, Quaternion rotation, Transform? parent, bool spawned)
    {
        var go = template.Instantiate(scene, position, rotation, parent);
        var p = go.AddComponent<PooledObject>();
        p.pool = this;
        p.isSpawned = spawned;
        if (spawned)
            p.lives = 1;
        go.GetComponentsInChildren(p.resets, includeInactive: true);
        CountAll++;
        return p;
    }

    /// <summary>
    /// Puts a pooled object back at once (its resets run, then it is deactivated and detached from
    /// any parent); an object no pool made is destroyed. Releasing twice does nothing the second time.
    /// </summary>
    public static void Release(GameObject? go)
    {
        if (go is null || !go)
            return;
        var p = go.GetComponent<PooledObject>();
        if (p is null || p.pool is null)
        {
            EngineObject.Destroy(go);
            return;
        }
        p.pool.Return(p);
    }

    /// <summary>Puts a pooled object back after <paramref name="seconds"/> of game time; destroys any other object then.</summary>
    public static void Release(GameObject? go, float seconds)
    {
        if (go is null || !go)
            return;
        var p = go.GetComponent<PooledObject>();
        if (p is null || p.pool is null)
        {
            EngineObject.Destroy(go, seconds);
            return;
        }
        p.ReturnLater(seconds);
    }

    /// <summary>True when <paramref name="go"/> was made by a pool.</summary>
    public static bool IsPooled(GameObject? go) => go is not null && go && go.GetComponent<PooledObject>() is { pool: not null };

    internal void Return(PooledObject p)
    {
        if (!p || !p.isSpawned)
            return;
        p.CancelReturn();
        p.isSpawned = false;
        var go = p.gameObject;
        for (int i = 0; i < p.resets.Count; i++)
        {
            try
            {
                p.resets[i].OnPoolReturned();
            }
            catch (Exception ex)
            {
                scene.runtime.Log.Error($"pool reset of '{go.name}' failed: {ex.Message}");
            }
        }
        go.SetActive(false);
        if (go.transform.parent is not null)
            go.transform.SetParent(null, true);
        resting.Push(p);
    }

    /// <summary>One per runtime: the pools of every loaded scene.</summary>
    sealed class Registry
    {
        public readonly Dictionary<(Scene, ObjectTemplate), ObjectPool> pools = new();
        readonly List<(Scene, ObjectTemplate)> gone = new();

        public static Registry Of(Runtime runtime)
        {
            var r = runtime.GetService<Registry>();
            if (r is null)
            {
                r = new Registry();
                runtime.SetService(r);
            }
            return r;
        }

        /// <summary>Forgets the pools of scenes that were unloaded (their objects went with them).</summary>
        public void Prune()
        {
            foreach (var (key, pool) in pools)
                if (!pool.scene.isLoaded)
                    gone.Add(key);
            for (int i = 0; i < gone.Count; i++)
                pools.Remove(gone[i]);
            gone.Clear();
        }
    }
}
