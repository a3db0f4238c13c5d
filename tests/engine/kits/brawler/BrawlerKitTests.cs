using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Kits.Brawler;

public class BrawlerKitTests
{
    /// <summary>A floor, a player facing -Z at the origin and the given enemies, all still until stepped.</summary>
    static (HeadlessHost host, BrawlerPlayer player) Arena(params (Vector3 at, EnemyStyle style)[] enemies)
    {
        var host = HeadlessHost.Start();
        var scene = host.Scene;
        var floor = scene.Create("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        var p = BrawlerKitBuilder.PlayerTemplate("Hero", new FighterLook()).Instantiate(scene, Vector3.Zero, Quaternion.Identity);
        foreach (var (at, style) in enemies)
            BrawlerKitBuilder.EnemyTemplate(style).Instantiate(scene, at, MathX.Euler(0f, 180f, 0f));
        host.Step();
        return (host, p.GetComponent<BrawlerPlayer>()!);
    }

    static EnemyStyle Dummy()
    {
        var s = EnemyStyle.Brawler();
        s.hitPoints = 500f;
        s.blockChance = 0f;
        s.attackIntervalMin = s.attackIntervalMax = 1000f;
        s.runSpeed = s.walkSpeed = 0f;
        return s;
    }

    static void Press(HeadlessHost host, InputAction action)
    {
        host.Input.SetHeld(action, true);
        host.Step();
        host.Input.SetHeld(action, false);
    }

    static string Run(HeadlessHost host, BrawlerPlayer player, float seconds)
    {
        string thrown = "";
        for (float t = 0f; t < seconds; t += host.FrameTime)
        {
            host.Step();
            if (player.currentStrike is { } s && !thrown.EndsWith(s.name + ",", StringComparison.Ordinal))
                thrown += s.name + ",";
        }
        return thrown;
    }

    [Theory]
    [InlineData(0.05f, "Jab,Cross,Uppercut,", true)]   // each press inside the window takes the chain on
    [InlineData(0.9f, "Jab,Jab,Jab,", false)]          // presses after the window start it again
    public void Punches_chain_inside_the_combo_window_and_the_last_knocks_down(float pause, string expected, bool down)
    {
        var (host, player) = Arena((new Vector3(0f, 0f, -1.1f), Dummy()));
        using var _ = host;
        var enemy = host.Scene.FindFirst<BrawlerEnemy>()!;
        string thrown = "";
        bool wasDown = false;
        for (int i = 0; i < 3; i++)
        {
            Press(host, InputAction.Fire);
            thrown += player.currentStrike?.name + ",";
            // Wait out the blow, then the pause, watching the enemy.
            for (float t = 0f; t < 0.4f + pause; t += host.FrameTime)
            {
                host.Step();
                wasDown |= enemy.IsDown;
                if (pause < 0.1f && player.state != FighterState.Striking)
                    break;
            }
        }
        Assert.Equal(expected, thrown);
        Assert.Equal(down, wasDown);
        Assert.True(enemy.hitPoints < 500f);
    }

    [Theory]
    [InlineData(true, 180f, 0.2f)]    // guard up, facing the blow: a fifth of it
    [InlineData(true, 0f, 1f)]        // guard up, blow from behind: all of it
    [InlineData(false, 180f, 1f)]
    public void A_raised_guard_takes_most_of_a_blow_from_the_front_only(bool guard, float enemyYawFromPlayer, float share)
    {
        var (host, player) = Arena();
        using var _ = host;
        // The attacker stands in front (-Z) or behind (+Z) the player, facing it.
        var at = enemyYawFromPlayer == 180f ? new Vector3(0f, 0f, -1f) : new Vector3(0f, 0f, 1f);
        var go = BrawlerKitBuilder.EnemyTemplate(Dummy()).Instantiate(host.Scene, at, Quaternion.Identity);
        var enemy = go.GetComponent<BrawlerEnemy>()!;
        host.Step();
        if (guard)
        {
            host.Input.SetHeld(InputAction.Sprint, true);
            host.Step();
            Assert.Equal(FighterState.Blocking, player.state);
        }
        float before = player.hitPoints;
        var blow = Strike.Cross();
        var result = player.TakeBlow(blow, enemy);
        Assert.Equal(blow.damage * share, before - player.hitPoints, 3);
        Assert.Equal(guard && share < 1f ? BlowResult.Blocked : BlowResult.Hit, result);
    }

    [Fact]
    public void Only_two_enemies_attack_at_once_and_the_others_circle()
    {
        var style = EnemyStyle.Brawler();
        style.hitPoints = 1000f;
        var ring = new (Vector3, EnemyStyle)[5];
        for (int i = 0; i < ring.Length; i++)
            ring[i] = (new Vector3(MathF.Cos(i * 1.2f) * 6f, 0f, MathF.Sin(i * 1.2f) * 6f), style);
        var (host, player) = Arena(ring);
        using var _ = host;
        var world = BrawlerWorld.Of(host.Scene);
        int mostAttackers = 0, mostStriking = 0, attacks = 0, circling = 0;
        for (int f = 0; f < 60 * 20; f++)
        {
            player.hitPoints = player.maximumHitPoints;
            host.Step();
            int striking = 0;
            foreach (var fighter in world.fighters)
                if (fighter is BrawlerEnemy e)
                {
                    if (e.state == FighterState.Striking)
                        striking++;
                    if (e.mind == EnemyMind.Circle)
                        circling++;
                }
            mostAttackers = Math.Max(mostAttackers, world.AttackerCount);
            mostStriking = Math.Max(mostStriking, striking);
            attacks += striking;
        }
        Assert.Equal(2, mostAttackers);
        Assert.InRange(mostStriking, 1, 2);
        Assert.True(circling > 0 && attacks > 0);
        Assert.True(player.hitsTaken > 3, $"{player.hitsTaken} blows reached the player");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a wall two units behind: the camera comes in and stays on the near side of it
    public void The_camera_sits_behind_the_fighter_and_never_inside_a_wall(bool wall)
    {
        var (host, player) = Arena();
        using var _ = host;
        if (wall)
        {
            var w = host.Scene.Create("Wall");
            w.transform.position = new Vector3(0f, 2f, 2.5f);
            w.AddComponent<BoxCollider>().size = new Vector3(10f, 6f, 1f);
        }
        var cam = BrawlerKitBuilder.CreateCamera(host.Scene, 0f);
        cam.Follow(player);
        host.Steps(30);
        var pos = cam.transform.position;
        Assert.True(pos.Z > 0.5f, "behind the fighter");
        if (wall)
        {
            Assert.True(pos.Z < 2f - 0.2f, $"camera at z {pos.Z} is in the wall or touching it");
            Assert.True(cam.CurrentDistance > 1f, "pulled in no further than the wall needs");
        }
        else
            Assert.Equal(cam.distance, cam.CurrentDistance, 3);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]   // an empty entry
    [InlineData(5, false)]   // past the end
    public void The_spawn_point_makes_the_chosen_character_or_logs_and_makes_none(int choice, bool made)
    {
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        var go = scene.Create("Spawn");
        go.SetActive(false);
        var spawn = go.AddComponent<PlayerSpawnPoint>();
        spawn.characters.Add(BrawlerKitBuilder.PlayerTemplate("A", new FighterLook()));
        spawn.characters.Add(BrawlerKitBuilder.PlayerTemplate("B", new FighterLook()));
        spawn.characters.Add(null);
        spawn.selectedCharacter = choice;
        go.SetActive(true);
        Assert.Equal(made, spawn.player is not null);
        if (made)
            Assert.Equal("B", spawn.player!.gameObject.name);
        Assert.Equal(made ? 0 : 1, host.Log.Lines.Count(l => l.Contains("no character template", StringComparison.Ordinal)));
    }
}
