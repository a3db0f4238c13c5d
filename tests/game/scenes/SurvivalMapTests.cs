/*
 * Checks the survival mode on the GamePlay4 map in a headless host. Start stores the mode before
 * the scene loads, which decides that the survival spawner runs in place of the trigger spawner.
 * The first test checks the spawn points and then follows the opening seconds of a run, so its
 * timed checks build on one another; the second spawns each enemy template once and compares their
 * fighting values.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Scenes;

public class SurvivalMapTests
{
    static HeadlessHost Start() => GameHost.Start(setup: r => Preferences.For(r.Store).Mode = GameMode.ZombieSurvival);

    [Fact]
    public void The_district_in_survival_finds_its_spawn_points_over_the_whole_square_and_fills_with_enemies_and_companions()
    {
        using var host = Start();
        host.Load(GamePlay4.Name);
        host.Steps(3);
        var gm = GameManager.instance!;
        var spawner = Spawner.instance!;
        Assert.Empty(GameHost.Problems(host));

        // The survival spawner stands in for the trigger spawner; the run's kill chip for the level chip.
        Assert.True(spawner.isActiveAndEnabled);
        // The spawner's instance is still set while its object is inactive, so the test looks at
        // the hierarchy and not for null.
        Assert.False(EnemySpawner.instance!.gameObject.activeInHierarchy);
        Assert.True(gm.survivalModeItems.TrueForAll(o => o.activeSelf));
        Assert.True(gm.itemToDisable.TrueForAll(o => !o.activeSelf));

        // At least a hundred points, none in a wall, every one reachable, on every side of the square.
        var nav = FpsWorld.Of(host.Runtime).navGrid!;
        Assert.True(spawner.spawnPoints.Count >= Spawner.WantedSpawnPoints, $"{spawner.spawnPoints.Count} spawn points");
        var path = new List<Vector3>();
        var start = gm.playerPos[0].transform.position;
        // Three separate checks per point: free of colliders, on a walkable cell, and connected to
        // the first start position. A point may pass one and fail the next, such as walkable
        // ground closed in by walls.
        foreach (var p in spawner.spawnPoints)
        {
            var at = p.position;
            // A sphere of radius 0.3 centred 0.9 up covers 0.6 to 1.2 above the point, so the
            // floor beneath it does not count as a hit.
            Assert.False(host.Runtime.Physics.CheckSphere(at + Vector3.UnitY * 0.9f, 0.3f, FpsLayers.NavigationMask), $"{p.name} at {at} is inside something");
            Assert.True(nav.IsWalkable(at), $"{p.name} at {at} is off the walkable ground");
            Assert.True(nav.FindPath(start, at, path), $"no way from the start to {p.name} at {at}");
        }
        // One point beyond each of the four limits is enough to show the spread. The Z limits, -30
        // and 15, are not symmetric about the origin.
        Assert.Contains(spawner.spawnPoints, p => p.position.Z < -30f);
        Assert.Contains(spawner.spawnPoints, p => p.position.Z > 15f);
        Assert.Contains(spawner.spawnPoints, p => p.position.X < -12f);
        Assert.Contains(spawner.spawnPoints, p => p.position.X > 12f);

        // Eleven kinds, each with its own template index, the companions and the ambience.
        Assert.Equal(11, spawner.enemyTemplates.Length);
        Assert.True(gm.zombieImgs.Count >= spawner.enemyCount.Length + 1);
        // The runs add up: eight enemies at about 6.2 seconds, both companions by 8.4 and the
        // ambience by 10.4. Changing one wait shifts the checks after it.
        host.RunFor(6.2f);
        Assert.Equal(8, spawner.enemies.Count);
        Assert.Equal(["Walker", "Shambler"], spawner.enemies.Take(2).Select(e => e.name));
        host.RunFor(2.2f);
        var robots = new List<RobotCompanion>();
        host.Runtime.ActiveScene.FindAll(robots);
        Assert.Equal(2, robots.Count);
        host.RunFor(2f);
        Assert.True(host.Log.Contains("AmbianceSound0"));
    }

    [Fact]
    public void Every_survival_kind_carries_its_own_template_index_and_differs_from_the_others()
    {
        using var host = Start();
        host.Load(GamePlay4.Name);
        host.Steps(3);
        var spawner = Spawner.instance!;
        var seen = new HashSet<(float, float, float, float)>();
        for (int k = 0; k < spawner.enemyTemplates.Length; k++)
        {
            var go = ObjectPool.Spawn(host.Runtime.ActiveScene, spawner.enemyTemplates[k]!, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            var c = go.GetComponent<CharacterDamage>()!;
            // The index on the spawned character must equal its place in the template array.
            Assert.Equal(k, c.templateIndex);
            var ai = go.GetComponent<NpcAI>()!;
            var attack = go.GetComponent<NpcAttack>()!;
            // Add returns false for a tuple already in the set, so two kinds may share up to three
            // of these values but not all four. The floats are compared exactly, so even a small
            // difference counts.
            Assert.True(seen.Add((c.hitPoints, attack.damage, ai.speedMultiplier, go.transform.localScale.Y)), $"{go.name} fights like another kind");
        }
    }
}
