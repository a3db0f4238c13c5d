/*
 * Plays each of the five mission maps in a headless host, once in solo and once in zombie mode.
 * Start stores mode, map number and level before the scene loads, because the spawner's first
 * enemy depends on them. Each test then listens to the spawner's Spawned event and runs the host
 * until enough enemies have come in, checking what they are; the solo test also checks where they
 * stand and what a death changes.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Scenes;

public class PlayMapTests
{
    /// <summary>
    /// Each row's level divided by 4 gives the map's place in the list: 1, 5, 9, 13 and 17 give 0
    /// to 4. A level that breaks this would pair a scene with another map's number.
    /// </summary>
    public static TheoryData<string, int, string> Maps => new()
    {
        // map, a level index played on it without an opening dialog, the kind its missions start with
        { "GamePlay1", 1, "Gangster" },
        { "GamePlay2", 5, "Worker" },
        { "GamePlay3", 9, "Bodyguard" },
        { "GamePlay4", 13, "Bodyguard" },
        { "GamePlay5", 17, "Terrorist" },
    };

    static HeadlessHost Start(int mode, int level) => GameHost.Start(setup: r =>
    {
        // Mode, map number and level belong together: whole-number division turns level 9 into map
        // 2, and the cap keeps levels from 20 up on map 4.
        Preferences.For(r.Store).Mode = mode;
        // The map number the menus keep for the level's map, so the first spawn follows the tables.
        Preferences.For(r.Store).Map = Math.Min(level / 4, 4);
        r.Store.SetInt(PrefsKeys.CurrentLevel, level);
    });

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_is_walkable_from_every_start_to_where_enemies_come_in_and_carriers_keep_bringing_its_kinds(string map, int level,
        string firstKind)
    {
        using var host = Start(GameMode.Solo, level);
        host.Load(map);
        host.Step();
        var gm = GameManager.instance!;
        var spawner = EnemySpawner.instance!;
        Assert.Empty(GameHost.Problems(host));

        Assert.Equal(4, spawner.enemyKinds.Length);
        Assert.Equal(2, spawner.zombieEnemy.Length);
        // A set drops repeated names, so six means that the four regular and two zombie kinds all
        // differ, across both lists as well as within them.
        var names = new HashSet<string>();
        foreach (var k in spawner.enemyKinds)
            names.Add(k!.name);
        foreach (var k in spawner.zombieEnemy)
            names.Add(k!.name);
        Assert.Equal(6, names.Count);

        var nav = FpsWorld.Of(host.Runtime).navGrid!;
        Assert.True(nav.IsBuilt);
        var volume = spawner.transform.position;
        var path = new List<Vector3>();
        Assert.True(gm.playerPos.Count >= 2, "at least two start positions");
        foreach (var start in gm.playerPos)
        {
            Assert.True(nav.IsWalkable(start.transform.position), $"{start.name} at {start.transform.position} stands in a wall");
            Assert.True(nav.FindPath(start.transform.position, volume, path), $"no way from {start.name} to the spawn volume");
        }

        var spawned = new List<GameObject>();
        // The list holds only enemies that come in after this line. The live count of 2 checked
        // below shows that none was missed.
        spawner.Spawned += spawned.Add;
        Assert.True(host.RunUntil(() => spawned.Count >= 2, 30f), $"{spawned.Count} enemies after 30 s");
        Assert.Equal(2, spawner.liveEnemies);
        Assert.StartsWith(firstKind, spawned[0].name);
        // Positions are measured from the volume's centre, so half the box plus a tolerance of 0.5
        // is allowed: a box 20 wide accepts up to 10.5 either way. Height is not compared.
        var box = spawner.GetComponent<BoxCollider>()!;
        foreach (var e in spawned)
        {
            var p = e.transform.position;
            Assert.True(nav.IsWalkable(p), $"{e.name} came in at {p}, inside something");
            Assert.True(Math.Abs(p.X - volume.X) <= box.size.X * 0.5f + 0.5f && Math.Abs(p.Z - volume.Z) <= box.size.Z * 0.5f + 0.5f,
                $"{e.name} came in at {p}, outside the volume");
        }

        // Each death counts for the mission and frees a place for the next enemy.
        var first = spawned[0].GetComponent<CharacterDamage>()!;
        first.ApplyDamage(10000f, first.transform.position + new Vector3(0f, 1f, 4f));
        // The step lets the death be counted before the kill and live totals are read.
        host.Step();
        Assert.Equal(1, gm.kill);
        Assert.Equal(spawned.Count - 1, spawner.liveEnemies);
        Assert.True(host.RunUntil(() => spawned.Count >= 3, 30f), "no enemy came after the first died");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_same_map_brings_zombies_in_zombie_missions(string map, int level, string firstKind)
    {
        // The rows carry three values and the theory must accept them all, though zombie missions
        // ignore the regular first kind.
        _ = firstKind;
        using var host = Start(GameMode.Zombie, level);
        host.Load(map);
        host.Step();
        var spawned = new List<GameObject>();
        EnemySpawner.instance!.Spawned += spawned.Add;
        Assert.True(host.RunUntil(() => spawned.Count >= 1, 30f));
        Assert.Equal("Zombie", spawned[0].name);
        Assert.True(spawned[0].GetComponent<NpcAttack>()!.melee);
    }
}
