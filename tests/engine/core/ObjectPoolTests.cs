/*
 * Checks object pooling through a whole life: spawn, release, reuse, delayed release, destruction
 * and change of scene. The tests share one template whose counting component sits on a child, so
 * the pool's reset call has to reach below the root. Pools are looked up by scene and template,
 * and the static Spawn and Release work on the same pool that ObjectPool.Of returns.
 * Time-dependent cases advance the host with RunFor, as delays count in game time.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class ObjectPoolTests
{
    /// <summary>Counts its lives: creation once, enable each spawn, and the resets the pool asks for.</summary>
    sealed class Life : Behaviour, IPoolable
    {
        public int awakes, enables, returns;
        public int hurt;

        protected internal override void Awake() => awakes++;

        protected internal override void OnEnable() => enables++;

        /// <summary>
        /// Clears what the last life left behind. Without it a reused object would come back with
        /// its old damage.
        /// </summary>
        public void OnPoolReturned()
        {
            returns++;
            hurt = 0;
        }
    }

    static readonly ObjectTemplate Thing = new("Thing", go => go.CreateChild("Part").AddComponent<Life>());

    /// <summary>
    /// Inactive children are included because a released object is switched off, and the tests read
    /// its counters in that state too.
    /// </summary>
    static Life LifeOf(GameObject go) => go.GetComponentInChildren<Life>(includeInactive: true)!;

    [Fact]
    public void A_released_object_comes_back_reset_at_the_new_place_and_is_built_once()
    {
        using var host = HeadlessHost.Start();
        var pool = ObjectPool.Of(host.Scene, Thing);
        var first = pool.Spawn(new Vector3(1, 0, 0), Quaternion.Identity);
        LifeOf(first).hurt = 5;

        ObjectPool.Release(first);
        Assert.False(first.activeSelf);
        Assert.Equal(1, pool.CountResting);
        // Must neither reset the object again nor put it to rest twice, or two later spawns could
        // hand out the same object.
        ObjectPool.Release(first);   // twice: nothing more
        Assert.Equal(1, LifeOf(first).returns);

        var again = ObjectPool.Spawn(host.Scene, Thing, new Vector3(0, 0, 7), Quaternion.Identity);
        var life = LifeOf(again);
        Assert.Same(first, again);
        Assert.True(again.activeInHierarchy);
        Assert.Equal(new Vector3(0, 0, 7), again.transform.position);
        Assert.Equal(0, life.hurt);
        // Built once, enabled by each of the two spawns, and returned once although Release was
        // called twice.
        Assert.Equal((1, 2, 1), (life.awakes, life.enables, life.returns));

        // Nothing resting: a fresh one is built.
        var second = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(again, second);
        Assert.Equal(2, pool.CountAll);
    }

    [Theory]
    [InlineData(1f, 0.9f, 1f, true)]    // not yet due
    [InlineData(1f, 1.1f, 1f, false)]   // back in the pool once due
    [InlineData(1f, 5f, 0f, true)]      // game time stands still at scale 0
    public void A_delayed_release_runs_on_game_time(float delay, float wait, float timeScale, bool stillOut)
    {
        using var host = HeadlessHost.Start();
        var go = ObjectPool.Spawn(host.Scene, Thing, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Release(go, delay);
        // Set after the release was scheduled, so the delay has to follow the game clock as it
        // runs and not a due time fixed in real seconds.
        host.Runtime.Time.timeScale = timeScale;
        host.RunFor(wait);
        Assert.Equal(stillOut, go.activeSelf);
    }

    [Fact]
    public void A_spawn_before_a_delayed_release_is_due_cancels_nothing_else_and_keeps_the_object_out()
    {
        using var host = HeadlessHost.Start();
        var go = ObjectPool.Spawn(host.Scene, Thing, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Release(go, 0.5f);
        // Returns the object at once while the half-second timer is still pending; the spawn below
        // then starts a new life before that timer comes due.
        ObjectPool.Release(go);
        var again = ObjectPool.Spawn(host.Scene, Thing, Vector3.Zero, Quaternion.Identity);
        Assert.Same(go, again);
        // The earlier timer belonged to the earlier life: the object stays out.
        host.RunFor(1f);
        Assert.True(again.activeSelf);
    }

    [Fact]
    public void Objects_no_pool_made_are_destroyed_and_destroyed_pooled_ones_are_forgotten()
    {
        using var host = HeadlessHost.Start();
        var plain = host.Scene.Create("Plain");
        ObjectPool.Release(plain);
        var later = host.Scene.Create("Later");
        ObjectPool.Release(later, 0.5f);
        host.Step();
        // The variable still holds its reference, so this is the engine's own comparison, which
        // treats a destroyed object as null. Assert.Null would look at the reference and fail.
        Assert.True(plain == null);
        Assert.False(ObjectPool.IsPooled(later));
        // Together with the step above this passes the half-second delay, after which an object
        // without a pool is destroyed instead of put to rest.
        host.RunFor(0.6f);
        Assert.True(later == null);

        var pool = ObjectPool.Of(host.Scene, Thing);
        var go = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        ObjectPool.Release(go);
        // Destroyed while resting in the pool. The next spawn must pass over it and build a new
        // one, and the count of 1 shows that the dead object is no longer included.
        EngineObject.Destroy(go);
        host.Step();
        var fresh = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.True(fresh);
        Assert.NotSame(go, fresh);
        Assert.Equal(1, pool.CountAll);
    }

    [Fact]
    public void A_parented_spawn_is_detached_on_release_and_a_new_scene_gets_a_new_pool()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = r =>
            {
                r.Scenes.Add("A", _ => { });
                r.Scenes.Add("B", _ => { });
            },
        });
        host.Load("A");
        var holder = host.Runtime.ActiveScene.Create("Holder");
        var go = ObjectPool.Spawn(host.Runtime.ActiveScene, Thing, Vector3.Zero, Quaternion.Identity, holder.transform);
        Assert.Same(holder.transform, go.transform.parent);
        ObjectPool.Release(go);
        // Detached, so that an object at rest does not depend on a holder that may be destroyed or
        // switched off.
        Assert.Null(go.transform.parent);
        var oldPool = ObjectPool.Of(host.Runtime.ActiveScene, Thing);

        // The scene change ends the old pool's use: its resting object belongs to scene A and must
        // not turn up in B.
        host.Load("B");
        var newPool = ObjectPool.Of(host.Runtime.ActiveScene, Thing);
        Assert.NotSame(oldPool, newPool);
        var fresh = newPool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(go, fresh);
        Assert.Same(host.Runtime.ActiveScene, fresh.scene);
    }

    [Fact]
    public void Prewarmed_objects_rest_inactive_until_spawned()
    {
        using var host = HeadlessHost.Start();
        var pool = ObjectPool.Of(host.Scene, Thing);
        pool.Prewarm(3);
        Assert.Equal((3, 3), (pool.CountAll, pool.CountResting));
        var go = pool.Spawn(Vector3.One, Quaternion.Identity);
        // The spawn takes one from rest, so the resting count drops from 3 to 2 while the total
        // stays at 3.
        Assert.Equal((3, 2), (pool.CountAll, pool.CountResting));
        Assert.True(go.activeInHierarchy);
        Assert.Equal(Vector3.One, go.transform.position);
    }
}
