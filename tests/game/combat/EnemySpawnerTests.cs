/*
 * Runs an EnemySpawner in a headless engine and checks which enemy kind each trigger entry brings,
 * how many may live at once and in all, and how deaths change those counts. Each test builds a
 * fresh Yard, sets the kill count, the target or the living count by hand, then sends a tagged
 * carrier into the box. The spawner reports through its Spawned event into the yard's list, which
 * Enter turns into a name or null. Mode, level and map go into the store before the manager and
 * the spawner are created, while the kill count changes between entries.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

public class EnemySpawnerTests
{
    /// <summary>A mission controller, a trigger spawner at the origin with kinds H0..H3, Z0, Z1 and its own kind "S".</summary>
    sealed class Yard : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly GameManager gm;
        public readonly EnemySpawner spawner;
        public readonly List<GameObject> spawned = new();

        /// <summary>
        /// Stores the mission values first, so the manager and the spawner can find them from the
        /// start. Kinds are named by index, so a spawned object's name tells which array entry was
        /// picked; passing fewer kinds than a level asks for gives the missing-entry case.
        /// </summary>
        public Yard(int mode, int level, int map = 0, int humanKinds = 4, int zombieKinds = 2)
        {
            host = HeadlessHost.Start(new HeadlessOptions { Setup = r => CombatHooks.Install(r.ActiveScene) });
            var store = host.Runtime.Store;
            store.SetInt(PrefsKeys.Mode, mode);
            store.SetInt(PrefsKeys.CurrentLevel, level);
            store.SetInt(PrefsKeys.Map, map);
            gm = host.Scene.Create("GameManager").AddComponent<GameManager>();
            var scene = host.Scene;
            // The collider and the kind arrays are complete before EndBuild, and the event is
            // subscribed before the first step, so a spawn during that step would be recorded too.
            scene.BeginBuild();
            var go = scene.Create("EnemySpawner");
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f, 2f, 2f);
            spawner = go.AddComponent<EnemySpawner>();
            spawner.enemyKinds = new ObjectTemplate?[humanKinds];
            for (int n = 0; n < humanKinds; n++)
                spawner.enemyKinds[n] = Kind("H" + n);
            spawner.zombieEnemy = new ObjectTemplate?[zombieKinds];
            for (int n = 0; n < zombieKinds; n++)
                spawner.zombieEnemy[n] = Kind("Z" + n);
            spawner.currentEnemyKind = Kind("S");
            scene.EndBuild();
            spawner.Spawned += spawned.Add;
            host.Step();
            // Set after the first step, so it replaces whatever start-up left there. The target
            // also caps how many enemies are made, and 100 is far above the eight entries of the
            // longest row, so the cap stays out of tests that set none of their own.
            gm.killsToComplete = 100;
        }

        static ObjectTemplate Kind(string name) => new(name, go => go.AddComponent<EnemyDie>());

        /// <summary>A collider with <paramref name="tag"/> enters the volume; the name of what it brought, or null.</summary>
        public string? Enter(string tag = "Enemy")
        {
            // The count before the entry tells a new spawn from an old one; without it a refused
            // entry would return the name of the previous enemy.
            int before = spawned.Count;
            var carrier = Carrier(tag);
            // Moves from x = 10 into the box, which reaches 1 unit from the origin on each axis.
            // The steps let the contact be found; the destroy and the last step clear the carrier
            // away, so the next entry is a new contact by a new collider.
            carrier.transform.position = Vector3.Zero;
            host.Steps(3);
            EngineObject.Destroy(carrier);
            host.Step();
            return spawned.Count > before ? spawned[^1].name : null;
        }

        /// <summary>A small trigger made away from the volume: only something that moves starts a contact.</summary>
        public GameObject Carrier(string tag = "Enemy")
        {
            var carrier = host.Scene.Create("Carrier");
            carrier.tag = tag;
            carrier.transform.position = new Vector3(10f, 0f, 0f);
            var s = carrier.AddComponent<SphereCollider>();
            s.isTrigger = true;
            s.radius = 0.2f;
            // These steps run while the carrier is still outside, so a later move is seen as an
            // entry and not as a start inside the box.
            host.Steps(2);
            return carrier;
        }

        public void Dispose() => host.Dispose();
    }

    // mode, stored level, map, the kill count at each entry → the kind each entry brings ("S" is the scene's own)
    [Theory]
    [InlineData(GameMode.Solo, 3, 1, "0,5,11", "H1,H1,H1")]                 // up to level 3 the map's kind stays
    [InlineData(GameMode.Solo, 4, 2, "1,0,3,4,11", "H2,H1,H1,H0,H0")]
    [InlineData(GameMode.Solo, 5, 0, "0,1,3,4,5", "H1,H1,H1,H0,H0")]
    [InlineData(GameMode.Solo, 7, 0, "0,4,11", "H1,H0,H0")]
    [InlineData(GameMode.Solo, 8, 0, "0,4,5,11", "H2,H2,H0,H0")]
    [InlineData(GameMode.Solo, 11, 0, "0,4,5", "H2,H2,H0")]
    [InlineData(GameMode.Solo, 12, 0, "0,4,5,6,7,11", "H2,H2,H0,H0,H1,H1")]
    [InlineData(GameMode.Solo, 13, 0, "0,1,4,5,6,7,10", "H2,H2,H2,H0,H0,H1,H1")]
    [InlineData(GameMode.Solo, 16, 0, "0,4,5,6,7,10,11", "H3,H3,H2,H2,H1,H1,H0")]
    [InlineData(GameMode.Solo, 20, 1, "1,0,5", "S,H3,H2")]                    // exactly 20: the scene's own kind at first
    [InlineData(GameMode.Solo, 6, 4, "1", "S")]                             // no fifth map among the kinds
    [InlineData(GameMode.MachineGun, 9, 1, "1,0,4,5,6,7,10,11", "H1,H3,H3,H2,H2,H1,H1,H0")]
    [InlineData(GameMode.MachineGun, 0, 0, "2,0", "H0,H3")]
    [InlineData(GameMode.Zombie, 2, 0, "0,1,5,11", "Z0,Z0,Z0,Z0")]
    [InlineData(GameMode.Zombie, 3, 0, "9", "Z0")]
    [InlineData(GameMode.Zombie, 6, 0, "1,2,3,0,9", "S,S,Z1,Z0,Z1")]
    [InlineData(GameMode.Zombie, 21, 0, "1,3", "Z0,Z1")]                      // above 20 a zombie mission starts with z[0]
    [InlineData(GameMode.ZombieSurvival, 5, 0, "0,5,11", "S,S,S")]
    [InlineData(GameMode.OpenWorld, 5, 0, "0,11", "S,S")]
    public void Each_entry_brings_the_kind_the_tables_give(int mode, int level, int map, string kills, string kinds)
    {
        // One yard serves the whole row because the spawner carries its kind from entry to entry.
        // Take Solo, level 4, map 2: at 1 kill no change is due and the map's H2 comes, 0 kills
        // switches to H1, 3 keeps it, 4 switches to H0 and 11 keeps that.
        using var yard = new Yard(mode, level, map);
        var got = new List<string?>();
        foreach (var k in kills.Split(','))
        {
            yard.gm.kill = int.Parse(k, System.Globalization.CultureInfo.InvariantCulture);
            // Nothing dies here, so without this reset the limit of two living enemies would
            // refuse the third entry of a row.
            yard.spawner.liveEnemies = 0;
            got.Add(yard.Enter());
        }
        Assert.Equal(kinds.Split(','), got);
    }

    [Fact]
    public void Above_level_twenty_solo_missions_start_with_a_random_human_kind()
    {
        var seen = new HashSet<string?>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var yard = new Yard(GameMode.Solo, 25);
            yard.host.Runtime.Random.Reseed(seed);
            yard.gm.kill = 2;     // no table change at this count
            seen.Add(yard.Enter());
            // rand holds the index that was drawn, so the check follows the draw and does not
            // depend on what a given seed yields. One entry was made, so spawned[0] is its enemy.
            Assert.Equal(yard.spawner.enemyKinds[yard.spawner.rand]!.name, yard.spawned[0].name);
        }
        Assert.DoesNotContain("S", seen);
    }

    [Fact]
    public void At_most_two_live_and_never_more_than_the_target_in_all()
    {
        using var yard = new Yard(GameMode.Solo, 1);
        // A target of 3 lets both limits be met in turn: first two living, later three made in
        // all.
        yard.gm.killsToComplete = 3;
        var s = yard.spawner;

        Assert.NotNull(yard.Enter());
        Assert.NotNull(yard.Enter());
        Assert.Null(yard.Enter());              // a third while two live: nothing, and it does not count
        Assert.Equal(2, s.enemyCounter);
        Assert.Null(yard.Enter("Player"));      // only "Enemy" colliders bring enemies

        // One death takes kill from 0 to 1 and liveEnemies from 2 to 1 but leaves enemyCounter at
        // 2, so the next entry is under both limits: 1 of 2 living, 2 of 3 in all.
        yard.spawned[0].GetComponent<EnemyDie>()!.Died();
        Assert.Equal(1, yard.gm.kill);
        Assert.Equal(1, s.liveEnemies);
        Assert.NotNull(yard.Enter());
        Assert.Equal(3, s.enemyCounter);

        // These deaths take liveEnemies from 2 to 0, so the refusal that follows cannot come from
        // the limit on living enemies.
        yard.spawned[1].GetComponent<EnemyDie>()!.Died();
        yard.spawned[2].GetComponent<EnemyDie>()!.Died();
        Assert.Equal(0, s.liveEnemies);
        Assert.Null(yard.Enter());              // the target is reached: no more, even with room
        Assert.Equal(3, s.enemyCounter);
    }

    [Fact]
    public void Deaths_of_enemies_it_did_not_make_free_places_too()
    {
        using var yard = new Yard(GameMode.Solo, 1);
        var stranger = yard.host.Scene.Create("Stranger").AddComponent<EnemyDie>();
        // Both calls are on one component and each takes one off, so the count goes 0, -1, -2. It
        // is not held at zero, and entries are accepted while it is below 2: four of them bring it
        // from -2 up to 2.
        stranger.Died();
        stranger.Died();
        Assert.Equal(-2, yard.spawner.liveEnemies);
        for (int n = 0; n < 4; n++)
            Assert.NotNull(yard.Enter());
        Assert.Equal(2, yard.spawner.liveEnemies);
        Assert.Equal(4, yard.spawned.Count);
    }

    [Theory]
    [InlineData(GameMode.ZombieSurvival)]
    [InlineData(GameMode.OpenWorld)]
    public void In_survival_and_the_open_world_a_death_neither_counts_nor_frees_a_place(int mode)
    {
        using var yard = new Yard(mode, 1);
        // Set to 2 by hand, so that a freed place would show as 1.
        yard.spawner.liveEnemies = 2;
        yard.host.Scene.Create("E").AddComponent<EnemyDie>().Died();
        Assert.Equal(0, yard.gm.kill);
        Assert.Equal(2, yard.spawner.liveEnemies);
    }

    [Fact]
    public void A_scene_with_too_few_kinds_creates_nothing_and_counts_nothing()
    {
        // Two human kinds means indices 0 and 1, while level 16 asks for index 3 at 0 kills. The
        // refused entry must leave both counters at 0, or it would use up a place and part of the
        // target with no enemy to show for it.
        using var yard = new Yard(GameMode.Solo, 16, humanKinds: 2);
        yard.gm.kill = 0;     // the table asks for [3]
        Assert.Null(yard.Enter());
        Assert.Equal(0, yard.spawner.enemyCounter);
        Assert.Equal(0, yard.spawner.liveEnemies);
        Assert.True(yard.host.Log.Contains("EnemySpawner: no enemy kind at 3; nothing spawned"));
        // The refusal does not block the spawner: at 7 kills level 16 picks index 1, and the next
        // entry works as usual.
        yard.gm.kill = 7;     // [1] exists
        Assert.Equal("H1", yard.Enter());
    }

    [Fact]
    public void The_spawned_enemy_stands_where_the_carrier_entered()
    {
        using var yard = new Yard(GameMode.Solo, 1);
        // Uses Carrier directly, since Enter puts its carrier at the origin, unturned, where the
        // spawner's own pose would pass as well. The point chosen is off-centre but within the
        // box's reach of 1.
        var carrier = yard.Carrier();
        carrier.transform.position = new Vector3(0.5f, 0f, -0.5f);
        carrier.transform.rotation = MathX.Euler(0f, 90f, 0f);
        yard.host.Steps(3);

        var enemy = Assert.Single(yard.spawned);
        Assert.True(Vector3.Distance(enemy.transform.position, carrier.transform.position) < 1e-4f);
        // The dot product of two unit quaternions is 1 for equal rotations; an enemy left unturned
        // would give cos 45° = 0.707 against this 90° turn.
        Assert.True(Quaternion.Dot(enemy.transform.rotation, carrier.transform.rotation) > 0.9999f);
    }
}
