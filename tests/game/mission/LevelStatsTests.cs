/*
 * Tests a cut-scene mission from its opening to its follow-up, with LevelStats and GameManager
 * working together. A new Fixture has already run one frame, so the cut scene is playing; OnInsOK
 * closes the statement, enemies appear three seconds later, and Kill brings them down one by one.
 * When the goal is met and goFurther is set, the destination and a second statement follow after
 * another three seconds. The run times are chosen to land just before or just after these delays,
 * so changing a delay means changing them too.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Minimap;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class LevelStatsTests
{
    /// <summary>
    /// The smallest cut-scene mission: a mission controller with the objects the controller switches,
    /// a statement box whose first child types, spawn points with routes, and enemies that die to one
    /// call through the kit (so the game's death hook counts them in the open world).
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly GameManager gm;
        public readonly LevelStats stats;
        public readonly GameObject cutscene;
        public readonly GameObject destination;
        public readonly MinimapMarker marker;
        /// <summary>
        /// Stands for the objects a mission lists in itemToEnable, which are switched on by the OK.
        /// </summary>
        public readonly GameObject extra;
        public readonly Transform playerPos;

        /// <summary>
        /// placed is how many enemies should appear and goal how many kills complete the mission;
        /// they may differ. spawnPoints of -1 means one point for each placed enemy, and fewer
        /// points than placed tests the shortage.
        /// </summary>
        public Fixture(int placed, int goal, int spawnPoints = -1, bool routes = true, bool goFurther = true, float cutscene = 5f, int mode = GameMode.OpenWorld)
        {
            // The death hook is installed during setup, before any enemy exists, so that no kill
            // goes uncounted.
            host = HeadlessHost.Start(new HeadlessOptions { Setup = r => CombatHooks.Install(r.ActiveScene) });
            host.Runtime.Store.SetInt(PrefsKeys.Mode, mode);
            var s = host.Scene;
            s.BeginBuild();
            gm = s.Create("GameManager").AddComponent<GameManager>();
            gm.player = s.Create("Player");
            gm.playerObj = gm.player;
            gm.cf2Panel = s.Create("cf2");
            gm.killsObj = s.Create("Kills");
            gm.killsObj.SetActive(false);
            gm.fadeInImg = s.Create("Fade");
            gm.fadeInImg.SetActive(false);
            gm.statement = s.Create("Statement");
            var label = gm.statement.CreateChild("Text");
            label.AddComponent<Text>();
            // Typing starts switched off, so the text is only written once the statement is shown.
            label.AddComponent<AutoWriteText>().enabled = false;
            gm.statement.SetActive(false);

            // The parameter of the same name is the duration in seconds, so the object needs
            // "this".
            this.cutscene = s.Create("Cutscene");
            this.cutscene.SetActive(false);
            destination = s.Create("Destination");
            marker = destination.AddComponent<MinimapMarker>();
            marker.markerOn = false;
            destination.SetActive(false);
            extra = s.Create("Extra");
            extra.SetActive(false);
            playerPos = s.Create("PlayerPos").transform;
            // Away from where the player is created, so that the move after the cut scene can be
            // noticed.
            playerPos.position = new Vector3(7f, 0f, 9f);

            // All these values must be set before the Step that ends the constructor, because that
            // frame starts the cut scene with them.
            stats = s.Create("LevelStats").AddComponent<LevelStats>();
            stats.cutscene = this.cutscene;
            stats.cutsceneDuration = cutscene;
            stats.msg = "briefing";
            stats.goFurtherMsg = "go on";
            stats.goFurther = goFurther;
            stats.showTotalKills = true;
            stats.destination = destination;
            stats.playerPos = playerPos;
            stats.itemToEnable.Add(extra);
            stats.totalNumberOfToSpawn = placed;
            stats.totalEnemiesToSpawn = goal;
            stats.enemyTemplate = new ObjectTemplate("Enemy", go =>
            {
                go.tag = "Enemy";
                var c = go.AddComponent<CharacterDamage>();
                // Far below the 10000 damage that Kill deals, so one hit is enough.
                c.hitPoints = 10f;
                c.bodyRemoveDelay = 2f;
                go.AddComponent<NpcAI>();
            });
            int points = spawnPoints < 0 ? placed : spawnPoints;
            for (int k = 0; k < points; k++)
            {
                // Points stand 4 units apart: the third (k = 2) is at (8, 0, -10) and its route
                // runs to (8, 0, -16).
                var at = new Vector3(k * 4f, 0f, -10f);
                var spawn = s.Create("Spawn" + k);
                spawn.transform.position = at;
                if (routes)
                {
                    var route = FpsKitBuilder.CreateRoute(s, "Route" + k, [at, at + new Vector3(0f, 0f, -6f)]);
                    // The route hangs under its spawn point, where the mission looks for it; true
                    // keeps its world position, so the points stay where they were built.
                    route.transform.SetParent(spawn.transform, true);
                }
                stats.enemyTransforms.Add(spawn.transform);
            }
            s.EndBuild();
            host.Step();
        }

        /// <summary>
        /// Kills the first n living enemies, with a frame after each hit so that deaths are handled
        /// one at a time. It throws if fewer than n are alive.
        /// </summary>
        public void Kill(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Entries stay in the list after their bodies are removed, so the object itself is
                // tested before its component is read.
                var alive = stats.spawned.First(e => e && !e.GetComponent<CharacterDamage>()!.IsDead);
                alive.GetComponent<CharacterDamage>()!.ApplyDamage(10000f, alive.transform.position + Vector3.UnitZ);
                host.Step();
            }
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void The_cut_scene_plays_with_the_statement_then_the_player_is_moved_and_shown()
    {
        using var f = new Fixture(placed: 2, goal: 2);

        Assert.True(f.cutscene.activeSelf);
        Assert.False(f.gm.player!.activeSelf);
        Assert.False(f.gm.cf2Panel!.activeSelf);
        Assert.True(f.gm.killsObj!.activeSelf);
        Assert.True(f.gm.fadeInImg!.activeSelf);
        Assert.True(f.gm.statement!.activeSelf);
        f.host.RunFor(1f);
        Assert.StartsWith("brief", f.gm.statement.transform.GetChild(0).GetComponent<Text>()!.text);

        // 5.2 seconds in all, just past the 5-second cut scene.
        f.host.RunFor(4.2f);
        Assert.True(f.gm.player.activeSelf);
        Assert.Equal(f.playerPos.position, f.gm.player.transform.position);
        Assert.False(f.gm.cf2Panel.activeSelf);   // controls wait for the OK
        // The wait for enemies runs from the OK, which has not been given, so the end of the cut
        // scene alone places nobody.
        Assert.Empty(f.stats.spawned);
    }

    [Fact]
    public void Four_placed_and_three_to_kill_completes_at_the_third_kill()
    {
        using var f = new Fixture(placed: 4, goal: 3);
        f.host.RunFor(5.5f);
        f.gm.OnInsOK();

        // 2.9 and then 3.1 seconds after the OK, either side of the three-second wait.
        f.host.RunFor(2.9f);
        Assert.Empty(f.stats.spawned);
        f.host.RunFor(0.2f);
        Assert.Equal(4, f.stats.spawned.Count);
        Assert.Equal(4, f.stats.enemiesSpawned);
        // The manager's target is the number placed, 4, while completion goes by the goal of 3.
        Assert.Equal(4, f.gm.target);
        Assert.All(f.stats.spawned, e => Assert.NotNull(e.GetComponent<NpcAI>()!.patrolRoute));

        f.Kill(2);
        Assert.False(f.stats.completed);
        f.Kill(1);
        Assert.True(f.stats.completed);
        Assert.Equal(3, f.stats.totalEnemiesKilled);

        f.host.RunFor(3.1f);
        Assert.True(f.destination.activeSelf);
        Assert.True(f.marker.markerOn);
        Assert.True(f.gm.statement!.activeSelf);
        f.Kill(1);   // a kill past the goal is counted and starts nothing
        Assert.Equal(4, f.stats.totalEnemiesKilled);
        Assert.DoesNotContain("Level completed", f.host.Log.Lines);
    }

    [Fact]
    public void OK_before_the_cut_scene_ends_hides_it_and_the_player_is_still_moved_when_its_time_is_up()
    {
        using var f = new Fixture(placed: 2, goal: 2, cutscene: 8f);
        f.host.RunFor(1f);
        // A spot unlike playerPos shows when the move happens: not at the OK, nor at 4.1 seconds
        // when the enemies are out, but once the 8 seconds are over.
        f.gm.player!.transform.position = new Vector3(-20f, 0f, 0f);

        f.gm.OnInsOK();
        Assert.False(f.cutscene.activeSelf);
        Assert.True(f.gm.player.activeSelf);
        Assert.True(f.gm.cf2Panel!.activeSelf);
        Assert.True(f.extra.activeSelf);
        Assert.False(f.gm.statement!.activeSelf);
        Assert.Equal("", f.gm.statement.transform.GetChild(0).GetComponent<Text>()!.text);

        f.host.RunFor(3.1f);
        Assert.Equal(2, f.stats.spawned.Count);
        Assert.Equal(new Vector3(-20f, 0f, 0f), f.gm.player.transform.position);
        f.host.RunFor(4.5f);   // 8 s since the start
        Assert.Equal(f.playerPos.position, f.gm.player.transform.position);
    }

    [Theory]
    [InlineData(false, 2, true)]    // goFurther unset: completion only logs
    [InlineData(true, 0, false)]    // a goal of 0 never completes and says nothing
    [InlineData(true, 3, false)]    // a goal above the number that can die never completes
    public void Completion_without_a_destination(bool goFurther, int goal, bool logs)
    {
        using var f = new Fixture(placed: 2, goal: goal, goFurther: goFurther);
        f.gm.OnInsOK();
        f.host.RunFor(3.2f);
        f.Kill(2);
        // Longer than the three-second wait before a destination, so one that is still hidden was
        // really not started.
        f.host.RunFor(4f);

        Assert.Equal(logs ? 1 : 0, f.host.Log.Lines.Count(l => l == "Level completed"));
        Assert.False(f.destination.activeSelf);
        Assert.False(f.marker.markerOn);
        Assert.Equal(logs, f.stats.completed);
    }

    [Fact]
    public void A_spawn_point_without_a_route_logs_one_line_and_its_enemy_stands_guard()
    {
        using var f = new Fixture(placed: 2, goal: 2, routes: false);
        f.gm.OnInsOK();
        f.host.RunFor(3.2f);

        Assert.Equal(2, f.stats.spawned.Count);
        Assert.All(f.stats.spawned, e => Assert.Null(e.GetComponent<NpcAI>()!.patrolRoute));
        // One line for each of the two enemies, which are placed all the same.
        Assert.Equal(2, f.host.Log.Lines.Count(l => l.Contains("has no patrol route", StringComparison.Ordinal)));
    }

    [Fact]
    public void Too_few_spawn_points_place_what_they_can_and_say_so_once()
    {
        using var f = new Fixture(placed: 3, goal: 3, spawnPoints: 2);
        f.gm.OnInsOK();
        f.host.RunFor(3.2f);

        Assert.Equal(2, f.stats.enemiesSpawned);
        // Points are numbered from zero, so with two of them the third is reported as 2.
        Assert.Single(f.host.Log.Lines, l => l.Contains("spawn point 2 is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_OK_of_the_follow_up_statement_closes_it_without_a_second_group_of_enemies()
    {
        using var f = new Fixture(placed: 2, goal: 2);
        f.gm.OnInsOK();
        f.host.RunFor(3.2f);
        f.Kill(2);
        f.host.RunFor(3.2f);
        Assert.True(f.gm.statement!.activeSelf);

        f.gm.OnInsOK();
        // Again longer than the spawn wait: if the second OK placed enemies as the first did,
        // enemiesSpawned would be 4.
        f.host.RunFor(3.5f);

        Assert.False(f.gm.statement.activeSelf);
        Assert.Equal(2, f.stats.enemiesSpawned);
        Assert.True(f.destination.activeSelf);
    }

    [Fact]
    public void Outside_the_open_world_kills_are_not_counted()
    {
        using var f = new Fixture(placed: 2, goal: 1, mode: GameMode.Solo);
        f.gm.OnInsOK();
        f.host.RunFor(3.2f);
        f.Kill(2);

        // Proves that the kills took place, so the zero below comes from the mode and not from
        // enemies left alive. The goal of 1 would otherwise have been met.
        Assert.All(f.stats.spawned, e => Assert.True(e.GetComponent<CharacterDamage>()!.IsDead));
        Assert.Equal(0, f.stats.totalEnemiesKilled);
        Assert.False(f.stats.completed);
    }
}
