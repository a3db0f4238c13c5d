/*
 * Loads the test range with the game's own setup on a headless host and plays it for a short
 * while. The one test drives the input: it walks the player up the lane, fires once so that an
 * enemy is alerted, then waits for the player to lose hit points.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Game.Tests.Combat;

public class TestRangeTests
{
    [Fact]
    public void The_range_sends_enemies_that_find_and_hurt_a_player_who_stands_still()
    {
        var log = new Log();
        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = GameScenes.Install, Log = log });
        host.Load(TestRange.Name);
        var world = FpsWorld.Of(host.Runtime);
        var player = world.player!;
        Assert.NotNull(player);
        Assert.True(world.navGrid!.IsBuilt);

        host.Step();
        Assert.True(3 == world.Npcs.Count, string.Join("\n", log.Lines));
        Assert.Equal(1, player.weaponSet!.currentSlot);   // no weapon chosen in the menus yet

        // Walk up the lane, then one pistol shot is heard across the yard.
        var start = player.transform.position;
        host.Input.move = new Vector2(0f, 1f);
        host.RunFor(2f);
        host.Input.move = Vector2.Zero;
        // Forward is towards lower Z, so start minus present is the distance walked: 7 to 10 units
        // in 2 s.
        Assert.InRange(start.Z - player.transform.position.Z, 7f, 10f);
        host.Input.Tap(InputAction.Fire);
        host.Step();
        Assert.Contains(world.Npcs, n => n.isAlerted);
        // Stops as soon as the player is hurt; 40 s is the limit, and running out of it fails the
        // next assertion.
        bool hurt = host.RunUntil(() => player.hitPoints < player.maximumHitPoints, 40f);

        Assert.True(hurt, string.Join(", ", world.Npcs.Select(n => $"{n.state} at {n.transform.position}")));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ERROR", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }
}
