/*
 * Tests how FindclosestEnemy fills three enemy slots from spawn points in a ring around it, and
 * how a point is given back once its enemy is gone. A slot pairs an enemy (Enemy, Enemy2, Enemy3)
 * with its point (tempObj, temp2, temp3), and the point's owned flag is the state that carriers
 * share. Each test builds points and carriers, steps the host, then compares slots, flags and
 * Spawned events. A point outlasts its enemy by five seconds of game time, so several checks sit
 * just before and just after that moment.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Tests.Combat;

public class NearbySpawnerTests
{
    /// <summary>
    /// The one enemy kind in these tests. The pool is asked by template, so spawning Dummy again
    /// can hand back an instance released earlier.
    /// </summary>
    static readonly ObjectTemplate Dummy = new("Dummy", go => go.tag = "Enemy");

    /// <summary>Spawn points along +x from the origin at the given distances.</summary>
    static GameObject[] PointsAt(HeadlessHost host, params float[] distances)
    {
        var points = new GameObject[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            points[i] = host.Scene.Create("Point" + i);
            points[i].transform.position = new Vector3(distances[i], 0f, 0f);
            points[i].AddComponent<pointState>();
        }
        return points;
    }

    /// <summary>
    /// The fields are set inside the build, so the carrier is complete before its first step. Two
    /// carriers may be given the same array of points.
    /// </summary>
    static FindclosestEnemy Carrier(HeadlessHost host, GameObject[] points, Vector3 at, float spawnDistance = 40f, string name = "Carrier")
    {
        host.Scene.BeginBuild();
        var go = host.Scene.Create(name);
        go.transform.position = at;
        var c = go.AddComponent<FindclosestEnemy>();
        c.pointsTospawn = points;
        c.EnemiesForSpwan = [Dummy];
        c.spawnDistance = spawnDistance;
        host.Scene.EndBuild();
        return c;
    }

    /// <summary>
    /// Reads the reservation on the point itself, which is what keeps another carrier off it.
    /// </summary>
    static bool Owned(GameObject point) => point.GetComponent<pointState>()!.owned;

    [Theory]
    [InlineData("the inner border 15 and the outer border 40 are never used", new[] { 15f, 40f, 15.5f, 39.9f }, new[] { 2, 3 })]
    [InlineData("15.5 with a ring of 40 is used", new[] { 15.5f }, new[] { 0 })]
    [InlineData("three free points fill all three slots in one frame", new[] { 20f, 25f, 30f }, new[] { 0, 1, 2 })]
    [InlineData("a fourth free point waits for a free slot", new[] { 5f, 20f, 25f, 30f, 35f, 60f }, new[] { 1, 2, 3 })]
    [InlineData("nothing in the ring, nothing spawns", new[] { 0f, 10f, 14.99f, 41f }, new int[0])]
    public void Spawns_only_at_free_points_strictly_inside_the_ring(string _, float[] distances, int[] expectedOwned)
    {
        // expectedOwned holds indices into distances. In the fourth row 5 is too near and 60 too
        // far; 20, 25 and 30 take the three slots in list order, and 35, though inside the ring,
        // finds no slot left.
        using var host = HeadlessHost.Start();
        var points = PointsAt(host, distances);
        var carrier = Carrier(host, points, Vector3.Zero);
        var spawned = new List<GameObject>();
        carrier.Spawned += spawned.Add;

        host.Step();

        var owned = Enumerable.Range(0, points.Length).Where(i => Owned(points[i])).ToArray();
        Assert.Equal(expectedOwned, owned);
        Assert.Equal(expectedOwned.Length, spawned.Count);
        for (int i = 0; i < spawned.Count; i++)
            Assert.Equal(points[expectedOwned[i]].transform.position, spawned[i].transform.position);
        // Slots are filled in list order, so the points they hold must match the owned points one
        // by one; slots without an enemy are null and drop out.
        Assert.Equal(new[] { carrier.tempObj, carrier.temp2, carrier.temp3 }.Where(p => p is not null), owned.Select(i => points[i]));
    }

    /// <summary>
    /// Three ways an enemy can leave its slot. The last is the hardest to notice: the object is
    /// alive and active again but serves another spawn, so neither a null check nor an active check
    /// would show that it is gone.
    /// </summary>
    public enum Going { Destroyed, BackInPool, BackAndOutForSomeoneElse }

    // Three slots filled at points 0-2; point 3 is free in the ring too, but no slot is free for it.
    [Theory]
    [InlineData(Going.Destroyed)]
    [InlineData(Going.BackInPool)]
    [InlineData(Going.BackAndOutForSomeoneElse)]
    public void A_gone_enemy_keeps_its_point_for_five_seconds_and_leaves_the_other_slots_alone(Going how)
    {
        using var host = HeadlessHost.Start();
        var points = PointsAt(host, 20f, 22f, 24f, 26f, 80f);
        var carrier = Carrier(host, points, Vector3.Zero);
        var spawned = new List<GameObject>();
        carrier.Spawned += spawned.Add;
        host.Step();
        Assert.Equal(3, spawned.Count);
        var (first, second, third) = (carrier.Enemy!, carrier.Enemy2, carrier.Enemy3);

        switch (how)
        {
            case Going.Destroyed:
                EngineObject.Destroy(first);
                break;
            case Going.BackInPool:
                ObjectPool.Release(first);
                break;
            case Going.BackAndOutForSomeoneElse:
                ObjectPool.Release(first);
                // Spawned far off at z = 90 for another user. The assertion after it makes sure
                // the pool returned the same object, or this case would test nothing new.
                var again = ObjectPool.Spawn(host.Scene, Dummy, new Vector3(0f, 0f, 90f), Quaternion.Identity);
                Assert.Same(first, again);
                break;
        }
        // A destroyed object goes at the end of the frame; the next one sees it gone.
        host.Steps(2);
        Assert.False(carrier.one);
        Assert.True(Owned(points[0]));

        // The steps so far plus 4.7 seconds stay short of five, so the point must still be
        // reserved, no fourth enemy made and the other two slots unchanged. The later 0.4 seconds
        // pass the limit.
        host.RunFor(4.7f);
        Assert.True(Owned(points[0]));
        Assert.Same(points[0], carrier.tempObj);
        Assert.Equal(3, spawned.Count);
        Assert.False(Owned(points[3]));
        Assert.Same(second, carrier.Enemy2);
        Assert.Same(third, carrier.Enemy3);
        Assert.True(carrier.two && carrier.three);

        host.RunFor(0.4f);
        // Given back, then taken again at once: point 0 comes first in the list.
        Assert.Equal(4, spawned.Count);
        Assert.True(Owned(points[0]));
        // The new enemy goes into the slot that was emptied, at the same point.
        Assert.Same(spawned[3], carrier.Enemy);
        Assert.Equal(points[0].transform.position, spawned[3].transform.position);
        Assert.False(Owned(points[3]));
    }

    [Fact]
    public void The_release_waits_on_game_time()
    {
        using var host = HeadlessHost.Start();
        var points = PointsAt(host, 20f, 60f);
        var carrier = Carrier(host, points, Vector3.Zero);
        host.Step();
        EngineObject.Destroy(carrier.Enemy!);
        host.Steps(2);
        // With time stopped, eight seconds of frames use up none of the wait; once it runs again,
        // 5.1 seconds are enough. A wait on real time would have freed the point before the next
        // check.
        host.Runtime.Time.timeScale = 0f;
        host.RunFor(8f);
        Assert.True(Owned(points[0]));
        host.Runtime.Time.timeScale = 1f;
        host.RunFor(5.1f);
        Assert.NotNull(carrier.Enemy);
        // The line before checks the reference, this one that the object lives; the destroyed
        // first enemy would pass the former alone.
        Assert.True(carrier.Enemy!);
    }

    [Fact]
    public void Two_carriers_never_hold_the_same_point_at_once()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Seed = 7 });
        // A grid of points that both rings cover in part; the carriers' rings overlap in the middle.
        var list = new List<GameObject>();
        // Gives 13 by 7 = 91 points, 6 units apart, with x from -36 to 36 and z from -18 to 18.
        for (int x = -6; x <= 6; x++)
            for (int z = -3; z <= 3; z++)
            {
                var p = host.Scene.Create("P");
                p.transform.position = new Vector3(x * 6f, 0f, z * 6f);
                p.AddComponent<pointState>();
                list.Add(p);
            }
        var points = list.ToArray();
        var a = Carrier(host, points, new Vector3(-10f, 0f, 0f), 30f, "A");
        var b = Carrier(host, points, new Vector3(10f, 0f, 0f), 30f, "B");
        var alive = new List<GameObject>();
        a.Spawned += alive.Add;
        b.Spawned += alive.Add;
        // The fixed seed makes the order of falls the same on each run.
        var random = new Random(3);
        // seenHeld sums the held points over 3,600 frames. Six slots could give 21,600 at most,
        // and the last check asks for more than 10,800, an average above three, so that zero
        // overlaps cannot come from idle carriers.
        int overlaps = 0, seenHeld = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // Enemies fall now and then, some destroyed, some back to their pool.
            if (alive.Count > 0 && random.Next(20) == 0)
            {
                // About one frame in twenty loses an enemy. It leaves the list at once, so the
                // same object is not destroyed or released twice for one spawn.
                int k = random.Next(alive.Count);
                if (random.Next(2) == 0)
                    EngineObject.Destroy(alive[k]);
                else
                    ObjectPool.Release(alive[k]);
                alive.RemoveAt(k);
            }
            host.Step();
            // A slot keeps its point during the five-second wait after its enemy falls, so this
            // covers waiting points as well as those with a living enemy.
            var held = new[] { a.tempObj, a.temp2, a.temp3, b.tempObj, b.temp2, b.temp3 }.Where(p => p is not null).ToList();
            seenHeld += held.Count;
            // Fewer distinct points than held ones means two slots share a point, whether in one
            // carrier or across both.
            if (held.Distinct().Count() != held.Count)
                overlaps++;
            Assert.All(held, p => Assert.True(Owned(p!)));
        }
        Assert.Equal(0, overlaps);
        // Both carriers kept working the whole time: points were held and handed round many times.
        Assert.True(seenHeld > 60 * 60 * 3, $"held {seenHeld}");
    }

    [Fact]
    public void Switching_off_forgets_the_slots_but_the_points_stay_reserved()
    {
        using var host = HeadlessHost.Start();
        // The point at 80 is outside the ring; being free, it lets the release checks run.
        var points = PointsAt(host, 20f, 25f, 30f, 35f, 80f);
        var carrier = Carrier(host, points, Vector3.Zero);
        host.Step();
        // Copied now because switching off clears the slots. The first enemy is then destroyed, so
        // its point is already waiting for release when the carrier goes inactive.
        var enemies = new[] { carrier.Enemy!, carrier.Enemy2!, carrier.Enemy3! };
        EngineObject.Destroy(enemies[0]);
        host.Steps(2);

        carrier.gameObject.SetActive(false);
        Assert.Null(carrier.Enemy);
        Assert.Null(carrier.tempObj);
        Assert.False(carrier.one || carrier.two || carrier.three);
        // Six seconds would be enough for a release, yet none comes from a carrier that was
        // switched off: all three points stay owned, and the second enemy still stands.
        host.RunFor(6f);
        Assert.True(Owned(points[0]) && Owned(points[1]) && Owned(points[2]));
        Assert.True(enemies[1] && enemies[1].activeSelf);

        // Back on, it can only use the point nobody held.
        var spawned = new List<GameObject>();
        carrier.Spawned += spawned.Add;
        carrier.gameObject.SetActive(true);
        host.Step();
        // Points 0 to 2 are still owned and the one at 80 is out of range, which leaves point 3
        // for the first slot.
        Assert.Single(spawned);
        Assert.Same(points[3], carrier.tempObj);

        // And its slots are given back again: the new enemy's going frees point 3 five seconds on.
        EngineObject.Destroy(spawned[0]);
        host.Steps(2);
        host.RunFor(4.7f);
        Assert.True(Owned(points[3]));
        Assert.Single(spawned);
        host.RunFor(0.4f);
        Assert.Equal(2, spawned.Count);
        Assert.Same(points[3], carrier.tempObj);
    }
}
