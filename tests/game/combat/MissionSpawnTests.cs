/*
 * Checks two timed pieces of a mission in a headless host: the patrol group that EnemySpawning
 * creates after three seconds, and the blast object that shows one effect and removes itself after
 * five. Both tests run game time to just before the moment, assert that nothing has happened yet,
 * then run just past it. A frame time of 0.02 keeps those margins several frames wide.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Tests.Combat;

public class MissionSpawnTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void The_patrol_group_appears_three_seconds_in_on_its_routes_and_sets_the_goal(int count)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = 0.02f, Setup = r => CombatHooks.Install(r.ActiveScene) });
        var gm = host.Scene.Create("GameManager").AddComponent<GameManager>();
        var spawning = host.Scene.Create("Spawning").AddComponent<EnemySpawning>();
        spawning.totalNumberOfToSpawn = count;
        spawning.enemyTemplate = FpsKitBuilder.EnemyTemplate(EnemyProfile.Soldier());
        spawning.enemyTransforms = new Transform?[3];
        var routes = new WaypointGroup[3];
        for (int n = 0; n < 3; n++)
        {
            // Places stand 4 apart on x, so a soldier's x tells its place. Each has its own route
            // as a child, with one point 4 units further along -z.
            var at = host.Scene.Create("At" + n);
            at.transform.position = new Vector3(n * 4f, 0f, -10f);
            at.transform.rotation = MathX.Euler(0f, 45f, 0f);
            var route = at.CreateChild("Route");
            route.CreateChild("P").transform.position = new Vector3(n * 4f, 0f, -14f);
            routes[n] = route.AddComponent<WaypointGroup>();
            spawning.enemyTransforms[n] = at.transform;
        }
        host.RunFor(2.9f);
        var found = new List<NpcAI>();
        host.Scene.FindAll(found);
        Assert.Empty(found);
        Assert.Equal(0, gm.target);

        host.RunFor(0.2f);
        host.Scene.FindAll(found);
        Assert.Equal(count, gm.target);
        Assert.Equal(count, found.Count);
        for (int n = 0; n < found.Count; n++)
        {
            // Dividing by the spacing and rounding gives the place's index even if the soldier has
            // moved a little: 7.8 / 4 = 1.95 becomes 2.
            int k = (int)MathF.Round(found[n].transform.position.X / 4f);
            Assert.Same(routes[k], found[n].patrolRoute);
        }
    }

    [Fact]
    public void A_blast_shows_one_of_its_two_effects_and_is_gone_five_seconds_later()
    {
        var picks = new HashSet<int>();
        for (int seed = 0; seed < 10; seed++)
        {
            using var host = HeadlessHost.Start(new HeadlessOptions { Seed = seed, FrameTime = 0.02f });
            var blast = host.Scene.Create("Blast");
            // Kept inactive until the effects are assigned, so the component becomes active with
            // its array filled.
            blast.SetActive(false);
            var b = blast.AddComponent<DestroyBlastEnemies>();
            var fx = new GameObject?[3];
            for (int n = 0; n < 3; n++)
            {
                fx[n] = blast.CreateChild("Fx" + n);
                fx[n]!.SetActive(false);
            }
            b.perfectParticle = fx;
            blast.SetActive(true);
            host.Step();
            int shown = 0;
            for (int n = 0; n < 3; n++)
                if (fx[n]!.activeSelf)
                {
                    shown++;
                    picks.Add(n);
                }
            Assert.Equal(1, shown);
            // One frame of 0.02 plus 4.9 makes 4.92 seconds, still under five; the next 0.2 makes
            // 5.12.
            host.RunFor(4.9f);
            // An engine object converts to false once destroyed, so this tests its life and not
            // the reference.
            Assert.True(blast);
            host.RunFor(0.2f);
            Assert.False(blast);
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, picks);   // never the third entry
    }
}
